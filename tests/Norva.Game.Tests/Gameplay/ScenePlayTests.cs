/*
 * Plays one parking level in a headless host and checks each way it can turn out: the finish bay,
 * the road block, a knocked cone, a crash, the clock running out, and a pause. The constructor
 * opens the scene, clicks the objective panel away and lets time run, so a test starts with the
 * car ready to drive. xUnit makes a new instance, and so a new host, for each test, but the hit
 * count, the fail flag and the time-over flag are static, which is why the class belongs to the
 * GameplayStatics collection. Tests set the car's transform directly, then step the host until the
 * game has reacted.
 */
using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Modes.Parking;
using Norva.Vehicle;

namespace Norva.Game.Tests.Gameplay;

/// <summary>Every outcome of a level, played in the real parking scene with real physics, on a level holding every hazard.</summary>
[Collection(GameplayStatics.Name)]
public sealed class ScenePlayTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly GamePlay _play;

    public ScenePlayTests()
    {
        _host = GameplaySceneTests.Open(NorvaParkingScene.Name, PrefKeys.ModeParking, car: 0, level: Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _play = _host.Engine.FindObjectOfType<GamePlay>()!;
        _host.Engine.UI.Click(Find("Objective").GetComponent<Button>()!);
        // The wait has to outlast the loading panel, because the first test expects that panel to
        // be gone without stepping any further.
        _host.RunFor(4.5f);
    }

    /// <summary>
    /// Counted from one, while ParkingLevels.All is indexed from zero: level 7 reads All[6]. The
    /// limits come from that table, so the expected texts follow a change to the level's data.
    /// </summary>
    private const int Level = 7;

    private static int LimitSeconds => Norva.Game.Modes.Parking.ParkingLevels.All[Level - 1].TimeLimitSeconds;

    private static int HitLimit => Norva.Game.Modes.Parking.ParkingLevels.All[Level - 1].HitLimit;

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;
    private GameObject Car => _play.PlayerCar;
    /// <summary>
    /// Engine.Find passes over inactive objects, so a hidden panel throws here with its name, and
    /// Showing can use the same lookup as a visibility test.
    /// </summary>
    private GameObject Find(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"{name} is not showing");
    private bool Showing(string name) => Engine.Find(name) is not null;

    /// <summary>Puts the car down at a point, facing along -Z, as if it had driven there.</summary>
    private void Teleport(Vector3 point)
    {
        // The 0.6 lift sets the car down from just above the point, and the second of stepping
        // gives physics time to settle it and report what it touches.
        Car.Transform.Position = point + new Vector3(0, 0.6f, 0);
        Car.Transform.Rotation = Quaternion.Identity;
        _host.RunFor(1f);
    }

    [Fact]
    public void Closing_the_objective_brings_up_the_driving_hud_and_controls()
    {
        Assert.False(Showing(Names.ObjectivePanel));
        Assert.False(Showing(Names.LoadingPanel));
        Assert.True(Showing("DrivingHud"));
        Assert.True(Showing("Controls"));
        Assert.Equal($"{HitLimit}", Find("HitsLeft").GetComponent<Label>()!.Text);
        Assert.Equal($"0/{HitLimit}", Find("HitsUsed").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Reaching_the_finish_bay_wins_the_level_and_unlocks_the_next()
    {
        var finish = Engine.FindObjectOfType<LevelComplete>()!.Transform.Position;

        Teleport(finish);

        Assert.True(Showing(Names.LevelCompletePanel));
        Assert.Equal(100, Engine.Prefs.GetInt(PrefKeys.Score));
        // The key carries the number of the next level: winning 7 writes ParkLevel8.
        Assert.Equal("unlocked", Engine.Prefs.GetString($"ParkLevel{Level + 1}"));
        Assert.True(Car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(Showing("DrivingHud"));
    }

    [Fact]
    public void Driving_into_the_road_block_fails_the_level()
    {
        var barrier = Find("RoadBlock").Transform.Position;

        // The car faces -Z, so the +Z offset puts the block just ahead of it. No throttle is
        // given: the contact has to come from where the car is set down.
        Teleport(barrier + new Vector3(0, 0, 1.5f));

        Assert.True(Showing(Names.LevelFailedPanel));
        Assert.False(Showing("Controls"));
        Assert.True(LevelFail.fail);
    }

    [Fact]
    public void Driving_into_a_cone_knocks_it_and_counts_a_hit()
    {
        Teleport(Find("Cone").Transform.Position + new Vector3(0, 0, 7f));
        var car = Car.GetComponent<CarController>()!;
        car.SetInput(throttle: 0.6f, brake: 0f, steer: 0f);
        _host.RunUntil(() => level.hitcount > 0, 60 * 50, "a hit");

        Assert.Equal(1, level.hitcount);
        // RunUntil stops as soon as the count rises; one more step lets the HUD labels catch up
        // with it.
        _host.Step();
        Assert.Equal($"{HitLimit - 1}", Find("HitsLeft").GetComponent<Label>()!.Text);
        Assert.Equal($"1/{HitLimit}", Find("HitsUsed").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Crashing_into_the_enemy_car_fails_the_level_three_seconds_later()
    {
        // Parked across the enemy's run: it comes by within one lap.
        var patrol = Engine.FindObjectOfType<EnemyPatrol>()!;
        Car.Transform.Position = (patrol.From + patrol.To) / 2f + new Vector3(0, 0.6f, 0);
        Car.Transform.Rotation = Quaternion.Identity;
        _host.RunUntil(() => Car.GetComponent<LevelFailed>()!.isfail, 50 * 30, "the crash");

        // The two waits straddle the three-second delay: no panel after 2.5 s, the panel after 3.1
        // s.
        _host.RunFor(2.5f);
        Assert.False(Showing("CrashPanel"));
        _host.RunFor(0.6f);
        Assert.True(Showing("CrashPanel"));
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.False(Showing("DrivingHud"));
    }

    [Fact]
    public void Running_out_of_time_shows_the_time_over_panel_and_stops_the_car()
    {
        // The bound is the level's limit plus ten spare seconds, at 50 steps a second.
        _host.RunUntil(() => Showing(Names.TimeOverPanel), 50 * (LimitSeconds + 10), "time over");

        Assert.True(TimeController.isTimeOver);
        Assert.True(Car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal("0:0", Find("Clock").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Pause_button_freezes_the_game_and_resume_brings_it_back()
    {
        Engine.UI.Click(Find("Pause").GetComponent<Button>()!);
        Assert.True(Showing(Names.PausePanel));
        var clock = Find("Clock").GetComponent<Label>()!.Text;
        // The host goes on stepping while the game is paused, and five seconds would change the
        // text of a running clock.
        _host.RunFor(5f);
        Assert.Equal(clock, Find("Clock").GetComponent<Label>()!.Text);

        Engine.UI.Click(Find("Resume").GetComponent<Button>()!);
        _host.RunFor(0.2f);
        Assert.False(Showing(Names.PausePanel));
        Assert.True(Showing("DrivingHud"));
        Assert.True(Engine.FindWithTag(Tags.MainCamera)!.GetComponent<DrivingCamera>()!.Enabled);
    }
}
