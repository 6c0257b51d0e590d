using System.Diagnostics;
using System.Numerics;
using Norva.Desktop.Rendering;
using Norva.Desktop.Rendering.Ui;
using Norva.Desktop.Rendering.World;
using Norva.Desktop.Window;
using Raylib_cs;

namespace Norva.Bench;

/// <summary>
/// The bench scene drawn with raylib directly, as fast as raylib allows: placements worked out
/// once, the same view test per instance as the game's renderer, one instanced draw per
/// (mesh, material) in view, the same shader and the same font atlas.
/// </summary>
internal static class BareRenderer
{
    // The game camera's default clip planes.
    private const float Near = 0.1f;
    private const float Far = 1000f;

    /// <summary>Frame times, and the 3D draws and triangles of the last frame.</summary>
    public static (List<double> Times, int Draws, int Triangles) Run(int warmup, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampled as the game's window is on a software GL (a frame of its own, resolved
        // into the window's), so the two sides differ only in what the game adds; the window's
        // own multisampling costs more here.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare raylib");
        bool software = RenderQualities.IsSoftware(RenderQualities.CurrentRenderer());
        if (!software)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
            Raylib.InitWindow(1280, 720, "bare raylib");
        }
        using var msaa = software ? MsaaTarget.Open() : null;
        var times = new List<double>(frames);
        int draws = 0, triangles = 0;
        try
        {
            using var textures = new TextureCache(new Log(null, false), new AssetPaths());
            using var fonts = new FontSet(new Log(null, false), new AssetPaths());
            // The variant the game's renderer picks for these surfaces at high quality: lit per
            // pixel, plain (no texture), glossy, no lamps, no highlight.
            using var lit = new LitShader(LitShaders.For(unlit: false, textured: false, gloss: 0.5f, lampsReach: false, highlight: false, pixelLighting: true));
            var meshes = BenchScene.Meshes.Select(GpuMesh.Upload).ToArray();
            // Every primitive's place worked out once; which are in view is asked each frame, with
            // the same test the game's renderer uses, so both sides draw the same instances.
            var placements = Enumerable.Range(0, BenchScene.Primitives).Select(BenchScene.Placement).ToArray();
            var groups = new Matrix4x4[BenchScene.Meshes.Length * BenchScene.Materials.Length][];
            var counts = new int[groups.Length];
            for (int g = 0; g < groups.Length; g++)
            {
                groups[g] = new Matrix4x4[BenchScene.Primitives];
            }
            var planes = new Vector4[6];
            float aspect = 1280f / 720f;
            var view = Matrix4x4.CreateLookAt(BenchScene.CameraPosition, BenchScene.CameraTarget, Vector3.UnitY);
            var projection = Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, aspect, Near, Far);
            var texts = Enumerable.Range(0, BenchScene.Labels).Select(BenchScene.LabelText).ToArray();
            var font = fonts.For(BenchScene.LabelSize, false);
            var camera = new Camera3D(BenchScene.CameraPosition, BenchScene.CameraTarget, Vector3.UnitY, 60f, CameraProjection.Perspective);
            var clear = new Raylib_cs.Color(140, 179, 217, 255);
            var sun = new Vector3(1.1f);
            var ambient = new Vector3(0.35f, 0.37f, 0.42f);
            var fog = new Vector3(0.55f, 0.7f, 0.85f);

            long last = Stopwatch.GetTimestamp();
            for (int f = 0; f < warmup + frames; f++)
            {
                Raylib.BeginDrawing();
                msaa?.Begin(1280, 720);
                Raylib.ClearBackground(clear);
                Rlgl.SetClipPlanes(Near, Far);
                Raylib.BeginMode3D(camera);
                lit.SetFrame(BenchScene.LightTowards, sun, ambient, BenchScene.CameraPosition, fog, new Vector2(40, 120));
                lit.SetPointLights([], BenchScene.CameraPosition);
                Frustum.Planes(view * projection, planes);
                Array.Clear(counts);
                foreach (var (world, m, k) in placements)
                {
                    if (Frustum.SphereVisible(planes, BenchScene.Meshes[m], world))
                    {
                        int g = m * BenchScene.Materials.Length + k;
                        groups[g][counts[g]++] = Matrix4x4.Transpose(world);
                    }
                }
                draws = 0;
                triangles = 0;
                for (int g = 0; g < groups.Length; g++)
                {
                    if (counts[g] == 0)
                    {
                        continue;
                    }
                    triangles += counts[g] * BenchScene.Meshes[g / BenchScene.Materials.Length].TriangleCount;
                    var mat = BenchScene.Materials[g % BenchScene.Materials.Length];
                    lit.SetSurface(mat.Color.ToRl(), textures.White, Vector2.One, mat.Glossiness, Vector3.Zero, 0f);
                    foreach (var part in meshes[g / BenchScene.Materials.Length].Parts)
                    {
                        Raylib.DrawMeshInstanced(part, lit.Material, groups[g], counts[g]);
                        draws++;
                    }
                }
                Raylib.EndMode3D();
                for (int i = 0; i < texts.Length; i++)
                {
                    Raylib.DrawTextEx(font, texts[i], BenchScene.LabelPosition(i), BenchScene.LabelSize, 0f, Raylib_cs.Color.White);
                }
                msaa?.Resolve();
                Raylib.EndDrawing();
                long now = Stopwatch.GetTimestamp();
                if (f >= warmup)
                {
                    times.Add((now - last) / (double)Stopwatch.Frequency);
                }
                last = now;
            }
            foreach (var m in meshes)
            {
                m.Dispose();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return (times, draws, triangles);
    }
}
