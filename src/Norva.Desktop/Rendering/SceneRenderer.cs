using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMaterial = Norva.Engine.Rendering.Material;
using EngineMesh = Norva.Engine.Rendering.Mesh;

namespace Norva.Desktop.Rendering;

/// <summary>
/// Draws the 3D world of the engine's current camera: sky, meshes, particles. Reads the
/// engine's objects and never changes them. Static renderers are merged into one mesh per
/// material; the rest are grouped by (mesh, material) and drawn instanced, because under a
/// software GL every draw call costs far more than its triangles.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly struct GroupKey(int meshId, EngineMaterial material, bool highlight, bool mirrored) : IEquatable<GroupKey>
    {
        public readonly int MeshId = meshId;
        public readonly EngineMaterial Material = material;
        public readonly bool Highlight = highlight;
        public readonly bool Mirrored = mirrored;

        public bool Equals(GroupKey o) => MeshId == o.MeshId && ReferenceEquals(Material, o.Material) && Highlight == o.Highlight && Mirrored == o.Mirrored;

        public override bool Equals(object? obj) => obj is GroupKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(MeshId, RuntimeHelpers.GetHashCode(Material), Highlight, Mirrored);
    }

    private sealed class Group
    {
        public required GroupKey Key;
        public required EngineMesh Mesh;
        public required EngineMaterial Material;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        public int LastFrame;
        public float Distance;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
            }
            Transforms[Count++] = m;
        }
    }

    /// <summary>
    /// Everything of a material but its colour: statics that share it are merged whatever their
    /// colours, each colour carried in its vertices, so a street of differently painted houses
    /// is one draw.
    /// </summary>
    private readonly record struct Surface(Norva.Engine.Rendering.Texture? Texture, Vector2 TextureScale, float Glossiness, Norva.Engine.Rendering.Color Emission, bool Unlit)
    {
        public static Surface Of(EngineMaterial m) => new(m.MainTexture, m.TextureScale, m.Glossiness, m.Emission, m.Unlit);
    }

    /// <summary>Static renderers of one surface in one square of the ground.</summary>
    private readonly record struct StaticKey(Surface Surface, int X, int Z);

    /// <summary>A static renderer's share of its batch: its mesh (and far mesh) placed and tinted.</summary>
    internal readonly record struct StaticMember(EngineMesh Mesh, EngineMesh? Far, Matrix4x4 World, Norva.Engine.Rendering.Color Tint);

    private sealed class StaticBatch : IDisposable
    {
        public required EngineMaterial Material;
        public List<StaticChunk> Chunks = [];

        /// <summary>The same cell with its far meshes (see <see cref="MeshRenderer.FarMesh"/>); null when none has one.</summary>
        public List<StaticChunk>? FarChunks;

        /// <summary>Bounds of all the chunks: the whole batch swaps detail at once, so nothing is drawn twice or not at all.</summary>
        public Vector3 Min;
        public Vector3 Max;
        public int Signature;
        public int Members;
        public int LastFrame;

        /// <summary>One of the renderers it was built from: once that is destroyed (its scene unloaded) the batch can never be drawn again.</summary>
        public MeshRenderer? Keeper;

        public bool Orphaned => Keeper is null || Keeper.IsDestroyed;

        public void Dispose()
        {
            foreach (var c in Chunks.Concat(FarChunks ?? []))
            {
                c.Gpu.Dispose();
            }
            Chunks.Clear();
            FarChunks = null;
        }
    }

    /// <summary>One cell's share of a static batch: what is culled and drawn as one.</summary>
    private sealed class StaticChunk
    {
        public required EngineMaterial Material;
        public required GpuMesh Gpu;
        public Vector3 Min;
        public Vector3 Max;
        public float Distance;

        /// <summary>A wide flat thing (ground, a road) that others stand on; see <see cref="DrawStatic"/>.</summary>
        public bool Underlay;

        /// <summary>A flat underlay of a handful of triangles (a ground slab): drawn out to the far plane so the fogged land meets the sky.</summary>
        public bool Horizon;

        /// <summary>Tighter boxes around parts of the chunk (see <see cref="SubBounds"/>), for the test against what stands in front.</summary>
        public (Vector3 Min, Vector3 Max)[] Parts = [];

        public bool HiddenBehind(OcclusionBuffer occlusion)
        {
            if (occlusion.Hidden(Min, Max))
            {
                return true;
            }
            foreach (var (min, max) in Parts)
            {
                if (!occlusion.Hidden(min, max))
                {
                    return false;
                }
            }
            return Parts.Length > 0;
        }
    }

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
    private readonly Dictionary<GroupKey, Group> _groups = [];
    private readonly Dictionary<StaticKey, StaticBatch> _batches = [];
    private readonly Dictionary<StaticKey, (int Signature, int Count)> _staticSeen = [];
    private readonly Dictionary<StaticKey, List<StaticMember>> _staticMembers = [];
    private readonly Dictionary<StaticKey, MeshRenderer> _staticKeepers = [];
    private readonly ParkedBatches<StaticKey, StaticBatch> _parked = new(ParkedPerCell);
    private readonly Dictionary<Surface, EngineMaterial> _surfaces = [];
    private readonly List<StaticChunk> _visibleStatic = [];
    private readonly List<Group> _opaque = [];
    private readonly List<Group> _transparent = [];
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly OcclusionBuffer _occlusion = new();
    private readonly List<(EngineMesh Mesh, EngineMaterial Material, RenderInstance Inst)> _moving = [];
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
        foreach (var list in _staticMembers.Values)
        {
            list.Clear();
        }
        _staticSeen.Clear();
        _staticKeepers.Clear();

        var batches = queue.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var mesh = batch.Mesh;
            var material = batch.Material;
            if (mesh.Indices.Length == 0)
            {
                continue;
            }
            bool opaque = material.Color.A >= 0.999f;
            foreach (var inst in batch.InstanceSpan)
            {
                bool highlight = inst.Highlighted;
                if (inst.IsStatic && !highlight && opaque)
                {
                    // Highlighted statics are drawn on their own so a flash does not rebuild the batch.
                    var w = inst.World;
                    var skey = new StaticKey(Surface.Of(material), (int)MathF.Floor(w.M41 / CellSize), (int)MathF.Floor(w.M43 / CellSize));
                    if (!_staticMembers.TryGetValue(skey, out var members))
                    {
                        members = [];
                        _staticMembers[skey] = members;
                    }
                    if (members.Count == 0)
                    {
                        _staticKeepers[skey] = inst.Renderer;
                    }
                    var far = inst.Renderer.FarMesh is { Indices.Length: > 0 } f ? f : null;
                    members.Add(new StaticMember(mesh, far, w, material.Color));
                    if (Occlusion && inst.Renderer.Occluder && Frustum.SphereVisible(_planes, mesh, w))
                    {
                        _occlusion.Add(w, mesh.BoundsMin, mesh.BoundsMax);
                    }
                    _staticSeen.TryGetValue(skey, out var seen);
                    // Where it stands is part of the signature: a "static" prop moved by a level's layout rebuilds its batch.
                    int placed = HashCode.Combine(w.M11, w.M13, w.M22, w.M31, w.M33, w.M41, w.M42, w.M43);
                    _staticSeen[skey] = (HashCode.Combine(seen.Signature, RuntimeHelpers.GetHashCode(inst.Renderer), mesh.Id, far?.Id ?? 0, placed, material.Color), seen.Count + 1);
                    continue;
                }
                var world = inst.World;
                if (!Frustum.SphereVisible(_planes, mesh, world) || Beyond(mesh, world, eye, reach))
                {
                    continue;
                }
                // Grouped once the buildings are in the occlusion picture (see GroupMoving).
                _moving.Add((mesh, material, inst));
            }
        }
    }

    /// <summary>The renderers that are not merged, grouped per (mesh, material) unless a building surely hides them.</summary>
    private void GroupMoving(Vector3 eye)
    {
        foreach (var (mesh, material, inst) in _moving)
        {
            var world = inst.World;
            if (Occlusion)
            {
                var (centre, radius) = Sphere(mesh, world);
                if (_occlusion.Hidden(centre - new Vector3(radius), centre + new Vector3(radius)))
                {
                    continue;
                }
            }
            var drawn = inst.Renderer.FarMesh is { Indices.Length: > 0 } farMesh
                && Vector3.DistanceSquared(eye, world.Translation) > FarDetailDistance * FarDetailDistance ? farMesh : mesh;
            var key = new GroupKey(drawn.Id, material, inst.Highlighted, world.GetDeterminant() < 0);
            if (!_groups.TryGetValue(key, out var group))
            {
                group = new Group { Key = key, Mesh = drawn, Material = material };
                _groups[key] = group;
            }
            if (group.Count == 0)
            {
                group.Distance = Vector3.DistanceSquared(eye, world.Translation);
            }
            group.LastFrame = _frame;
            group.Add(world.ToRl());
        }
        _moving.Clear();
    }

    /// <summary>The white material a merged batch of this surface is drawn with (the colours are in its vertices).</summary>
    private EngineMaterial SurfaceMaterial(Surface surface)
    {
        if (!_surfaces.TryGetValue(surface, out var m))
        {
            m = new EngineMaterial("surface " + _surfaces.Count)
            {
                MainTexture = surface.Texture,
                TextureScale = surface.TextureScale,
                Glossiness = surface.Glossiness,
                Emission = surface.Emission,
                Unlit = surface.Unlit,
            };
            _surfaces[surface] = m;
        }
        return m;
    }

    private static (Vector3 Centre, float Radius) Sphere(EngineMesh mesh, in Matrix4x4 world)
    {
        float scale = MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23, world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));
        return (Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world), (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale);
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

    private void DrawStatic(Vector3 eye, float reach)
    {
        _visibleStatic.Clear();
        OccludedChunks = 0;
        float reach2 = float.IsPositiveInfinity(reach) ? float.PositiveInfinity : reach * reach;
        foreach (var (key, seen) in _staticSeen)
        {
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new StaticBatch { Material = SurfaceMaterial(key.Surface) };
                _batches[key] = batch;
            }
            if (batch.Chunks.Count == 0 || batch.Signature != seen.Signature || batch.Members != seen.Count)
            {
                batch = SwapVariant(key, batch, seen);
            }
            if (batch.Chunks.Count == 0)
            {
                batch.Keeper = _staticKeepers[key];
                var members = _staticMembers[key];
                batch.Chunks = Cut(BatchMesh(batch.Material.Name, members, far: false), batch.Material);
                if (members.Exists(m => m.Far is not null))
                {
                    batch.FarChunks = Cut(BatchMesh(batch.Material.Name, members, far: true), batch.Material);
                }
                batch.Min = batch.Chunks.Aggregate(new Vector3(float.PositiveInfinity), (m, c) => Vector3.Min(m, c.Min));
                batch.Max = batch.Chunks.Aggregate(new Vector3(float.NegativeInfinity), (m, c) => Vector3.Max(m, c.Max));
                BatchBuilds++;
                batch.Signature = seen.Signature;
                batch.Members = seen.Count;
            }
            batch.LastFrame = _frame;
            var chunks = batch.FarChunks is { } farChunks
                && Vector3.DistanceSquared(eye, Vector3.Clamp(eye, batch.Min, batch.Max)) > FarDetailDistance * FarDetailDistance ? farChunks : batch.Chunks;
            foreach (var chunk in chunks)
            {
                if (!Frustum.BoxVisible(_planes, chunk.Min, chunk.Max))
                {
                    continue;
                }
                chunk.Distance = Vector3.DistanceSquared(eye, Vector3.Clamp(eye, chunk.Min, chunk.Max));
                if (chunk.Distance > reach2 && !chunk.Horizon)
                {
                    continue;
                }
                if (chunk.HiddenBehind(_occlusion))
                {
                    OccludedChunks++;
                    continue;
                }
                _visibleStatic.Add(chunk);
            }
        }
        // Near to far, but the ground and the roads last, top surface first: whatever stands on
        // them hides much of them, and a pixel that fails the depth test is never shaded.
        _visibleStatic.Sort(static (a, b) =>
            a.Underlay != b.Underlay ? a.Underlay.CompareTo(b.Underlay)
            : a.Underlay ? b.Max.Y.CompareTo(a.Max.Y)
            : a.Distance.CompareTo(b.Distance));
        // One plain draw each: the instanced path would make, fill and free a buffer for the
        // single identity transform every call, and the GL walks its vertices slower.
        _lit.BeginPlainDraws();
        int before = DrawCalls;
        EngineMaterial? last = null;
        LitShader? lastShader = null;
        foreach (var chunk in _visibleStatic)
        {
            var shader = Shader(chunk.Material, false, chunk.Min, chunk.Max);
            if (!ReferenceEquals(last, chunk.Material) || !ReferenceEquals(lastShader, shader))
            {
                SetSurface(shader, chunk.Material, false);
                last = chunk.Material;
                lastShader = shader;
            }
            foreach (var part in chunk.Gpu.Parts)
            {
                Raylib.DrawMesh(part, shader.Material, Matrix4x4.Identity);
                DrawCalls++;
                Triangles += part.TriangleCount;
            }
        }
        _lit.EndPlainDraws();
        StaticDrawCalls = DrawCalls - before;
    }

    /// <summary>One mesh of a batch's members, each once: with their far meshes, or their own.</summary>
    internal static EngineMesh BatchMesh(string name, IEnumerable<StaticMember> members, bool far) =>
        EngineMesh.Combine((far ? "static far " : "static ") + name, members.Select(m => (far ? m.Far ?? m.Mesh : m.Mesh, m.World, m.Tint)));

    /// <summary>A batch's merged mesh cut per cell and uploaded.</summary>
    private static List<StaticChunk> Cut(EngineMesh merged, EngineMaterial material)
    {
        var whole = merged.BoundsMax - merged.BoundsMin;
        bool underlay = whole.Y <= 1.01f && MathF.Max(whole.X, whole.Z) > 2 * CellSize;
        var chunks = new List<StaticChunk>();
        foreach (var piece in SplitByCell(merged, CellSize))
        {
            var extent = piece.BoundsMax - piece.BoundsMin;
            chunks.Add(new StaticChunk
            {
                Material = material,
                Gpu = GpuMesh.Upload(piece),
                Min = piece.BoundsMin,
                Max = piece.BoundsMax,
                Underlay = underlay,
                Horizon = extent.Y <= 1.01f && piece.TriangleCount <= 64 && MathF.Max(extent.X, extent.Z) > CellSize,
                Parts = SubBounds(piece, CellSize / 4f),
            });
        }
        return chunks;
    }

    /// <summary>
    /// Bounds of a piece's triangles gathered in squares of <paramref name="size"/> (by triangle
    /// centre, each box holding its triangles whole): tighter than the piece's own box, whose
    /// empty corners may show down a street while everything in it is hidden.
    /// </summary>
    internal static (Vector3 Min, Vector3 Max)[] SubBounds(EngineMesh mesh, float size)
    {
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        var boxes = new Dictionary<(int, int), (Vector3 Min, Vector3 Max)>();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = pos[idx[t]];
            var b = pos[idx[t + 1]];
            var c = pos[idx[t + 2]];
            var centre = (a + b + c) / 3f;
            var k = ((int)MathF.Floor(centre.X / size), (int)MathF.Floor(centre.Z / size));
            var lo = Vector3.Min(a, Vector3.Min(b, c));
            var hi = Vector3.Max(a, Vector3.Max(b, c));
            boxes[k] = boxes.TryGetValue(k, out var box) ? (Vector3.Min(box.Min, lo), Vector3.Max(box.Max, hi)) : (lo, hi);
        }
        return [.. boxes.Values];
    }

    /// <summary>
    /// Cuts a merged mesh that spans more than one cell into one mesh per cell (each triangle
    /// goes where its centre lies), so a town-wide batch such as the road paint culls by
    /// cell like everything else. Triangles wider than a cell (a ground slab's faces) stay
    /// together in one more piece: scattered one by one they would each cost a draw. A mesh
    /// within one cell comes back whole.
    /// </summary>
    private static readonly (int, int) Wide = (int.MinValue, int.MinValue);

    /// <summary>Fewer triangles than this in a cell are not worth a draw of their own.</summary>
    private const int SmallShare = 16;

    internal static IEnumerable<EngineMesh> SplitByCell(EngineMesh mesh, float cell)
    {
        var extent = mesh.BoundsMax - mesh.BoundsMin;
        if (MathF.Max(extent.X, extent.Z) <= cell || mesh.Indices.Length < 3 * 64)
        {
            yield return mesh;
            yield break;
        }
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        var byCell = new Dictionary<(int, int), List<int>>();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = pos[idx[t]];
            var b = pos[idx[t + 1]];
            var d = pos[idx[t + 2]];
            var span = Vector3.Max(a, Vector3.Max(b, d)) - Vector3.Min(a, Vector3.Min(b, d));
            var c = (a + b + d) / 3f;
            var k = MathF.Max(span.X, span.Z) > cell ? Wide : ((int)MathF.Floor(c.X / cell), (int)MathF.Floor(c.Z / cell));
            if (!byCell.TryGetValue(k, out var list))
            {
                byCell[k] = list = [];
            }
            list.Add(t);
        }
        // A cell's share of a few triangles (the edge of a slab that crosses a cell line) would
        // cost a draw for next to nothing: it goes with the wide ones, drawn wherever the mesh is.
        foreach (var (k, tris) in byCell.ToArray())
        {
            if (k != Wide && tris.Count < SmallShare)
            {
                if (!byCell.TryGetValue(Wide, out var wide))
                {
                    byCell[Wide] = wide = [];
                }
                wide.AddRange(tris);
                byCell.Remove(k);
            }
        }
        if (byCell.Count == 1)
        {
            yield return mesh;
            yield break;
        }
        foreach (var (k, tris) in byCell.OrderBy(p => p.Key))
        {
            var map = new Dictionary<int, int>();
            var p = new List<Vector3>();
            var n = new List<Vector3>();
            var uv = new List<Vector2>();
            var col = mesh.Colors is null ? null : new List<Norva.Engine.Rendering.Color>();
            var outIdx = new List<int>(tris.Count * 3);
            foreach (int t in tris)
            {
                for (int j = 0; j < 3; j++)
                {
                    int v = idx[t + j];
                    if (!map.TryGetValue(v, out int at))
                    {
                        at = p.Count;
                        map[v] = at;
                        p.Add(pos[v]);
                        n.Add(mesh.Normals[v]);
                        uv.Add(mesh.Uvs[v]);
                        col?.Add(mesh.Colors![v]);
                    }
                    outIdx.Add(at);
                }
            }
            yield return new EngineMesh(k == Wide ? $"{mesh.Name} wide" : $"{mesh.Name} {k.Item1},{k.Item2}", [.. p], [.. n], [.. uv], [.. outIdx], col is null ? null : [.. col]);
        }
    }

    private void DrawOpaqueGroups()
    {
        _opaque.Clear();
        _transparent.Clear();
        foreach (var g in _groups.Values)
        {
            if (g.Count == 0)
            {
                continue;
            }
            (g.Material.Color.A < 0.999f ? _transparent : _opaque).Add(g);
        }
        // Near to far, so the depth test spares the shading of what ends up hidden. Ties (the
        // parts of one station share its origin) go by mesh, so touching faces keep their order
        // whatever else comes into view or leaves it.
        _opaque.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance)
            : a.Key.MeshId != b.Key.MeshId ? a.Key.MeshId.CompareTo(b.Key.MeshId)
            : RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material)));
        foreach (var g in _opaque)
        {
            DrawGroup(g.Key, g);
        }
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0)
        {
            return;
        }
        // Far to near, without writing depth, so see-through things do not hide each other.
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var g in _transparent)
        {
            DrawGroup(g.Key, g);
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawGroup(GroupKey key, Group g)
    {
        var gpu = MeshFor(g.Mesh);
        var (min, max) = _lit.HasLamps ? Bounds(g) : (Vector3.Zero, Vector3.Zero);
        var shader = Shader(g.Material, key.Highlight, min, max);
        SetSurface(shader, g.Material, key.Highlight);
        if (key.Mirrored)
        {
            Rlgl.DisableBackfaceCulling();
        }
        foreach (var part in gpu.Parts)
        {
            Raylib.DrawMeshInstanced(part, shader.Material, g.Transforms, g.Count);
            DrawCalls++;
            Triangles += part.TriangleCount * g.Count;
        }
        if (key.Mirrored)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>The lit variant for a material drawn over a box: only what the surface and the lamps reaching it need.</summary>
    private LitShader Shader(EngineMaterial m, bool highlight, Vector3 min, Vector3 max) =>
        _lit.Use(m.Unlit, m.MainTexture is not null, Math.Clamp(m.Glossiness, 0f, 1f), highlight, PixelLighting, min, max);

    private void SetSurface(LitShader shader, EngineMaterial m, bool highlight) =>
        shader.SetSurface(m.Color.ToRl(), _textures.Get(m.MainTexture), m.TextureScale, Math.Clamp(m.Glossiness, 0f, 1f), m.Emission.Rgb(), highlight ? 1f : 0f);

    /// <summary>The box around every instance of a group (raylib's matrices: translation in the last column).</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(Group g)
    {
        var centre = (g.Mesh.BoundsMin + g.Mesh.BoundsMax) * 0.5f;
        float half = (g.Mesh.BoundsMax - g.Mesh.BoundsMin).Length() * 0.5f;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < g.Count; i++)
        {
            ref var t = ref g.Transforms[i];
            float scale = MathF.Sqrt(MathF.Max(t.M11 * t.M11 + t.M21 * t.M21 + t.M31 * t.M31,
                MathF.Max(t.M12 * t.M12 + t.M22 * t.M22 + t.M32 * t.M32, t.M13 * t.M13 + t.M23 * t.M23 + t.M33 * t.M33)));
            var at = new Vector3(
                t.M11 * centre.X + t.M12 * centre.Y + t.M13 * centre.Z + t.M14,
                t.M21 * centre.X + t.M22 * centre.Y + t.M23 * centre.Z + t.M24,
                t.M31 * centre.X + t.M32 * centre.Y + t.M33 * centre.Z + t.M34);
            var r = new Vector3(half * scale);
            min = Vector3.Min(min, at - r);
            max = Vector3.Max(max, at + r);
        }
        return (min, max);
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
        foreach (var (id, e) in _meshes.ToArray())
        {
            if (_frame - e.LastFrame > EvictAfterFrames)
            {
                e.Gpu.Dispose();
                _meshes.Remove(id);
            }
        }
        foreach (var (key, g) in _groups.ToArray())
        {
            if (_frame - g.LastFrame > EvictAfterFrames)
            {
                _groups.Remove(key);
            }
        }
        EvictStatic();
    }

    /// <summary>
    /// Variants of a cell's batch put aside while another is drawn, at most this many a cell:
    /// a station that hides the town while the car is inside would otherwise have every batch
    /// it touches rebuilt on the way in and again on the way out.
    /// </summary>
    private const int ParkedPerCell = 2;

    /// <summary>
    /// The batch for what the cell holds now (<paramref name="seen"/>): the current one is put
    /// aside, a variant put aside earlier with the same members comes back, or else an empty
    /// batch is returned to be built.
    /// </summary>
    private StaticBatch SwapVariant(StaticKey key, StaticBatch current, (int Signature, int Count) seen)
    {
        var next = _parked.Take(key, b => b.Signature == seen.Signature && b.Members == seen.Count);
        if (current.Chunks.Count > 0 && !current.Orphaned)
        {
            _parked.Park(key, current);
        }
        else
        {
            current.Dispose();
        }
        next ??= new StaticBatch { Material = current.Material };
        _batches[key] = next;
        return next;
    }

    /// <summary>
    /// Static batches go once their scene has gone (their renderers destroyed). One merely
    /// hidden (the town while the car is in a station) keeps its GPU copy: building it again
    /// on the way out would cost a town's worth of garbage and a stall mid-drive.
    /// </summary>
    private void EvictStatic()
    {
        List<StaticKey>? gone = null;
        foreach (var (key, b) in _batches)
        {
            if (b.Orphaned && _frame - b.LastFrame > 1)
            {
                b.Dispose();
                (gone ??= []).Add(key);
            }
        }
        foreach (var key in gone ?? [])
        {
            _batches.Remove(key);
        }
        _parked.Sweep(static b => b.Orphaned);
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
