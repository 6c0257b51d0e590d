/*
 * Draws the renderers that are not merged into static batches, as instanced draws of one group
 * each. GroupMoving empties _moving into the groups, choosing near or far mesh per instance.
 * DrawOpaqueGroups then splits the filled groups by alpha and draws the opaque ones, and
 * DrawTransparent draws the list that split left, so it has to follow in the same frame. Groups
 * and their arrays stay in _groups for reuse, and gathering only appends, so counts must be zero
 * when a frame's gathering starts.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMaterial = Norva.Engine.Rendering.Material;
using EngineMesh = Norva.Engine.Rendering.Mesh;

namespace Norva.Desktop.Rendering.World;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// What instances must share to go in one draw call. The material counts by identity, so two
    /// materials with equal values still make two groups.
    /// </summary>
    private readonly struct GroupKey(int meshId, EngineMaterial material, bool highlight, bool mirrored) : IEquatable<GroupKey>
    {
        public readonly int MeshId = meshId;
        public readonly EngineMaterial Material = material;
        public readonly bool Highlight = highlight;
        public readonly bool Mirrored = mirrored;

        public bool Equals(GroupKey o) => MeshId == o.MeshId && ReferenceEquals(Material, o.Material) && Highlight == o.Highlight && Mirrored == o.Mirrored;

        public override bool Equals(object? obj) => obj is GroupKey k && Equals(k);

        /// <summary>
        /// The identity hash matches the ReferenceEquals in Equals, whatever hash the material type
        /// itself defines.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(MeshId, RuntimeHelpers.GetHashCode(Material), Highlight, Mirrored);
    }

    private sealed class Group
    {
        public required GroupKey Key;
        public required EngineMesh Mesh;
        public required EngineMaterial Material;
        /// <summary>
        /// Only the first Count entries belong to the group; the rest is spare room, doubled when
        /// full (8, 16, 32).
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        public int LastFrame;
        /// <summary>
        /// Squared distance from the eye to the first instance added, used only for sorting.
        /// </summary>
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

    private readonly Dictionary<GroupKey, Group> _groups = [];
    private readonly List<Group> _opaque = [];
    private readonly List<Group> _transparent = [];
    private readonly List<(EngineMesh Mesh, EngineMaterial Material, RenderInstance Inst)> _moving = [];

    /// <summary>The renderers that are not merged, grouped per (mesh, material) unless a building surely hides them.</summary>
    private void GroupMoving(Vector3 eye)
    {
        foreach (var (mesh, material, inst) in _moving)
        {
            var world = inst.World;
            if (Occlusion)
            {
                // The cube around the bounding sphere holds the mesh however it is turned, so the
                // test may keep something hidden but does not drop a mesh for its rotation.
                var (centre, radius) = Sphere(mesh, world);
                if (_occlusion.Hidden(centre - new Vector3(radius), centre + new Vector3(radius)))
                {
                    continue;
                }
            }
            // An empty far mesh is ignored. The choice is made per instance and its mesh id goes
            // into the key, so near and far copies of one object land in different groups.
            var drawn = inst.Renderer.FarMesh is { Indices.Length: > 0 } farMesh
                && Vector3.DistanceSquared(eye, world.Translation) > FarDetailDistance * FarDetailDistance ? farMesh : mesh;
            // A negative determinant means the transform mirrors the mesh, as a scale of (-1, 1,
            // 1) does. That reverses the winding, so such instances need a draw of their own.
            var key = new GroupKey(drawn.Id, material, inst.Highlighted, world.GetDeterminant() < 0);
            if (!_groups.TryGetValue(key, out var group))
            {
                group = new Group { Key = key, Mesh = drawn, Material = material };
                _groups[key] = group;
            }
            // The first instance stands for the whole group, so the order between groups whose
            // instances are spread out is approximate.
            if (group.Count == 0)
            {
                group.Distance = Vector3.DistanceSquared(eye, world.Translation);
            }
            group.LastFrame = _frame;
            group.Add(world.ToRl());
        }
        _moving.Clear();
    }

    /// <summary>
    /// World-space sphere around the mesh's box. The rows of the matrix are the transformed axes,
    /// and the longest gives the scale: with scales 1, 2, 3 and a box diagonal of 2, the radius is
    /// 1 * 3 = 3.
    /// </summary>
    private static (Vector3 Centre, float Radius) Sphere(EngineMesh mesh, in Matrix4x4 world)
    {
        float scale = MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23, world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));
        return (Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world), (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale);
    }

    private void DrawOpaqueGroups()
    {
        _opaque.Clear();
        _transparent.Clear();
        foreach (var g in _groups.Values)
        {
            // A group left without instances this frame stays in the dictionary but must not reach
            // the draw lists.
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
        // Draws what is still batched before depth writes go off, so it keeps them.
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
        // Bounds walks every instance, so it runs only when there are lamps to choose by the box.
        var (min, max) = _lit.HasLamps ? Bounds(g) : (Vector3.Zero, Vector3.Zero);
        var shader = Shader(g.Material, key.Highlight, min, max);
        SetSurface(shader, g.Material, key.Highlight);
        if (key.Mirrored)
        {
            // Mirrored triangles wind the other way, so culling would remove the faces towards the
            // eye. It is turned back on after the parts for the next group.
            Rlgl.DisableBackfaceCulling();
        }
        foreach (var part in gpu.Parts)
        {
            // The array is usually longer than the group, so the count has to be passed with it.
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

    /// <summary>
    /// Clamps glossiness to the same 0 to 1 range as the variant choice in Shader, so the two
    /// agree.
    /// </summary>
    private void SetSurface(LitShader shader, EngineMaterial m, bool highlight) =>
        shader.SetSurface(m.Color.ToRl(), _textures.Get(m.MainTexture), m.TextureScale, Math.Clamp(m.Glossiness, 0f, 1f), m.Emission.Rgb(), highlight ? 1f : 0f);

    /// <summary>The box around every instance of a group (raylib's matrices: translation in the last column).</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(Group g)
    {
        var centre = (g.Mesh.BoundsMin + g.Mesh.BoundsMax) * 0.5f;
        float half = (g.Mesh.BoundsMax - g.Mesh.BoundsMin).Length() * 0.5f;
        // Starts inside out so that the first instance sets both corners. With no instances it
        // would stay infinite, but empty groups are skipped before drawing.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < g.Count; i++)
        {
            ref var t = ref g.Transforms[i];
            // The axes are columns here, not rows as in Sphere, because ToRl has already converted
            // these matrices; mixing up the two gives wrong scales once a rotation meets an uneven
            // scale.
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
}
