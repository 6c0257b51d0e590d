using System.Numerics;
using EngineMaterial = Norva.Engine.Rendering.Material;
using EngineMesh = Norva.Engine.Rendering.Mesh;

namespace Norva.Desktop.Rendering.World;

internal sealed partial class SceneRenderer
{
    private static readonly (int, int) Wide = (int.MinValue, int.MinValue);

    /// <summary>Fewer triangles than this in a cell are not worth a draw of their own.</summary>
    private const int SmallShare = 16;

    /// <summary>One mesh of a batch's members, each once: with their far meshes, or their own.</summary>
    internal static EngineMesh BatchMesh(string name, IEnumerable<StaticMember> members, bool far) =>
        EngineMesh.Combine((far ? "static far " : "static ") + name, members.Select(m => (far ? m.Far ?? m.Mesh : m.Mesh, m.World, m.Tint)));

    /// <summary>A cell's share of a merged mesh, made ready to upload (see <see cref="StaticChunk"/>).</summary>
    private readonly record struct CutPiece(GpuMesh.Prepared Mesh, Vector3 Min, Vector3 Max, bool Underlay, bool Horizon, (Vector3 Min, Vector3 Max)[] Parts);

    /// <summary>A batch's merged mesh cut per cell, welded and bounded: no GL here, so it runs on any thread.</summary>
    private static List<CutPiece> CutPieces(EngineMesh merged)
    {
        var whole = merged.BoundsMax - merged.BoundsMin;
        bool underlay = whole.Y <= 1.01f && MathF.Max(whole.X, whole.Z) > 2 * CellSize;
        var pieces = new List<CutPiece>();
        foreach (var piece in SplitByCell(merged, CellSize))
        {
            var extent = piece.BoundsMax - piece.BoundsMin;
            bool horizon = extent.Y <= 1.01f && piece.TriangleCount <= 64 && MathF.Max(extent.X, extent.Z) > CellSize;
            pieces.Add(new CutPiece(GpuMesh.Prepare(piece), piece.BoundsMin, piece.BoundsMax, underlay, horizon, SubBounds(piece, CellSize / 4f)));
        }
        return pieces;
    }

    /// <summary>The pieces uploaded, as the chunks that are culled and drawn.</summary>
    private static List<StaticChunk> Upload(List<CutPiece> pieces, EngineMaterial material)
    {
        var chunks = new List<StaticChunk>(pieces.Count);
        foreach (var p in pieces)
        {
            chunks.Add(new StaticChunk
            {
                Material = material,
                Gpu = GpuMesh.Upload(p.Mesh),
                Min = p.Min,
                Max = p.Max,
                Underlay = p.Underlay,
                Horizon = p.Horizon,
                Parts = p.Parts,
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
}
