/*
 * Pins down how a picture quality is chosen and how merged static geometry is cut up and faded out
 * at a distance. The quality tests go from a renderer string, a typed name or a command line to a
 * `RenderQuality`. The mesh tests merge parts with known positions, pass them through
 * `SceneRenderer.SplitByCell` with 48 m cells, and count triangles to show that none is lost or
 * doubled. The last test checks the fog range that `CutFog` derives from the scene's fog and the
 * draw distance.
 */
using System.Numerics;
using Norva.Desktop.Cli;
using Norva.Desktop.Rendering;
using Norva.Desktop.Rendering.World;

namespace Norva.Window.Tests;

/// <summary>Choosing the picture quality, and the town cut into cells that cull at the draw distance.</summary>
public class RenderQualityTests
{
    /// <summary>
    /// The Radeon string contains "LLVM 15.0.6" just as the llvmpipe one does, so a match on "LLVM"
    /// alone would push a real GPU down to low quality. An empty or null renderer counts as a GPU.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_get_the_low_quality_and_gpus_keep_the_high_one(string? renderer, bool software)
    {
        Assert.Equal(software, RenderQualities.IsSoftware(renderer));
        Assert.Equal(software ? RenderQuality.Low : RenderQuality.High, RenderQualities.Resolve(RenderQuality.Auto, renderer));
        // Asked for outright, the choice holds whatever the renderer.
        Assert.Equal(RenderQuality.High, RenderQualities.Resolve(RenderQuality.High, renderer));
        Assert.Equal(RenderQuality.Low, RenderQualities.Resolve(RenderQuality.Low, renderer));
    }

    /// <summary>
    /// Case and surrounding spaces are ignored. A name that fails to parse still leaves `Auto` in
    /// the out value, so the returned bool is what tells "ultra" from "auto".
    /// </summary>
    [Theory]
    [InlineData("low", true, RenderQuality.Low)]
    [InlineData(" HIGH ", true, RenderQuality.High)]
    [InlineData("auto", true, RenderQuality.Auto)]
    [InlineData("ultra", false, RenderQuality.Auto)]
    [InlineData("", false, RenderQuality.Auto)]
    public void Quality_names_parse(string text, bool ok, RenderQuality expected)
    {
        Assert.Equal(ok, RenderQualities.TryParse(text, out var q));
        Assert.Equal(expected, q);
    }

    [Fact]
    public void The_command_line_quality_reaches_the_window_and_outranks_the_setting()
    {
        var cli = new NorvaCommandLine(new CliEnvironment(TextWriter.Null, TextWriter.Null, () => "/tmp/unused", null));
        var low = cli.Bind(cli.Root.Parse(["--quality", "low"])).ToWindowOptions();
        Assert.Equal(RenderQuality.Low, low.Quality);
        Assert.True(low.QualityFromCommandLine);
        // With no option the quality is `Auto`, which is also a name that can be asked for, so the
        // flag is what shows whether the command line made the choice.
        var plain = cli.Bind(cli.Root.Parse([])).ToWindowOptions();
        Assert.Equal(RenderQuality.Auto, plain.Quality);
        Assert.False(plain.QualityFromCommandLine);
        // An unknown name is a parse error here and does not quietly become `Auto`.
        Assert.NotEmpty(cli.Root.Parse(["--quality", "ultra"]).Errors);
    }

    [Fact]
    public void A_town_wide_mesh_is_cut_per_cell_with_every_triangle_kept_once()
    {
        // A strip of 100 paint quads 200 m long across five cells, the way road markings are merged.
        var quads = Enumerable.Range(0, 100).Select(i =>
            (Mesh.Plane(1f, 1f), Matrix4x4.CreateTranslation(i * 2f + 0.5f, 0f, 3f), Color.White));
        var strip = Mesh.Combine("paint", quads);
        // Quad centres run from 0.5 to 198.5 m, and 198.5 / 48 is 4.1, hence cells 0 to 4. The
        // last holds just quads 96 to 99, the first of them centred at 192.5.
        var pieces = SceneRenderer.SplitByCell(strip, 48f).ToList();

        Assert.Equal(5, pieces.Count);
        Assert.Equal(strip.TriangleCount, pieces.Sum(p => p.TriangleCount));
        foreach (var piece in pieces)
        {
            // The extra metre is one quad's width: a triangle goes whole into one piece, so a
            // piece may reach a little past its cell.
            Assert.True(piece.BoundsMax.X - piece.BoundsMin.X <= 48f + 1f, $"{piece.Name} spans {piece.BoundsMin.X}..{piece.BoundsMax.X}");
            // Each piece has its own vertex array, so indices must be renumbered from the strip's;
            // an old one would point past the end of a smaller array.
            Assert.All(piece.Indices, i => Assert.InRange(i, 0, piece.Positions.Length - 1));
        }
        // A mesh within one cell comes back as it was.
        var cube = Mesh.Cube();
        // The very same instance is expected, not an equal copy.
        Assert.Same(cube, SceneRenderer.SplitByCell(cube, 48f).Single());
    }

