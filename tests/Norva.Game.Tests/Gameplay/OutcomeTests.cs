using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Vehicle;

namespace Norva.Game.Tests.Gameplay;

[Collection(GameplayStatics.Name)]
public sealed class OutcomeTests : IDisposable
{
    private readonly HeadlessHost _host;
    private GameObject _car = null!;
    private Rigidbody _body = null!;
    private Collider _bodyCollider = null!;
    private GameObject _hud = null!;
    private GameObject _controls = null!;
    private DrivingCamera _camera = null!;

    public OutcomeTests()
    {
        GameplayStatics.Reset();
        _host = new HeadlessHost(fixedStep: 0.05f);
    }

    private GameEngine Engine => _host.Engine;

    public void Dispose() => _host.Dispose();

    /// <summary>The player car (root with the body, a child collider tagged "body"), the HUD, the camera.</summary>
    private void BuildCar(GameEngine e)
    {
        _car = CarFactory.Build(e, CarModels.Sedan);
        _body = _car.GetComponent<Rigidbody>()!;
        _bodyCollider = _car.FindChild(CarTags.BodyObject)!.GetComponent<Collider>()!;
        _hud = e.Create("DrivingHud");
        _hud.Tag = Tags.RccCanvas;
        _controls = e.Create("Controls");
        var cam = e.Create("DrivingCamera");
        cam.Tag = Tags.MainCamera;
        _camera = cam.AddComponent<DrivingCamera>();
    }

    private static GameObject Panel(GameEngine e, string name)
    {
        var p = e.Create(name);
        p.SetActive(false);
        return p;
    }

    private int _placed;

    // Each thing stands on its own, far from the car, so only the delivered callbacks touch them.
    private Collider Thing(GameEngine e, string tag, bool trigger = false)
    {
        var o = e.Create(tag + "Thing");
        o.Tag = tag;
        o.Transform.Position = new System.Numerics.Vector3(100 * ++_placed, 0, 0);
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = trigger;
        return c;
    }

    // The real physics step tells both sides: the thing is brought onto the target for two
    // frames, then taken back to where it stood.
    private void Meet(Collider thing, Collider? target = null)
    {
        var away = thing.Transform.Position;
        thing.Transform.Position = (target ?? _bodyCollider).Transform.Position;
        _host.Step(2);
        thing.Transform.Position = away;
        _host.Step(2);
    }

    [Fact]
    public void Finish_volume_pays_once_and_unlocks_the_next_parking_level()
    {
        Engine.Prefs.SetString(PrefKeys.Level, "4");
        Engine.Prefs.SetInt(PrefKeys.Score, 30);
        GameObject panel = null!;
        Collider finish = null!;
        _host.BuildScene(e =>
        {
            BuildCar(e);
            panel = Panel(e, Names.LevelCompletePanel);
            finish = Thing(e, "Untagged", trigger: true);
            finish.GameObject.AddComponent(new LevelComplete { levelComplete = panel });
        });
        _host.Step();
        int logFrom = Engine.Log.Count;

        Meet(finish);
        Meet(finish);

        Assert.Equal(130, Engine.Prefs.GetInt("Score"));
        Assert.Equal("unlocked", Engine.Prefs.GetString("ParkLevel5"));
        Assert.True(panel.ActiveSelf);
        Assert.True(_body.IsKinematic);
        Assert.False(_hud.ActiveSelf);
        Assert.False(finish.GameObject.ActiveSelf);
        Assert.Equal(["body", "4"], Engine.Log.LinesSince(logFrom));
    }

