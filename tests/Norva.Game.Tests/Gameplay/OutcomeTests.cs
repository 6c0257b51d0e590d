/*
 * Checks how a level is won or lost: the finish volume, obstacle volumes, the hit limit and the
 * enemy collision. Each test builds a small scene on a CarRig, runs a frame to start it, brings
 * colliders together with Meet or HoldOn, then reads panels, preferences, static counters and the
 * log. xUnit creates a new instance for each case, so the constructor resets the shared flags and
 * builds a fresh rig, and Dispose releases it.
 */
using Norva.Game.Core;
using Norva.Game.Gameplay;

namespace Norva.Game.Tests.Gameplay;

[Collection(GameplayStatics.Name)]
public sealed class OutcomeTests : IDisposable
{
    private readonly CarRig _rig;

    public OutcomeTests()
    {
        // The flags are lowered before the rig exists, so nothing it creates can see values left
        // by an earlier test.
        GameplayStatics.Reset();
        _rig = new CarRig(fixedStep: 0.05f);
    }

    private GameEngine Engine => _rig.Engine;

    private HeadlessHost Host => _rig.Host;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Finish_volume_pays_once_and_unlocks_the_next_parking_level()
    {
        Engine.Prefs.SetString(PrefKeys.Level, "4");
        Engine.Prefs.SetInt(PrefKeys.Score, 30);
        // Filled in by the BuildScene callback; the null-forgiving marks only hold until the scene
        // has been built.
        GameObject panel = null!;
        Collider finish = null!;
        _rig.BuildScene(e =>
        {
            _rig.Driving(e);
            panel = CarRig.Inactive(e, Names.LevelCompletePanel);
            finish = _rig.Thing(e, "Untagged", trigger: true);
            finish.GameObject.AddComponent(new LevelComplete { levelComplete = panel });
        });
        Host.Step();
        // Marks where the log stands after start-up, so that only lines written by the meetings
        // are compared.
        int logFrom = Engine.Log.Count;

        _rig.Meet(finish);
        // The second meeting must change nothing: the first one switches the finish volume off, so
        // the score is paid only once.
        _rig.Meet(finish);

        // The 30 points stored at the start plus 100 for the finish.
        Assert.Equal(130, Engine.Prefs.GetInt("Score"));
        // Finishing level 4 unlocks the key numbered one higher.
        Assert.Equal("unlocked", Engine.Prefs.GetString("ParkLevel5"));
        Assert.True(panel.ActiveSelf);
        Assert.True(_rig.Body.IsKinematic);
        Assert.False(_rig.Hud.ActiveSelf);
        Assert.False(finish.GameObject.ActiveSelf);
        // The collider's tag is logged first, then the level that was finished.
        Assert.Equal(["body", "4"], Engine.Log.LinesSince(logFrom));
    }

