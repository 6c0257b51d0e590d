/*
 * Checks that pointer routing notices changes made to the UI between two frames. Each case starts
 * from the same scene, with the pointer resting on a button and a full-window cover on a canvas
 * below it. The test first makes sure the button is hovered, changes one property, steps a single
 * frame and expects the hover to be gone. The pointer stays where it is, so the change alone has
 * to cause the new result.
 */
using System.Numerics;

namespace Norva.Engine.Tests.UI;

/// <summary>
/// The pointer stays still over a button while one thing the layout depends on changes between
/// frames: the next frame's routing must see the change, not last frame's rectangles.
/// </summary>
public class LayoutReuseTests
{
    [Theory]
    [InlineData("button moved")]
    [InlineData("button shrunk")]
    [InlineData("button anchored elsewhere")]
    [InlineData("group stops blocking")]
    [InlineData("cover canvas raised")]
    [InlineData("cover graphic switched on")]
    [InlineData("cover object switched on")]
    [InlineData("window resized")]
    [InlineData("button put under an inactive parent")]
    public void A_change_between_frames_reaches_the_next_frames_routing(string change)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.Input.ScreenSize = new Vector2(1280, 720);
        Button button = null!;
        CanvasGroup group = null!;
        Canvas cover = null!;
        Image coverImage = null!;
        GameObject coverPanel = null!, parked = null!;
        host.BuildScene(_ =>
        {
            var canvas = UiFixture.Canvas(e);
            group = canvas.AddComponent<CanvasGroup>();
            button = UiFixture.Button(e, canvas, "Play", new Vector2(300, 200));
            // Sorted below the button's canvas, so the cover does not catch the pointer until a
            // case raises its order to 1.
            var coverCanvas = UiFixture.Canvas(e, "Cover", sortOrder: -1);
            cover = coverCanvas.GetComponent<Canvas>()!;
            coverPanel = e.Create("Panel", coverCanvas);
            coverPanel.AddComponent<RectTransform>().Fill();
            coverImage = coverPanel.AddComponent<Image>();
            parked = e.Create("Parked", canvas);
            parked.AddComponent<RectTransform>().Fill();
            // An inactive parent kept ready for the last case; it fills the canvas, so it offers
            // the same anchor area as the canvas itself.
            parked.SetActive(false);
        });
        var at = UiFixture.CenterOf(e, button.GameObject);
        e.Input.SetPointer(at, false);
        host.Step(2);
        // Guards the final checks: had the button not been hovered before the change, they would
        // pass without proving anything.
        Assert.Same(button, e.UI.Hovered);

        switch (change)
        {
            case "button moved":
                // The button's centre goes from (940, 560) to (340, 160), far from the resting
                // pointer.
                button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-300, -200);
                break;
            case "button shrunk":
                button.GetComponent<RectTransform>()!.SizeDelta = Vector2.Zero;
                break;
            case "button anchored elsewhere":
                // With both anchors at the top left corner the same offset puts the centre at
                // (300, 200), though position and size are unchanged.
                button.GetComponent<RectTransform>()!.AnchorMin = Vector2.Zero;
                button.GetComponent<RectTransform>()!.AnchorMax = Vector2.Zero;
                break;
            case "group stops blocking":
                group.BlocksRaycasts = false;
                break;
            case "cover canvas raised":
                cover.SortOrder = 1;
                break;
            case "cover graphic switched on":
                cover.SortOrder = 1;
                host.Step();
                // Switched off for one frame and then on again, so that the last step differs from
                // the one before in the graphic alone, not in the sort order.
                coverImage.Enabled = false;
                host.Step();
                Assert.Same(button, e.UI.Hovered);
                coverImage.Enabled = true;
                break;
            case "cover object switched on":
                cover.SortOrder = 1;
                // Switched off before the raised canvas gets a frame, so the activation below is
                // the one change the last step sees.
                coverPanel.SetActive(false);
                host.Step();
                Assert.Same(button, e.UI.Hovered);
                coverPanel.SetActive(true);
                break;
            case "window resized":
                // Half the size halves the scale: the button is now centred at (470, 280), while
                // the pointer stays at (940, 560).
                e.Input.ScreenSize = new Vector2(640, 360);
                break;
            case "button put under an inactive parent":
                button.GameObject.SetParent(parked);
                break;
        }
        // One frame and no more: a result that came a frame late would fail the test.
        host.Step();

        Assert.NotSame(button, e.UI.Hovered);
        // The button's own flag must agree with the UI's hovered object, since the two could drift
        // apart.
        Assert.False(button.IsHovered);
    }
}