    [Fact]
    public void Finish_volume_with_no_readable_level_pays_nothing_and_stays_armed()
    {
        Engine.Prefs.SetString(PrefKeys.Level, "");
        GameObject panel = null!;
        Collider finish = null!;
        _host.BuildScene(e =>
        {
            BuildCar(e);
            panel = Panel(e, Names.LevelCompletePanel);
            finish = Thing(e, "Untagged", trigger: true);
            finish.GameObject.AddComponent(new LevelComplete { levelComplete = panel });
        });
        _host.Step();

        Meet(finish);
        Meet(finish);

        Assert.Equal(0, Engine.Prefs.GetInt("Score"));
        Assert.False(panel.ActiveSelf);
        Assert.True(finish.GameObject.ActiveSelf);
        Assert.Contains(Engine.Log.LinesSince(0), l => l.Contains("the stored level \"\" is not a level number", StringComparison.Ordinal));
    }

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
        _host.BuildScene(e =>
        {
            BuildCar(e);
            panel = Panel(e, Names.LevelCompletePanel);
            finish = Thing(e, "Untagged", trigger: true);
            finish.GameObject.AddComponent(new LevelComplete { levelComplete = panel });
            visitor = Thing(e, tag);
            visitor.GameObject.AddComponent<Rigidbody>();
        });
        _host.Step();
        int logFrom = Engine.Log.Count;

        Meet(visitor, finish);

