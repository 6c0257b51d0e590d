/*
 * Combines one small triangle twice, once moved and once mirrored and tinted, and checks
 * positions, indices, colours, normals and facing of the merged mesh.
 */
using System.Numerics;

namespace Norva.Engine.Tests.Rendering;

/// <summary>Meshes merged into one: every part placed, tinted and kept facing out.</summary>
public class MeshCombineTests
{
    /// <summary>
    /// The order 0, 2, 1 makes the face point up: Z cross X is Y.
    /// </summary>
    private static readonly Mesh Triangle = new("tri",
        [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
        [0, 2, 1],
        [Color.White, Color.Red, Color.White]);

    [Fact]
    public void Parts_are_placed_tinted_and_indexed_after_the_ones_before_them_and_a_mirrored_part_keeps_its_front()
    {
        var plain = Matrix4x4.CreateTranslation(10, 0, 0);
        // With row vectors the left matrix applies first, so UnitX is mirrored to -1 and then
        // lifted to (-1, 5, 0).
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 5, 0);
        var tint = new Color(0.5f, 0.5f, 0.5f);

        var merged = Mesh.Combine("two", [(Triangle, plain, Color.White), (Triangle, mirrored, tint)]);

        Assert.Equal(6, merged.Positions.Length);
        Assert.Equal([new Vector3(10, 0, 0), new Vector3(11, 0, 0), new Vector3(10, 0, 1)], merged.Positions[..3]);
        Assert.Equal([new Vector3(0, 5, 0), new Vector3(-1, 5, 0), new Vector3(0, 5, 1)], merged.Positions[3..]);
        // The second part is shifted by the three vertices before it, giving 3, 5, 4; mirroring
        // swaps the last two to 3, 4, 5.
        Assert.Equal([0, 2, 1, 3, 4, 5], merged.Indices);
        // Vertex colours are multiplied by the part's tint, so white becomes the tint itself.
        Assert.Equal([Color.White, Color.Red, Color.White, tint, Color.Red * tint, tint], merged.Colors!);
        Assert.All(merged.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // Both triangles face up once placed: the mirrored one's winding was turned back.
        for (int t = 0; t < 6; t += 3)
        {
            var (a, b, c) = (merged.Positions[merged.Indices[t]], merged.Positions[merged.Indices[t + 1]], merged.Positions[merged.Indices[t + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, $"triangle {t / 3} faces down");
        }
    }
}
