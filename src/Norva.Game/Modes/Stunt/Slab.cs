using System.Numerics;

namespace Norva.Game.Modes.Stunt;

/// <summary>
/// A convex slab given by the four corners of its top (start-left, start-right, end-right,
/// end-left) and a thickness: the drawn mesh and the matching convex collider of one stretch
/// of raised track, ramp or banked step.
/// </summary>
internal static class Slab
{
    /// <summary>Metres one repeat of a slab's texture covers.</summary>
    public const float TextureRepeat = Scenes.SurfaceTextures.ConcreteRepeat;

    public static Vector3[] Corners(Vector3[] top, float thickness)
    {
        var down = new Vector3(0f, thickness, 0f);
        return [top[0], top[1], top[2], top[3], top[0] - down, top[1] - down, top[2] - down, top[3] - down];
    }

    public static Mesh Mesh(string name, Vector3[] c)
    {
        var centre = Vector3.Zero;
        foreach (var p in c)
        {
            centre += p / c.Length;
        }
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        void Quad(int a, int b, int cc, int d)
        {
            var pa = c[a];
            var pb = c[b];
            var pc = c[cc];
            var pd = c[d];
            var n = Vector3.Cross(pb - pa, pc - pa);
            if (n.LengthSquared() < 1e-10f)
            {
                n = Vector3.Cross(pc - pa, pd - pa);
            }
            n = Vector3.Normalize(n);
            var mid = (pa + pb + pc + pd) / 4f;
            bool flip = Vector3.Dot(n, mid - centre) < 0f;
            if (flip)
            {
                n = -n;
                (pb, pd) = (pd, pb);
            }
            int i = positions.Count;
            positions.AddRange([pa, pb, pc, pd]);
            normals.AddRange([n, n, n, n]);
            // By the metre, so every slab's surface keeps its grain the same size and they share one.
            float across = Vector3.Distance(pa, pb) / TextureRepeat;
            float along = Vector3.Distance(pa, pd) / TextureRepeat;
            uvs.AddRange([new(0, 0), new(across, 0), new(across, along), new(0, along)]);
            indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        Quad(0, 1, 2, 3); // top
        Quad(4, 7, 6, 5); // bottom
        Quad(0, 4, 5, 1); // start
        Quad(2, 6, 7, 3); // end
        Quad(1, 5, 6, 2); // right
        Quad(3, 7, 4, 0); // left
        return new Mesh(name, [.. positions], [.. normals], [.. uvs], [.. indices]);
    }
}
