/*
 * Tests the level countdown: where its limit comes from, how it is displayed, and what happens
 * when it runs out, is paused or is overruled by a flag. Rig builds a minimal scene around one
 * TimeController, with preferences and flags set before the scene exists. The tests then advance
 * the host in 0.05 s steps and inspect the timer, its panel and the car. TimeController's flags
 * are static, so Rig resets them each time and the collection keeps such tests from running in
 * parallel.
 */
using Norva.Game.Core;
using Norva.Game.Gameplay;

namespace Norva.Game.Tests.Gameplay;

[Collection(GameplayStatics.Name)]
public sealed class TimeControllerTests
{
    /// <summary>A timer with a player car, the canvas root (child 1 is the time-over panel) and its HUD bits.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The level may be text or an integer and is stored under the same key in its own type;
        /// null stores nothing. The table holds the limits by level, and sceneLimit is the value
        /// the timer starts with.
        /// </summary>
        public Rig(object? level, int[] table, float sceneLimit = 30f, bool withZoom = true, bool trial = false)
        {
            GameplayStatics.Reset();
            // Set after the reset so that the reset cannot undo it, and before the scene is built
            // so that the timer can see it.
            TrialDrive.Raised = trial;
            Host = new HeadlessHost(fixedStep: 0.05f);
            switch (level)
            {
                case string text:
                    Host.Engine.Prefs.SetString(PrefKeys.Level, text);
                    break;
                case int number:
                    Host.Engine.Prefs.SetInt(PrefKeys.Level, number);
                    break;
            }
            Host.BuildScene(e =>
            {
                var ui = e.Create("GameplayCanvas");
                ui.Tag = Tags.Ui;
                // Created first so that the time-over panel becomes child 1 of the canvas;
                // changing the order of these two lines would change which panel has that index.
                e.Create(Names.LevelCompletePanel, ui).SetActive(false);
                TimeOver = e.Create(Names.TimeOverPanel, ui);
                TimeOver.SetActive(false);
                Player = e.Create("Car");
                Player.Tag = Tags.Player;
                Body = Player.AddComponent<Rigidbody>();
                Player1 = e.Create("player1");
                PauseButton = e.Create("Pause");
                Zoom = withZoom ? e.Create("Zoom") : null;
                var timer = e.Create("Timer");
                timer.AddComponent<AudioSource>();
                // The fields are filled before the component is attached, so its start-up code
                // already finds the table, the label and the buttons.
                Timer = timer.AddComponent(new TimeController
                {
                    timeTM = e.Create("Clock", ui).AddComponent<Label>(),
                    timeToCompleteLevels = table,
                    timeToCompleteLevel = sceneLimit,
                    buttonPaused = PauseButton,
                    zoomSprite = Zoom,
                    player1 = Player1,
                });
            });
        }

