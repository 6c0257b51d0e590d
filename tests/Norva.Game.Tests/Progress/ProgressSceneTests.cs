/*
 * Plays levels in a headless game and checks what they leave behind and show: stars, best times,
 * ghost files, the ghost car, the demonstration and the replay. Each test has a temporary data
 * folder of its own, and each call of Open starts a new game on it, so what one game passes to the
 * next goes through that folder. Where a test needs two games, the first is disposed before the
 * second opens. Most runs are driven by the autopilot, which advances the engine through the frame
 * callback it is given.
 */
using Norva.Game.Core;
using Norva.Game.Modes.Parking;
using Norva.Game.Modes.Stunt;
using Norva.Game.Progress;
using Norva.Game.Scenes;
using Norva.Game.Tests.Wash;
using Norva.Vehicle;
using Pilot = Norva.Game.Autopilot.Autopilot;

namespace Norva.Game.Tests.Progress;

[Collection(WashStatics.Name)]
public sealed class ProgressSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random part of the name keeps the
    /// cases out of each other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "norva-progress-" + Guid.NewGuid().ToString("N"));

    public ProgressSceneTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Runs after the test method has returned, when its using statements have already closed the
    /// games that worked in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A fresh game on the test's data folder, as a new process would open it.
    private HeadlessHost Open()
    {
        // The host steps with the autopilot's own step, so frames run by the host and by the pilot
        // are equally long.
        var host = new HeadlessHost(new EngineOptions { DataDir = _dir, LogToConsole = false }, Pilot.Step);
        GameScenes.RegisterAll(host.Engine);
        return host;
    }

    // A game of its own on the folder in which the autopilot completes stunt level 1, leaving its ghost.
    private void KeepAGhost()
    {
        // Disposed on return, so the caller can open its own game on the same folder.
        using var host = Open();
        var e = host.Engine;
        // A failed run is caught here; otherwise the tests that need the ghost would fail later
        // for a less clear reason.
        Assert.True(Pilot.Run(e, "Stunt", 1, dt => e.Frame(dt)).Ok);
    }

    private static string Text(GameEngine e, string panel, string label) =>
        e.FindWithTag(Tags.Ui)!.FindChild(panel)!.FindChild(label)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Invokes the button's handlers directly, with no pointer involved, so it does not show that
    /// the button can be reached on screen.
    /// </summary>
    private static void Click(GameEngine e, string name) => e.Find(name)!.GetComponent<Button>()!.OnClick.Invoke();

    [Theory]
    [InlineData("Stunt")]
    [InlineData("Parking")]
    public void The_autopilot_on_a_fresh_folder_leaves_stars_a_best_time_and_a_ghost_that_the_next_run_races(string mode)
    {
        string ghostPath = Path.Combine(_dir, "ghosts", $"{mode}-1.ghost");
        using (var host = Open())
        {
            var e = host.Engine;
            var (ok, line) = Pilot.Run(e, mode, 1, dt => e.Frame(dt));

            Assert.True(ok, line);
            Assert.Matches($"^completed {mode} 1 in [0-9.]+ s \\(par [0-9.]+ s, 3 stars\\), coins \\+[0-9]+$", line);
            Assert.Equal(3, e.Prefs.GetInt($"Stars.{mode}.1"));
            // Stored in milliseconds, so the range is 5 to 60 seconds.
            Assert.InRange(e.Prefs.GetInt($"BestTime.{mode}.1"), 5000, 60000);
            Assert.Equal("\u2605\u2605\u2605", Text(e, Names.LevelCompletePanel, ProgressFit.StarsName));
            Assert.StartsWith("TIME ", Text(e, Names.LevelCompletePanel, ProgressFit.ResultName));
            Assert.Contains("   PAR ", Text(e, Names.LevelCompletePanel, ProgressFit.ResultName));
            Assert.NotNull(e.Find(ProgressFit.NewBestName));
            // The folder was empty when this run began, so there was no earlier run to race.
            Assert.Null(e.Find("GhostCar"));
        }
        // Read after the first game is closed and before the second one can write, so this is the
        // very run that the second game races.
        var kept = GhostFormat.Read(File.ReadAllBytes(ghostPath), out var problem);
        Assert.True(kept is not null, problem);
        // No temporary file may remain beside the finished ghost.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(ghostPath)!, "*.tmp*"));

        using (var host = Open())
        {
            var e = host.Engine;
            // The second run races the first: the ghost car stands where the best run was, all the way.
            float worst = 0f;
            int seen = 0;
            // Stands in for the plain frame callback and measures after each frame. The ghost is
            // compared with the kept run at the level's own clock, and only until the level ends.
            void Frame(float dt)
            {
                e.Frame(dt);
                var progress = e.FindObjectOfType<LevelProgress>()!;
                if (!progress.Ended && e.Find("GhostCar") is { } ghost)
                {
                    seen++;
                    worst = MathF.Max(worst, (ghost.Transform.Position - kept!.At(progress.Seconds).Position).Length());
                    // With a collider the ghost could be bumped into and would change the player's
                    // run.
                    Assert.Null(ghost.GetComponentInChildren<Collider>());
                }
            }
            var (ok, line) = Pilot.Run(e, mode, 1, Frame);

            Assert.True(ok, line);
            // Guards the next check: a ghost that was never seen would leave the worst distance at
            // 0 and pass it.
            Assert.True(seen > kept!.Frames.Count / 2, $"the ghost was seen on {seen} frames of a {kept.Seconds:0.0} s run");
            Assert.True(worst < 0.01f, $"the ghost strayed {worst:0.000} m from the best run");
            // The same time again is not a new best: the panel says the best instead.
            Assert.Null(e.Find(ProgressFit.NewBestName));
            Assert.Contains("   BEST ", Text(e, Names.LevelCompletePanel, ProgressFit.ResultName));
        }
    }

    [Fact]
    public void The_settings_switch_hides_the_ghost_and_keeps_it_hidden_in_the_next_run()
    {
        // Without a kept ghost there would be no ghost car to hide, and the checks for its absence
        // would prove nothing.
        KeepAGhost();
        using (var host = Open())
        {
            var e = host.Engine;
            e.Prefs.SetString(PrefKeys.Mode, "Stunt");
            e.Prefs.SetString(PrefKeys.Level, "1");
            e.Scenes.LoadImmediately(NorvaStuntScene.Name);
            host.Step(5);
            // Shows that the ghost was there before the switch was pressed, so its absence
            // afterwards is the switch's doing.
            Assert.NotNull(e.Find("GhostCar"));

            e.FindWithTag(Tags.Ui)!.FindChild(Names.SettingsPanel)!.SetActive(true);
            Click(e, ProgressFit.GhostButton);
            host.Step(2);

            Assert.Null(e.Find("GhostCar"));
            Assert.Equal("GHOST OFF", UiKit.CaptionOf(e.Find(ProgressFit.GhostButton)!.GetComponent<Button>()!).Text);
            // This stored value is what carries the choice over to the second game, which opens on
            // the same folder.
            Assert.Equal("off", e.Prefs.GetString("Ghost"));
        }
        using (var host = Open())
        {
            var e = host.Engine;
            Assert.True(Pilot.Run(e, "Stunt", 1, dt =>
            {
                e.Frame(dt);
                // Looked for after every frame, so a ghost that shows up only briefly fails too.
                Assert.Null(e.Find("GhostCar"));
            }).Ok);
        }
    }

    [Fact]
    public void The_run_and_its_ghost_start_at_the_objective_s_button_not_while_the_objective_is_read()
    {
        KeepAGhost();
        using (var host = Open())
        {
            var e = host.Engine;
            e.Scenes.LoadImmediately(NorvaStuntScene.Name);
            var progress = e.FindObjectOfType<LevelProgress>()!;
            // Ten seconds pass with the objective left open; neither the clock nor the ghost may
            // start in that time.
            host.RunFor(10f);
            var ghost = e.Find("GhostCar")!;
            var start = progress.Ghost!.At(0f).Position;

            Assert.False(progress.Running);
            Assert.Equal(start, ghost.Transform.Position);

            Click(e, Names.ObjectiveButton);
            Assert.True(progress.Running);
            host.RunUntil(() => e.FindWithTag(Tags.RccCanvas) is not null, 1000, "the driving HUD");
            // The clock's value when the HUD appears is the loading time, about 4 s. Taking it
            // here lets the pace of the clock be checked apart from that wait.
            float atHud = progress.Seconds;
            host.RunFor(3f);

            // The clock ran from the press, as the autopilot's does; the ghost waited out the loading with the player.
            Assert.InRange(atHud, 3.5f, 4.5f);
            // Three seconds of game time must add three seconds to the clock, within 0.1 s.
            Assert.InRange(progress.Seconds - atHud, 2.9f, 3.1f);
            Assert.True((ghost.Transform.Position - start).Length() > 5f, "the ghost has driven off with the player");
        }
    }

    [Fact]
    public void A_demonstration_plays_the_autopilot_s_run_in_the_scene_without_touching_the_player_s_progress()
    {
        using var host = Open();
        var e = host.Engine;
        // A known score, so that any payment made by the demonstration shows at the end.
        e.Prefs.SetInt(PrefKeys.Score, 40);
        e.Prefs.SetString(PrefKeys.Mode, "Parking");
        e.Prefs.SetString(PrefKeys.Level, "2");
        // Holds every key with its value, so that a change, an addition or a removal anywhere in
        // the preferences shows in the comparison.
        var before = e.Prefs.Entries().Select(x => $"{x.Key}={x}").ToArray();

        // Has to come before the scene is loaded, since the scene then opens on the demonstration
        // and not on the objective.
        Assert.True(AutopilotDemo.For(e).Prepare(e, "Parking", 2));
        Assert.Equal(before, e.Prefs.Entries().Select(x => $"{x.Key}={x}").ToArray());

        e.Scenes.LoadImmediately(NorvaParkingScene.Name);
        host.Step(2);
        var director = ReplayDirector.Of(e)!;
        var puppet = e.Find("ReplayCar")!;
        var first = puppet.Transform.Position;

        Assert.True(director.Playing);
        Assert.Equal("DEMONSTRATION", director.Title!.Text);
        Assert.Null(e.Find(Names.ObjectivePanel));
        Assert.Equal("ReplayCamera", Camera.Current(e)!.GameObject.Name);
        // Its run waits out the objective's loading first, as a player does.
        host.RunFor(8f);
        Assert.True((puppet.Transform.Position - first).Length() > 10f, "the autopilot's car drives");

        // At its end the game goes home; nothing was paid, unlocked, timed or kept.
        host.RunUntil(() => e.Scenes.CurrentIndex == 1, 60 * 60, "the menu");
        Assert.Equal(40, e.Prefs.GetInt(PrefKeys.Score));
        // The key that would hold the unlocking of the next level, had level 2 been won by the
        // player.
        Assert.Equal("", e.Prefs.GetString("ParkLevel3"));
        Assert.False(e.Prefs.HasKey("BestTime.Parking.2"));
        // The folder may be missing or empty. Its existence is tested first because listing a
        // missing folder throws.
        Assert.False(Directory.Exists(Path.Combine(_dir, "ghosts")) && Directory.EnumerateFiles(Path.Combine(_dir, "ghosts")).Any());
    }

    /// <summary>
    /// The three cases fail in different ways: bytes that are no ghost, a ghost cut to its first
    /// 300 bytes, and an undamaged ghost of level 4 stored under level 1's name, which no checksum
    /// can catch.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "noise", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25] },
        { "cut off", GhostFormat.Write(GhostFormatTests.Drive(8f, "Stunt", 1))[..300] },
        { "another level's", GhostFormat.Write(GhostFormatTests.Drive(8f, "Stunt", 4)) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_ghost_is_set_aside_with_one_line_and_the_level_plays_and_keeps_a_new_one(string what, byte[] bytes)
    {
        var ghosts = Path.Combine(_dir, "ghosts");
        Directory.CreateDirectory(ghosts);
        // Written before the game opens, under the name where level 1's ghost is looked for.
        File.WriteAllBytes(Path.Combine(ghosts, "Stunt-1.ghost"), bytes);
        using var host = Open();
        var e = host.Engine;

        var (ok, line) = Pilot.Run(e, "Stunt", 1, dt => e.Frame(dt));

        Assert.True(ok, $"{what}: {line}");
        // Requires exactly one such line in the whole log, so a warning repeated on each frame or
        // retry would fail.
        Assert.Single(e.Log.LinesSince(0), l => l.Contains("ghost", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(ghosts, "Stunt-1.ghost.damaged-*"));
        // The file set aside must keep its content byte for byte.
        Assert.Equal(bytes, File.ReadAllBytes(Directory.GetFiles(ghosts, "Stunt-1.ghost.damaged-*")[0]));
        // The old name is free again and now holds the ghost of the run just completed.
        Assert.NotNull(GhostFormat.Read(File.ReadAllBytes(Path.Combine(ghosts, "Stunt-1.ghost")), out _));
    }

    [Fact]
    public void A_ghost_that_is_a_fifo_is_not_waited_for()
    {
        var ghosts = Path.Combine(_dir, "ghosts");
        Directory.CreateDirectory(ghosts);
        var fifo = Path.Combine(ghosts, "Stunt-1.ghost");
        // Opening a named pipe for reading blocks until something opens it for writing, so a plain
        // read would hang the level. The mkfifo program must exist on the machine that runs the
        // test.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo))
        {
            // The pipe must exist before the game looks for the ghost.
            mkfifo.WaitForExit();
        }
        using var host = Open();
        var e = host.Engine;

        var (ok, line) = Pilot.Run(e, "Stunt", 1, dt => e.Frame(dt));

        Assert.True(ok, line);
        // Checked before the read below, which would itself block if the pipe were still under
        // that name.
        Assert.Single(Directory.GetFileSystemEntries(ghosts, "Stunt-1.ghost.damaged-*"));
        Assert.NotNull(GhostFormat.Read(File.ReadAllBytes(fifo), out _));
    }

    [Fact]
    public void After_a_time_out_REPLAY_plays_the_last_ten_seconds_in_both_views_and_speeds_then_brings_the_panel_back()
    {
        using var host = Open();
        var e = host.Engine;
        e.Prefs.SetString(PrefKeys.Mode, "Parking");
        e.Prefs.SetString(PrefKeys.Level, "1");
        e.Scenes.LoadImmediately(NorvaParkingScene.Name);
        // Starts the run; until then the level's clock stands still.
        Click(e, Names.ObjectiveButton);
        var car = e.FindWithTag(Tags.Player)!.GetComponent<CarController>()!;
        // Creep forward for a while, then sit out the clock.
        car.ExternalInput = new FixedDriverInput(new DriverCommand(0.3f, 0f, 0f));
        host.RunFor(6f);
        car.ExternalInput = new FixedDriverInput(new DriverCommand(0f, 1f, 0f));
        var timeOver = e.FindWithTag(Tags.Ui)!.FindChild(Names.TimeOverPanel)!;
        // The step limit makes the test fail, not hang, if the panel never comes.
        host.RunUntil(() => timeOver.ActiveSelf, 5000, "the time-over panel");

        Click(e, ProgressFit.ReplayButton);
        var director = ReplayDirector.Of(e)!;
        var replayCar = e.Find("ReplayCar")!;

        Assert.True(director.Playing);
        Assert.False(timeOver.ActiveSelf);
        Assert.NotNull(e.Find(ProgressFit.ReplayPanelName));
        Assert.Equal("ReplayCamera", Camera.Current(e)!.GameObject.Name);
        // The real car is still in the scene, so its meshes are hidden while the replay car stands
        // in for it. They must be back at the end.
        Assert.All(car.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
        // Taken before the view is switched, as the point from which the side camera must differ.
        var chaseEye = Camera.Current(e)!.Transform.Position;
        Click(e, "ReplayView");
        Assert.Equal(ReplayView.Side, director.View);
        Assert.True((Camera.Current(e)!.Transform.Position - chaseEye).Length() > 3f, "the side camera stands elsewhere");

        // Half speed: two seconds of real time show one second of the run.
        Click(e, "ReplaySpeed");
        host.RunFor(2f);
        // Two seconds at half speed bring the replay to 1.0 s, give or take 0.1.
        Assert.InRange(director.At, 0.9f, 1.1f);
        Click(e, "ReplaySpeed");
        Assert.False(director.HalfSpeed);

        // The replay starts from ten seconds before the end: the car crept forward, then stood.
        Assert.True(replayCar.ActiveSelf);
        // About one second has been shown already, so running the full length again is sure to
        // pass the end.
        host.RunFor(ReplayDirector.Seconds);
        Assert.False(director.Playing);
        Assert.True(timeOver.ActiveSelf);
        Assert.Null(e.Find(ProgressFit.ReplayPanelName));
        Assert.All(car.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Enabled));
        // The null check allows for a scene that has no current camera once the replay is over.
        Assert.NotEqual("ReplayCamera", Camera.Current(e)?.GameObject.Name);
    }
}
