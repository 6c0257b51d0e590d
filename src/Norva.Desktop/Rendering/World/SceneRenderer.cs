using System.Numerics;
using Raylib_cs;
using EngineMaterial = Norva.Engine.Rendering.Material;
using EngineMesh = Norva.Engine.Rendering.Mesh;

namespace Norva.Desktop.Rendering.World;

/// <summary>
/// Draws the 3D world of the engine's current camera: sky, meshes, particles. Reads the
/// engine's objects and never changes them. Static renderers are merged into one mesh per
/// material; the rest are grouped by (mesh, material) and drawn instanced, because under a
/// software GL every draw call costs far more than its triangles. Merged scenery is in
/// SceneRenderer.Static (and cut by cell in SceneRenderer.Cells), instanced groups in
/// SceneRenderer.Instanced.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private sealed class MeshEntry
    {
        public required GpuMesh Gpu;
        public int LastFrame;
    }

    private const int EvictAfterFrames = 300;

    /// <summary>
    /// Static batches are cut into squares this wide, so what is behind the camera or beyond the
    /// far plane is skipped, and nearer squares draw first (hidden pixels are then never shaded).
    /// </summary>
    public const float CellSize = 96f;

    /// <summary>Beyond this distance (metres) meshes with a far version are drawn with it.</summary>
    public const float FarDetailDistance = 60f;

    private readonly TextureCache _textures;
    private readonly LitShaders _lit;
    private readonly SkyRenderer _sky;
    private readonly ParticleRenderer _particles;
    private readonly Dictionary<int, MeshEntry> _meshes = [];
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly OcclusionBuffer _occlusion = new();
    private int _frame;

    public SceneRenderer(TextureCache textures, Norva.Engine.Logging.Log? log = null)
    {
        _textures = textures;
        _lit = new LitShaders(log);
        _sky = new SkyRenderer(log);
        _particles = new ParticleRenderer();
    }

    /// <summary>
    /// How far the world is drawn (metres); nearer than the camera's far plane, fog closes in
    /// before it so nothing is seen to vanish. Infinity draws out to the far plane.
    /// </summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;

    /// <summary>Sun and sky light worked out per pixel (high quality); otherwise per vertex, which flat faces cannot tell apart.</summary>
    public bool PixelLighting { get; set; } = true;

    /// <summary>Static batches built since the start (a number that keeps climbing means churn).</summary>
    public int BatchBuilds { get; private set; }

    /// <summary>Draw calls of the last frame, for the benchmark and the debug overlay.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draw calls of the last frame that drew merged static scenery.</summary>
    public int StaticDrawCalls { get; private set; }

    /// <summary>Static cells skipped last frame because buildings stand in front of them.</summary>
    public int OccludedChunks { get; private set; }

    /// <summary>Skip static cells hidden behind buildings (off only to compare).</summary>
    public bool Occlusion { get; set; } = true;

    /// <summary>Triangles sent to the GPU in the last frame (meshes only), for the benchmark.</summary>
    public int Triangles { get; private set; }

    /// <summary>Draws the gathered queue into the current frame.</summary>
    public void Draw(RenderQueue queue, int width, int height)
    {
        _frame++;
        DrawCalls = 0;
        Triangles = 0;
        var settings = queue.Settings;
        Raylib.ClearBackground(settings.ClearColor.ToRl());
        if (queue.Camera is not { } camera || width <= 0 || height <= 0)
        {
            return;
        }

        var eye = camera.Position;
        float near = MathF.Max(camera.NearClip, 1e-3f);
        float far = MathF.Max(camera.FarClip, near + 1e-3f);
        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f);
        float aspect = width / (float)height;

        var viewProj = camera.View * camera.Projection(aspect);
        Frustum.Planes(viewProj, _planes);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(new Camera3D(eye, eye + camera.Forward, camera.Up, fov, CameraProjection.Perspective));

        var (lightDir, lightColor) = MainLight(queue);
        var fogRange = settings.FogEnabled ? new Vector2(settings.FogStart, MathF.Max(settings.FogEnd, settings.FogStart + 0.01f)) : Vector2.Zero;
        var fogColor = settings.FogColor.Rgb();
        float reach = far;
        if (DrawDistance < far)
        {
            (fogColor, fogRange) = CutFog(settings, queue.Sky, DrawDistance);
            reach = DrawDistance;
        }
        _lit.SetFrame(lightDir, lightColor, settings.AmbientColor.Rgb(), eye, fogColor, fogRange, queue.PointLights);

        _occlusion.Begin(camera.View, fov, aspect, near, reach);
        Collect(queue, eye, reach);
        _occlusion.Rasterize();
        GroupMoving(eye);
        DrawStatic(eye, reach);
        DrawOpaqueGroups();
        if (queue.Sky is { } sky)
        {
            // Last of the opaque things: only the pixels nothing else covered are shaded.
            Matrix4x4.Invert(viewProj, out var invViewProj);
            _sky.Draw(sky, queue.SkyRotation, invViewProj, width, height);
            DrawCalls++;
        }
        DrawTransparent();
        var right = Vector3.Cross(camera.Forward, camera.Up);
        DrawCalls += _particles.Draw(queue.Emitters, right, camera.Up, eye);

        Raylib.EndMode3D();
        Evict();
    }

    /// <summary>
    /// The fog that hides a draw distance: the scene's own fog pulled in to end at it, or, in a
    /// clear scene, a haze over the last part of the distance in the sky's horizon colour, so
    /// the last things drawn have melted into the sky behind them.
    /// </summary>
    internal static (Vector3 Color, Vector2 Range) CutFog(RenderSettings settings, SkyMaterial? sky, float distance)
    {
        if (settings.FogEnabled && settings.FogEnd > settings.FogStart)
        {
            float end = MathF.Min(settings.FogEnd, distance);
            float start = MathF.Min(settings.FogStart, end * 0.9f);
            return (settings.FogColor.Rgb(), new Vector2(start, end));
        }
        var colour = sky is null ? settings.ClearColor.Rgb() : sky.HorizonColor.Rgb();
        return (colour, new Vector2(distance * 0.55f, distance));
    }

    private static (Vector3 Dir, Vector3 Color) MainLight(RenderQueue queue)
    {
        if (queue.DirectionalLights.Count == 0)
        {
            return (Vector3.UnitY, Vector3.Zero);
        }
        var light = queue.DirectionalLights[0];
        var towards = -light.Direction;
        return (towards.LengthSquared() > 0 ? Vector3.Normalize(towards) : Vector3.UnitY, light.Color.Rgb() * light.Intensity);
    }

    private void Collect(RenderQueue queue, Vector3 eye, float reach)
    {
        foreach (var g in _groups.Values)
        {
            g.Count = 0;
        }
        if (queue.StaticVersion != _staticVersion)
        {
            KeyStatics(queue);
        }
        if (Occlusion)
        {
            foreach (var o in _occluders)
            {
                if (Frustum.SphereVisible(_planes, o.Centre, o.Radius))
                {
                    _occlusion.Add(o.World, o.Min, o.Max);
                }
            }
        }
        foreach (var (mesh, material, inst) in _looseStatics)
        {
            CollectMoving(mesh, material, inst, eye, reach);
        }
        var batches = queue.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Mesh.Indices.Length == 0)
            {
                continue;
            }
            foreach (var inst in batch.InstanceSpan)
            {
                CollectMoving(batch.Mesh, batch.Material, inst, eye, reach);
            }
        }
    }

    private void CollectMoving(EngineMesh mesh, EngineMaterial material, in RenderInstance inst, Vector3 eye, float reach)
    {
        var world = inst.World;
        if (!Frustum.SphereVisible(_planes, mesh, world) || Beyond(mesh, world, eye, reach))
        {
            return;
        }
        // Grouped once the buildings are in the occlusion picture (see GroupMoving).
        _moving.Add((mesh, material, inst));
    }

    private static bool Beyond(EngineMesh mesh, in Matrix4x4 world, Vector3 eye, float reach)
    {
        if (float.IsPositiveInfinity(reach))
        {
            return false;
        }
        float scale = MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23, world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale;
        return Vector3.Distance(eye, centre) - radius > reach;
    }

    /// <summary>Makes the GPU copy of a mesh ahead of its first draw; false when it had one.</summary>
    internal bool Preload(EngineMesh mesh)
    {
        if (_meshes.ContainsKey(mesh.Id))
        {
            return false;
        }
        MeshFor(mesh);
        return true;
    }

    private GpuMesh MeshFor(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh.Id, out var entry))
        {
            entry = new MeshEntry { Gpu = GpuMesh.Upload(mesh) };
            _meshes[mesh.Id] = entry;
        }
        entry.LastFrame = _frame;
        return entry.Gpu;
    }

    /// <summary>Frees GPU copies nobody drew for a while (a scene change leaves many behind).</summary>
    private void Evict()
    {
        if (_frame % 60 != 0)
        {
            return;
        }
        // Removing while walking a dictionary is allowed, and makes no copy of it every second.
        foreach (var (id, e) in _meshes)
        {
            if (_frame - e.LastFrame > EvictAfterFrames)
            {
                e.Gpu.Dispose();
                _meshes.Remove(id);
            }
        }
        foreach (var (key, g) in _groups)
        {
            if (_frame - g.LastFrame > EvictAfterFrames)
            {
                _groups.Remove(key);
            }
        }
        EvictStatic();
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values)
        {
            e.Gpu.Dispose();
        }
        foreach (var b in _batches.Values)
        {
            b.Dispose();
        }
        _parked.Clear();
        _particles.Dispose();
        _sky.Dispose();
        _lit.Dispose();
    }
}
