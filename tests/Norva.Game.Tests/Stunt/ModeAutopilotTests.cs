/*
 * Plays the registered game scenes from start to finish, first with the autopilot and then by
 * hand. The autopilot tests set preferences, let Pilot.Run step the engine through a callback, and
 * judge the run by its result line, the score and the unlock keys. The stunt scene tests open a
 * level through the same preferences and move the car themselves to reach a gate or a pit. Both
 * classes read static game state, so they share one collection.
 */
using System.Globalization;
using System.Numerics;
using Norva.Game.Gameplay;
using Norva.Game.Modes.Parking;
using Norva.Game.Modes.Stunt;
using Norva.Game.Scenes;
using Norva.Game.Tests.Gameplay;
using Norva.Game.Tests.Wash;
using Pilot = Norva.Game.Autopilot.Autopilot;

namespace Norva.Game.Tests.Stunt;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps the static gate and hit
/// counters from mixing between runs.
/// </summary>
[Collection(WashStatics.Name)]
public sealed class ModeAutopilotTests
{
    /// <summary>
    /// Cases come from the level table, so a level added there is driven here without touching the
    /// tests.
    /// </summary>
    public static TheoryData<int> StuntLevelNumbers => [.. StuntLevels.All.Select(l => l.Number)];

    public static TheoryData<int> ParkingLevelNumbers => [.. ParkingLevels.All.Select(l => l.Number)];

    /// <summary>
    /// The caller has to dispose the host. The score of 250 is the base for the sums checked below
    /// and shows that a refused run costs nothing.
    /// </summary>
    private static (GameEngine Engine, HeadlessHost Host) Start()
    {
        var host = new HeadlessHost(fixedStep: Pilot.Step);
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Prefs.SetInt("Score", 250);
        return (host.Engine, host);
    }

    [Theory]
    [MemberData(nameof(StuntLevelNumbers))]
    public void Autopilot_drives_every_stunt_course_through_all_its_gates_to_the_pad(int level)
    {
        var (e, host) = Start();
        using var _ = host;
        // Relies on the table being in order and numbered from 1, so level 3 is at index 2.
        var data = StuntLevels.All[level - 1];

        // The pilot owns the loop: it moves the game on by calling this delegate, and returns
        // whether it finished along with a line saying how it went.
        var (ok, line) = Pilot.Run(e, "Stunt", level, dt => e.Frame(dt));

        Assert.True(ok, line);
        // The pattern fixes the three stars as well, so a slow finish fails even though the course
        // was completed.
        Assert.Matches($"^completed Stunt {level} in [0-9]+\\.[0-9] s \\(par [0-9]+\\.[0-9] s, 3 stars\\), coins \\+[0-9]+$", line);
        Assert.Equal(data.Checkpoints.Length, CheckpointController.currentcheckpoint);
        Assert.Single(e.Log.LinesSince(0), l => l == "sucess");
        // One finish pay (a car body entering twice would pay 200), 5 a gate, 5 a coin taken.
        int taken = e.FindObjectsOfType<CoinCollect>().Count(c => !c.Armed) + data.Coins.Length - e.FindObjectsOfType<CoinCollect>().Count;
        // Coins taken are those still found but disarmed, plus those no longer found. With 10
        // coins placed, 7 found and 1 of these disarmed, 1 + 10 - 7 = 4 were taken; with 3 gates
        // the score is then 250 + 100 + 15 + 20 = 385.
        Assert.Equal(250 + 100 + 5 * data.Checkpoints.Length + 5 * taken, e.Prefs.GetInt("Score"));
        // Holds for the last level too, where the key names a level the table does not have.
        Assert.Equal("unlocked", e.Prefs.GetString("StuntLevel" + (level + 1)));
        // The two modes keep separate progress, so finishing here must not open a parking level.
        Assert.Equal("", e.Prefs.GetString("ParkLevel" + (level + 1)));
        PilotTimes.AssertPar(line, data.ParSeconds);
    }

