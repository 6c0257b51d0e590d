/*
 * Drives whole wash levels with the autopilot on a headless engine and checks its verdict, its
 * report line and the saved progress. Each test builds its own host at the pilot's step, registers
 * the scenes unless their absence is the case under test, seeds the preferences and passes
 * Pilot.Run a callback that advances one frame. The pilot owns the loop, so whatever a test wants
 * to see during the drive has to be sampled inside that callback.
 */
using Norva.Game.Hud;
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;
using Pilot = Norva.Game.Autopilot.Autopilot;

namespace Norva.Game.Tests.Wash;

[Collection(WashStatics.Name)]
public sealed class AutopilotTests
{
    public static TheoryData<int> Levels => [.. WashLevels.All.Select(l => l.Number)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autopilot_completes_the_level_paying_and_unlocking(int level)
    {
        using var host = new HeadlessHost(fixedStep: Pilot.Step);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        e.Prefs.SetInt("Score", 250);

        // The guide's beacon (and so the arrow) should walk through the level's stations in order.
        var beacons = new List<string>();
        void Frame(float dt)
        {
            e.Frame(dt);
            // A name is stored only when it differs from the last one stored, so many frames at
            // one station leave one entry and frames without a target leave none.
            if (e.FindObjectOfType<WashGuide>()?.Current is { } current && (beacons.Count == 0 || beacons[^1] != current.Name))
            {
                beacons.Add(current.Name);
            }
        }

        var (ok, line) = Pilot.Run(e, level, Frame);

        Assert.True(ok, line);
        Assert.Matches($"^completed Wash {level} in [0-9]+\\.[0-9] s \\(par [0-9]+\\.[0-9] s, 3 stars\\), coins \\+100$", line);
        Assert.Equal(350, e.Prefs.GetInt("Score"));
        // Level numbers start at 1 and list indexes at 0, so this needs WashLevels.All to stay in
        // number order.
        Gameplay.PilotTimes.AssertPar(line, WashLevels.All[level - 1].ParSeconds);
        // Level 12 gets no exception here: its case expects Level13 to be unlocked.
        Assert.Equal("unlocked", e.Prefs.GetString("Level" + (level + 1)));
        string[] expected =
        [
            "MudTarget", "WashTarget",
            .. WashRoute.Stations(level).Select(s => s switch
            {
                WashRoute.Leg.Fuel => "FuelTarget",
                WashRoute.Leg.TyreShop => "TyreTarget",
                _ => "ParkTarget",
            }),
        ];
        Assert.Equal(expected, beacons);
        // No station step stopped on a scene error along the way.
        Assert.DoesNotContain(e.Log.LinesSince(0), l => l.Contains(" failed: ", StringComparison.Ordinal) || l.StartsWith("timed sequence", StringComparison.Ordinal) || l.Contains("no active object", StringComparison.Ordinal));
        Assert.Same(e.FindObjectOfType<WashGuide>()!.Current, e.FindObjectOfType<LookAtDestination>()!.checkPoints);

        // The parked car stays where the zone froze it, whatever a station did before.
        var car = e.FindWithTag("Player")!;
        var parkedAt = car.Transform.Position;
        host.RunFor(10f);
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(System.Numerics.Vector3.Distance(parkedAt, car.Transform.Position) < 0.05f);
    }

    public static TheoryData<int> Cars => [.. Enumerable.Range(0, Norva.Vehicle.CarModels.All.Length)];

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_showroom_car_fits_the_stations_and_the_zone_on_the_full_route(int car)
    {
        using var host = new HeadlessHost(fixedStep: Pilot.Step);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        e.Prefs.SetInt("SelectedVehicle", car);

        // Level 9 is used because its route has both extra stations, the fuel pump and then the
        // tyre shop, before parking.
        var (ok, line) = Pilot.Run(e, 9, dt => e.Frame(dt));

        Assert.True(ok, line);
        Assert.Equal("unlocked", e.Prefs.GetString("Level10"));
    }

    [Theory]
    [InlineData(13, true, "failed Wash 13: there is no wash level 13 (levels 1 to 12)")]
    [InlineData(0, true, "failed Wash 0: there is no wash level 0 (levels 1 to 12)")]
    [InlineData(1, false, "failed Wash 1: the scene NorvaWash is not in the build list")]
    public void Autopilot_says_why_it_cannot_play_and_touches_no_progress(int level, bool withScenes, string expected)
    {
        using var host = new HeadlessHost(fixedStep: Pilot.Step);
        var e = host.Engine;
        if (withScenes)
        {
            GameScenes.RegisterAll(e);
        }
        // A balance other than zero shows that a refusal neither pays nor resets the coins; the
        // pilot also has to refuse before it writes Level.
        e.Prefs.SetInt("Score", 70);

        var (ok, line) = Pilot.Run(e, level, dt => e.Frame(dt));

        Assert.False(ok);
        Assert.Equal(expected, line);
        Assert.Equal(70, e.Prefs.GetInt("Score"));
        Assert.Equal("", e.Prefs.GetString("Level"));
    }
}
