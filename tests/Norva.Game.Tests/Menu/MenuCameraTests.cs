/*
 * Checks the orbiting menu camera, the camera that glides between viewpoints, the parked camera
 * and the minimap with its overhead camera, each on a handful of objects in an empty scene. The
 * constructor loads that scene, a helper such as Orbit, Glide or Map builds the objects inside
 * Build, and Frames advances them one step at a time. Many expected numbers are worked out from
 * the 0.02 s step, so changing the step means working them out again.
 */
using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Hud;
using Norva.Game.Menu;

namespace Norva.Game.Tests.Menu;

/// <summary>The menu cameras and the map camera, on small fixture scenes stepped at 0.02 s.</summary>
public sealed class MenuCameraTests : IDisposable
{
    private readonly HeadlessHost _host = new(fixedStep: 0.02f);

    public MenuCameraTests()
    {
        // An empty scene is enough: it only gives the objects made later in Build a place to live.
        _host.Engine.Scenes.Register("Fixture", _ => { });
        _host.Engine.Scenes.LoadImmediately("Fixture");
    }

    private GameEngine E => _host.Engine;

    public void Dispose() => _host.Dispose();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _host.Step();
        }
    }

    /// <summary>
    /// The camera starts at (0, 2, 10) with the car at the origin, so its heading begins at 0 and
    /// its level distance is 10. The field of view is a parameter so a test can start inside or
    /// outside the zoom range.
    /// </summary>
    private (MainMenu Orbit, Camera Camera) Orbit(float fov = 55f)
    {
        MainMenu orbit = null!;
        Camera camera = null!;
        E.Build(() =>
        {
            var pivot = E.Create("Car");
            var cam = E.Create("Camera");
            cam.Tag = Tags.MainCamera;
            cam.Transform.Position = new Vector3(0f, 2f, 10f);
            camera = cam.AddComponent(new Camera { FieldOfView = fov });
            orbit = cam.AddComponent(new MainMenu { vehicleRoot = pivot.Transform });
        });
        return (orbit, camera);
    }

    /// <summary>
    /// X comes first in Atan2, so 0 degrees lies along +Z and the angle grows toward +X: a point at
    /// (10, 2, 0) reads 90.
    /// </summary>
    private static float Heading(Vector3 p) => MathF.Atan2(p.X, p.Z) * MathUtil.Rad2Deg;

    [Fact]
    public void Idle_the_orbit_eases_toward_a_tenth_of_a_degree_a_frame_by_a_fifth_of_the_gap()
    {
        var (orbit, camera) = Orbit();
        Frames(1);
        // A fifth of the gap to 0.1 is added each frame: 0 + 0.1 x 0.2 = 0.02, then 0.02 + 0.08 x
        // 0.2 = 0.036.
        Assert.Equal(0.02f, orbit.x, 5);
        Frames(1);
        Assert.Equal(0.036f, orbit.x, 5);
        Frames(200);
        Assert.Equal(0.1f, orbit.x, 4);
        // The turn is about the car, at the camera's own distance.
        Assert.Equal(new Vector2(0f, 10f).Length(), new Vector2(camera.Transform.Position.X, camera.Transform.Position.Z).Length(), 3);
        // The heading is the sum of the turns of 202 frames. At the full 0.1 each that would be
        // 20.2; easing in costs 0.4 in all, leaving about 19.8, inside the range of 18.96 to
        // 20.26.
        Assert.InRange(Heading(camera.Transform.Position), 0.02f + 0.036f + 199 * 0.1f - 1f, 0.02f + 0.036f + 202 * 0.1f);
        // Idle zooms out toward 60.
        Assert.InRange(camera.FieldOfView, 59.8f, 60f);
    }

    /// <summary>
    /// Ten pixels of drag count as 1. So 30 and -300 both meet the clamp and give 2 x 5 x 0.1 = 1
    /// with the drag's sign, while 5 pixels stay under it: 0.5 x 5 x 0.1 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f)]
    [InlineData(-300f, -1f)]
    [InlineData(5f, 0.25f)]
    public void A_drag_turns_by_its_pointer_movement_clamped_to_two(float pixels, float firstStep)
    {
        // Starting at 45, below the zoom range, makes the 50 at the end a result of the clamp.
        var (orbit, camera) = Orbit(45f);
        var input = E.Input;
        input.SetPointer(new Vector2(600, 300), true);
        Frames(1);
        // The first frame only puts the pointer down. Clearing x drops whatever that frame added,
        // so the next one starts its lerp from 0.
        orbit.x = 0f;
        input.SetPointer(new Vector2(600 + pixels, 300), true);
        Frames(1);

        // lerp(0, clamp(h, -2, 2) x 5, 5 x 0.02)
        Assert.Equal(firstStep, orbit.x, 4);
        // Holding clamps the zoom to 50..60 and heads for 50.
        Assert.Equal(50f, camera.FieldOfView, 3);
    }

    [Fact]
    public void Door_and_light_buttons_only_flip_their_modes()
    {
        var (orbit, _) = Orbit();
        // One press leaves a mode at 1 and two bring it back to 0.
        orbit.CarDoors();
        orbit.CarLights();
        orbit.CarLights();
        Assert.Equal((1, 0), (orbit.DoorsMode, orbit.LightsMode));
    }

    /// <summary>
    /// Builds five viewpoints 10 units apart along X, each turned half a radian further than the
    /// last, so both position and rotation tell which one was reached. Their cameras are disabled:
    /// they only mark places to glide to.
    /// </summary>
    private smothlyfollowcam Glide(Vector3 start)
    {
        smothlyfollowcam glide = null!;
        E.Build(() =>
        {
            var views = new GameObject[5];
            for (int i = 0; i < 5; i++)
            {
                views[i] = E.Create("View" + i);
                views[i].Transform.Position = new Vector3(i * 10f, 1f, 0f);
                views[i].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.5f);
                views[i].AddComponent(new Camera()).Enabled = false;
            }
            var cam = E.Create("Glider");
            cam.Transform.Position = start;
            glide = cam.AddComponent(new smothlyfollowcam { Cars = views });
        });
        return glide;
    }

    [Fact]
    public void Five_presses_of_next_end_on_the_last_viewpoint_and_the_fifth_keeps_the_index()
    {
        var glide = Glide(Vector3.Zero);
        for (int press = 0; press < 5; press++)
        {
            // 80 frames are 1.6 s, longer than the 1.5 s glide, so each glide ends before the next
            // press. Four presses take the index from 0 to 4, and the fifth finds no further
            // viewpoint.
            glide.next();
            Frames(80);
        }

        Assert.Equal(4, glide.CurrentActiveCarIndex);
        Assert.Equal(glide.Cars[4].Transform.Position, glide.targetPosition);
        // The camera may stop short by one frame's travel: 10 units in 1.5 s is about 0.133 per
        // 0.02 s, plus a little for rounding.
        Assert.True(Vector3.Distance(glide.Transform.Position, glide.targetPosition) < 10f * 0.02f / 1.5f + 1e-3f);
        Assert.Equal(glide.Cars[4].Transform.Rotation, glide.Transform.Rotation);
    }

    [Fact]
    public void Previous_before_any_next_glides_onto_the_first_viewpoint_in_a_second_and_a_half()
    {
        var glide = Glide(new Vector3(0f, 30f, 30f));
        glide.previous();
        // 37 frames are 0.74 s, about half the glide, so Y has come from 30 to roughly 15.7 on its
        // way to 1. The 40 frames that follow bring the total to 1.54 s.
        Frames(37);
        Assert.InRange(glide.Transform.Position.Y, 10f, 20f);
        Frames(40);

        Assert.Equal(0, glide.CurrentActiveCarIndex);
        Assert.True(Vector3.Distance(glide.Transform.Position, glide.Cars[0].Transform.Position) < 1f);
    }

    [Fact]
    public void Two_quick_presses_advance_two_viewpoints_and_the_later_glide_decides_the_end()
    {
        var glide = Glide(Vector3.Zero);
        glide.next();
        // The second press comes 0.2 s into the first glide, while it is still running; the 100
        // frames after it are 2 s, enough for both to run out.
        Frames(10);
        glide.next();
        Frames(100);

        Assert.Equal(2, glide.CurrentActiveCarIndex);
        Assert.True(Vector3.Distance(glide.Transform.Position, glide.Cars[2].Transform.Position) < 0.2f);
    }

    [Fact]
    public void The_parked_camera_sits_on_the_first_shared_car_facing_its_target()
    {
        carselectioncamera cam = null!;
        E.Build(() =>
        {
            var a = E.Create("CarA");
            a.Transform.Position = new Vector3(3f, 1f, 4f);
            // Cars is static, shared by the whole class rather than set on one camera, so it is
            // filled before the camera is added.
            carselectioncamera.Cars = [a, E.Create("CarB")];
            var target = E.Create("Podium");
            target.Transform.Position = new Vector3(3f, 1f, -6f);
            cam = E.Create("Parked").AddComponent(new carselectioncamera { target = target.Transform });
        });
        Frames(2);

        Assert.Equal(new Vector3(3f, 1f, 4f), cam.Transform.Position);
        // The target stands 10 units along -Z at the same height, so facing it means looking
        // straight down that axis.
        Assert.True(Vector3.Distance(cam.Transform.Forward, -Vector3.UnitZ) < 1e-4f);
        // The camera logs its target's name as a line of its own.
        Assert.Contains("Podium", E.Log.LinesSince(0));
    }

    /// <summary>
    /// Builds a car, a map picture on a canvas, and one object holding both the map camera and the
    /// minimap. Neither is handed the car: it is found by its Player tag, so the tag must be set.
    /// Two frames let them find it and draw.
    /// </summary>
    private (GameObject Car, MiniMap Map, mpcamera Camera) Map(Vector3 at, float heading)
    {
        GameObject car = null!;
        MiniMap map = null!;
        mpcamera camera = null!;
        E.Build(() =>
        {
            car = E.Create("Car");
            car.Tag = Tags.Player;
            car.Transform.Position = at;
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad);
            var canvas = E.Create("Hud");
            canvas.AddComponent<Canvas>();
            var picture = E.Create("MapPicture", canvas).AddComponent<Image>();
            var o = E.Create("MapCamera");
            camera = o.AddComponent<mpcamera>();
            map = o.AddComponent(new MiniMap { Map = camera, Picture = picture });
        });
        Frames(2);
        return (car, map, camera);
    }

    [Fact]
    public void The_map_camera_hangs_140_above_the_car_with_the_cars_heading_at_the_top()
    {
        var (car, _, camera) = Map(new Vector3(5f, 2f, 7f), 90f);
        // The car's own height counts: 2 + 140 = 142.
        Assert.Equal(new Vector3(5f, 142f, 7f), camera.Transform.Position);
        Assert.True(Vector3.Distance(camera.Transform.Forward, -Vector3.UnitY) < 1e-4f);
        Assert.True(Vector3.Distance(camera.Transform.Up, car.Transform.Forward) < 1e-4f);

        // On a ramp the map stays flat.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        Frames(1);
        Assert.True(Vector3.Distance(camera.Transform.Forward, -Vector3.UnitY) < 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void The_map_turns_with_the_car_so_the_road_ahead_runs_up_the_picture(float heading)
    {
        // On the north-south road through the middle of town, between two crossings.
        var (car, map, _) = Map(new Vector3(0f, 0.5f, 30f), 0f);
        if (heading != 0f)
        {
            // Turned west onto the east-west road through the same spot.
            car.Transform.Position = new Vector3(30f, 0.5f, 0f);
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad);
            Frames(1);
        }
        // The picture's centre is (64, 64). The first sample lies 24 pixels ahead of the car, the
        // second 24 to its left; the matching samples behind and to the right show a road running
        // straight up the picture. The corner is transparent because the map is round.
        var road = map.PixelAt(64, 40);
        var side = map.PixelAt(40, 64);

        Assert.NotEqual(road, side);
        Assert.Equal(road, map.PixelAt(64, 100));
        Assert.Equal(side, map.PixelAt(88, 64));
        Assert.Equal(0f, map.PixelAt(1, 1).A);
    }

    /// <summary>
    /// At about 0.79 pixels a unit, 30 units ahead are 23.75 pixels up from the centre at 64,
    /// giving 40.25, and 15 to the side give 75.9. A target 500 away would fall far outside, so it
    /// is held on the rim, 56 pixels from the centre: 64 + 56 = 120.
    /// </summary>
    [Theory]
    [InlineData(0f, -30f, 64f, 40.25f)]
    [InlineData(15f, 0f, 75.9f, 64f)]
    [InlineData(0f, 500f, 64f, 120f)]
    public void The_target_is_marked_where_it_lies_or_on_the_rim_in_its_direction(float x, float z, float mapX, float mapY)
    {
        var (_, map, _) = Map(new Vector3(0f, 0.5f, 0f), 0f);
        E.Build(() =>
        {
            var target = E.Create("Pump");
            target.Tag = Tags.Target;
            target.Transform.Position = new Vector3(x, 0f, z);
        });
        Frames(1);

        var at = map.TargetShownAt!.Value;
        Assert.Equal(mapX, at.X, 0.5f);
        Assert.Equal(mapY, at.Y, 0.5f);
    }

    [Fact]
    public void The_map_repaints_only_while_drawn_at_a_low_rate_and_at_once_after_a_jump()
    {
        var (car, map, _) = Map(new Vector3(0f, 0.5f, 30f), 0f);
        var window = new Vector2(1280, 720);
        // Moves the car along -Z one step a frame and, if asked, builds the UI draw list as a
        // window would. The default 0.3 a frame is 15 units a second.
        void Drive(int frames, bool drawn, float step = 0.3f)
        {
            for (int i = 0; i < frames; i++)
            {
                car.Transform.Position += new Vector3(0f, 0f, -step);
                Frames(1);
                if (drawn)
                {
                    E.UI.BuildDrawList(window);
                }
            }
        }

        // Headless: nothing draws the picture, so driving costs no repaint.
        int first = map.Paints;
        Drive(50, drawn: false);
        Assert.Equal(first, map.Paints);

        // In a window: a second of driving at 0.02 s a frame repaints about twenty times, not fifty.
        E.UI.BuildDrawList(window);
        int before = map.Paints;
        Drive(50, drawn: true);
        Assert.InRange(map.Paints - before, 15, 25);

        // Standing still repaints nothing.
        Drive(3, drawn: true, step: 0f);
        // The count is taken after three frames at rest, so a repaint still owed from the drive is
        // not charged to the standing car.
        before = map.Paints;
        Drive(10, drawn: true, step: 0f);
        Assert.Equal(before, map.Paints);

        // A jump (the car put back, a new level) shows on the next frame.
        car.Transform.Position = new Vector3(0f, 0.5f, 200f);
        Frames(1);
        // No draw list is built after the jump, so this one repaint has to happen within the frame
        // step, without waiting for the low rate.
        Assert.Equal(before + 1, map.Paints);
    }
}
