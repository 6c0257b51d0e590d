using Norva.Desktop.Rendering;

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
}
