/*
 * Checks that knocking a cone over costs the player exactly one hit per knock. The first test
 * drives a real car into a cone of the parking scene and looks at speed, cone and counter; the
 * second calls the hit counter by hand on a lone cone to pin down when it may count again. Both
 * read the shared static hit count, so they belong to the collection that runs without parallel
 * tests.
 */
using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Modes.Parking;
using Norva.Game.Scenes;
using Norva.Vehicle;

namespace Norva.Game.Tests.Gameplay;

[Collection(GameplayStatics.Name)]
public sealed class ConeTests
{
    [Fact]
    public void A_car_at_town_speed_bowls_a_cone_over_drives_on_and_counts_one_hit()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        e.Prefs.SetString(PrefKeys.Mode, "Parking");
        e.Prefs.SetString(PrefKeys.Level, "1");
        e.Scenes.LoadImmediately(NorvaParkingScene.Name);
        host.RunFor(0.2f);
        e.Find("Objective")?.GetComponent<Button>()?.OnClick.Invoke();
        host.RunFor(0.5f);
        var root = e.FindWithTag(Tags.Player)!;
        var car = root.GetComponent<CarController>()!;
        var cone = e.FindObjectsOfType<Collider>().Select(c => c.GameObject).First(o => o.Name == "Cone" && o.CompareTag(Tags.Hardle));
        // A Vector3 is a value, so this keeps the starting place while the cone itself moves.
        var standing = cone.Transform.Position;
        // Line the car up 50 m before the cone, on the cone's line along the car's heading.
        root.Transform.Position = new Vector3(standing.X, 0f, standing.Z) - root.Transform.Forward * 50f;
        // The level may already hold hits, so the final check is made against this count plus one.
        int before = level.hitcount;

        car.SetInput(1f, 0f, 0f);
        // 54 km/h is 15 m/s. Over the 50 m run-up that takes an average of at least 2.25 m/s² (15²
        // / 100), or the car meets the cone too early.
        host.RunUntil(() => car.SpeedKmh >= 54f, 800, "54 km/h");
        car.SetInput(0.3f, 0f, 0f);
        host.RunUntil(() => Vector3.Distance(cone.Transform.Position, standing) > 0.2f, 400, "the cone knocked");
        float atHit = car.SpeedKmh;
        host.RunFor(1f);

        Assert.True(car.SpeedKmh > atHit - 12f, $"the car went from {atHit} to {car.SpeedKmh} km/h on a cone");
        // Either outcome counts as bowled over: moved more than 2 m, or tilted more than 60
        // degrees, where the up vector's Y falls below 0.5.
        Assert.True(Vector3.Distance(cone.Transform.Position, standing) > 2f || cone.Transform.Up.Y < 0.5f, $"cone at {cone.Transform.Position}, up {cone.Transform.Up}");
        // However it tumbles against the car, one knock is one hit.
        car.SetInput(0f, 1f, 0f);
        host.RunFor(3f);
        Assert.Equal(before + 1, level.hitcount);
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(root.Transform.Up.Y > 0.95f);
    }

    [Fact]
    public void A_knocked_cone_counts_again_only_after_it_has_come_to_rest()
    {
        using var rig = new CarRig(fixedStep: 1f / 50f);
        var host = rig.Host;
        GameObject cone = null!;
        PlayerHitCounter counter = null!;
        rig.BuildScene(e =>
        {
            var ground = CarRig.Ground(e);
            cone = GameplayPrefabs.Cone(new SceneKit(e), ground, new Vector3(0, 0.5f, 0));
            // The car stands 20 m off, so it doesn't touch the cone and the hits come from the
            // direct Count calls.
            rig.PlayerCar(e).Transform.Position = new Vector3(20, 0, 0);
            counter = rig.Car.AddComponent<PlayerHitCounter>();
        });
        level.hitcount = 0;
        // Lets the cone settle on the ground, so that it is at rest before the first knock.
        host.RunFor(1f);
        var body = cone.GetComponent<Rigidbody>()!;

        // Knocked: the touches while it flies are the same knock.
        body.Velocity = new Vector3(6f, 3f, 0f);
        body.AngularVelocity = new Vector3(0f, 0f, 8f);
        counter.Count(cone);
        host.Step();
        counter.Count(cone);
        // Still within the same tumble, 0.3 seconds on, so this third call must add nothing.
        host.RunFor(0.3f);
        counter.Count(cone);
        Assert.Equal(1, level.hitcount);

        // Three seconds are enough for the cone to come to rest, after which the next touch is a
        // new knock and the count goes from 1 to 2.
        host.RunFor(3f);
        counter.Count(cone);
        Assert.Equal(2, level.hitcount);
    }
}
