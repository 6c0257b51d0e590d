using System.Collections.Concurrent;
using System.Numerics;

namespace Norva.Game.Scenes;

/// <summary>
/// The town's building fronts with their window bands painted on: one texture of a storey (wall,
/// a band of glass, wall) repeated up each side, so a building is a few quads whatever its
/// height instead of a box and two glass slabs a storey.
/// </summary>
public static class Facades
{
    /// <summary>Height of a storey: one repeat of the band.</summary>
    public const float Storey = 3.5f;

    /// <summary>Height of the lowest band's centre over the building's foot.</summary>
    public const float FirstBand = 3f;

    /// <summary>Height of a band of glass.</summary>
    public const float BandHeight = 1.3f;

    /// <summary>No band is centred nearer the roof than this.</summary>
    public const float TopMargin = 1.5f;

    /// <summary>Share of a side's width at each end left as wall.</summary>
    public const float SideMargin = 0.1f;

    private const int TexWidth = 80;
    private const int TexHeight = 64;

    // The storey's rows from the top of the texture: a band centred, as tall as BandHeight.
    private const int BandTop = (int)(TexHeight * (0.5f - BandHeight / Storey / 2f) + 0.5f);
    private const int BandBottom = TexHeight - BandTop;
    private const int Margin = (int)(TexWidth * SideMargin + 0.5f);

    // The texture is tinted by the building's colour; this grey-blue under the town's wall
    // colours gives the dark glass the bands had.
    private static readonly Color Glass = Color.FromHex("#56616E");

    private static readonly ConcurrentDictionary<float, Mesh> s_meshes = new();
    private static readonly ConcurrentDictionary<float, Mesh> s_glass = new();

    private static readonly Lazy<Texture> s_texture = new(() => Texture.Generate("facade", TexWidth, TexHeight,
        static (x, y) => IsGlassTexel(x, y) ? Glass : Color.White));

    /// <summary>The storey texture every building front shares (white wall, so the tint is the wall's colour).</summary>
    public static Texture Texture => s_texture.Value;

    /// <summary>A texel of the storey texture that shows glass.</summary>
    internal static bool IsGlassTexel(int x, int y) => y >= BandTop && y < BandBottom && x >= Margin && x < TexWidth - Margin;

    /// <summary>How many bands a building of this height has: centres from <see cref="FirstBand"/> a storey apart, below the top margin.</summary>
    public static int Bands(float height)
    {
        int n = 0;
        for (float y = FirstBand; y < height - TopMargin; y += Storey)
        {
            n++;
        }
        return n;
    }

    /// <summary>
    /// The four sides of a unit box (scaled to the building by its transform), each cut into a
    /// wall strip at the foot, the banded storeys and a wall strip under the roof. No top or
    /// bottom: the roof slab covers one and the pavement the other. Only the height matters (a
    /// side's bands run across its width whatever it is), so buildings of a height share one.
    /// </summary>
    public static Mesh Mesh(float height) => s_meshes.GetOrAdd(height, Build);

    private static Mesh Build(float h)
    {
        int bands = Bands(h);
        // The banded part starts half a storey under the first band's centre.
        float from = Math.Clamp(FirstBand - Storey / 2f, 0f, h);
        float to = Math.Clamp(from + bands * Storey, from, h);
        float[] cuts = bands == 0 ? [0f, h] : from > 0f ? to < h ? [0f, from, to, h] : [0f, from, to] : to < h ? [from, to, h] : [from, to];
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Each side by its outward normal and the direction that runs left to right seen from outside.
        foreach (var (normal, right) in new[] { (Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitZ, -Vector3.UnitX), (Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ) })
        {
            var centre = normal * 0.5f;
            for (int s = 0; s + 1 < cuts.Length; s++)
            {
                float y0 = cuts[s];
                float y1 = cuts[s + 1];
                bool banded = bands > 0 && y0 >= from && y1 <= to;
                // A plain strip samples one wall row; the banded part repeats the storey.
                float v0 = banded ? (y0 - from) / Storey : WallRow;
                float v1 = banded ? (y1 - from) / Storey : WallRow;
                int at = p.Count;
                var up0 = Vector3.UnitY * (y0 / h - 0.5f);
                var up1 = Vector3.UnitY * (y1 / h - 0.5f);
                p.Add(centre - right * 0.5f + up0);
                p.Add(centre + right * 0.5f + up0);
                p.Add(centre + right * 0.5f + up1);
                p.Add(centre - right * 0.5f + up1);
                uv.Add(new Vector2(0f, v0));
                uv.Add(new Vector2(1f, v0));
                uv.Add(new Vector2(1f, v1));
                uv.Add(new Vector2(0f, v1));
                for (int k = 0; k < 4; k++)
                {
                    n.Add(normal);
                }
                idx.AddRange([at, at + 1, at + 2, at, at + 2, at + 3]);
            }
        }
        return new Mesh("facade", [.. p], [.. n], [.. uv], [.. idx]);
    }

    /// <summary>
    /// The bands' glass as flat strips just proud of the four sides (2 triangles a band and side),
    /// where the painted bands are, for the look after dark: the glass glows faintly, which a
    /// painted wall cannot. A unit box like <see cref="Mesh(float)"/>, shared per height.
    /// </summary>
    public static Mesh GlassMesh(float height) => s_glass.GetOrAdd(height, static h =>
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        var strip = Norva.Engine.Rendering.Mesh.Plane(1f, 1f);
        int bands = Bands(h);
        // Proud of the face by a few centimetres of a typical side (the slabs stood 4 cm out).
        const float Out = 0.5f + 0.002f;
        float across = 1f - 2f * SideMargin;
        for (int k = 0; k < bands; k++)
        {
            float y = (FirstBand + k * Storey) / h - 0.5f;
            float tall = BandHeight / h;
            foreach (var (normal, yaw) in new[] { (Vector3.UnitZ, 0f), (-Vector3.UnitZ, MathF.PI), (Vector3.UnitX, MathF.PI / 2f), (-Vector3.UnitX, -MathF.PI / 2f) })
            {
                // The plane faces up; stood up it faces +Z, then turned to its side.
                var m = Matrix4x4.CreateScale(across, 1f, tall) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(normal * Out + new Vector3(0f, y, 0f));
                parts.Add((strip, m, Color.White));
            }
        }
        return Norva.Engine.Rendering.Mesh.Combine("window glass", parts);
    });

    // A row of the texture that is wall across its whole width.
    private const float WallRow = 2.5f / TexHeight;
}