    [Fact]
    public void Finish_volume_with_no_readable_level_pays_nothing_and_stays_armed()
    {
        // An empty level cannot be read as a number, so there is no next level to unlock and no
        // reward to pay.
        Engine.Prefs.SetString(PrefKeys.Level, "");
        GameObject panel = null!;
        Collider finish = null!;
        _rig.BuildScene(e =>
        {
            _rig.Driving(e);
            panel = CarRig.Inactive(e, Names.LevelCompletePanel);
            finish = _rig.Thing(e, "Untagged", trigger: true);
            finish.GameObject.AddComponent(new LevelComplete { levelComplete = panel });
        });
        Host.Step();

        _rig.Meet(finish);
        _rig.Meet(finish);

        Assert.Equal(0, Engine.Prefs.GetInt("Score"));
        Assert.False(panel.ActiveSelf);
        // The volume stays active after both meetings, unlike after a win, so it could still
        // answer later.
        Assert.True(finish.GameObject.ActiveSelf);
        Assert.Contains(Engine.Log.LinesSince(0), l => l.Contains("the stored level \"\" is not a level number", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two tags count as the player's car. The other rows show that neither a different tag nor a
    /// missing one wins.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("body", true)]
    [InlineData("Enmey", false)]
    [InlineData("Untagged", false)]
    public void Finish_volume_only_answers_the_player_car(string tag, bool wins)
    {
        Engine.Prefs.SetString(PrefKeys.Level, "1");
        GameObject panel = null!;
        Collider finish = null!;
        Collider visitor = null!;
        _rig.BuildScene(e =>
        {
            _rig.Driving(e);
            panel = CarRig.Inactive(e, Names.LevelCompletePanel);
            finish = _rig.Thing(e, "Untagged", trigger: true);
            finish.GameObject.AddComponent(new LevelComplete { levelComplete = panel });
            visitor = _rig.Thing(e, tag);
            visitor.GameObject.AddComponent<Rigidbody>();
        });
        Host.Step();
        int logFrom = Engine.Log.Count;

        _rig.Meet(visitor, finish);

        Assert.Equal(wins, panel.ActiveSelf);
        Assert.Equal(wins ? 100 : 0, Engine.Prefs.GetInt("Score"));
        Assert.Equal(wins ? "unlocked" : "", Engine.Prefs.GetString("ParkLevel2"));
        // The visitor's tag is logged before it is judged, so it appears even for a visitor that
        // is turned away.
        Assert.Equal(tag, Engine.Log.LinesSince(logFrom)[0]);
        if (!wins)
        {
            // A rejected visitor leaves just its tag in the log; a level number after it would
            // mean that the win had gone ahead.
            Assert.Single(Engine.Log.LinesSince(logFrom));
        }
    }

    [Fact]
    public void Two_obstacle_volumes_in_one_level_show_only_the_first_failed_panel()
    {
        GameObject first = null!;
        GameObject second = null!;
        Collider wall = null!;
        Collider cone = null!;
        Collider curb = null!;
        // Raised on purpose, as if left over from an earlier level, to show that starting the
        // scene lowers it.
        LevelFail.fail = true;
        _rig.BuildScene(e =>
        {
            _rig.Driving(e);
            first = CarRig.Inactive(e, "FailedA");
            second = CarRig.Inactive(e, "FailedB");
            _rig.Car.AddComponent(new LevelFail { Failed = first, Controls = _rig.Controls });
            _rig.Car.AddComponent(new LevelFail { Failed = second, Controls = _rig.Controls });
            wall = _rig.Thing(e, Tags.Hardals, trigger: true);
            cone = _rig.Thing(e, Tags.Hardals, trigger: true);
            curb = _rig.Thing(e, Tags.Hardle, trigger: true);
        });
        Host.Step();
        Assert.False(LevelFail.fail);

        // The curb carries the other obstacle tag, which this rule ignores: the flag stays down
        // and the controls stay visible.
        _rig.Meet(curb);
        Assert.False(LevelFail.fail);
        Assert.True(_rig.Controls.ActiveSelf);

        _rig.Meet(wall);
        // The flag is already raised by the wall, so the cone must not bring up the second panel.
        _rig.Meet(cone);

        Assert.True(LevelFail.fail);
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        Assert.False(_rig.Controls.ActiveSelf);
        // This failure shows its panel without freezing the game, unlike the enemy collision.
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    [Fact]
    public void Hit_limit_fails_in_the_frame_it_is_reached_then_counts_below_zero()
    {
        GameObject panel = null!;
        level rule = null!;
        Collider barrier = null!;
        Collider cone = null!;
        _rig.BuildScene(e =>
        {
            _rig.Driving(e);
            _rig.Car.AddComponent<PlayerHitCounter>();
            panel = CarRig.Inactive(e, Names.LevelFailedPanel);
            rule = e.Create("HitRule").AddComponent(new level
            {
                totalHit = 5,
                failedPanel = panel,
                controls = _rig.Controls,
                HitText = e.Create("Hits").AddComponent<Label>(),
            });
            barrier = _rig.Thing(e, Tags.Failed);
            // A loose cone: the stopped (kinematic) car still meets a moving body.
            cone = _rig.Thing(e, Tags.Hardle);
            cone.GameObject.AddComponent<Rigidbody>();
        });
        // A leftover count from an earlier level. The text reads "5" after the first frame, so
        // starting the rule must have cleared it.
        level.hitcount = 7;
        Host.Step();
        Assert.Equal("5", rule.HitText.Text);

        _rig.Meet(barrier);
        // The barrier adds three hits, leaving 5 - 3 = 2.
        Assert.Equal("2", rule.HitText.Text);
        Assert.False(panel.ActiveSelf);

        // Held on the car for one frame: the failing frame shows "0".
        var away = _rig.HoldOn(barrier);
        Host.Step();
        // The second barrier hit takes the count from 3 to 6, past the limit of 5, and the level
        // fails in this same frame.
        Assert.Equal(6, level.hitcount);
        Assert.Equal("0", rule.HitText.Text);
        Assert.True(panel.ActiveSelf);
        Assert.False(_rig.Controls.ActiveSelf);
        Assert.True(_rig.Body.IsKinematic);
        Assert.True(rule.mission);
        Assert.True(TimeController.isTimeOver);
        Assert.Equal(1f, Engine.Time.TimeScale);

        // HoldOn returned the position to put the barrier back to; leaving it on the car would
        // disturb the cone's meeting.
        barrier.Transform.Position = away;
        Host.Step();
        // The failing frame shows "0", but the next one shows the plain difference, 5 - 6 = -1.
        // The cone then adds one more hit and gives -2.
        Assert.Equal("-1", rule.HitText.Text);
        _rig.Meet(cone);
        Assert.Equal("-2", rule.HitText.Text);
    }

    /// <summary>
    /// Each row gives a tag and the hits that one collision with it adds. The zero rows are tags
    /// the counter must ignore.
    /// </summary>
    [Theory]
    [InlineData(Tags.Hardle, 1)]
    [InlineData(Tags.Failed, 3)]
    [InlineData(Tags.Hit, 0)]
    [InlineData(Tags.Enemy, 0)]
    [InlineData("Untagged", 0)]
    public void Every_started_collision_adds_its_obstacles_hits(string tag, int perHit)
    {
        Collider other = null!;
        _rig.BuildScene(e =>
        {
            _rig.Driving(e);
            _rig.Car.AddComponent<PlayerHitCounter>();
            other = _rig.Thing(e, tag);
        });
        Host.Step();

        _rig.Meet(other);
        // Meeting the same object again is a new collision and counts in full, so the expected
        // total is twice the row's value.
        _rig.Meet(other);

        Assert.Equal(2 * perHit, level.hitcount);
    }

    [Fact]
    public void Enemy_hit_flashes_it_four_times_then_freezes_the_game_at_three_seconds()
    {
        GameObject panel = null!;
        Collider enemy = null!;
        MeshRenderer look = null!;
        _rig.BuildScene(e =>
        {
            _rig.Driving(e);
            panel = CarRig.Inactive(e, Names.LevelFailedPanel);
            _rig.Car.AddComponent(new LevelFailed { levelFailed = panel });
            enemy = _rig.Thing(e, Tags.Enemy);
            look = enemy.GameObject.AddComponent<MeshRenderer>();
        });
        // With frames of a tenth of a second, thirty steps make the three seconds, and a sample's
        // index gives its time in tenths.
        Host.FixedStep = 0.1f;
        Host.Step();

        var away = _rig.HoldOn(enemy);
        Host.Step();
        // The enemy is moved off after one frame, so the flashing and the freeze must run on
        // without further contact.
        enemy.Transform.Position = away;
        var seen = new List<LightProbeUsage>();
        for (int i = 0; i < 30; i++)
        {
            // Just before the last step, 2.9 seconds after the hit, the panel must still be hidden
            // and the camera still running.
            if (i == 29)
            {
                Assert.False(panel.ActiveSelf);
                Assert.True(_rig.Camera.Enabled);
            }
            // seen[i] is the look i tenths of a second after the hit.
            seen.Add(look.LightProbeUsage);
            Host.Step();
        }

        // The look changes every 0.3 seconds, so every third sample, from index 0 to 21, catches
        // one state: four flashes, each followed by Off.
        var flashes = seen.Where((_, i) => i % 3 == 0).Take(8).ToList();
        Assert.Equal(
            [LightProbeUsage.CustomProvided, LightProbeUsage.Off, LightProbeUsage.CustomProvided, LightProbeUsage.Off,
             LightProbeUsage.CustomProvided, LightProbeUsage.Off, LightProbeUsage.CustomProvided, LightProbeUsage.Off],
            flashes);
        // From 2.1 seconds onwards the enemy keeps its normal look until the game freezes.
        Assert.All(seen.Skip(21), s => Assert.Equal(LightProbeUsage.Off, s));
        Assert.True(panel.ActiveSelf);
        Assert.False(_rig.Camera.Enabled);
        Assert.False(_rig.Hud.ActiveSelf);
        Assert.Equal(0f, Engine.Time.TimeScale);
    }

    [Fact]
    public void Later_collisions_and_other_tags_start_no_second_failure()
    {
        GameObject panel = null!;
        Collider enemy = null!;
        Collider cone = null!;
        LevelFailed watcher = null!;
        _rig.BuildScene(e =>
        {
            _rig.Driving(e);
            panel = CarRig.Inactive(e, Names.LevelFailedPanel);
            watcher = _rig.Car.AddComponent(new LevelFailed { levelFailed = panel });
            enemy = _rig.Thing(e, Tags.Enemy);
            enemy.GameObject.AddComponent<MeshRenderer>();
            cone = _rig.Thing(e, Tags.Hardle);
        });
        Host.Step();

        _rig.Meet(cone);
        Assert.False(watcher.isfail);
        // A cone must neither set the failure flag nor start a sequence.
        Assert.Equal(0, Engine.Sequences.Count);

        _rig.Meet(enemy);
        // Taken after the first enemy hit, which starts two sequences. The count must be the same
        // after the second hit, or the failure would be running twice.
        int running = Engine.Sequences.Count;
        _rig.Meet(enemy);

        Assert.True(watcher.isfail);
        Assert.Equal(2, running);
        Assert.Equal(running, Engine.Sequences.Count);
    }
}
