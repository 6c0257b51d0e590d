using System.Numerics;
using Norva.Game.Scenes.Dev;

namespace Norva.Window.Tests;

/// <summary>The widgets scene in a real window: what lands on screen, read back from a screenshot.</summary>
public class WidgetsWindowTests
{
    private static readonly Raylib_cs.Color Accent = new(0x2F, 0x80, 0xED, 255);

    /// <summary>Where the engine lays the named widgets out in a window of this size.</summary>
    private static Dictionary<string, UiRect> Layout(int width, int height, params string[] names)
    {
        using var host = new HeadlessHost();
        host.Engine.Input.ScreenSize = new Vector2(width, height);
        host.Engine.Scenes.Register(WidgetsScene.Name, WidgetsScene.Build);
        host.Engine.Scenes.LoadImmediately(WidgetsScene.Name);
        host.Step(2);
        var rects = new Dictionary<string, UiRect>();
        foreach (var name in names)
        {
            Assert.True(host.Engine.UI.TryGetRect(host.Engine.Find(name)!, out var r), $"{name} has no rectangle");
            rects[name] = r;
        }
        return rects;
    }

    private static void AssertNear(Raylib_cs.Color expected, Raylib_cs.Color actual, int tolerance, string what)
    {
        bool near = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(near, $"{what}: expected about ({expected.R}, {expected.G}, {expected.B}), saw ({actual.R}, {actual.G}, {actual.B})");
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_window_draws_the_sky_the_widgets_and_their_text(int width, int height)
    {
        Display.Require();
        using var dir = new TempDir();
        var script = dir.Write("look.scenario", "wait 0.5\nscreenshot shots/frame.png\n");

        var outcome = NorvaProcess.Run(dir.Path, ["--scene", "widgets", "--scenario", script, "--size", $"{width}x{height}", "--mute", "--data-dir", Path.Combine(dir.Path, "prefs")]);

        Assert.True(outcome.Exit == 0, outcome.ToString());
        using var shot = new Screenshot(Path.Combine(dir.Path, "shots", "frame.png"));
        Assert.Equal((width, height), (shot.Width, shot.Height));

        // Sky, not the clear colour: the top of the frame is a clear blue.
        var sky = shot.At((int)(width * 0.62f), 3);
        Assert.True(sky.B > 150 && sky.B > sky.R + 20, $"top of the frame is ({sky.R}, {sky.G}, {sky.B}), not sky blue");

        var rects = Layout(width, height, WidgetsScene.ButtonName, WidgetsScene.LabelName, WidgetsScene.EchoLabelName);
        var button = rects[WidgetsScene.ButtonName];
        // Left and right of the caption, clear of the rounded corners.
        AssertNear(Accent, shot.At((int)button.X + 8, (int)button.Center.Y), 14, "left part of the button");
        AssertNear(Accent, shot.At((int)button.XMax - 8, (int)button.Center.Y), 14, "right part of the button");

        // "Presses: 0" leaves glyphs in its rectangle; the empty echo label leaves none.
        int ink = shot.InkPixels(rects[WidgetsScene.LabelName]);
        int emptyInk = shot.InkPixels(rects[WidgetsScene.EchoLabelName]);
        Assert.True(ink > 40, $"only {ink} text pixels in the label's rectangle");
        Assert.True(emptyInk < 5, $"{emptyInk} text-like pixels in the empty label's rectangle");
    }

    [SkippableFact]
    public void A_click_on_the_first_line_lands_in_a_window_of_another_size()
    {
        Display.Require();
        using var dir = new TempDir();
        // No frame has run when the click is aimed: the layout must already know the window's size.
        var script = dir.Write("click.scenario", $"scene {WidgetsScene.Name}\nclick {WidgetsScene.ButtonName}\nexpect text {WidgetsScene.LabelName} \"Presses: 1\"\n");

        var outcome = NorvaProcess.Run(dir.Path, ["--scenario", script, "--size", "960x720", "--mute", "--data-dir", Path.Combine(dir.Path, "prefs")]);

        Assert.True(outcome.Exit == 0, outcome.ToString());
    }
}
