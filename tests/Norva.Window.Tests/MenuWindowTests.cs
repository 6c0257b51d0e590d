using System.Numerics;
using Norva.Game.Scenes;

namespace Norva.Window.Tests;

/// <summary>The menu in a real window: its texts stay inside their buttons at any window shape.</summary>
public class MenuWindowTests
{
    // Neighbours in the main card's rows, close together: a caption too wide for its button
    // spills into the gap between them.
    private static readonly (string Left, string Right)[] Rows = [("Button", "Tilt"), ("Tilt", "Steering"), ("RateUs", "More"), ("More", "Mprivacy"), ("ad1", "Quit")];

    private static Dictionary<string, UiRect> Layout(int width, int height)
    {
        using var host = new HeadlessHost();
        host.Engine.Input.ScreenSize = new Vector2(width, height);
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadImmediately(SceneList.Menu);
        host.Step(1);
        host.Engine.FindIncludingInactive("MainMenuPanel")!.SetActive(true);
        host.Step(1);
        var rects = new Dictionary<string, UiRect>();
        foreach (var name in Rows.SelectMany(r => new[] { r.Left, r.Right }).Distinct())
        {
            Assert.True(host.Engine.UI.TryGetRect(host.Engine.Find(name)!, out var r), $"{name} has no rectangle");
            rects[name] = r;
        }
        return rects;
    }

    [SkippableTheory]
    [InlineData(640, 360)]
    [InlineData(800, 600)]
    [InlineData(1280, 480)]
    public void Captions_stay_inside_their_buttons_at_small_narrow_and_wide_sizes(int width, int height)
    {
        Display.Require();
        using var dir = new TempDir();
        var script = dir.Write("menu.scenario", "prefs text Hold \"no\"\nuntil scene Menu 10\nuntil active MainMenuPanel 90\nframes 3\nscreenshot shots/menu.png\n");

        var outcome = NorvaProcess.Run(dir.Path, ["--scenario", script, "--size", $"{width}x{height}", "--mute", "--no-ads", "--data-dir", Path.Combine(dir.Path, "prefs")]);

        Assert.True(outcome.Exit == 0, outcome.ToString());
        using var shot = new Screenshot(Path.Combine(dir.Path, "shots", "menu.png"));
        var rects = Layout(width, height);
        foreach (var (left, right) in Rows)
        {
            var a = rects[left];
            var b = rects[right];
            // The gap between the two, at the height of the captions.
            var gap = new UiRect(a.XMax + 1, a.Center.Y - a.Height / 4f, b.X - a.XMax - 2, a.Height / 2f);
            int ink = WhitePixels(shot, gap);
            Assert.True(ink < 3, $"{ink} text pixels between {left} and {right} at {width}x{height}");
            // And each caption is drawn at all.
            Assert.True(shot.InkPixels(a) > 15, $"{left} shows no caption at {width}x{height}");
        }
    }

    // The captions' glyphs are near white; the chosen button's frame is yellow and may sit in the gap.
    private static int WhitePixels(Screenshot shot, UiRect r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
        {
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                var c = shot.At(x, y);
                n += c.R > 170 && c.G > 170 && c.B > 170 ? 1 : 0;
            }
        }
        return n;
    }

    [Theory]
    [InlineData(20f, 120f, 100f, 0f, 0f, 16.33f)]
    [InlineData(20f, 90f, 100f, 0f, 0f, 20f)]
    [InlineData(20f, 90f, 100f, 80f, 60f, 18f)]
    [InlineData(20f, 90f, 100f, 50f, 60f, 20f)]
    public void A_text_too_wide_or_too_tall_for_its_box_shrinks_by_what_it_overflows(float size, float widest, float width, float height, float box, float expected)
    {
        Assert.Equal(expected, Norva.Desktop.Rendering.Ui.UiRenderer.FitStep(size, widest, width, height, box), 2);
    }
}
