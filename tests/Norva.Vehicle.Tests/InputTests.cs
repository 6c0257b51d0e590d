using System.Numerics;

namespace Norva.Vehicle.Tests;

public class OnScreenControlsTests
{
    /// <summary>
    /// Outside every rectangle below, and at the middle of a 1280 wide screen.
    /// </summary>
    private static readonly Vector2 Nowhere = new(640, 100);

    /// <summary>
    /// Rectangles are left, top, width and height, with y growing downward. The wheel's box
    /// overlaps both arrows, so a press there means different things depending on the mode.
    /// </summary>
    private static OnScreenControls Controls() => new()
    {
        Gas = new UiRect(1100, 500, 100, 100),
        Brake = new UiRect(950, 500, 100, 100),
        Handbrake = new UiRect(950, 380, 100, 100),
        Left = new UiRect(20, 500, 100, 100),
        Right = new UiRect(150, 500, 100, 100),
        Wheel = new UiRect(20, 400, 200, 200),
    };

    /// <summary>
    /// Tilt rows divide the distance from the middle by the half width of 640, take off the 0.1
    /// dead zone and rescale by 0.9. At x 960 that is (0.5 - 0.1) / 0.9, about 0.44; at 660 the
    /// offset is 0.03, inside the zone, so steer is 0. At x 70 the pointer is pressed on the left
    /// arrow's place, yet the result is the tilt value of about -0.88 and not -1.
    /// </summary>
    public static TheoryData<MobileControlMode, float, float, bool, float, float, float, bool> Presses() => new()
    {
        // mode, pointer x, y, held => throttle, brake, steer, handbrake
        { MobileControlMode.TouchScreen, 1150, 550, true, 1f, 0f, 0f, false },
        { MobileControlMode.TouchScreen, 1000, 550, true, 0f, 1f, 0f, false },
        { MobileControlMode.TouchScreen, 1000, 420, true, 0f, 0f, 0f, true },
        { MobileControlMode.TouchScreen, 70, 550, true, 0f, 0f, -1f, false },
        { MobileControlMode.TouchScreen, 200, 550, true, 0f, 0f, 1f, false },
        { MobileControlMode.TouchScreen, 200, 550, false, 0f, 0f, 0f, false },
        { MobileControlMode.TouchScreen, 640, 100, true, 0f, 0f, 0f, false },
        // Tilt: the pointer's place across the screen steers (5 % dead zone each side of the middle); pedals still work; arrows are not there.
        { MobileControlMode.Gyro, 0, 100, false, 0f, 0f, -1f, false },
        { MobileControlMode.Gyro, 1280, 100, false, 0f, 0f, 1f, false },
        { MobileControlMode.Gyro, 660, 100, false, 0f, 0f, 0f, false },
        { MobileControlMode.Gyro, 960, 100, false, 0f, 0f, 0.4f / 0.9f, false },
        { MobileControlMode.Gyro, 1150, 550, true, 1f, 0f, 0f, false },
        { MobileControlMode.Gyro, 70, 550, true, 0f, 0f, -(1f - 70f / 640f - 0.1f) / 0.9f, false },
        // Arrows are not shown in the other modes.
        { MobileControlMode.SteeringWheel, 200, 560, true, 0f, 0f, 0f, false },
        { MobileControlMode.SteeringWheel, 1150, 550, true, 1f, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Maps_the_pointer_to_a_request(MobileControlMode mode, float x, float y, bool held, float throttle, float brake, float steer, bool handbrake)
    {
        var c = Controls();
        // The third argument says the pointer is down, the fourth that it went down in this
        // update. Passing held for both makes each row a fresh press.
        c.Update(mode, new Vector2(x, y), held, held, 0.02f, 1280f);
        var cmd = c.Command(mode);
        Assert.Equal(throttle, cmd.Throttle);
        Assert.Equal(brake, cmd.Brake);
        Assert.Equal(steer, cmd.Steer, 0.01f);
        Assert.Equal(handbrake, cmd.Handbrake);
    }

    public static TheoryData<MobileControlMode, float[], float, float, float> Drags() => new()
    {
        // mode, pointer path held down (x, y pairs; the first is the press) => throttle, brake, steer.
        // The fixture's pedals are 100 wide: 8 px of drag steers nothing, 60 px gives full lock.
        { MobileControlMode.TouchScreen, [1150, 550, 1090, 550], 1f, 0f, -1f },
        { MobileControlMode.TouchScreen, [1150, 550, 1180, 560], 1f, 0f, 0.22f / 0.52f },
        { MobileControlMode.TouchScreen, [1150, 550, 1155, 550], 1f, 0f, 0f },
        { MobileControlMode.TouchScreen, [1150, 550, 1150, 200, 1400, 200], 1f, 0f, 1f },
        { MobileControlMode.TouchScreen, [1000, 550, 900, 300], 0f, 1f, -1f },
        // Tilt does not steer while a pedal is held; the drag does.
        { MobileControlMode.Gyro, [1150, 550, 1116, 550], 1f, 0f, -0.5f },
        { MobileControlMode.SteeringWheel, [1150, 550, 1210, 550], 1f, 0f, 1f },
        // Dragged across the brake (it sits left of the gas): still the gas, steering.
        { MobileControlMode.TouchScreen, [1150, 550, 1000, 550], 1f, 0f, -1f },
        // Slid onto a pedal from elsewhere, as before: the pedal is held, no steering.
        { MobileControlMode.TouchScreen, [640, 100, 1150, 550], 1f, 0f, 0f },
        // An arrow under the pointer wins over the drag.
        { MobileControlMode.TouchScreen, [1150, 550, 200, 550], 1f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_pedal_held_with_the_pointer_stays_held_off_it_and_the_sideways_drag_steers(MobileControlMode mode, float[] path, float throttle, float brake, float steer)
    {
        var c = Controls();
        for (int i = 0; i < path.Length; i += 2)
        {
            c.Update(mode, new Vector2(path[i], path[i + 1]), true, i == 0, 0.02f, 1280f);
        }
        var cmd = c.Command(mode);
        Assert.Equal(throttle, cmd.Throttle);
        Assert.Equal(brake, cmd.Brake);
        Assert.Equal(steer, cmd.Steer, 0.01f);

        // Letting go lets go of the pedal and its drag, wherever the pointer is (tilt still follows it).
        c.Update(mode, new Vector2(path[^2], path[^1]), false, false, 0.02f, 1280f);
        Assert.Equal((0f, 0f, 0f), (c.Command(mode).Throttle, c.Command(mode).Brake, c.DragSteer));
    }

    [Fact]
    public void Steering_wheel_follows_the_drag_and_springs_back()
    {
        var c = Controls();
        var centre = c.Wheel.Center;
        var mode = MobileControlMode.SteeringWheel;
        // Grab at the top of the wheel and drag a quarter turn clockwise (to the right side).
        c.Update(mode, centre + new Vector2(0, -80), true, true, 0.02f);
        // The pointer goes from -90 degrees, the top, to 0, the right side, in nine steps of 10
        // degrees.
        for (int i = 1; i <= 9; i++)
        {
            float a = (-90f + i * 10f) * MathUtil.Deg2Rad;
            c.Update(mode, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 80f, true, false, 0.02f);
        }
        Assert.True(c.WheelGrabbed);
        Assert.Equal(90f, c.WheelAngle, 0.5f);
        // 90 degrees giving 0.5 means the full lock is 180 degrees.
        Assert.Equal(0.5f, c.Command(mode).Steer, 0.01f);

        c.Update(mode, Nowhere, false, false, 0.02f);
        Assert.False(c.WheelGrabbed);
        // One update after release the wheel has begun to turn back but is not there yet, so the
        // return is gradual.
        Assert.InRange(c.WheelAngle, 1f, 89.9f);
        for (int i = 0; i < 20; i++)
        {
            c.Update(mode, Nowhere, false, false, 0.02f);
        }
        // After 20 more updates, 0.4 seconds, it must rest at exactly zero, without overshoot or a
        // small remainder.
        Assert.Equal(0f, c.WheelAngle);
    }

    [Fact]
    public void Steering_wheel_turns_past_the_seam_and_stops_at_full_lock()
    {
        var c = Controls();
        var centre = c.Wheel.Center;
        var mode = MobileControlMode.SteeringWheel;
        // Grab at the left (angle 180, the atan2 seam) and turn anticlockwise one and a half turns.
        c.Update(mode, centre + new Vector2(-80, 0), true, true, 0.02f);
        // The 54 steps of 10 degrees end at -360. Around step 36 the atan2 angle jumps from about
        // -170 to 170, which must count as a small move anticlockwise; read as it stands it would
        // be a swing of some 340 degrees the other way and pull the wheel off its stop.
        for (int i = 1; i <= 54; i++)
        {
            float a = (180f - i * 10f) * MathUtil.Deg2Rad;
            c.Update(mode, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 80f, true, false, 0.02f);
        }
        Assert.Equal(-c.WheelMaxDegrees, c.WheelAngle);
        Assert.Equal(-1f, c.Command(mode).Steer);
    }

    [Fact]
    public void Wheel_is_grabbed_only_by_a_press_on_it()
    {
        var c = Controls();
        var mode = MobileControlMode.SteeringWheel;
        // Pressed elsewhere and dragged over the wheel: no grab.
        c.Update(mode, Nowhere, true, true, 0.02f);
        c.Update(mode, c.Wheel.Center + new Vector2(0, -80), true, false, 0.02f);
        // The pointer moves a quarter turn over the wheel, which would give 90 degrees if a grab
        // could start without a press.
        c.Update(mode, c.Wheel.Center + new Vector2(80, 0), true, false, 0.02f);
        Assert.False(c.WheelGrabbed);
        Assert.Equal(0f, c.WheelAngle);
        // The corner of the wheel's box is outside the round wheel.
        c.Update(mode, new Vector2(c.Wheel.X + 2, c.Wheel.Y + 2), true, true, 0.02f);
        // That corner is about 139 from the centre, while the wheel's radius is 100.
        Assert.False(c.WheelGrabbed);
    }
}

public class DeviceInputTests
{
    /// <summary>
    /// Letters and arrow keys are equal partners, and opposite keys cancel: A with D gives steer 0.
    /// </summary>
    public static TheoryData<Key[], float, float, float, bool> Keys() => new()
    {
        { [Key.W], 1f, 0f, 0f, false },
        { [Key.Up], 1f, 0f, 0f, false },
        { [Key.S], 0f, 1f, 0f, false },
        { [Key.Down], 0f, 1f, 0f, false },
        { [Key.A], 0f, 0f, -1f, false },
        { [Key.Left], 0f, 0f, -1f, false },
        { [Key.D], 0f, 0f, 1f, false },
        { [Key.Right], 0f, 0f, 1f, false },
        { [Key.A, Key.D], 0f, 0f, 0f, false },
        { [Key.Space], 0f, 0f, 0f, true },
        { [Key.W, Key.Right, Key.Space], 1f, 0f, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keyboard_maps_to_pedals_steering_and_handbrake(Key[] keys, float throttle, float brake, float steer, bool handbrake)
    {
        var input = new InputState();
        foreach (var k in keys)
        {
            input.SetKey(k, true);
        }
        var cmd = DeviceDriverInput.Read(input, null, MobileControlMode.TouchScreen);
        // Comparing whole commands also catches a key that leaks into a pedal or axis it should
        // not touch.
        Assert.Equal(new DriverCommand(throttle, brake, steer, handbrake), cmd);
    }

    [Fact]
    public void Gamepad_counts_alongside_the_keyboard_and_the_strongest_steer_wins()
    {
        var input = new InputState();
        input.SetPadAxis(PadAxis.LeftStickX, -0.4f);
        input.SetPadAxis(PadAxis.RightTrigger, 0.7f);
        input.SetPadAxis(PadAxis.LeftTrigger, float.NaN);
        input.SetPad(PadButton.South, true);
        var cmd = DeviceDriverInput.Read(input, null, MobileControlMode.TouchScreen);
        Assert.Equal(new DriverCommand(0.7f, 0f, -0.4f, true), cmd);

        input.SetKey(Key.D, true);
        input.SetKey(Key.W, true);
        input.SetPadAxis(PadAxis.LeftStickX, 3f);
        cmd = DeviceDriverInput.Read(input, null, MobileControlMode.TouchScreen);
        Assert.Equal(1f, cmd.Throttle);
        Assert.Equal(1f, cmd.Steer);
    }
}
