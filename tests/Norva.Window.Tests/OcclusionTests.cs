using System.Numerics;
using Norva.Desktop.Rendering.World;

namespace Norva.Window.Tests;

/// <summary>Skipping static cells behind buildings: only what is surely hidden goes.</summary>
public class OcclusionTests
{
    private static readonly Vector3 Half = new(0.5f);

    /// <summary>The eye 1.5 m up at the origin looking north (-Z), as a chase camera down a street.</summary>
    private static OcclusionBuffer Street(params (Vector3 Centre, Vector3 Size)[] buildings)
    {
        var buffer = new OcclusionBuffer();
        var eye = new Vector3(0, 1.5f, 0);
        buffer.Begin(Matrix4x4.CreateLookAt(eye, eye - Vector3.UnitZ, Vector3.UnitY), 60f, 16f / 9f, 0.1f, 150f);
        foreach (var (centre, size) in buildings)
        {
            // The way the town places them: a unit box scaled and moved.
            buffer.Add(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), -Half, Half);
        }
        buffer.Rasterize();
        return buffer;
    }

    private static bool Hidden(OcclusionBuffer b, Vector3 centre, Vector3 size) => b.Hidden(centre - size / 2f, centre + size / 2f);

    // A row of buildings 20 m ahead across the whole view, 10 m tall.
    private static readonly (Vector3, Vector3) Wall = (new Vector3(0, 5f, -20f), new Vector3(200f, 10f, 4f));

    public static TheoryData<string, float, float, float, float, float, float, bool> Cells => new()
    {
        // name, cell centre x y z, size x y z, hidden
        { "a cell behind the wall", 0f, 5f, -60f, 40f, 10f, 40f, true },
        { "a cell in front of the wall", 0f, 1f, -10f, 8f, 2f, 4f, false },
        { "a cell reaching over the wall's top", 0f, 40f, -60f, 40f, 60f, 40f, false },
        { "a cell that the wall stands in", 0f, 5f, -25f, 20f, 10f, 20f, false },
        { "a cell around the eye", 0f, 0f, 0f, 96f, 10f, 96f, false },
        { "a cell behind the eye", 0f, 5f, 60f, 40f, 10f, 40f, false },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Behind_a_wall_a_cell_is_hidden_only_when_all_of_it_is(string name, float x, float y, float z, float sx, float sy, float sz, bool hidden)
    {
        var b = Street(Wall);
        Assert.True(hidden == Hidden(b, new Vector3(x, y, z), new Vector3(sx, sy, sz)), name);
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(2f)]
    // A gap of 0.3 m at 20 m is far narrower than a pixel of the coarse picture.
    [InlineData(0.3f)]
    public void A_cell_seen_down_an_open_street_between_two_blocks_is_kept(float gap)
    {
        // Two blocks 20 m ahead with a street between them; down it, far off, a small cell.
        float half = gap / 2f;
        var b = Street(
            (new Vector3(-half - 50f, 15f, -20f), new Vector3(100f, 30f, 4f)),
            (new Vector3(half + 50f, 15f, -20f), new Vector3(100f, 30f, 4f)));
        Assert.False(Hidden(b, new Vector3(0, 1f, -120f), new Vector3(0.2f, 0.2f, 0.2f)));
        // Off to the side it is behind a block.
        Assert.True(Hidden(b, new Vector3(-40f, 1f, -120f), new Vector3(4f, 2f, 4f)));
    }

    [Fact]
    public void A_cell_whose_parts_all_stand_behind_blocks_is_hidden_though_its_box_shows_down_the_street()
    {
        // Trees in a cell 60-90 m ahead on both sides of the street; the street itself is empty.
        var trees = Enumerable.Range(0, 8).Select(i => (Mesh.Sphere(2f, 4, 6), Matrix4x4.CreateTranslation(i % 2 == 0 ? -30f : 30f, 4f, -60f - 4f * i), Color.White));
        var cell = Mesh.Combine("trees", trees);
        var parts = SceneRenderer.SubBounds(cell, 24f);
        // Every triangle lies whole in one of the boxes.
        for (int t = 0; t < cell.Indices.Length; t += 3)
        {
            var corners = new[] { cell.Positions[cell.Indices[t]], cell.Positions[cell.Indices[t + 1]], cell.Positions[cell.Indices[t + 2]] };
            Assert.Contains(parts, b => corners.All(c => Vector3.Clamp(c, b.Min, b.Max) == c));
        }

        var b = Street(
            (new Vector3(-56f, 15f, -20f), new Vector3(100f, 30f, 4f)),
            (new Vector3(56f, 15f, -20f), new Vector3(100f, 30f, 4f)));
        Assert.False(b.Hidden(cell.BoundsMin, cell.BoundsMax));
        Assert.True(parts.Length > 1);
        Assert.All(parts, p => Assert.True(b.Hidden(p.Min, p.Max)));
    }

    [Fact]
    public void A_building_the_eye_is_inside_hides_nothing()
    {
        // The eye inside a building (a camera pushed into a wall): its walls are not drawn from inside.
        var inside = Street((new Vector3(0, 10f, 0), new Vector3(20f, 20f, 20f)));
        Assert.False(Hidden(inside, new Vector3(0, 5f, -60f), new Vector3(10f, 10f, 10f)));
        Assert.Equal(0, inside.Occluders);
    }

    [Fact]
    public void A_turned_building_hides_along_its_own_faces()
    {
        // A long building turned 45 degrees: its bounding box would cover the view, it does not.
        var buffer = new OcclusionBuffer();
        var eye = new Vector3(0, 1.5f, 0);
        buffer.Begin(Matrix4x4.CreateLookAt(eye, eye - Vector3.UnitZ, Vector3.UnitY), 60f, 16f / 9f, 0.1f, 150f);
        var world = Matrix4x4.CreateScale(new Vector3(60f, 30f, 2f)) * Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(-25f, 15f, -40f);
        buffer.Add(world, -Half, Half);
        buffer.Rasterize();
        // Straight ahead, past the building's east end, the view is open.
        Assert.False(Hidden(buffer, new Vector3(8f, 2f, -100f), new Vector3(2f, 2f, 2f)));
        // Behind the building's middle, seen across its face, it is not.
        Assert.True(Hidden(buffer, new Vector3(-40f, 2f, -80f), new Vector3(2f, 2f, 2f)));
    }
}