    [Fact]
    public void Triangles_wider_than_a_cell_and_slivers_of_a_cell_stay_together_in_one_piece()
    {
        // A ground slab 400 m wide under 60 small quads in one cell and 3 quads over the line in the next.
        var parts = new List<(Mesh, Matrix4x4, Color)> { (Mesh.Box(new Vector3(400f, 1f, 400f)), Matrix4x4.CreateTranslation(0f, -0.5f, 0f), Color.White) };
        // Centres from 10 to 39.5 m, all short of the cell line at 48.
        parts.AddRange(Enumerable.Range(0, 60).Select(i => (Mesh.Plane(1f, 1f), Matrix4x4.CreateTranslation(10f + i * 0.5f, 0f, 10f), Color.White)));
        // Centres at 50, 51 and 52 m, just past the line: 6 triangles that would otherwise make a
        // piece of their own.
        parts.AddRange(Enumerable.Range(0, 3).Select(i => (Mesh.Plane(1f, 1f), Matrix4x4.CreateTranslation(50f + i, 0f, 10f), Color.White)));
        var merged = Mesh.Combine("ground", parts);
        var pieces = SceneRenderer.SplitByCell(merged, 48f).ToList();

        Assert.Equal(2, pieces.Count);
        Assert.Equal(merged.TriangleCount, pieces.Sum(p => p.TriangleCount));
        var wide = pieces.Single(p => p.BoundsMax.X - p.BoundsMin.X > 48f);
        // The slab's box gives 12 triangles and the three stray quads 2 each. The 120 triangles of
        // the 60 quads form the other piece, which can then be culled apart from the slab.
        Assert.Equal(12 + 6, wide.TriangleCount);
        Assert.All(pieces, p => Assert.All(p.Indices, i => Assert.InRange(i, 0, p.Positions.Length - 1)));
    }

    [Fact]
    public void A_cell_drawn_from_afar_has_every_member_once_in_its_far_mesh_or_its_own()
    {
        // Trees (crown with a far mesh) and kerbs (none) across a cell line, each its own colour.
        var crown = Mesh.Sphere(0.5f, 6, 10);
        // Coarser than the near crown, so a triangle count tells which of the two was batched.
        var crownFar = Mesh.Sphere(0.5f, 4, 6);
        var kerb = Mesh.Box(new Vector3(8f, 0.2f, 0.5f));
        // Members stand at x = 40 to 56.5, with the line at 48 between the sixth and the seventh.
        // Every third is a kerb without a far mesh. The tint is i / 16, which a float holds
        // exactly, so each member can be found again by comparing colours for equality.
        var members = Enumerable.Range(0, 12).Select(i => new SceneRenderer.StaticMember(
            i % 3 == 0 ? kerb : crown, i % 3 == 0 ? null : crownFar,
            Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(40f + i * 1.5f, 4f, 20f), new Color(i / 16f, 0.5f, 0.25f))).ToList();

        foreach (bool far in new[] { false, true })
        {
            var pieces = SceneRenderer.SplitByCell(SceneRenderer.BatchMesh("trees", members, far), 48f).ToList();
            foreach (var m in members)
            {
                // A member without a far mesh must still be drawn from afar with its own, or kerbs
                // would vanish there.
                var expected = far ? m.Far ?? m.Mesh : m.Mesh;
                // Triangles carrying the member's colour, over all pieces: its mesh, once.
                int triangles = pieces.Sum(p => Enumerable.Range(0, p.TriangleCount).Count(t => p.Colors![p.Indices[3 * t]] == m.Tint));
                // The sum runs over all pieces because one member's triangles may fall on both
                // sides of the line. A higher count would mean both its meshes went into the
                // batch.
                Assert.Equal(expected.TriangleCount, triangles);
            }
        }
    }

    /// <summary>
    /// On a clear day fog starts at 0.55 of the distance: 170 * 0.55 = 93.5. Scene fog that ends
    /// sooner is kept as it is, and a later end is pulled in to 170. A start of 300 would lie past
    /// that end, so it is held to 0.9 of the distance, 153.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 170f, 93.5f, 170f)]
    [InlineData(true, 6f, 95f, 170f, 6f, 95f)]
    [InlineData(true, 40f, 400f, 170f, 40f, 170f)]
    [InlineData(true, 300f, 400f, 170f, 153f, 170f)]
    public void The_draw_distance_is_hidden_in_fog_that_is_full_where_drawing_stops(bool sceneFog, float start, float end, float distance, float expectStart, float expectEnd)
    {
        var settings = new RenderSettings { FogEnabled = sceneFog, FogStart = start, FogEnd = end, FogColor = new Color(0.4f, 0.4f, 0.4f) };
        var sky = new SkyMaterial("sky") { HorizonColor = new Color(0.8f, 0.7f, 0.6f) };
        var (colour, range) = SceneRenderer.CutFog(settings, sky, distance);

        Assert.Equal(expectStart, range.X, 2);
        Assert.Equal(expectEnd, range.Y, 2);
        // Were the fog to end past the draw distance, geometry would visibly pop in and out at the
        // cut.
        Assert.True(range.Y <= distance);
        // A clear day fades into the sky's horizon; a foggy one keeps its own fog colour.
        Assert.Equal(sceneFog ? settings.FogColor.Rgb() : sky.HorizonColor.Rgb(), colour);
    }
}
