using System.Diagnostics;
using System.Numerics;
using Norva.Desktop.Rendering;
using Norva.Desktop.Window;
using Raylib_cs;

namespace Norva.Bench;

/// <summary>
/// The bench scene drawn with raylib directly, as fast as raylib allows: transforms worked out
/// once, one instanced draw per (mesh, material), the same shader and the same font atlas.
/// </summary>
internal static class BareRenderer
{
    public static List<double> Run(int warmup, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare raylib");
        var times = new List<double>(frames);
        try
        {
            using var textures = new TextureCache(new Log(null, false), new AssetPaths());
            using var fonts = new FontSet(new Log(null, false), new AssetPaths());
            using var lit = new LitShader();
            var meshes = BenchScene.Meshes.Select(GpuMesh.Upload).ToArray();
            var groups = new List<(int Mesh, int Material, Matrix4x4[] Transforms)>();
            for (int m = 0; m < BenchScene.Meshes.Length; m++)
            {
                for (int k = 0; k < BenchScene.Materials.Length; k++)
                {
                    var list = new List<Matrix4x4>();
                    for (int i = 0; i < BenchScene.Primitives; i++)
                    {
                        var p = BenchScene.Placement(i);
                        if (p.Mesh == m && p.Material == k)
                        {
                            list.Add(Matrix4x4.Transpose(p.World));
                        }
                    }
                    if (list.Count > 0)
                    {
                        groups.Add((m, k, [.. list]));
                    }
                }
            }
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
                Raylib.ClearBackground(clear);
                Rlgl.SetClipPlanes(0.1, 1000);
                Raylib.BeginMode3D(camera);
                lit.SetFrame(BenchScene.LightTowards, sun, ambient, BenchScene.CameraPosition, fog, new Vector2(40, 120));
                lit.SetPointLights([], BenchScene.CameraPosition);
                foreach (var (m, k, transforms) in groups)
                {
                    var mat = BenchScene.Materials[k];
                    lit.SetSurface(mat.Color.ToRl(), textures.White, Vector2.One, mat.Glossiness, Vector3.Zero, 0f);
                    foreach (var part in meshes[m].Parts)
                    {
                        Raylib.DrawMeshInstanced(part, lit.Material, transforms, transforms.Length);
                    }
                }
                Raylib.EndMode3D();
                for (int i = 0; i < texts.Length; i++)
                {
                    Raylib.DrawTextEx(font, texts[i], BenchScene.LabelPosition(i), BenchScene.LabelSize, 0f, Raylib_cs.Color.White);
                }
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
        return times;
    }
}
