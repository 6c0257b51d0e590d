/*
 * Checks the pose DrivingCamera takes up behind a simulated car. Each test builds a track with an
 * optional obstacle, adds a camera object through AddCamera, steps the world and then judges
 * position and view direction by geometry. The first class covers following, view choice, drawing
 * state and where the target comes from; the second covers framing near buildings, in reverse and
 * at speed. The car starts near the origin facing -Z, so obstacles behind it stand at positive Z.
 */
using System.Numerics;

namespace Norva.Vehicle.Tests;

public class CameraTests
{
    /// <summary>
    /// The local is filled inside the scene callback, which has to run before BuildScene returns. A
    /// null target leaves the camera to find its car through a provider in the scene.
    /// </summary>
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
        // The dot product with the car's unit forward vector is the signed distance along its
        // heading, so below -3 means more than 3 m behind, whichever way the car has turned.
        Assert.True(Vector3.Dot(offset, car.Forward) < -3f, $"camera offset {offset} is not behind");
        Assert.InRange(offset.Y, 1f, 4f);
        Assert.InRange(offset.Length(), 4f, 12f);
        // Looks at the car.
        var toCar = Vector3.Normalize(car.Position - cam.Transform.Position);
        // Both vectors have unit length, so 0.95 allows the view to point about 18 degrees away
        // from the car's position.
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
        // Gives the camera time to move to the new view before the second distance is read.
        f.Run(3f);
        float near = Vector3.Distance(cam.Transform.Position, f.Position);
        Assert.Equal(DrivingCameraView.Near, cam.View);
        Assert.True(near < chase - 1.5f, $"near {near}, chase {chase}");
    }

    [Fact]
    public void Stays_in_front_of_a_wall_behind_the_car()
    {
        // Centred at z = 4 and 0.5 m deep, the wall has its near face at 3.75 and its far face at
        // 4.25. The camera has to stay below the first of these.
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
        // Raised above the second camera, which keeps its default depth, so this one draws and the
        // other does not.
        shown.GetComponent<Camera>()!.Depth = 1f;
        var hidden = AddCamera(f, f.CarRoot);
        f.Run(2f);
        Assert.True(shown.Transform.Position.Z < 3.75f, $"drawing camera at {shown.Transform.Position}");
        // Beyond the far face at 4.25: the camera that is not drawing keeps its usual place as if
        // there were no wall.
        Assert.True(hidden.Transform.Position.Z > 4.25f, $"hidden camera at {hidden.Transform.Position} was pulled in");

        // With the drawing camera gone the other takes over, and it gets just one step to come in
        // front of the wall. Easing in over several frames would fail here.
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
        // Exact equality on purpose: a disabled camera must not move at all while the car drives
        // on for 2 s.
        Assert.Equal(parked, cam.Transform.Position);

        cam.Enabled = true;
        // One step has to close the whole gap the car opened meanwhile, so the camera must jump to
        // its place, not glide there.
        f.Host.Step();
        Assert.True(Vector3.Distance(cam.Transform.Position, f.Position) < 12f, "snaps back behind the car");
    }

    [Fact]
    public void Takes_its_target_from_the_provider_in_the_scene()
    {
        using var f = new TrackFixture();
        f.Host.BuildScene(e => e.Create("Controller").AddComponent<Provider>().Car = f.CarRoot);
        // The provider already exists at this point, because the next line expects the camera to
        // have found it before any step is run.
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
        // Switched off before the camera is built, so the camera has no active car to follow from
        // its very first step.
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

    /// <summary>
    /// Returns its car whether active or not, so waiting for an inactive car is left to the camera.
    /// </summary>
    private sealed class Provider : Component, ICameraTargetProvider
    {
        public GameObject? Car { get; set; }

        public GameObject? CameraTarget => Car;
    }
}

/// <summary>
/// Uses looser limits than exact positions: clearance from solid boxes, distance to the car, and
/// the car staying within 25 degrees of the view direction.
/// </summary>
public class CameraFramingTests
{
    private static DrivingCamera AddCamera(TrackFixture f)
    {
        DrivingCamera cam = null!;
        f.Host.BuildScene(e =>
        {
            var o = e.Create("MainCamera");
            o.AddComponent<Camera>();
            cam = o.AddComponent<DrivingCamera>();
            cam.Target = f.CarRoot;
        });
        return cam;
    }

