using System.Numerics;
using Norva.Engine;

namespace Norva.Vehicle.Tests;

public class CameraTests
{
    private static DrivingCamera AddCamera(TrackFixture f, GameObject? target)
    {
        DrivingCamera cam = null!;
        f.Host.BuildScene(e =>
        {
            var o = e.Create("MainCamera");
            o.AddComponent<Camera>();
            cam = o.AddComponent<DrivingCamera>();
            cam.Target = target;
        });
        return cam;
    }

    [Fact]
    public void Follows_from_behind_and_above_and_keeps_up_while_driving()
    {
        using var f = new TrackFixture();
        var cam = AddCamera(f, f.CarRoot);
        f.Drive(1f, 0f, 0.3f);
        f.Run(6f);

        var car = f.CarRoot.Transform;
        var offset = cam.Transform.Position - car.Position;
        Assert.True(Vector3.Dot(offset, car.Forward) < -3f, $"camera offset {offset} is not behind");
        Assert.InRange(offset.Y, 1f, 4f);
        Assert.InRange(offset.Length(), 4f, 12f);
        // Looks at the car.
        var toCar = Vector3.Normalize(car.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toCar) > 0.95f);
    }

    [Fact]
    public void Near_view_sits_closer_than_the_chase_view()
    {
        using var f = new TrackFixture();
        var cam = AddCamera(f, f.CarRoot);
        f.Run(2f);
        float chase = Vector3.Distance(cam.Transform.Position, f.Position);
        cam.ToggleView();
        f.Run(3f);
        float near = Vector3.Distance(cam.Transform.Position, f.Position);
        Assert.Equal(DrivingCameraView.Near, cam.View);
        Assert.True(near < chase - 1.5f, $"near {near}, chase {chase}");
    }

    [Fact]
    public void Stays_in_front_of_a_wall_behind_the_car()
    {
        using var f = new TrackFixture(extra: e => TrackFixture.StaticBox(e, "Wall", new Vector3(0f, 3f, 4f), new Vector3(20f, 6f, 0.5f)));
        var cam = AddCamera(f, f.CarRoot);
        f.Run(2f);
        Assert.True(cam.Transform.Position.Z < 3.75f, $"camera at {cam.Transform.Position} is in or behind the wall");
        Assert.True(cam.Transform.Position.Y > 0.2f);
    }

    [Fact]
    public void Camera_that_is_not_drawing_skips_the_wall_until_it_draws()
    {
        using var f = new TrackFixture(extra: e => TrackFixture.StaticBox(e, "Wall", new Vector3(0f, 3f, 4f), new Vector3(20f, 6f, 0.5f)));
        var shown = AddCamera(f, f.CarRoot);
        shown.GetComponent<Camera>()!.Depth = 1f;
        var hidden = AddCamera(f, f.CarRoot);
        f.Run(2f);
        Assert.True(shown.Transform.Position.Z < 3.75f, $"drawing camera at {shown.Transform.Position}");
        Assert.True(hidden.Transform.Position.Z > 4.25f, $"hidden camera at {hidden.Transform.Position} was pulled in");

        shown.GameObject.SetActive(false);
        f.Host.Step();
        Assert.True(hidden.Transform.Position.Z < 3.75f, $"camera at {hidden.Transform.Position} drew its first frame behind the wall");
    }

    [Fact]
    public void Disabled_camera_stops_following_and_enabled_picks_up_again()
    {
        using var f = new TrackFixture();
        var cam = AddCamera(f, f.CarRoot);
        f.Drive(1f, 0f, 0f);
        f.Run(1f);
        cam.Enabled = false;
        var parked = cam.Transform.Position;
        f.Run(2f);
        Assert.Equal(parked, cam.Transform.Position);

        cam.Enabled = true;
        f.Host.Step();
        Assert.True(Vector3.Distance(cam.Transform.Position, f.Position) < 12f, "snaps back behind the car");
    }

    [Fact]
    public void Takes_its_target_from_the_provider_in_the_scene()
    {
        using var f = new TrackFixture();
        f.Host.BuildScene(e => e.Create("Controller").AddComponent<Provider>().Car = f.CarRoot);
        var cam = AddCamera(f, null);
        Assert.NotNull(cam.TargetProvider);
        f.Run(1f);
        Assert.Same(f.CarRoot, cam.Target);
        Assert.True(Vector3.Distance(cam.Transform.Position, f.Position) < 12f);
    }

    [Fact]
    public void Waits_while_the_provider_has_no_active_car()
    {
        using var f = new TrackFixture();
        f.CarRoot.SetActive(false);
        f.Host.BuildScene(e => e.Create("Controller").AddComponent<Provider>().Car = f.CarRoot);
        var cam = AddCamera(f, null);
        var start = cam.Transform.Position;
        f.Run(0.5f);
        Assert.Equal(start, cam.Transform.Position);

        f.CarRoot.SetActive(true);
        f.Run(0.5f);
        Assert.Same(f.CarRoot, cam.Target);
    }

    private sealed class Provider : Component, ICameraTargetProvider
    {
        public GameObject? Car { get; set; }

        public GameObject? CameraTarget => Car;
    }
}