    [Theory]
    [MemberData(nameof(ParkingLevelNumbers))]
    public void Autopilot_weaves_through_every_parking_course_untouched_into_the_bay(int level)
    {
        var (e, host) = Start();
        using var _ = host;
        var data = ParkingLevels.All[level - 1];

        var (ok, line) = Pilot.Run(e, "Parking", level, dt => e.Frame(dt));

        Assert.True(ok, line);
        // The time is read from the line and put back into the pattern with a decimal point
        // whatever the machine's culture, so the printed form must match to one decimal.
        Assert.Matches($"^completed Parking {level} in {PilotTimes.Seconds(line).ToString("0.0", CultureInfo.InvariantCulture)} s \\(par [0-9]+\\.[0-9] s, 3 stars\\), coins \\+100$", line);
        // The full name is needed because the parameter called level hides the class of that name.
        Assert.Equal(0, Norva.Game.Gameplay.level.hitcount);
        Assert.Equal("unlocked", e.Prefs.GetString("ParkLevel" + (level + 1)));
        Assert.Equal("", e.Prefs.GetString("StuntLevel" + (level + 1)));
        PilotTimes.AssertPar(line, data.ParSeconds);
    }

    public static TheoryData<string, int, int> HardestWithEveryCar
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            // Two rows per car. The table's length doubles as the number of its last level.
            for (int car = 0; car < Norva.Vehicle.CarModels.All.Length; car++)
            {
                data.Add("Stunt", StuntLevels.All.Length, car);
                data.Add("Parking", ParkingLevels.All.Length, car);
            }
            return data;
        }
    }

    /// <summary>The tightest bay and the longest jumps fit every showroom car, not just the first.</summary>
    [Theory]
    [MemberData(nameof(HardestWithEveryCar))]
    public void Every_showroom_car_makes_the_hardest_level_of_each_mode(string mode, int level, int car)
    {
        var (e, host) = Start();
        using var _ = host;
        // Must be set before the run, since the choice of car is read from the preferences; it is
        // an index starting at 0.
        e.Prefs.SetInt("SelectedVehicle", car);

        var (ok, line) = Pilot.Run(e, mode, level, dt => e.Frame(dt));

        Assert.True(ok, line);
        // Finishing and unlocking are enough here; time and stars are left out, as the cars
        // differ.
        Assert.Equal("unlocked", e.Prefs.GetString((mode == "Stunt" ? "StuntLevel" : "ParkLevel") + (level + 1)));
    }

    /// <summary>
    /// Three refusals: a number past the last level, one below the first, and a mode the pilot does
    /// not know.
    /// </summary>
    [Theory]
    [InlineData("Stunt", 11, "failed Stunt 11: there is no stunt level 11 (levels 1 to 10)")]
    [InlineData("Parking", 0, "failed Parking 0: there is no parking level 0 (levels 1 to 10)")]
    [InlineData("Drift", 1, "failed Drift 1: the autopilot plays Wash, Stunt, Parking")]
    public void Autopilot_says_why_it_cannot_play(string mode, int level, string expected)
    {
        var (e, host) = Start();
        using var _ = host;

        var (ok, line) = Pilot.Run(e, mode, level, dt => e.Frame(dt));

        Assert.False(ok);
        Assert.Equal(expected, line);
        Assert.Equal(250, e.Prefs.GetInt("Score"));
    }
}