        Assert.Equal(wins, panel.ActiveSelf);
        Assert.Equal(wins ? 100 : 0, Engine.Prefs.GetInt("Score"));
        Assert.Equal(wins ? "unlocked" : "", Engine.Prefs.GetString("ParkLevel2"));
        Assert.Equal(tag, Engine.Log.LinesSince(logFrom)[0]);
        if (!wins)
        {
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
        LevelFail.fail = true;
        _host.BuildScene(e =>
        {
            BuildCar(e);
            first = Panel(e, "FailedA");
            second = Panel(e, "FailedB");
            _car.AddComponent(new LevelFail { Failed = first, Controls = _controls });
            _car.AddComponent(new LevelFail { Failed = second, Controls = _controls });
            wall = Thing(e, Tags.Hardals, trigger: true);
            cone = Thing(e, Tags.Hardals, trigger: true);
            curb = Thing(e, Tags.Hardle, trigger: true);
        });
        _host.Step();
        Assert.False(LevelFail.fail);

        Meet(curb);
        Assert.False(LevelFail.fail);
        Assert.True(_controls.ActiveSelf);

        Meet(wall);
        Meet(cone);

        Assert.True(LevelFail.fail);
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        Assert.False(_controls.ActiveSelf);
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    [Fact]
    public void Hit_limit_fails_in_the_frame_it_is_reached_then_counts_below_zero()
    {
        GameObject panel = null!;
        level rule = null!;
        Collider barrier = null!;
        Collider cone = null!;
        _host.BuildScene(e =>
        {
            BuildCar(e);
            _car.AddComponent<PlayerHitCounter>();
            panel = Panel(e, Names.LevelFailedPanel);
            rule = e.Create("HitRule").AddComponent(new level
            {
                totalHit = 5,
                failedPanel = panel,
                controls = _controls,
                HitText = e.Create("Hits").AddComponent<Label>(),
            });
            barrier = Thing(e, Tags.Failed);
            // A loose cone: the stopped (kinematic) car still meets a moving body.
            cone = Thing(e, Tags.Hardle);
            cone.GameObject.AddComponent<Rigidbody>();
        });
        level.hitcount = 7;
        _host.Step();
        Assert.Equal("5", rule.HitText.Text);

        Meet(barrier);
        Assert.Equal("2", rule.HitText.Text);
        Assert.False(panel.ActiveSelf);

        // Held on the car for one frame: the failing frame shows "0".
        var away = barrier.Transform.Position;
        barrier.Transform.Position = _bodyCollider.Transform.Position;
        _host.Step();
        Assert.Equal(6, level.hitcount);
        Assert.Equal("0", rule.HitText.Text);
        Assert.True(panel.ActiveSelf);
        Assert.False(_controls.ActiveSelf);
        Assert.True(_body.IsKinematic);
        Assert.True(rule.mission);
        Assert.True(TimeController.isTimeOver);
        Assert.Equal(1f, Engine.Time.TimeScale);

        barrier.Transform.Position = away;
        _host.Step();
        Assert.Equal("-1", rule.HitText.Text);
        Meet(cone);
        Assert.Equal("-2", rule.HitText.Text);
    }

    [Theory]
    [InlineData(Tags.Hardle, 1)]
    [InlineData(Tags.Failed, 3)]
    [InlineData(Tags.Hit, 0)]
    [InlineData(Tags.Enemy, 0)]
    [InlineData("Untagged", 0)]
    public void Every_started_collision_adds_its_obstacles_hits(string tag, int perHit)
    {
        Collider other = null!;
        _host.BuildScene(e =>
        {
            BuildCar(e);
            _car.AddComponent<PlayerHitCounter>();
            other = Thing(e, tag);
        });
        _host.Step();

        Meet(other);
        Meet(other);

        Assert.Equal(2 * perHit, level.hitcount);
    }

    [Fact]
    public void Enemy_hit_flashes_it_four_times_then_freezes_the_game_at_three_seconds()
    {
        GameObject panel = null!;
        Collider enemy = null!;
        MeshRenderer look = null!;
        _host.BuildScene(e =>
        {
            BuildCar(e);
            panel = Panel(e, Names.LevelFailedPanel);
            _car.AddComponent(new LevelFailed { levelFailed = panel });
            enemy = Thing(e, Tags.Enemy);
            look = enemy.GameObject.AddComponent<MeshRenderer>();
        });
        _host.FixedStep = 0.1f;
        _host.Step();

        var away = enemy.Transform.Position;
        enemy.Transform.Position = _bodyCollider.Transform.Position;
        _host.Step();
        enemy.Transform.Position = away;
        var seen = new List<LightProbeUsage>();
        for (int i = 0; i < 30; i++)
        {
            if (i == 29)
            {
                Assert.False(panel.ActiveSelf);
                Assert.True(_camera.Enabled);
            }
            // seen[i] is the look i tenths of a second after the hit.
            seen.Add(look.LightProbeUsage);
            _host.Step();
        }

        var flashes = seen.Where((_, i) => i % 3 == 0).Take(8).ToList();
        Assert.Equal(
            [LightProbeUsage.CustomProvided, LightProbeUsage.Off, LightProbeUsage.CustomProvided, LightProbeUsage.Off,
             LightProbeUsage.CustomProvided, LightProbeUsage.Off, LightProbeUsage.CustomProvided, LightProbeUsage.Off],
            flashes);
        Assert.All(seen.Skip(21), s => Assert.Equal(LightProbeUsage.Off, s));
        Assert.True(panel.ActiveSelf);
        Assert.False(_camera.Enabled);
        Assert.False(_hud.ActiveSelf);
        Assert.Equal(0f, Engine.Time.TimeScale);
    }

    [Fact]
    public void Later_collisions_and_other_tags_start_no_second_failure()
    {
        GameObject panel = null!;
        Collider enemy = null!;
        Collider cone = null!;
        LevelFailed watcher = null!;
        _host.BuildScene(e =>
        {
            BuildCar(e);
            panel = Panel(e, Names.LevelFailedPanel);
            watcher = _car.AddComponent(new LevelFailed { levelFailed = panel });
            enemy = Thing(e, Tags.Enemy);
            enemy.GameObject.AddComponent<MeshRenderer>();
            cone = Thing(e, Tags.Hardle);
        });
        _host.Step();

        Meet(cone);
        Assert.False(watcher.isfail);
        Assert.Equal(0, Engine.Sequences.Count);

        Meet(enemy);
        int running = Engine.Sequences.Count;
        Meet(enemy);

        Assert.True(watcher.isfail);
        Assert.Equal(2, running);
        Assert.Equal(running, Engine.Sequences.Count);
    }
}
