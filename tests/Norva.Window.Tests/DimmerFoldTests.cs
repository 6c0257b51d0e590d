/*
 * Checks UiRenderer.FoldDimmers on plain lists of draw items. One test folds a stack of panels and
 * compares sampled pixels before and after through Blend, a small model of source-over drawing;
 * the other passes near-dimmers that have to stay as they are. Both read the outcome from two
 * lists parallel to the items: tint scales an item's colour, and alpha replaces its opacity.
 */
using Norva.Desktop.Rendering.Ui;
using Color = Norva.Engine.Rendering.Color;

namespace Norva.Window.Tests;

/// <summary>Screen-wide black dimmers folded into the first: one blend of the window fewer, the same picture.</summary>
public class DimmerFoldTests
{
    private static readonly UiRect Screen = new(0, 0, 1280, 720);

    private static UiDrawItem Rect(UiRect r, Color c, float corner = 0f) =>
        new() { Kind = UiDrawKind.Rect, Rect = r, VisibleRect = r, Color = c, FillAmount = 1f, CornerRadius = corner, OutlineColor = Color.Black };

    private static UiDrawItem Dimmer(float a) => Rect(Screen, new Color(0f, 0f, 0f, a));

    /// <summary>One channel of one pixel under every item in turn (source-over, each item covering it with the given share).</summary>
    private static float Blend(UiDrawItem[] items, float[] coverage, float background, List<float>? tint = null, List<float>? alpha = null)
    {
        float dst = background;
        for (int i = 0; i < items.Length; i++)
        {
            var c = items[i].Color;
            float t = tint?[i] ?? 1f;
            // A tint of 0 drops the item. Blending it as black instead would still darken dst by
            // its own alpha.
            if (t <= 0f)
            {
                continue;
            }
            // A negative alpha leaves the item its own opacity; without the lists this gives the
            // unfolded picture.
            float a = (alpha is not null && alpha[i] >= 0f ? alpha[i] : c.A) * coverage[i];
            dst = c.R * t * a + dst * (1f - a);
        }
        return dst;
    }

    [Fact]
    public void Later_dimmers_fold_into_the_first_and_every_pixel_keeps_its_colour()
    {
        // The profile's layout: dimmer, card, glyph, a second dimmer, its card and glyph, a third dimmer, a button.
        UiDrawItem[] items =
        [
            Rect(new(0, 0, 300, 200), new Color(0.9f, 0.9f, 0.9f)),
            Dimmer(0.55f),
            Rect(new(260, 80, 760, 560), new Color(0.12f, 0.16f, 0.22f, 0.94f), corner: 28f),
            Rect(new(300, 100, 20, 20), new Color(1f, 1f, 1f, 1f)),
            Dimmer(0.55f),
            Rect(new(330, 170, 620, 380), new Color(0.12f, 0.16f, 0.22f, 0.94f), corner: 28f),
            Rect(new(340, 180, 20, 20), new Color(0.8f, 0.7f, 0.2f, 0.7f)),
            Dimmer(0.3f),
            Rect(new(400, 400, 100, 40), new Color(0.15f, 0.68f, 0.38f)),
        ];
        var tint = new List<float>();
        var alpha = new List<float>();

        UiRenderer.FoldDimmers(items, Screen, tint, alpha);

        // The first dimmer must let through what all three did together: 0.45 * 0.45 * 0.7 =
        // 0.14175, hence an alpha of 0.85825.
        Assert.Equal([-1f, 1f - 0.45f * 0.45f * 0.7f, -1f, -1f, -1f, -1f, -1f, -1f, -1f], alpha.Select(a => MathF.Round(a, 5)).ToArray(), new ToleranceComparer());
        Assert.Equal(0f, tint[4]);
        Assert.Equal(0f, tint[7]);
        // No dimmer follows the button, so it keeps its full colour. Items 2 and 3 lie under two
        // later dimmers and need 0.45 * 0.7 = 0.315, which the pixel comparison below covers.
        Assert.Equal(1f, tint[8]);
        // Any pixel: whatever covers it (all, part, or nothing of each item), over any background.
        var rng = new Random(5);
        for (int n = 0; n < 500; n++)
        {
            var coverage = items.Select(_ => rng.Next(3) switch { 0 => 0f, 1 => 1f, _ => (float)rng.NextDouble() }).ToArray();
            for (int d = 0; d < items.Length; d++)
            {
                if (items[d].VisibleRect == Screen)
                {
                    // The folded and unfolded pictures agree only if each dimmer covers the pixel
                    // fully, so the random share is overridden here.
                    coverage[d] = 1f;
                }
            }
            float background = (float)rng.NextDouble();
            Assert.Equal(Blend(items, coverage, background), Blend(items, coverage, background, tint, alpha), 4);
        }
    }

    /// <summary>
    /// Each case departs from a foldable dimmer in one respect, so a failure names the condition
    /// that was lost.
    /// </summary>
    public static TheoryData<string, UiDrawItem> NotFolded => new()
    {
        { "a coloured veil", Rect(Screen, new Color(0.2f, 0f, 0f, 0.5f)) },
        { "short of the screen", Rect(new(0, 0, 1280, 700), new Color(0f, 0f, 0f, 0.5f)) },
        { "rounded", Rect(Screen, new Color(0f, 0f, 0f, 0.5f), corner: 8f) },
        { "opaque", Rect(Screen, new Color(0f, 0f, 0f, 1f)) },
        { "a text", Rect(Screen, new Color(0f, 0f, 0f, 0.5f)) with { Kind = UiDrawKind.Text, Text = "x" } },
        { "half filled", Rect(Screen, new Color(0f, 0f, 0f, 0.5f)) with { Filled = true, FillAmount = 0.5f } },
    };

    [Theory]
    [MemberData(nameof(NotFolded))]
    public void Only_plain_black_translucent_layers_over_the_whole_screen_fold(string kind, UiDrawItem second)
    {
        // The leading dimmer gives the second layer something to fold into.
        UiDrawItem[] items = [Dimmer(0.5f), Rect(new(10, 10, 100, 100), new Color(1f, 1f, 1f)), second];
        var tint = new List<float>();
        var alpha = new List<float>();

        UiRenderer.FoldDimmers(items, Screen, tint, alpha);

        Assert.True(tint.All(t => t == 1f) && alpha.All(a => a < 0f), $"{kind} was folded");
    }

    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so the
        /// hash is constant.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
