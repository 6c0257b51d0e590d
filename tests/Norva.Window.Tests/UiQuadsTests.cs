using Norva.Desktop.Rendering.Ui;

namespace Norva.Window.Tests;

/// <summary>How the UI's quads are grouped into texture runs: fewer draws, the same layering.</summary>
public class UiQuadsTests
{
    private const uint White = 1, Atlas = 7, Poster = 9;

    private static void Box(UiQuads quads, uint texture, float x, float y, float w, float h) =>
        quads.Add(texture, x, y, x + w, y + h, 0f, 0f, 1f, 1f, new Raylib_cs.Color(255, 255, 255, 255));

    public static TheoryData<string, (uint Texture, int X, int Y, int W, int H)[], uint[]> Cases => new()
    {
        {
            // Two buttons with captions: the second button's body joins the first's, its caption the first caption.
            "side by side",
            [(White, 0, 0, 100, 50), (Atlas, 10, 10, 80, 30), (White, 200, 0, 100, 50), (Atlas, 210, 10, 80, 30)],
            [White, Atlas]
        },
        {
            // A dimmer over a captioned panel must cover the caption: no merging across it.
            "dimmed over",
            [(White, 0, 0, 100, 50), (Atlas, 10, 10, 80, 30), (White, 0, 0, 1280, 720), (Atlas, 500, 300, 80, 30)],
            [White, Atlas, White, Atlas]
        },
        {
            // A picture with its own texture between: the text over it stays over it; a box clear of both joins the first run.
            "own texture between",
            [(White, 0, 0, 400, 300), (Poster, 20, 20, 200, 100), (Atlas, 40, 40, 100, 30), (White, 300, 200, 50, 50)],
            [White, Poster, Atlas]
        },
        {
            // A box that only meets the text along an edge draws no pixel twice: it may still join.
            "edges that meet",
            [(White, 0, 0, 100, 40), (Atlas, 0, 40, 100, 20), (White, 0, 60, 100, 40)],
            [White, Atlas]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pieces_join_an_earlier_run_of_their_texture_only_when_nothing_since_overlaps_them(string layout, (uint Texture, int X, int Y, int W, int H)[] boxes, uint[] runs)
    {
        var quads = new UiQuads();
        quads.Begin(null);
        foreach (var b in boxes)
        {
            Box(quads, b.Texture, b.X, b.Y, b.W, b.H);
        }

        Assert.True(runs.SequenceEqual(quads.PendingTextures), $"{layout}: runs {string.Join(", ", quads.PendingTextures)}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 10f, 10f, false)]   // top left, bottom left, bottom right: raylib's own winding
    [InlineData(0f, 0f, 10f, 10f, 0f, 10f, true)]
    public void Triangles_are_turned_to_face_the_screen(float ax, float ay, float bx, float by, float cx, float cy, bool away)
    {
        Assert.Equal(away, UiQuads.FacesAway(new(ax, ay), new(bx, by), new(cx, cy)));
    }

    public static TheoryData<string, (int X, int Y, int W, int H, byte Alpha, bool Opaque)[], int[]> Covered => new()
    {
        // A panel's caption and body under a later opaque full-screen page: neither drawn; the page is.
        { "under a later page", [(100, 100, 200, 50, 255, false), (110, 110, 50, 20, 255, false), (0, 0, 1280, 720, 255, true)], [0, 1] },
        // Drawn after the opaque quad, or reaching past one of its edges: drawn.
        { "after it", [(0, 0, 400, 400, 255, true), (10, 10, 50, 50, 255, false)], [] },
        { "past its edge", [(390, 10, 50, 50, 255, false), (-20, 380, 60, 40, 255, false), (0, 0, 400, 400, 255, true)], [] },
        { "edge to edge", [(0, 0, 400, 400, 255, false), (0, 0, 400, 400, 255, true)], [0] },
        // A translucent quad or one with a texture lets what is under it show.
        { "translucent over", [(10, 10, 50, 50, 255, false), (0, 0, 400, 400, 200, true)], [] },
        { "textured over", [(10, 10, 50, 50, 255, false), (0, 0, 400, 400, 255, false)], [] },
    };

    [Theory]
    [MemberData(nameof(Covered))]
    public void Only_quads_wholly_under_a_later_opaque_plain_quad_are_left_out(string layout, (int X, int Y, int W, int H, byte Alpha, bool Opaque)[] boxes, int[] hidden)
    {
        var quads = new UiQuads();
        quads.Begin(null);
        foreach (var b in boxes)
        {
            quads.Add(b.Opaque ? White : Atlas, b.X, b.Y, b.X + b.W, b.Y + b.H, 0f, 0f, 1f, 1f, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, b.Alpha), opaque: b.Opaque && b.Alpha == 255);
        }

        Assert.True(hidden.SequenceEqual(quads.HiddenQuads), $"{layout}: hidden {string.Join(", ", quads.HiddenQuads)}");
    }
}