    /// <summary>How far a point is outside an axis-aligned box (negative inside).</summary>
    private static float Outside(Vector3 p, Vector3 center, Vector3 size)
    {
        // Each component is the distance beyond the face on that axis, negative when within it.
        // With size (0.5, 6, 20) and a point at (1, 0, 0) from the centre, q is (0.75, -3, -10)
        // and the result 0.75. At the centre itself q is (-0.25, -3, -10) and the result -0.25,
        // the way out through the nearest face.
        var q = Vector3.Abs(p - center) - size / 2f;
        return q.X > 0 || q.Y > 0 || q.Z > 0 ? Vector3.Max(q, Vector3.Zero).Length() : MathF.Max(q.X, MathF.Max(q.Y, q.Z));
    }

    /// <summary>
    /// The values are the X of the building face beside the lane, the steering direction (-1 left,
    /// 1 right) and the Z at which steering begins. The building spans z = -10 to -50, so -50.5
    /// turns left just past its end, while -30 and -20 turn right, away from it, when still
    /// alongside.
    /// </summary>
    [Theory]
    [InlineData(-1.4f, -1f, -50.5f)]
    [InlineData(-1.4f, 1f, -30f)]
    [InlineData(-2f, 1f, -20f)]
    [InlineData(-3f, -1f, -50.5f)]
    public void Turning_round_a_building_corner_the_camera_never_enters_the_building_nor_loses_the_car(float wallX, float turn, float turnAt)
    {
        // A block whose corner the car runs past closely and turns round, with the camera swinging behind it.
        var center = new Vector3(wallX - 6f, 6f, -30f);
        var size = new Vector3(12f, 12f, 40f);
        using var f = new TrackFixture(extra: e => TrackFixture.StaticBox(e, "Building", center, size));
        var cam = AddCamera(f);
        f.Drive(0.6f, 0f, 0f);
        float closest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            // Straight up beside the wall, then hard left round the corner at z = -50.
            f.Car.SetInput(f.Car.SpeedKmh > 30f ? 0f : 0.6f, 0f, f.Position.Z < turnAt && f.CarRoot.Transform.Forward.X * turn < 0.95f ? turn : 0f);
            f.Host.Step();
            var p = cam.Transform.Position;
            closest = MathF.Min(closest, Outside(p, center, size));
            // Nothing solid between the camera and the car.
            var eye = f.Position + new Vector3(0, 1.2f, 0);
            var toEye = eye - p;
            // The ray ends at a point 1.2 m above the car's position, so the filter leaves out the
            // car's own colliders, which would otherwise count as obstacles.
            Assert.False(f.Engine.Physics.Raycast(p, Vector3.Normalize(toEye), toEye.Length(), out var hit, c => c.AttachedRigidbody != f.Body),
                $"step {i}: {hit.Collider?.GameObject.Name} between the camera at {p} and the car at {f.Position}");
        }
        // Proves that the turn really took place; otherwise the checks above could pass on a car
        // that never rounded anything.
        Assert.True(f.Position.X * turn > 8f, $"the car should have turned, at {f.Position}");
        Assert.True(closest > 0.2f, $"camera came within {closest} m of the wall (the picture's edge would be inside it)");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-35f)]
    public void A_wall_met_at_a_glancing_angle_keeps_its_distance_from_the_picture(float yaw)
    {
        // A wall slanting across the line behind the car, as a building's side does when the car stands by its corner.
        var center = new Vector3(0f, 3f, 5f);
        var rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        var size = new Vector3(0.5f, 6f, 20f);
        using var f = new TrackFixture(extra: e =>
        {
            var wall = e.Create("Wall");
            wall.Transform.Position = center;
            wall.Transform.Rotation = rotation;
            wall.AddComponent<BoxCollider>().Size = size;
        });
        var cam = AddCamera(f);
        f.Run(2f);
        // Turns the camera position into the wall's own frame, where the slanted box is
        // axis-aligned and Outside can measure it.
        var local = Vector3.Transform(cam.Transform.Position - center, Quaternion.Inverse(rotation));
        float clear = Outside(local, Vector3.Zero, size);
        Assert.True(clear > 0.2f, $"camera {clear} m from the wall: the picture's edge is inside it");
        var toCar = Vector3.Normalize(f.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toCar) > MathF.Cos(25f * MathUtil.Deg2Rad), "the car is out of the picture");
    }

    [Fact]
    public void A_thin_post_between_car_and_camera_is_cut_through_not_avoided()
    {
        // Stands where the full wall stands in the other class but is only 0.25 m wide. A camera
        // still more than 6 m from the car has therefore stayed beyond it.
        using var f = new TrackFixture(extra: e => TrackFixture.StaticBox(e, "Post", new Vector3(0f, 3f, 4f), new Vector3(0.25f, 6f, 0.25f)));
        var cam = AddCamera(f);
        f.Run(2f);
        float distance = Vector3.Distance(cam.Transform.Position, f.Position);
        Assert.True(distance > 6f, $"camera pulled in to {distance} m by a post");
    }

    [Fact]
    public void Reversing_the_camera_rises_and_stands_back_and_keeps_the_car_in_view()
    {
        using var f = new TrackFixture();
        var cam = AddCamera(f);
        f.Drive(0.4f, 0f, 0f);
        f.Run(3f);
        // Height while driving forwards, kept as the baseline for the reversing height below.
        var forwardOffset = cam.Transform.Position - f.Position;
        f.Drive(0f, 1f, 0f);
        // The brake first has to stop the car before reverse engages, so measuring waits for a
        // negative gear and a real backward speed.
        f.Host.RunUntil(() => f.Car.Gear < 0 && f.Car.ForwardSpeed < -4f, 500, "reversing");
        float minDistance = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            f.Host.Step();
            // Taken at each step, because a camera that dips close during the change and recovers
            // would pass a check made only at the end.
            minDistance = MathF.Min(minDistance, Vector3.Distance(cam.Transform.Position, f.Position));
            var toCar = Vector3.Normalize(f.Position - cam.Transform.Position);
            Assert.True(Vector3.Dot(cam.Transform.Forward, toCar) > MathF.Cos(25f * MathUtil.Deg2Rad), $"step {i}: the car is out of the picture");
        }
        var reverseOffset = cam.Transform.Position - f.Position;
        Assert.True(minDistance > 6f, $"camera came within {minDistance} m of the reversing car");
        Assert.True(reverseOffset.Y > forwardOffset.Y + 1f, $"camera at height {reverseOffset.Y} reversing, {forwardOffset.Y} driving");
    }

    [Fact]
    public void Backed_up_to_a_wall_the_camera_rises_over_the_car_instead_of_sitting_on_its_bumper()
    {
        // The near face is at 6 - 0.25 = 5.75, the figure the clearance check below starts from.
        using var f = new TrackFixture(extra: e => TrackFixture.StaticBox(e, "Wall", new Vector3(0f, 4f, 6f), new Vector3(20f, 8f, 0.5f)));
        var cam = AddCamera(f);
        f.Drive(0f, 0.4f, 0f);
        f.Host.RunUntil(() => f.Position.Z > 2.6f, 500, "the rear near the wall");
        f.Drive(0f, 0f, 0f);
        f.Run(2f);
        var p = cam.Transform.Position;
        Assert.True(p.Z < 5.75f - 0.2f, $"camera at {p} is in the wall");
        // With the car at z = 2.6 and the camera held below 5.55, at most 2.95 m remain between
        // them along Z behind the car. A distance of 4.5 m straight behind thus needs about 3.4 m
        // of height, which is how the test sees the camera rise.
        Assert.True(Vector3.Distance(p, f.Position) > 4.5f, $"camera {Vector3.Distance(p, f.Position)} m from the car");
        var toCar = Vector3.Normalize(f.Position - p);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toCar) > MathF.Cos(25f * MathUtil.Deg2Rad), "the car is out of the picture");
    }

    [Fact]
    public void At_speed_the_camera_looks_ahead_of_the_car()
    {
        using var f = new TrackFixture();
        var cam = AddCamera(f);
        f.Drive(1f, 0f, 0f);
        f.Host.RunUntil(() => f.Car.SpeedKmh >= 70f, 1500, "70 km/h");
        f.Run(1f);
        // Where the camera's forward line comes down to the car's roof height: ahead of the car, not on it.
        var p = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        // Scales the forward vector so that the point lands at roof height. A camera at height 3
        // looking down with fwd.Y = -0.2 over a roof at 1.2 gives -1.8 / -0.2 = 9 m along the view
        // line. Both parts are negative when looking down, so the factor is positive.
        var aim = p + fwd * ((f.Position.Y + 1.2f - p.Y) / fwd.Y);
        // The car heads for -Z, so a point ahead of it has the smaller Z and the difference is
        // positive.
        Assert.True(f.Position.Z - aim.Z > 1.5f, $"camera aims at {aim} with the car at {f.Position}");
        Assert.True(Vector3.Distance(p, f.Position) < 8f, "keeps up with the car");
    }
}
