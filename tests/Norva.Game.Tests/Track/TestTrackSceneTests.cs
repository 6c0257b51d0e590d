/*
 * Runs the test-track scene in a headless host and judges it from outside, by object tags, log
 * lines and positions. Each test builds its own host with a 0.02 s step, lets the scene builder
 * fill it, then acts as the player through car input or a key. One drives the length of the track,
 * the other swaps the car and checks what took its place.
 */
using Norva.Game.Scenes.Track;
using Norva.Vehicle;

namespace Norva.Game.Tests.Track;

public class TestTrackSceneTests
{
    [Fact]
    public void Car_drives_through_the_zone_and_over_the_ramp_with_camera_and_hud()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        host.BuildScene(TestTrackScene.Build);
        var e = host.Engine;
        var car = e.FindObjectOfType<CarController>()!;
        Assert.Equal("Player", car.GameObject.Tag);
        Assert.NotNull(e.FindWithTag("RccCanvas")!.GetComponent<Canvas>());
        Assert.NotNull(e.FindWithTag("MainCamera")!.GetComponent<DrivingCamera>());
        Assert.NotNull(e.RenderSettings.Skybox);

        car.SetInput(0.6f, 0f, 0f);
        float top = 0f;
        // At 0.02 s a step, 500 steps allow 10 simulated seconds to reach Z -30. The highest point
        // is recorded on the way, since the car may be down again when the loop ends.
        for (int i = 0; i < 500 && car.Transform.Position.Z > -30f; i++)
        {
            host.Step();
            top = MathF.Max(top, car.Transform.Position.Y);
        }

        foreach (var wheel in new[] { "FL", "FR", "RL", "RR" })
        {
            Assert.True(e.Log.Contains($"WheelZone: enter {wheel} (Wheel{wheel})"), $"no enter line for {wheel}");
            Assert.True(e.Log.Contains($"WheelZone: exit {wheel} (Wheel{wheel})"), $"no exit line for {wheel}");
        }
        Assert.True(top > 1.2f, $"car topped out at {top}");
        Assert.True(car.Transform.Position.Z <= -30f, $"car stuck at {car.Transform.Position}");
        var cam = e.FindWithTag("MainCamera")!.Transform.Position;
        // The car travels towards negative Z, so behind it means a larger Z.
        Assert.True(cam.Z > car.Transform.Position.Z, "camera follows from behind");
    }

    [Fact]
    public void Number_keys_swap_the_car_in_place()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        host.BuildScene(TestTrackScene.Build);
        host.RunFor(1f);
        host.Engine.Input.SetKey(Key.D5, true);
        host.Step();
        host.Engine.Input.SetKey(Key.D5, false);
        host.RunFor(2f);

        var cars = host.Engine.FindObjectsOfType<CarController>();
        Assert.Single(cars);
        // Models are indexed from zero, so key 5 selects entry 4.
        Assert.Same(CarModels.All[4], cars[0].Model);
        Assert.Equal(4, cars[0].GroundedWheels);
        Assert.Same(cars[0].GameObject, host.Engine.FindObjectOfType<DrivingCamera>()!.Target);
    }
}
