/*
 * Counts simulated frames to pin down how long the splash, the loading bars, the car selection
 * overlay and the hold-to-start screen take, and what each opens when it is done. Tests build a
 * few objects in an empty scene, step the host until a condition holds and compare the frame
 * count. Time comes only from the fixed step, so frame counts stand for seconds: 50 to the second
 * in the plain rig, 60 in the one for the hold screen.
 */
using Norva.Game.Core;
using Norva.Game.Flow;

namespace Norva.Game.Tests.Core;

/// <summary>The splash timers, the hold-to-start screen and the loading screens, on small fixture scenes.</summary>
public sealed class LoadingScreenTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The scenes are registered with empty builders, so a load by name succeeds and can be
        /// seen in the current name without building real content. The rig starts in "Menu".
        /// </summary>
        public Rig(float step = 1f / 50f)
        {
            Host = new HeadlessHost(fixedStep: step);
            foreach (var name in new[] { "Splash", "Menu", "NorvaWash", "NorvaStunt", "NorvaParking" })
            {
                Host.Engine.Scenes.Register(name, _ => { });
            }
            Host.Engine.Scenes.LoadImmediately("Menu");
        }

        public HeadlessHost Host { get; }

        public GameEngine Engine => Host.Engine;

        public int Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Host.Step();
            }
            return n;
        }

        /// <summary>Frames until the condition holds, at most <paramref name="limit"/>.</summary>
        public int FramesUntil(Func<bool> done, int limit = 2000)
        {
            int n = 0;
            while (!done() && n < limit)
            {
                Host.Step();
                n++;
            }
            return n;
        }

        /// <summary>The panel a bar opens when full (inactive until then).</summary>
        public GameObject Menu { get; private set; } = null!;

        /// <summary>
        /// The panel is created first and the component last, so the factory can already use the
        /// fill, the label and the Menu property, which is null until this method runs.
        /// </summary>
        public (GameObject Bar, Image Fill, Label Percent) Bar(string name, Func<Image, Label, Component> component)
        {
            GameObject bar = null!;
            Image fill = null!;
            Label percent = null!;
            Engine.Build(() =>
            {
                Menu = Engine.Create("Menu");
                Menu.SetActive(false);
                bar = Engine.Create(name);
                fill = Engine.Create("Fill", bar).AddComponent(new Image { Type = ImageType.Filled, FillAmount = 0f });
                percent = Engine.Create("Percent", bar).AddComponent<Label>();
                bar.AddComponent(component(fill, percent));
            });
            return (bar, fill, percent);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_menu_bar_fills_in_501_frames_counting_to_99_then_reading_98_percent()
    {
        using var rig = new Rig();
        var (bar, fill, percent) = rig.Bar("MenuLoading", (f, p) => new LoadingWait1 { full = f, percentage = p, menu = rig.Menu });
        var menu = rig.Menu;
        var shown = new HashSet<string>();
        // The condition doubles as a recorder: it runs before every step and once after the last,
        // so each text left standing at the end of a frame is collected.
        int frames = rig.FramesUntil(() =>
        {
            shown.Add(percent.Text);
            return !bar.ActiveSelf;
        });

        // At 50 frames a second this is just over 10 seconds. The running count is shown without a
        // percent sign, so "99" and the closing "98 %" are different texts.
        Assert.Equal(501, frames);
        Assert.Equal("98 %", percent.Text);
        Assert.Contains("99", shown);
        Assert.DoesNotContain("100", shown);
        Assert.True(menu.ActiveSelf);
    }

    [Theory]
    [InlineData("Wash", "NorvaWash")]
    [InlineData("Stunt", "NorvaStunt")]
    [InlineData("Parking", "NorvaParking")]
    public void The_game_bar_fills_in_334_frames_and_opens_the_scene_of_the_stored_mode(string mode, string scene)
    {
        using var rig = new Rig();
        rig.Engine.Prefs.SetString(PrefKeys.Mode, mode);
        var (bar, fill, percent) = rig.Bar("GameLoading", (f, p) => new LoadingWait2 { full = f, percentage = p });

        int frames = rig.FramesUntil(() => rig.Engine.Scenes.CurrentName == scene);

        // The load requested in the 334th frame happens at its end.
        Assert.Equal(334, frames);
    }

    [Theory]
    [InlineData("")]
    [InlineData("wash")]
    public void The_game_bar_without_a_known_mode_stays_full_at_98_percent_and_loads_nothing(string mode)
    {
        using var rig = new Rig();
        rig.Engine.Prefs.SetString(PrefKeys.Mode, mode);
        var (bar, fill, percent) = rig.Bar("GameLoading", (f, p) => new LoadingWait2 { full = f, percentage = p });
        // The rig has already loaded a scene, so the count is compared with this value and not
        // with zero.
        int loads = rig.Engine.Scenes.LoadCount;

        // 400 frames go well past the 334 a bar needs to fill, so a late load would show, and so
        // would a log line repeated in each further frame.
        rig.Frames(400);

        Assert.Equal(loads, rig.Engine.Scenes.LoadCount);
        Assert.Equal((1f, "98 %"), (fill.FillAmount, percent.Text));
        Assert.Single(rig.Engine.Log.LinesSince(0), l => l.Contains("no gameplay scene for mode", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(4.1f, true)]
    [InlineData(3.9f, false)]
    public void The_car_selection_overlay_opens_its_panel_after_4_seconds_unless_closed_first(float closeAfter, bool opened)
    {
        using var rig = new Rig();
        GameObject overlay = null!, panel = null!;
        rig.Engine.Build(() =>
        {
            panel = rig.Engine.Create("CarSelection");
            panel.SetActive(false);
            overlay = rig.Engine.Create("Overlay");
            overlay.AddComponent(new LoadingWait { CarSelection = panel });
        });

        // The waits become 205 and 195 frames, either side of the 200 that make 4 seconds. The 100
        // frames after closing carry the shorter case past that mark, so a timer that kept running
        // would open the panel and fail the test.
        rig.Frames((int)(closeAfter * 50f));
        overlay.SetActive(false);
        rig.Frames(100);

        Assert.Equal(opened, panel.ActiveSelf);
    }

    private sealed class HoldRig : IDisposable
    {
        public HoldRig(Action<PreferenceStore>? prefs = null)
        {
            Rig = new Rig(1f / 60f);
            // Preferences are filled in before the hold component exists, because the stored value
            // decides whether its screen shows at all. The frame at the end of the constructor
            // lets that decision take effect before a test looks.
            prefs?.Invoke(Rig.Engine.Prefs);
            var e = Rig.Engine;
            e.Build(() =>
            {
                Loading = e.Create("LoadingScreen");
                Loading.SetActive(false);
                Screen = e.Create("HoldScreen");
                Fill = e.Create("Fill", Screen).AddComponent(new Image { Type = ImageType.Filled, FillAmount = 1f });
                Group = e.Create("Caption", Screen).AddComponent<CanvasGroup>();
                Hold = Screen.AddComponent(new HoldToStart { img = Fill, start = Group, LoadingScreen = Loading });
            });
            Rig.Frames(1);
        }

        public Rig Rig { get; }
        public GameObject Loading { get; private set; } = null!;
        public GameObject Screen { get; private set; } = null!;
        public Image Fill { get; private set; } = null!;
        public CanvasGroup Group { get; private set; } = null!;
        public HoldToStart Hold { get; private set; } = null!;

        public void Dispose() => Rig.Dispose();
    }

    [Theory]
    [InlineData(1, 51)]
    [InlineData(2, 25)]
    public void Presses_empty_the_hold_picture_in_51_steps_and_parallel_presses_in_about_half(int presses, int frames)
    {
        using var hold = new HoldRig();
        for (int i = 0; i < presses; i++)
        {
            // Each press starts its own emptying and they add up, so two presses need 25 frames
            // where one needs 51. The single release comes before any frame has run and must not
            // cancel them.
            hold.Hold.Down();
        }
        hold.Hold.UP();

        int n = hold.Rig.FramesUntil(() => !hold.Screen.ActiveSelf);

        Assert.Equal(frames, n);
        Assert.True(hold.Loading.ActiveSelf);
        Assert.Equal(0f, hold.Fill.FillAmount);
    }

    [Fact]
    public void Letting_go_neither_stops_nor_refills_and_the_caption_fades_with_the_fill()
    {
        using var hold = new HoldRig();
        hold.Hold.Down();
        hold.Rig.Frames(10);
        hold.Hold.UP();
        hold.Rig.Frames(5);

        // One press empties about 1/51 of the picture per frame, so 15 frames leave about 0.71.
        // Had letting go stopped it after 10 frames, about 0.80 would remain, outside the range.
        Assert.InRange(hold.Fill.FillAmount, 0.6f, 0.72f);
        Assert.Equal(hold.Fill.FillAmount, hold.Group.Alpha);
    }

    [Theory]
    [InlineData("no", false, "Yes")]
    [InlineData("Yes", true, "Yes")]
    [InlineData("", true, "")]
    public void Coming_home_skips_the_hold_screen_once(string stored, bool shown, string after)
    {
        using var hold = new HoldRig(p => p.SetString(PrefKeys.Hold, stored));

        // Just one of the two screens is active. A stored "no" skips the hold screen and is
        // overwritten with "Yes", so the next visit shows it again; the other rows leave the
        // stored value alone.
        Assert.Equal((shown, !shown), (hold.Screen.ActiveSelf, hold.Loading.ActiveSelf));
        Assert.Equal(after, hold.Rig.Engine.Prefs.GetString(PrefKeys.Hold));
    }

    [Theory]
    [InlineData(2f, 99)]
    [InlineData(0.5f, 24)]
    public void The_splash_opens_the_menu_after_its_wait(float wait, int framesBefore)
    {
        using var rig = new Rig();
        // The rig starts in "Menu", the very scene being waited for, so without this load the
        // count would end at 0. The splash object is built afterwards so that it belongs to the
        // new scene.
        rig.Engine.Scenes.LoadImmediately("Splash");
        rig.Engine.Build(() =>
        {
            var splash = rig.Engine.Create("Splash");
            splash.AddComponent(new intro_wait { wait_time = wait });
            splash.AddComponent<loadScene>();
        });

        int frames = rig.FramesUntil(() => rig.Engine.Scenes.CurrentName == "Menu");

        // At 50 frames a second, 2 seconds are 100 frames and half a second is 25; the range
        // allows one frame either way.
        Assert.InRange(frames, framesBefore, framesBefore + 2);
    }
}
