using System.Numerics;

namespace Norva.Engine.Tests.UI;

public class LayoutTests
{
    private static RectTransform Anchored(GameEngine e, GameObject parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = e.Create("w", parent);
        return UiFixture.Rect(go, anchor, pos, size, pivot);
    }

    // Each widget is 100x50 reference px; expected rectangles are in window px.
    [Theory]
    // The reference size itself: no scaling.
    [InlineData(1280, 720, "topleft", 10, 20, 100, 50)]
    [InlineData(1280, 720, "bottomright", 1170, 650, 100, 50)]
    [InlineData(1280, 720, "center", 590, 335, 100, 50)]
    // 16:9 at 1.5x: everything scales evenly.
    [InlineData(1920, 1080, "topleft", 15, 30, 150, 75)]
    [InlineData(1920, 1080, "bottomright", 1755, 975, 150, 75)]
    [InlineData(1920, 1080, "center", 885, 502.5f, 150, 75)]
    // 4:3: the width sets the scale (0.625); the bottom edge moves down and bottom anchors follow it.
    [InlineData(800, 600, "topleft", 6.25f, 12.5f, 62.5f, 31.25f)]
    [InlineData(800, 600, "bottomright", 731.25f, 556.25f, 62.5f, 31.25f)]
    [InlineData(800, 600, "center", 368.75f, 284.375f, 62.5f, 31.25f)]
    // Ultra-wide: the height sets the scale (1.5); right anchors stick to the right edge.
    [InlineData(2560, 1080, "topleft", 15, 30, 150, 75)]
    [InlineData(2560, 1080, "bottomright", 2395, 975, 150, 75)]
    [InlineData(2560, 1080, "center", 1205, 502.5f, 150, 75)]
    public void Anchored_widgets_follow_their_window_edges_at_a_uniform_scale(int w, int h, string which, float x, float y, float rw, float rh)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var size = new Vector2(100, 50);
        var canvas = UiFixture.Canvas(e);
        var widgets = new Dictionary<string, RectTransform>
        {
            ["topleft"] = Anchored(e, canvas, Vector2.Zero, Vector2.Zero, new(10, 20), size),
            ["bottomright"] = Anchored(e, canvas, Vector2.One, Vector2.One, new(-10, -20), size),
            ["center"] = Anchored(e, canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size),
        };

        Assert.True(e.UI.TryGetRect(widgets[which].GameObject, new Vector2(w, h), out var r));

        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(rw, r.Width, 3);
        Assert.Equal(rh, r.Height, 3);
    }

    [Fact]
    public void Stretched_children_span_their_parent_minus_their_size_delta()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var canvas = UiFixture.Canvas(e);
        var panel = e.Create("Panel", canvas);
        UiFixture.Rect(panel, new(0.5f, 0.5f), new(100, 0), new(400, 300));
        var bar = e.Create("Bar", panel);
        var brt = bar.AddComponent<RectTransform>();
        brt.AnchorMin = new(0, 1);
        brt.AnchorMax = new(1, 1);
        brt.Pivot = new(0.5f, 1);
        brt.SizeDelta = new(-20, 40);
        brt.AnchoredPosition = new(0, -10);
        // A child without a rect transform takes its parent's rectangle.
        var plain = e.Create("Plain", bar);

        Assert.True(e.UI.TryGetRect(bar, new Vector2(2560, 1440), out var r));
        // Scale 2: the panel is 800x600 centred at (1280 + 200, 720); the bar hangs 20 px below its top.
        Assert.Equal(new UiRect(1100, 920, 760, 80), r);
        Assert.True(e.UI.TryGetRect(plain, new Vector2(2560, 1440), out var p));
        Assert.Equal(r, p);
        Assert.False(e.UI.TryGetRect(e.Create("Loose"), out _));
    }
}
