/*
 * Loads the real wash scene and checks how it opens and how it reacts to the car. The opening test
 * compares station positions with the level record and checks that objects meant for later are
 * hidden, for a low and a high level number. The bus stop test moves the car through the stop's
 * volume by hand, one physics step at a time. Both set the preferences before loading and run half
 * a second first.
 */
using System.Numerics;
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;

namespace Norva.Game.Tests.Wash;

[Collection(WashStatics.Name)]
public sealed class WashSceneTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    public void Scene_opens_with_the_stations_on_the_level_spots_and_everything_still_to_come_hidden(int level)
    {
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        e.Prefs.SetString("Mode", "Wash");
        e.Prefs.SetString("Level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        e.Scenes.LoadImmediately(NorvaWashScene.Name);
        host.RunFor(0.5f);

        // Scans the log from its beginning, so problems during scene building count as well as
        // those in the frames after it.
        Assert.DoesNotContain(e.Log.LinesSince(0), l => l.Contains("fail", StringComparison.OrdinalIgnoreCase) || l.Contains("no active", StringComparison.Ordinal));
        var record = WashLevels.All[level - 1];
        var data = e.FindObjectOfType<my_level_data>()!;
        foreach (var (station, spot) in new[]
        {
            (data.MudPosition, record.Mud), (data.wash_station, record.WashStation), (data.FuelStation, record.FuelStation),
            (data.WorkShop, record.WorkShop), (data.final_Destination, record.Destination),
        })
        {
            // Height is left out, since the level record gives only a place on the ground.
            Assert.True(Vector2.Distance(new Vector2(station.Transform.Position.X, station.Transform.Position.Z), WashLevels.Point(spot)) < 1e-3f, station.Name);
        }

        var wash = e.FindWithTag("Player")!.GetComponent<CarWash>()!;
        GameObject[] hidden =
        [
            wash.soappoint, wash.gaspoint, wash.tirepoint, wash.gowash, wash.gopark, wash.gotire, wash.GoGasText,
            wash.refuel.GameObject, wash.water1, wash.water2, wash.water3, wash.mudfountain, wash.MudPOINt,
            wash.ServiceStation, wash.FuelStation, wash.busStop, wash.WorkShop,
        ];
        // ActiveInHierarchy also accepts an object that is hidden through an inactive parent.
        Assert.All(hidden, o => Assert.False(o.ActiveInHierarchy, o.Name));
        Assert.Equal(0f, wash.refuel.FillAmount);
        // Compares references, so a different texture with the same picture would fail.
        Assert.Same(wash.realtexture, wash.bodymaterial.MainTexture);
        Assert.False(wash.cam2.Enabled);
        Assert.True(wash.cam1.Enabled);
        // The scenery the bay hides is not what the car stands on.
        Assert.DoesNotContain(wash.Env.GetComponentsInChildren<BoxCollider>(), c => c.GameObject.Name == "Ground");
        // Nor the border: seen through the bay's doors, the world still ends in land and water.
        Assert.DoesNotContain(wash.Env.GetComponentsInChildren<BoxCollider>(), c => c.GameObject.Name is "QuayWall" or "Embankment" or "BoundaryWall" or "Fence");
        // The objective marker starts at the mud pit, the first thing on the way to the bay.
        Assert.Equal("MudTarget", e.FindWithTag("Target")!.Name);
    }

    [Fact]
    public void Car_driving_past_the_bus_stop_shows_it_and_topples_the_parcels()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        e.Prefs.SetString("Mode", "Wash");
        e.Prefs.SetString("Level", "1");
        e.Scenes.LoadImmediately(NorvaWashScene.Name);
        host.RunFor(0.5f);
        var wash = e.FindWithTag("Player")!.GetComponent<CarWash>()!;
        var stop = e.Find("bus_stop_on")!;
        var parcels = Enumerable.Range(0, 3).Select(i => e.Find("Parcel" + i)!.GetComponent<Rigidbody>()!).ToArray();
        // The parcels must be held still beforehand; otherwise the check after the drive would
        // prove nothing.
        Assert.All(parcels, b => Assert.True(b.IsKinematic));

        // The car rolls through the stop's volume along the road, as a player drives by.
        var car = wash.GameObject;
        var body = car.GetComponent<Rigidbody>()!;
        var forward = stop.Transform.Rotation;
        // Takes the direction from the stop's own rotation, so the pass runs through the volume
        // however the stop is turned.
        var along = Vector3.Transform(Vector3.UnitZ, forward);
        // Steps of 0.4 m at 50 frames per second amount to 20 m/s, with many frames inside the 12
        // m covered, so the physics step can notice the entry.
        for (float d = -6f; d <= 6f; d += 0.4f)
        {
            // Clears the speed left by the previous step, so only the placement below decides
            // where the car is.
            body.Velocity = Vector3.Zero;
            car.Transform.Position = stop.Transform.Position + along * d - new Vector3(0, 1.2f, 0);
            host.Step(1);
        }

        Assert.True(wash.busStop.ActiveSelf);
        Assert.All(parcels, b => Assert.False(b.IsKinematic));
    }
}
