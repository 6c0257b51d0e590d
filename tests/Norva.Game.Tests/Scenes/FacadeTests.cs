using System.Numerics;
using Norva.Game.Scenes;

namespace Norva.Game.Tests.Scenes;

/// <summary>Window bands painted on the building sides where the glass slabs used to stand.</summary>
public sealed class FacadeTests
{
    /// <summary>What the side facing +Z shows at (x, y) metres from its middle and foot: glass or wall.</summary>
    private static bool GlassAt(Mesh facade, Vector3 size, float x, float y)
    {
        var at = new Vector2(x / size.X, y / size.Y - 0.5f);
        var idx = facade.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (facade.Positions[idx[t]], facade.Positions[idx[t + 1]], facade.Positions[idx[t + 2]]);
            if (facade.Normals[idx[t]] != Vector3.UnitZ)
            {
                continue;
            }
            // Barycentric weights of the point in the triangle's x-y plane.
            var (pa, pb, pc) = (new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(c.X, c.Y));
            float det = (pb.Y - pc.Y) * (pa.X - pc.X) + (pc.X - pb.X) * (pa.Y - pc.Y);
            float wa = ((pb.Y - pc.Y) * (at.X - pc.X) + (pc.X - pb.X) * (at.Y - pc.Y)) / det;
            float wb = ((pc.Y - pa.Y) * (at.X - pc.X) + (pa.X - pc.X) * (at.Y - pc.Y)) / det;
            float wc = 1f - wa - wb;
            if (wa < -1e-5f || wb < -1e-5f || wc < -1e-5f)
            {
                continue;
            }
            var uv = facade.Uvs[idx[t]] * wa + facade.Uvs[idx[t + 1]] * wb + facade.Uvs[idx[t + 2]] * wc;
            var tex = Facades.Texture;
            int px = (int)((uv.X - MathF.Floor(uv.X)) * tex.Width);
            int py = (int)((uv.Y - MathF.Floor(uv.Y)) * tex.Height);
            return Facades.IsGlassTexel(Math.Min(px, tex.Width - 1), Math.Min(py, tex.Height - 1));
        }
        throw new InvalidOperationException($"nothing of the side at {x}, {y}");
    }

    [Theory]
    [InlineData(15f, 8.2f, 17f, 2)]
    [InlineData(18.5f, 13.9f, 16f, 3)]
    [InlineData(16f, 24.5f, 19f, 6)]
    [InlineData(17.2f, 40.7f, 15.3f, 11)]
    // Too low for a band: plain wall.
    [InlineData(12f, 4f, 12f, 0)]
    public void The_bands_are_where_the_glass_slabs_were_and_the_sides_stay_a_few_triangles(float w, float h, float d, int bands)
    {
        var size = new Vector3(w, h, d);
        var facade = Facades.Mesh(h);
        Assert.Equal(bands, Facades.Bands(h));
        Assert.InRange(facade.TriangleCount, 8, 24);
        // Inside the unit box, every triangle facing out along its normal.
        Assert.All(facade.Positions, p => Assert.True(MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 0.5f && MathF.Abs(p.Z) <= 0.5f));
        for (int t = 0; t < facade.Indices.Length; t += 3)
        {
            var (a, b, c) = (facade.Positions[facade.Indices[t]], facade.Positions[facade.Indices[t + 1]], facade.Positions[facade.Indices[t + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), facade.Normals[facade.Indices[t]]) > 0f, $"triangle {t / 3} faces in");
        }

        // The glass shown after dark: a strip a band and side, just where the band is painted.
        var strips = Facades.GlassMesh(h);
        Assert.Equal(8 * bands, strips.TriangleCount);
        for (int k = 0; k < bands; k++)
        {
            float centre = (3f + 3.5f * k) / h - 0.5f;
            Assert.Equal(4 * 4, strips.Positions.Distinct().Count(p => MathF.Abs(MathF.Abs(p.Y - centre) - 0.65f / h) < 1e-4f));
        }
        Assert.All(strips.Positions, p => Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > 0.5f, $"{p} is inside the wall"));

        // The slabs: 1.3 m of glass centred 3 m up and a storey apart, over the middle 80 % of the side.
        for (float y = 0.05f; y < h - 0.05f; y += 0.1f)
        {
            foreach (float x in new[] { 0f, w * 0.3f, -w * 0.38f, w * 0.45f, -w * 0.49f })
            {
                float fromBand = Enumerable.Range(0, bands).Select(k => MathF.Abs(y - (3f + 3.5f * k))).DefaultIfEmpty(99f).Min();
                float fromEdge = MathF.Abs(MathF.Abs(x) - w * 0.4f);
                if (MathF.Abs(fromBand - 0.65f) < 0.05f || fromEdge < 0.05f * w)
                {
                    continue;
                }
                bool glass = fromBand < 0.65f && MathF.Abs(x) < w * 0.4f;
                Assert.True(glass == GlassAt(facade, size, x, y), $"at {x:F2}, {y:F2} m of a {h} m building: {(glass ? "glass" : "wall")} expected");
            }
        }
    }
}