        public HeadlessHost Host { get; }
        public TimeController Timer { get; private set; } = null!;
        public GameObject TimeOver { get; private set; } = null!;
        public GameObject Player { get; private set; } = null!;
        public Rigidbody Body { get; private set; } = null!;
        public GameObject Player1 { get; private set; } = null!;
        public GameObject PauseButton { get; private set; } = null!;
        public GameObject? Zoom { get; private set; }
        public string Shown => Timer.timeTM.Text;

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(59.9f, "0:59")]
    [InlineData(60.5f, "1:0")]
    [InlineData(125.7f, "2:5")]
    [InlineData(4000f, "66:40")]
    [InlineData(0.4f, "0:0")]
    [InlineData(-0.01f, "0:0")]
    public void Display_shows_whole_minutes_and_seconds_without_leading_zeros(float remaining, string shown)
    {
        // Level 9 has no entry in an empty table, so the scene value under test stays in force.
        // One step displays it before any time is taken off: 4000 s is 66 * 60 + 40 and reads
        // 66:40, where 3999.95 would read 66:39.
        using var rig = new Rig(level: "9", table: [], sceneLimit: remaining);
        rig.Host.Step();

        Assert.Equal(shown, rig.Shown);
    }

    [Theory]
    [InlineData("3", 150f)]
    [InlineData("0", 60f)]
    [InlineData("4", 30f)]
    [InlineData("", 60f)]
    public void Limit_comes_from_the_levels_table_entry_or_stays_the_scene_value(string level, float limit)
    {
        // The level is a direct index: "3" picks 150 and "0" picks 60. "4" is past the end of the
        // four entries, so the scene's 30 stays.
        using var rig = new Rig(level, table: [60, 90, 120, 150]);

        // No step has run, so the limit must already be chosen while the scene is being built.
        Assert.Equal(limit, rig.Timer.timeToCompleteLevel);
    }

    [Fact]
    public void Level_stored_as_an_integer_reads_the_same_entry()
    {
        using var rig = new Rig(level: 3, table: [60, 90, 120, 150]);
        rig.Host.Step();

        // Entry 3 is 150 seconds, which is two minutes and thirty seconds.
        Assert.Equal("2:30", rig.Shown);
    }

    [Fact]
    public void Trial_drive_gets_four_thousand_seconds_whatever_the_level()
    {
        using var rig = new Rig(level: "2", table: [60, 90, 120], trial: true);
        rig.Host.Step();

        Assert.Equal("66:40", rig.Shown);
    }

    [Fact]
    public void Running_out_shows_the_time_over_panel_half_a_second_later_and_stops_the_car_once()
    {
        // Level 1 picks the second entry, a limit of one second.
        using var rig = new Rig(level: "1", table: [0, 1]);
        rig.Host.RunFor(1f);
        Assert.True(TimeController.isTimeOver);
        // The flag and the hidden player1 come as soon as time is up, while the panel is still
        // waiting for its delay.
        Assert.False(rig.Player1.ActiveSelf);
        Assert.False(rig.TimeOver.ActiveSelf);

        rig.Host.RunFor(0.5f);
        Assert.True(rig.TimeOver.ActiveSelf);
        Assert.True(rig.Body.IsKinematic);

        // Hiding the panel by hand makes a second showing detectable: if the ending ran again in
        // the next five seconds, the panel would be back.
        rig.TimeOver.SetActive(false);
        rig.Host.RunFor(5f);
        Assert.False(rig.TimeOver.ActiveSelf);
        Assert.Equal("0:0", rig.Shown);
        // The countdown passes zero by at most one 0.05 s step and then stops, instead of running
        // further below zero.
        Assert.InRange(rig.Timer.timeToCompleteLevel, -0.05f, 0f);
    }

    [Fact]
    public void Parking_completion_a_second_before_the_end_suppresses_the_time_over()
    {
        using var rig = new Rig(level: "1", table: [0, 3]);
        rig.Host.RunFor(2f);
        // Raised two seconds into a three-second limit. It can't be raised before the first frame,
        // because that frame lowers it.
        TimeController.parktest = true;
        rig.Host.RunFor(3f);

        Assert.False(rig.TimeOver.ActiveSelf);
        Assert.False(rig.Body.IsKinematic);
        Assert.True(rig.Player1.ActiveSelf);
        // The clock still runs down to zero; only the consequences of reaching it are held back.
        Assert.Equal("0:0", rig.Shown);
    }

    [Fact]
    public void Level_over_by_the_hit_limit_keeps_the_clock_from_ending_it_again()
    {
        using var rig = new Rig(level: "1", table: [0, 2]);
        // The first frame is played before the flag goes up, so the timer's opening work is
        // already done. The four seconds that follow run well past the two-second limit.
        rig.Host.Step();
        TimeController.isTimeOver = true;
        rig.Host.RunFor(4f);

        Assert.False(rig.TimeOver.ActiveSelf);
        Assert.True(rig.Player1.ActiveSelf);
    }

    [Fact]
    public void First_frame_lowers_flags_left_over_from_the_last_scene()
    {
        GameplayStatics.Reset();
        TimeController.parktest = true;
        TimeController.isGamePaused = true;
        using var rig = new Rig(level: "1", table: [0, 60]);
        // Rig's constructor calls the static reset, so the flags are raised again here to be up
        // when the first frame begins.
        TimeController.parktest = true;
        TimeController.isGamePaused = true;
        rig.Host.Step();

        Assert.False(TimeController.parktest);
        Assert.False(TimeController.isGamePaused);
        Assert.True(rig.Timer.GetComponent<AudioSource>()!.Loop);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pasue_freezes_the_countdown_for_good_and_hides_its_buttons(bool withZoom)
    {
        using var rig = new Rig(level: "1", table: [0, 60], withZoom: withZoom);
        rig.Host.RunFor(1f);
        // Called after one second of a sixty-second limit, so the clock holds at 0:59. The case
        // without a zoom sprite checks that a null one is tolerated.
        rig.Timer.Pasue();
        float left = rig.Timer.timeToCompleteLevel;

        Assert.Equal(0f, rig.Host.Engine.Time.TimeScale);
        Assert.False(rig.PauseButton.ActiveSelf);
        if (withZoom)
        {
            Assert.False(rig.Zoom!.ActiveSelf);
        }
        // Time is set running again on purpose: the remaining time must still be exactly equal
        // after two seconds, so the stop does not depend on the time scale alone.
        rig.Host.Engine.Time.TimeScale = 1f;
        rig.Host.RunFor(2f);
        Assert.Equal(left, rig.Timer.timeToCompleteLevel);
        Assert.Equal("0:59", rig.Shown);
    }

    [Fact]
    public void Countdown_stands_still_while_time_is_frozen()
    {
        using var rig = new Rig(level: "1", table: [0, 60]);
        rig.Host.RunFor(1f);
        rig.Host.Engine.Time.TimeScale = 0f;
        // Twice the whole limit passes in frames, so a countdown that ignored the time scale would
        // have ended.
        rig.Host.RunFor(120f);

        Assert.False(TimeController.isTimeOver);
        Assert.Equal("0:59", rig.Shown);
    }
}