/// <summary>The real stunt scene, opened on a level as the menu opens it.</summary>
[Collection(WashStatics.Name)]
public sealed class StuntSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(fixedStep: Pilot.Step);

    private GameEngine E => _host.Engine;

    /// <summary>
    /// The preferences have to be written before the scene loads, because they tell it which level
    /// to build. The objective's button is then clicked as a player would, and two steps let the
    /// scene react.
    /// </summary>
    private void Open(int level)
    {
        GameScenes.RegisterAll(E);
        E.Prefs.SetString("Mode", "Stunt");
        E.Prefs.SetString("Level", level.ToString(CultureInfo.InvariantCulture));
        E.Scenes.LoadImmediately(NorvaStuntScene.Name);
        E.Find("Objective")!.GetComponent<Button>()!.OnClick.Invoke();
        _host.Step(2);
    }

    /// <summary>
    /// Looked up on each use, because a restart reloads the scene and a kept reference would point
    /// at the old car. Gates does the same.
    /// </summary>
    private GameObject Car => E.FindWithTag("Player")!;

    private GameObject[] Gates => E.FindWithTag("level")!.GetComponent<CheckpointController>()!.checkpoints;

    private void PutCar(Vector3 at, float heading)
    {
        Car.Transform.Position = at;
        Car.Transform.Rotation = Norva.Engine.Core.MathUtil.FromEulerDegrees(0f, heading, 0f);
        // Physics has to step before a trigger notices a car that was placed, not driven, into it.
        _host.Step(3);
    }

    [Fact]
    public void A_restart_sets_the_chain_back_to_its_first_gate()
    {
        Open(2);
        var first = StuntLevels.All[1].Checkpoints[0];
        PutCar(new Vector3(first.At.X, first.Height + 0.3f, first.At.Z), first.At.Heading);
        Assert.Equal(1, CheckpointController.currentcheckpoint);
        Assert.False(Gates[0].ActiveSelf);

        // The restart reloads the scene a tenth of a second later.
        E.FindObjectOfType<GamePlay>()!.Restart();
        // The steps have to outlast the restart's delay, or the old scene would still be the one
        // checked.
        _host.Step(10);

        Assert.Equal(0, CheckpointController.currentcheckpoint);
        // Builds the expected row for any number of gates: the first shown, the rest hidden.
        Assert.Equal([true, .. Enumerable.Repeat(false, Gates.Length - 1)], Gates.Select(g => g.ActiveSelf));
    }

    [Fact]
    public void A_car_in_the_pit_goes_back_to_the_last_gate_it_passed_with_R()
    {
        Open(2);
        var level = StuntLevels.All[1];
        var gate = level.Checkpoints[0];
        PutCar(new Vector3(gate.At.X, gate.Height + 0.3f, gate.At.Z), gate.At.Heading);
        var gap = level.Track.First(t => t.Surface == TrackSurface.Gap);
        // Track points are plan coordinates, so Y here is world Z; the middle of the gap is clear
        // of both its edges.
        var pit = (gap.From + gap.To) / 2f;
        PutCar(new Vector3(pit.X, 0.3f, pit.Y), gate.At.Heading);
        var hint = E.Find("PitHint");
        Assert.NotNull(hint);

        // Held for one step and then released, so the game sees a single press.
        E.Input.SetKey(Key.R, true);
        _host.Step(1);
        E.Input.SetKey(Key.R, false);
        _host.Step(2);

        var p = Car.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(gate.At.X, gate.At.Z)) < 1.5f, $"car at {p}");
        // Distance in plan would also accept a car on the ground below the gate, so height is
        // checked separately.
        Assert.True(p.Y > gate.Height - 0.5f, $"car at {p}");
        Assert.Null(E.Find("PitHint"));
        Assert.Contains(E.Log.LinesSince(0), l => l == "car put back at Checkpoint1");
    }

    [Fact]
    public void The_map_shows_the_course_and_the_next_gate()
    {
        Open(3);
        var level = StuntLevels.All[2];
        var map = E.FindObjectOfType<Norva.Game.Hud.MiniMap>()!;
        var mid = (level.Track[3].From + level.Track[3].To) / 2f;
        var side = Norva.Game.Modes.Wash.WashLevels.RightOf(level.Track[3].Direction) * 20f;

        Assert.True(map.OnRoad(level.Spawn.X, level.Spawn.Z));
        Assert.True(map.OnRoad(mid.X, mid.Y));
        // Twenty metres to the right of the same segment must be off the course, which shows the
        // map does not simply answer yes everywhere.
        Assert.False(map.OnRoad(mid.X + side.X, mid.Y + side.Y));
        // The next gate is found by its tag, and it must be the very object in the chain, not a
        // marker beside it.
        Assert.Same(Gates[0], E.FindWithTag("Target"));
    }

    public void Dispose() => _host.Dispose();
}
