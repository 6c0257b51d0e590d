using System.Numerics;
using Raylib_cs;
using EngineMesh = Norva.Engine.Rendering.Mesh;

namespace Norva.Desktop.Rendering.World;

/// <summary>
/// An engine mesh uploaded to the GPU. Raylib indexes with 16 bits, so a large mesh (a merged
/// static batch) is cut into parts of at most 65,535 vertices.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    public const int MaxVerticesPerPart = 65535;

    private readonly List<Raylib_cs.Mesh> _parts = [];

    private GpuMesh()
    {
    }

    /// <summary>The uploaded parts; a span, so walking them each frame allocates nothing.</summary>
    public ReadOnlySpan<Raylib_cs.Mesh> Parts => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_parts);

    public int VertexCount { get; private set; }

    public static GpuMesh Upload(EngineMesh mesh) => Upload(Prepare(mesh));

    /// <summary>A mesh welded and cut into parts, ready to upload: made without the GL, so on any thread.</summary>
    internal sealed record Prepared(EngineMesh Mesh, List<(List<int>? Vertices, int[] Indices)> Parts);

    public static Prepared Prepare(EngineMesh mesh)
    {
        mesh = Weld(mesh);
        return new Prepared(mesh, Partition(mesh, MaxVerticesPerPart));
    }

    /// <summary>Uploads a prepared mesh (on the GL's thread).</summary>
    public static GpuMesh Upload(Prepared prepared)
    {
        var gpu = new GpuMesh();
        foreach (var (vertices, indices) in prepared.Parts)
        {
            gpu.AddPart(prepared.Mesh, indices, vertices);
        }
        return gpu;
    }

    /// <summary>
    /// The mesh with corners that agree in everything (position, normal, uv, colour) made one
    /// vertex; the mesh itself when none do. Many meshes give each triangle its own corners, and
    /// a software GL shades a shared vertex once, so the smooth sides of spheres and cylinders
    /// cost a third of the vertex work. Triangles and their order are kept.
    /// </summary>
    internal static EngineMesh Weld(EngineMesh mesh)
    {
        int n = mesh.Positions.Length;
        var first = new Dictionary<(Vector3, Vector3, Vector2, Norva.Engine.Rendering.Color), int>(n);
        var map = new int[n];
        int unique = 0;
        for (int i = 0; i < n; i++)
        {
            var key = (mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i], mesh.Colors?[i] ?? Norva.Engine.Rendering.Color.White);
            if (!first.TryGetValue(key, out int at))
            {
                at = unique++;
                first.Add(key, at);
            }
            map[i] = at;
        }
        if (unique == n)
        {
            return mesh;
        }
        var positions = new Vector3[unique];
        var normals = new Vector3[unique];
        var uvs = new Vector2[unique];
        var colors = mesh.Colors is null ? null : new Norva.Engine.Rendering.Color[unique];
        for (int i = 0; i < n; i++)
        {
            int at = map[i];
            positions[at] = mesh.Positions[i];
            normals[at] = mesh.Normals[i];
            uvs[at] = mesh.Uvs[i];
            if (colors is not null)
            {
                colors[at] = mesh.Colors![i];
            }
        }
        var indices = new int[mesh.Indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = map[mesh.Indices[i]];
        }
        return new EngineMesh(mesh.Name, positions, normals, uvs, indices, colors);
    }

    /// <summary>
    /// Cuts a mesh into parts of at most <paramref name="maxVertices"/> vertices, whole triangles
    /// each, in order. Each part lists the source vertex of each of its vertices (null: all of
    /// them, unchanged) and its triangles in its own numbering.
    /// </summary>
    internal static List<(List<int>? Vertices, int[] Indices)> Partition(EngineMesh mesh, int maxVertices)
    {
        var parts = new List<(List<int>?, int[])>();
        if (mesh.Indices.Length == 0)
        {
            return parts;
        }
        if (mesh.Positions.Length <= maxVertices)
        {
            parts.Add((null, mesh.Indices));
            return parts;
        }
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var indices = new List<int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (!remap.ContainsKey(mesh.Indices[t + k]))
                {
                    fresh++;
                }
            }
            if (order.Count + fresh > maxVertices)
            {
                parts.Add((order, [.. indices]));
                remap.Clear();
                order = [];
                indices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = mesh.Indices[t + k];
                if (!remap.TryGetValue(v, out int local))
                {
                    local = order.Count;
                    remap[v] = local;
                    order.Add(v);
                }
                indices.Add(local);
            }
        }
        if (indices.Count > 0)
        {
            parts.Add((order, [.. indices]));
        }
        return parts;
    }

    /// <param name="vertices">Source vertex of each part vertex, or null for all of them in order.</param>
    private void AddPart(EngineMesh src, int[] indices, List<int>? vertices)
    {
        int count = vertices?.Count ?? src.Positions.Length;
        var m = new Raylib_cs.Mesh(count, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < count; i++)
        {
            int s = vertices is null ? i : vertices[i];
            pos[i] = src.Positions[s];
            nrm[i] = src.Normals[s];
            uv[i] = src.Uvs[s];
            col[i] = src.Colors is null ? Raylib_cs.Color.White : src.Colors[s].ToRl();
        }
        for (int i = 0; i < indices.Length; i++)
        {
            idx[i] = (ushort)indices[i];
        }
        Raylib.UploadMesh(ref m, false);
        FreeCpuCopy(ref m);
        _parts.Add(m);
        VertexCount += count;
    }

    /// <summary>
    /// The GL holds the buffers now; the vertex arrays raylib would keep beside them are only
    /// memory. The indices stay: raylib draws indexed only while it still sees them.
    /// </summary>
    private static unsafe void FreeCpuCopy(ref Raylib_cs.Mesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.TexCoords);
        Raylib.MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
    }

    public void Dispose()
    {
        foreach (var p in _parts)
        {
            Raylib.UnloadMesh(p);
        }
        _parts.Clear();
    }
}
