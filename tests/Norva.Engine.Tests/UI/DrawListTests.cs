/*
 * Checks the list of draw items that the UI builds for a given window size. Scenes are built on a
 * headless host, BuildDrawList turns them into items, and the tests compare order, rectangles,
 * colours and texture coordinates with values worked out by hand. Nothing is rendered, so the list
 * itself is the result. Input matters in one test, where a held press must change a button's
 * colour.
 */
using System.Numerics;

namespace Norva.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// NaN has a case of its own because an ordinary clamp lets it through: comparisons with NaN
    /// are false. Here it has to become 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void Items_come_back_to_front_in_window_pixels_with_tint_group_opacity_and_fill()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var tex = Texture.Solid("white", Color.White);
        Button button = null!;
        host.BuildScene(_ =>
        {
            var low = UiFixture.Canvas(e, "Low", 0);
            var high = UiFixture.Canvas(e, "High", 1);
            // Created first but drawn last: its canvas sorts higher.
            var top = e.Create("Top", high);
            UiFixture.Rect(top, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
            top.AddComponent<Image>().Color = Color.Red;

            var outer = e.Create("Outer", low);
            outer.AddComponent<RectTransform>().Fill();
            // Group opacities multiply down the tree: 0.5 here and 0.5 on Inner leave 0.25 for
            // what lies below.
            outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var inner = e.Create("Inner", outer);
            inner.AddComponent<RectTransform>().Fill();
            inner.AddComponent<CanvasGroup>().Alpha = 0.5f;

            button = UiFixture.Button(e, inner, "Go", Vector2.Zero);
            var img = button.GetComponent<Image>()!;
            img.Color = new Color(1f, 1f, 1f, 0.8f);
            img.CornerRadius = 12;
            button.NormalColor = new Color(0.5f, 0.5f, 0.5f);
            var caption = e.Create("Caption", button.GameObject);
            caption.AddComponent<RectTransform>().Fill();
            var label = caption.AddComponent<Label>();
            label.Text = "Go!";
            label.FontSize = 30;
            label.Outline = true;

            var bar = e.Create("Bar", inner);
            UiFixture.Rect(bar, Vector2.Zero, Vector2.Zero, new Vector2(200, 20), Vector2.Zero);
            var fill = bar.AddComponent<Image>();
            fill.Sprite = tex;
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Vertical;
            fill.FillAmount = 0.25f;

            var hidden = e.Create("Hidden", inner);
            // A disabled image must give no item, so Hidden is missing from the expected names.
            hidden.AddComponent<Image>().Enabled = false;
        });

        // 1920x1080 is 1.5 times the 1280x720 reference size, so the lengths expected below are
        // the reference lengths times 1.5.
        var list = e.UI.BuildDrawList(new Vector2(1920, 1080));

        // Objects without a graphic, such as Outer and Inner, add no items. Within a canvas a
        // parent comes before its children, and siblings keep their order.
        Assert.Equal(["Go", "Caption", "Bar", "Top"], list.Items.Select(i => i.Source.Name));
        Assert.Equal(1.5f, list.Scale);
        var go = list[0];
        // The button is 200x80 reference pixels, so 300x120 here; centred on (960, 540) its corner
        // is (810, 480).
        Assert.Equal(new UiRect(810, 480, 300, 120), go.Rect);
        // The image colour times the button's normal colour gives 0.5 per channel, and alpha is
        // 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.2f), go.Color);
        Assert.Equal(18f, go.CornerRadius);
        var text = list[1];
        Assert.Equal(UiDrawKind.Text, text.Kind);
        Assert.Equal(45f, text.FontSize);
        // The caption takes the group opacity of 0.25 but not the tint or the 0.8 alpha of the
        // button image above it.
        Assert.Equal(0.25f, text.Color.A, 4);
        Assert.True(text.Outline);
        Assert.Equal(go.Rect, text.Rect);
        var bar = list[2];
        Assert.True(bar.Filled);
        Assert.Same(tex, bar.Texture);
        Assert.Equal(new UiRect(0, 0, 300, 30), bar.Rect);
        // Y grows downwards and the fill rises from the bottom: a quarter of 30 is 7.5, starting
        // at 30 - 7.5 = 22.5. The texture is cut likewise, from 0.75 to 1, so it is cropped and
        // not squeezed.
        Assert.Equal(new UiRect(0, 22.5f, 300, 7.5f), bar.VisibleRect);
        Assert.Equal(new UiRect(0, 0.75f, 1, 0.25f), bar.Uv);

        // Building the list changes nothing a game could see.
        Assert.False(button.IsHovered);
        Assert.Null(e.UI.CurrentSelected);
    }

    [Fact]
    public void The_pressed_look_shows_in_the_draw_list_and_a_hidden_group_draws_nothing()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        Button button = null!;
        CanvasGroup group = null!;
        host.BuildScene(_ =>
        {
            var canvas = UiFixture.Canvas(e);
            group = canvas.AddComponent<CanvasGroup>();
            button = UiFixture.Button(e, canvas, "Go", Vector2.Zero);
            button.PressedColor = new Color(0.25f, 0.5f, 1f);
        });

        // The press is not released, so the button is still held when the list is built.
        UiFixture.Press(host, new Vector2(640, 360));
        var item = e.UI.BuildDrawList(new Vector2(1280, 720))[0];
        Assert.Equal(new Color(0.25f, 0.5f, 1f), item.Color);

        group.Alpha = 0f;
        // At zero opacity the items are left out altogether, not listed as transparent ones.
        Assert.Equal(0, e.UI.BuildDrawList(new Vector2(1280, 720)).Count);
    }
}
