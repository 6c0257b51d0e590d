using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMaterial = Norva.Engine.Rendering.Material;
using EngineMesh = Norva.Engine.Rendering.Mesh;

namespace Norva.Desktop.Rendering.World;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Everything of a material but its colour: statics that share it are merged whatever their
    /// colours, each colour carried in its vertices, so a street of differently painted houses
    /// is one draw.
    /// </summary>
    internal readonly record struct Surface(Norva.Engine.Rendering.Texture? Texture, Vector2 TextureScale, float Glossiness, Norva.Engine.Rendering.Color Emission, bool Unlit)
    {
        public static Surface Of(EngineMaterial m) => new(m.MainTexture, m.TextureScale, m.Glossiness, m.Emission, m.Unlit);
    }

    /// <summary>Static renderers of one surface in one square of the ground.</summary>
    internal readonly record struct StaticKey(Surface Surface, int X, int Z);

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

    /// <summary>Static renderers gathered by cell: each cell's members, its signature (what and where they are) and one renderer that keeps it.</summary>
    private sealed class StaticKeying
    {
        public readonly Dictionary<StaticKey, List<StaticMember>> Members = [];
        public readonly Dictionary<StaticKey, (int Signature, int Count)> Seen = [];
        public readonly Dictionary<StaticKey, MeshRenderer> Keepers = [];

        public void Clear()
        {
            foreach (var list in Members.Values)
            {
                list.Clear();
            }
            Seen.Clear();
            Keepers.Clear();
        }

        public void Add(EngineMesh mesh, EngineMaterial material, in Matrix4x4 w, MeshRenderer renderer)
        {
            var key = new StaticKey(Surface.Of(material), (int)MathF.Floor(w.M41 / CellSize), (int)MathF.Floor(w.M43 / CellSize));
            if (!Members.TryGetValue(key, out var members))
            {
                members = [];
                Members[key] = members;
            }
            if (members.Count == 0)
            {
                Keepers[key] = renderer;
            }
            var far = renderer.FarMesh is { Indices.Length: > 0 } f ? f : null;
            members.Add(new StaticMember(mesh, far, w, material.Color));
            Seen.TryGetValue(key, out var seen);
            // Where it stands is part of the signature: a "static" prop moved by a level's layout rebuilds its batch.
            int placed = HashCode.Combine(w.M11, w.M13, w.M22, w.M31, w.M33, w.M41, w.M42, w.M43);
            Seen[key] = (HashCode.Combine(seen.Signature, RuntimeHelpers.GetHashCode(renderer), mesh.Id, far?.Id ?? 0, placed, material.Color), seen.Count + 1);
        }
    }

    /// <summary>
    /// Variants of a cell's batch put aside while another is drawn, at most this many a cell:
    /// a station that hides the town while the car is inside would otherwise have every batch
    /// it touches rebuilt on the way in and again on the way out.
    /// </summary>
    private const int ParkedPerCell = 2;

    private readonly Dictionary<StaticKey, StaticBatch> _batches = [];
    private readonly StaticKeying _keying = new();
    private readonly StaticKeying _ahead = new();
    private readonly List<StaticBatch> _cells = [];
    private readonly List<(Matrix4x4 World, Vector3 Min, Vector3 Max, Vector3 Centre, float Radius)> _occluders = [];
    private readonly List<(EngineMesh Mesh, EngineMaterial Material, RenderInstance Inst)> _looseStatics = [];
    private int _staticVersion = -1;
    private readonly ParkedBatches<StaticKey, StaticBatch> _parked = new(ParkedPerCell);
    private readonly Dictionary<Surface, EngineMaterial> _surfaces = [];
    private readonly List<StaticChunk> _visibleStatic = [];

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

    /// <summary>
    /// Keys the static scenery by surface and cell, and finds (or builds) each cell's batch: once
    /// each time the queue gathers it again, not every frame. Highlighted or see-through statics
    /// are kept aside and drawn with the moving things, so a flash does not rebuild the batch.
    /// </summary>
    private void KeyStatics(RenderQueue queue)
    {
        _staticVersion = queue.StaticVersion;
        _keying.Clear();
        _occluders.Clear();
        _looseStatics.Clear();
        var batches = queue.StaticBatches;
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
                if (inst.Highlighted || !opaque)
                {
                    _looseStatics.Add((mesh, material, inst));
                    continue;
                }
                var w = inst.World;
                _keying.Add(mesh, material, w, inst.Renderer);
                if (inst.Renderer.Occluder)
                {
                    var (centre, radius) = Sphere(mesh, w);
                    _occluders.Add((w, mesh.BoundsMin, mesh.BoundsMax, centre, radius));
                }
            }
        }
        _cells.Clear();
        List<(StaticBatch, List<StaticMember>)>? builds = null;
        foreach (var (key, seen) in _keying.Seen)
        {
            var batch = Resolve(key, seen, _keying, ref builds);
            _cells.Add(batch);
        }
        if (builds is not null)
        {
            Build(builds);
        }
    }

    /// <summary>
    /// The batch for a cell as it is keyed now: the one there, a variant put aside earlier, or
    /// a fresh one, which is then listed in <paramref name="builds"/> to be built.
    /// </summary>
    private StaticBatch Resolve(StaticKey key, (int Signature, int Count) seen, StaticKeying keying, ref List<(StaticBatch, List<StaticMember>)>? builds)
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
            batch.Keeper = keying.Keepers[key];
            (builds ??= []).Add((batch, keying.Members[key]));
            BatchBuilds++;
            batch.Signature = seen.Signature;
            batch.Members = seen.Count;
        }
        return batch;
    }

    /// <summary>
    /// Keys the static renderers of a scene built ahead (not shown yet) as its first frame will,
    /// for <see cref="BuildAhead"/>: its batches are then ready when it opens.
    /// </summary>
    internal List<(StaticKey Key, (int Signature, int Count) Seen)> KeyAhead(IReadOnlyList<GameObject> objects)
    {
        _ahead.Clear();
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                if (c is MeshRenderer { IsStatic: true, Enabled: true, Mesh: { Indices.Length: > 0 } mesh } r
                    && r.LightProbeUsage != LightProbeUsage.CustomProvided
                    && (r.Material ?? RenderQueue.DefaultMaterial) is { Color.A: >= 0.999f } material)
                {
                    _ahead.Add(mesh, material, r.WorldMatrix, r);
                }
            }
        }
        return [.. _ahead.Seen.Select(p => (p.Key, p.Value))];
    }

    /// <summary>Builds one cell's batch of the scene keyed ahead; true when it had to be built.</summary>
    internal bool BuildAhead(StaticKey key, (int Signature, int Count) seen)
    {
        if (_batches.TryGetValue(key, out var current) && _cells.Contains(current))
        {
            // The scene on screen now draws this cell too: it is left to the new scene's first frame.
            return false;
        }
        List<(StaticBatch, List<StaticMember>)>? builds = null;
        Resolve(key, seen, _ahead, ref builds);
        if (builds is null)
        {
            return false;
        }
        Build(builds);
        return true;
    }

    // Half the cores at most, as the sound library takes: the window and the game go on meanwhile.
    private static readonly ParallelOptions s_builders = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    /// <summary>
    /// Merges and cuts the batches on worker threads (a town is a hundred of them at a scene's
    /// first frame), then uploads them here, where the GL is.
    /// </summary>
    private static void Build(List<(StaticBatch Batch, List<StaticMember> Members)> builds)
    {
        var near = new List<CutPiece>[builds.Count];
        var far = new List<CutPiece>?[builds.Count];
        void cut(int i)
        {
            var (batch, members) = builds[i];
            near[i] = CutPieces(BatchMesh(batch.Material.Name, members, far: false));
            far[i] = members.Exists(m => m.Far is not null) ? CutPieces(BatchMesh(batch.Material.Name, members, far: true)) : null;
        }
        if (builds.Count == 1)
        {
            cut(0);
        }
        else
        {
            Parallel.For(0, builds.Count, s_builders, cut);
        }
        for (int i = 0; i < builds.Count; i++)
        {
            var batch = builds[i].Batch;
            batch.Chunks = Upload(near[i], batch.Material);
            batch.FarChunks = far[i] is { } f ? Upload(f, batch.Material) : null;
            batch.Min = batch.Chunks.Aggregate(new Vector3(float.PositiveInfinity), (m, c) => Vector3.Min(m, c.Min));
            batch.Max = batch.Chunks.Aggregate(new Vector3(float.NegativeInfinity), (m, c) => Vector3.Max(m, c.Max));
        }
    }

    private void DrawStatic(Vector3 eye, float reach)
    {
        _visibleStatic.Clear();
        OccludedChunks = 0;
        float reach2 = float.IsPositiveInfinity(reach) ? float.PositiveInfinity : reach * reach;
        foreach (var batch in _cells)
        {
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
}
