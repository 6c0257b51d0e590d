/*
 * Holds immutable references to triangle data and builds the basic shapes and merged batches that
 * fill it. The shape methods work out corners, normals and uvs and pass them to a private Builder,
 * which settles the winding and hands finished arrays to the constructor. Combine bypasses the
 * Builder and writes transformed copies of existing meshes into arrays of its own, so it has to
 * keep the winding right itself. Both routes end in the constructor, which checks the array
 * lengths, gives out the id and measures the bounds. The id counter is the only state shared
 * between meshes.
 */
using System.Numerics;

namespace Norva.Engine.Rendering;

/// <summary>
/// Triangle geometry shared by reference between renderers (the window instances repeated meshes)
/// and usable by static mesh colliders. Triangles are counter-clockwise seen from their front.
/// </summary>
public sealed class Mesh
{
    private static int s_nextId;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        // Index i reads the same vertex in each array, so the lengths must match before anything
        // is stored. Null colours pass, but an empty colour array passes only when there are no
        // vertices.
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors is not null && colors.Length != positions.Length))
        {
            throw new ArgumentException("every vertex needs a position, a normal and a uv (and a colour when colours are given)");
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("indices must come in triangles", nameof(indices));
        }
        Name = name;
        // The arrays are kept, not copied. Code that later writes into them changes this mesh for
        // each of its holders, while the bounds stay as measured here.
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        // The atomic increment gives distinct ids even when meshes are built on several threads at
        // once. The first id is 1.
        Id = Interlocked.Increment(ref s_nextId);
        // The extremes start inverted so that the first position replaces both. With no positions
        // they would stay inverted, which is why the bounds then fall back to zero.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
    }

    /// <summary>Unique per mesh, a stable key for caches and instancing.</summary>
    public int Id { get; }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get; }

    /// <summary>
    /// Three consecutive entries name the corners of one triangle, as positions in the vertex
    /// arrays.
    /// </summary>
    public int[] Indices { get; }

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public int TriangleCount => Indices.Length / 3;

    public override string ToString() => Name;

    // ---- primitives ----

    /// <summary>Axis-aligned box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var b = new Builder();
        var h = size / 2f;
        // The directions u and v run along the face to the right and up in texture terms, and du
        // and dv are the half sizes along them. In each call below u cross v equals n, so the
        // corners already run counter-clockwise.
        void Face(Vector3 n, Vector3 u, Vector3 v, float du, float dv)
        {
            // Multiplying by the normal keeps just the half size along its axis, with its sign.
            // For size (2, 4, 6) and n = +X, c is (1, 0, 0) and the first corner is (1, -2, 3).
            var c = n * new Vector3(h.X, h.Y, h.Z);
            var uu = u * du;
            var vv = v * dv;
            b.Quad(c - uu - vv, c + uu - vv, c + uu + vv, c - uu + vv, n);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h.Z, h.Y);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.Z, h.Y);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h.X, h.Z);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.X, h.Z);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.X, h.Y);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h.X, h.Y);
        return b.ToMesh(name);
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size), "cube");

    /// <summary>Flat rectangle on XZ facing up (+Y), centred on the origin.</summary>
    public static Mesh Plane(float sizeX, float sizeZ, string name = "plane")
    {
        var b = new Builder();
        float x = sizeX / 2f;
        float z = sizeZ / 2f;
        // The corners start at +Z, so the top edge of the texture (v = 0) lies along -Z.
        b.Quad(new(-x, 0, z), new(x, 0, z), new(x, 0, -z), new(-x, 0, -z), Vector3.UnitY);
        return b.ToMesh(name);
    }

    /// <summary>Upright cylinder (axis Y) centred on the origin; a top radius of 0 makes a cone.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, float? topRadius = null, string name = "cylinder")
    {
        segments = Math.Max(3, segments);
        float rTop = topRadius ?? radius;
        var b = new Builder();
        float y0 = -height / 2f;
        float y1 = height / 2f;
        // Tilts the side normals to stand square to the side. With radius 1, top radius 0 and
        // height 2 the slope is 0.5: the side runs 1 inward for 2 up, and (-1, 2) dot (1, 0.5) is
        // 0.
        float slope = (radius - rTop) / height;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments;
            float a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            float u0 = (float)i / segments;
            // The last segment ends at u = 1 instead of wrapping to 0; otherwise it would squeeze
            // the whole texture backwards into one segment.
            float u1 = (float)(i + 1) / segments;
            var p0 = d0 * radius + new Vector3(0, y0, 0);
            var p1 = d1 * radius + new Vector3(0, y0, 0);
            var p2 = d1 * rTop + new Vector3(0, y1, 0);
            var p3 = d0 * rTop + new Vector3(0, y1, 0);
            // The corners here and in the caps are listed clockwise as seen from outside;
            // Builder.Triangle turns them round by comparing them with the normals.
            b.Triangle(p0, p1, p2, n0, n1, n1, new(u0, 1), new(u1, 1), new(u1, 0));
            // At a top radius of 0, p2 and p3 are the same point, so the triangle above already
            // closes the side and there is no top cap to draw.
            if (rTop > 0f)
            {
                b.Triangle(p0, p2, p3, n0, n1, n0, new(u0, 1), new(u1, 0), new(u0, 0));
                b.Triangle(new(0, y1, 0), p3, p2, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, new(0.5f, 0.5f), new(0.5f + d0.X / 2, 0.5f + d0.Z / 2), new(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
            }
            b.Triangle(new(0, y0, 0), p1, p0, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, new(0.5f, 0.5f), new(0.5f + d1.X / 2, 0.5f + d1.Z / 2), new(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
        }
        return b.ToMesh(name);
    }

    public static Mesh Cone(float radius, float height, int segments = 16) => Cylinder(radius, height, segments, 0f, "cone");

    /// <summary>UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 10, int segments = 16, string name = "sphere")
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var b = new Builder();
        // Returns a point on the unit sphere, from +Y at r = 0 to -Y at r = rings. Being of unit
        // length, it serves as the normal directly and as the position once scaled by the radius.
        Vector3 P(int r, int s)
        {
            float phi = MathF.PI * r / rings;
            float th = MathF.Tau * s / segments;
            return new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                var a = P(r, s);
                var c = P(r + 1, s);
                var d = P(r + 1, s + 1);
                var e = P(r, s + 1);
                Vector2 Uv(int rr, int ss) => new((float)ss / segments, (float)rr / rings);
                // In the first row a and e meet at the top pole, and in the last row c and d meet
                // at the bottom one, so each of those rows needs one triangle per segment. The
                // defaults give 16 + 8 * 32 + 16 = 288 triangles.
                if (r > 0)
                {
                    b.Triangle(a * radius, e * radius, d * radius, a, e, d, Uv(r, s), Uv(r, s + 1), Uv(r + 1, s + 1));
                }
                if (r < rings - 1)
                {
                    b.Triangle(a * radius, d * radius, c * radius, a, d, c, Uv(r, s), Uv(r + 1, s + 1), Uv(r + 1, s));
                }
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// A ramp: width on X, length on Z, rising from the ground at +Z to <paramref name="height"/> at -Z,
    /// so a car driving forward (-Z) climbs it. The origin is the middle of the base.
    /// </summary>
    public static Mesh Wedge(float width, float height, float length, string name = "wedge")
    {
        var b = new Builder();
        float x = width / 2f;
        float z = length / 2f;
        var bl0 = new Vector3(-x, 0, z);
        var br0 = new Vector3(x, 0, z);
        var bl1 = new Vector3(-x, 0, -z);
        var br1 = new Vector3(x, 0, -z);
        var tl1 = new Vector3(-x, height, -z);
        var tr1 = new Vector3(x, height, -z);
        // Square to the ramp: with height 1 and length 2 the surface runs along (0, 1, -2), and
        // its dot product with (0, 2, 1) is 0.
        var slopeN = Vector3.Normalize(new Vector3(0, length, height));
        b.Quad(bl0, br0, tr1, tl1, slopeN);
        b.Quad(br1, bl1, tl1, tr1, -Vector3.UnitZ);
        b.Quad(bl1, br1, br0, bl0, -Vector3.UnitY);
        b.Triangle(br0, br1, tr1, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, new(0, 1), new(1, 1), new(1, 0));
        b.Triangle(bl1, bl0, tl1, -Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitX, new(0, 1), new(1, 1), new(1, 0));
        return b.ToMesh(name);
    }

    /// <summary>One mesh from several placed (and optionally tinted) parts: the way props and static scenery are batched.</summary>
    public static Mesh Combine(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> parts)
    {
        // Counted first and written straight into arrays of the final size: a town's batches are
        // merged on their first frame, and growing lists made three times their size in garbage.
        var list = parts as IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> ?? [.. parts];
        int vertices = 0, indices = 0;
        for (int p = 0; p < list.Count; p++)
        {
            vertices += list[p].Mesh.Positions.Length;
            indices += list[p].Mesh.Indices.Length;
        }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = new Color[vertices];
        var idx = new int[indices];
        int v = 0, k = 0;
        for (int p = 0; p < list.Count; p++)
        {
            var (mesh, m, tint) = list[p];
            // Indices of a part count from its own first vertex, so they are shifted by the
            // vertices already written. After one box of 36 vertices, index 0 of the next part
            // becomes 36.
            int baseIndex = v;
            Matrix4x4.Invert(m, out var inv);
            // The inverse transpose keeps normals square to surfaces under uneven scale. Scaling X
            // by 2 turns the tangent (1, -1, 0) into (2, -1, 0); the normal (1, 1, 0) becomes
            // (0.5, 1, 0), still at right angles, where the plain matrix would give (2, 1, 0).
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < mesh.Positions.Length; i++, v++)
            {
                pos[v] = Vector3.Transform(mesh.Positions[i], m);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                // A matrix that flattens a part has no inverse and leaves NaN here. The comparison
                // is false for NaN as well as for zero, so such normals become +Y.
                nrm[v] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                uv[v] = mesh.Uvs[i];
                col[v] = mesh.Colors is null ? tint : mesh.Colors[i] * tint;
            }
            // A mirroring transform flips the winding; flip it back so fronts stay fronts.
            bool mirrored = m.GetDeterminant() < 0;
            // Swapping the last two corners reverses a triangle: 0, 1, 2 becomes 0, 2, 1.
            // Mirroring on two axes gives a positive determinant and needs no swap.
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                idx[k++] = baseIndex + mesh.Indices[t];
                idx[k++] = baseIndex + mesh.Indices[mirrored ? t + 2 : t + 1];
                idx[k++] = baseIndex + mesh.Indices[mirrored ? t + 1 : t + 2];
            }
        }
        return new Mesh(name, pos, nrm, uv, idx, col);
    }

    /// <summary>Collects triangles, turning each so its front faces its normals.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// The three vertex lists grow in step, one entry each per corner.
        /// </summary>
        private readonly List<Vector3> _p = [];
        private readonly List<Vector3> _n = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<int> _i = [];

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            // The corners must go round the edge in order, since both triangles share the diagonal
            // from a to c.
            Triangle(a, b, c, n, n, n, new(0, 1), new(1, 1), new(1, 0));
            Triangle(a, c, d, n, n, n, new(0, 1), new(1, 0), new(0, 0));
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            var face = Vector3.Cross(b - a, c - a);
            // The cross product is twice the area long, so this drops triangles under about 5e-8
            // square units, whose direction is too uncertain to compare with the normals.
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }
            bool flip = Vector3.Dot(face, na + nb + nc) < 0;
            int k = _p.Count;
            _p.Add(a);
            _n.Add(na);
            _uv.Add(ua);
            // Each corner moves together with its own normal and uv, so turning the triangle
            // changes neither shading nor texture.
            if (flip)
            {
                _p.Add(c);
                _n.Add(nc);
                _uv.Add(uc);
                _p.Add(b);
                _n.Add(nb);
                _uv.Add(ub);
            }
            else
            {
                _p.Add(b);
                _n.Add(nb);
                _uv.Add(ub);
                _p.Add(c);
                _n.Add(nc);
                _uv.Add(uc);
            }
            // Corners are not shared between triangles, so indices simply count up. This lets
            // neighbouring faces keep different normals and uvs at the same point.
            _i.Add(k);
            _i.Add(k + 1);
            _i.Add(k + 2);
        }

        public Mesh ToMesh(string name) => new(name, [.. _p], [.. _n], [.. _uv], [.. _i]);
    }
}
