/*
 * Drives the HUD with a simulated pointer, keys and pad axes, and checks the throttle and steering
 * that reach the car and what the HUD displays. xUnit makes a new instance for each test, so each
 * one gets its own TrackFixture with the HUD built into that fixture's engine. A test sets an
 * input, lets the simulation run and then reads the car. Inputs stay as they were set, so a test
 * has to release them itself. The control mode outlives the instance, which is why both the
 * constructor and Dispose reset it.
 */
using System.Numerics;

namespace Norva.Vehicle.Tests;

/// <summary>These tests set the process-wide control mode, so they run alone.</summary>
[CollectionDefinition(nameof(ControlModeCollection), DisableParallelization = true)]
public sealed class ControlModeCollection
{
}

[Collection(nameof(ControlModeCollection))]
public sealed class HudTests : IDisposable
{
    private readonly TrackFixture _f = new();
    private readonly GameObject _hud;

    public HudTests()
    {
        ControlMode.Reset();
        // Pointer positions in the tests are pixels on this screen: x = 0 is the far left and x =
        // 960 the middle.
        _f.Engine.Input.ScreenSize = new Vector2(1920, 1080);
        _hud = DrivingHud.Build(_f.Engine);
        // The car stands for half a second with no pedal or steering before the test proper. An
        // external driver replaces the devices, so ExternalInput has to be null before a test
        // presses anything.
        _f.Drive(0f, 0f, 0f);
        _f.Run(0.5f);
        // The player's devices from here on.
        _f.Car.ExternalInput = null;
    }

    public void Dispose()
    {
        ControlMode.Reset();
        _f.Dispose();
    }

    /// <summary>
    /// Asserts that the widget has a rectangle, so a missing layout fails here and not later as a
    /// press at a meaningless point.
    /// </summary>
    private Vector2 CentreOf(string path)
    {
        Assert.True(_f.Engine.UI.TryGetRect(_hud.FindChild(path)!, out var r));
        return r.Center;
    }

    /// <summary>
    /// The pointer is still down on return, so a second Hold elsewhere continues the same press as
    /// a drag. Letting go takes SetPointer with false and another Run.
    /// </summary>
    private void Hold(Vector2 at, float seconds)
    {
        _f.Engine.Input.SetPointer(at, true);
        _f.Run(seconds);
    }

    [Fact]
    public void Mode_starts_from_the_default_and_holds_any_known_choice()
    {
        Assert.Equal(ControlMode.Default, ControlMode.Current);
        Assert.True(ControlMode.TrySet(2));
        Assert.Equal(MobileControlMode.SteeringWheel, ControlMode.Current);
        // 9 is no known mode: TrySet refuses it and the earlier choice stays.
        Assert.False(ControlMode.TrySet(9));
        Assert.Equal(MobileControlMode.SteeringWheel, ControlMode.Current);
    }

    [Fact]
    public void Gas_button_held_with_the_pointer_drives_the_car_and_the_dial_shows_it()
    {
        var gas = CentreOf("OnScreenControls/Gas");
        Assert.True(gas.X > 1700 && gas.Y > 800, $"gas drawn at {gas} on a 1920x1080 window");
        Hold(gas, 3f);

        Assert.Equal(1f, _f.Car.ThrottleInput);
        Assert.True(_f.Car.SpeedKmh > 20f);
        // The expected text is rounded to whole km/h first and formatted in the invariant culture,
        // so the machine's locale does not matter.
        Assert.Equal(MathF.Round(_f.Car.SpeedKmh).ToString("0", System.Globalization.CultureInfo.InvariantCulture), _hud.FindChild("Speedometer/Speed")!.GetComponent<Label>()!.Text);
        Assert.Equal(_f.Car.GearText, _hud.FindChild("Speedometer/Gear")!.GetComponent<Label>()!.Text);

        _f.Engine.Input.SetPointer(gas, false);
        _f.Run(0.1f);
        Assert.Equal(0f, _f.Car.ThrottleInput);
    }

    [Fact]
    public void One_pointer_holds_the_gas_and_steers_by_dragging_sideways()
    {
        var gas = CentreOf("OnScreenControls/Gas");
        Assert.True(_f.Engine.UI.TryGetRect(_hud.FindChild("OnScreenControls/Gas")!, out var pedal));
        Hold(gas, 2f);
        float heading = _f.Car.Transform.Forward.X;

        // Dragged left well off the pedal, past full lock: still on the gas, steering left.
        Hold(gas - new Vector2(pedal.Width, 0f), 1.5f);
        Assert.Equal(1f, _f.Car.ThrottleInput);
        // One pedal width is past the 0.6 widths that give full lock, so the steer stops at -1.
        Assert.Equal(-1f, _f.Car.SteerInput, 0.01f);
        Assert.True(_f.Car.SpeedKmh > 15f);
        // Counted from X = 0, a change of 0.2 is a turn of about 11.5 degrees.
        Assert.True(MathF.Abs(_f.Car.Transform.Forward.X - heading) > 0.2f, "the car should have turned");

        // A drag of a third of full lock, to the right.
        Hold(gas + new Vector2(pedal.Width * (0.08f + 0.52f / 3f), 0f), 0.5f);
        // The first 0.08 of a pedal width steers nothing and full lock comes 0.52 later. A drag of
        // 0.08 + 0.52 / 3, about 0.253 widths, is therefore a third of full steer.
        Assert.Equal(1f / 3f, _f.Car.SteerInput, 0.02f);

        _f.Engine.Input.SetPointer(gas + new Vector2(pedal.Width, 0f), false);
        _f.Run(0.1f);
        Assert.Equal(0f, _f.Car.ThrottleInput);
        Assert.Equal(0f, _f.Car.SteerInput);
    }

    [Fact]
    public void Each_mode_shows_its_own_controls_and_steers_its_own_way()
    {
        // The HUD follows a mode change as the engine runs, so a short Run comes before each look
        // at the active controls.
        ControlMode.Current = MobileControlMode.TouchScreen;
        _f.Run(0.1f);
        Assert.True(_hud.FindChild("OnScreenControls/Arrows")!.ActiveSelf);
        Assert.False(_hud.FindChild("OnScreenControls/SteeringWheel")!.ActiveSelf);
        Hold(CentreOf("OnScreenControls/Arrows/Right"), 0.2f);
        Assert.Equal(1f, _f.Car.SteerInput);
        _f.Engine.Input.SetPointer(Vector2.Zero, false);

        ControlMode.Current = MobileControlMode.Gyro;
        _f.Run(0.1f);
        Assert.False(_hud.FindChild("OnScreenControls/Arrows")!.ActiveSelf);
        Assert.False(_hud.FindChild("OnScreenControls/SteeringWheel")!.ActiveSelf);
        Assert.True(_hud.FindChild("OnScreenControls/TiltHint")!.ActiveSelf);
        // Tilt steers by the pointer's place across the screen and needs no press: the left edge
        // is full left.
        _f.Engine.Input.SetPointer(new Vector2(0f, 300f), false);
        _f.Run(0.1f);
        Assert.Equal(-1f, _f.Car.SteerInput);

        ControlMode.Current = MobileControlMode.SteeringWheel;
        // Back to the middle and not pressed, so that the Hold below is a new press, which is what
        // grabs the wheel.
        _f.Engine.Input.SetPointer(new Vector2(960f, 300f), false);
        _f.Run(0.1f);
        Assert.True(_hud.FindChild("OnScreenControls/SteeringWheel")!.ActiveSelf);
        Assert.False(_hud.FindChild("OnScreenControls/TiltHint")!.ActiveSelf);
        var centre = CentreOf("OnScreenControls/SteeringWheel");
        // Grabs the wheel 100 pixels above its centre, then drags to 100 pixels right of it: 90
        // degrees clockwise, which is half steer. The first Hold has to run before the pointer
        // moves, or there is no grab to drag from.
        Hold(centre + new Vector2(0f, -100f), 0.04f);
        Hold(centre + new Vector2(100f, 0f), 0.1f);
        Assert.Equal(0.5f, _f.Car.SteerInput, 0.01f);
        var marker = _hud.FindChild("OnScreenControls/SteeringWheel/WheelMarker")!.GetComponent<RectTransform>()!;
        Assert.True(marker.AnchoredPosition.X > 200f, $"marker at {marker.AnchoredPosition} should sit on the right of the rim");
    }

    /// <summary>
    /// Only the touch screen rows expect the controls to hide. They must still be up after 2 s of
    /// another device and gone by 3.5 s, so the delay has to end between those two moments.
    /// </summary>
    [Theory]
    [InlineData(MobileControlMode.TouchScreen, "key", false)]
    [InlineData(MobileControlMode.TouchScreen, "pad", false)]
    [InlineData(MobileControlMode.SteeringWheel, "key", true)]
    [InlineData(MobileControlMode.Gyro, "pad", true)]
    public void On_screen_controls_step_aside_a_few_seconds_after_another_device_drives_and_come_back_with_the_pointer(MobileControlMode mode, string device, bool alwaysShown)
    {
        ControlMode.Current = mode;
        var input = _f.Engine.Input;
        var controls = _hud.FindChild("OnScreenControls")!;
        // Taken while the controls are up, because the later press has to land there while they
        // may be hidden.
        var gas = CentreOf("OnScreenControls/Gas");
        _f.Run(0.1f);
        Assert.True(controls.ActiveSelf);

        if (device == "key")
        {
            input.SetKey(Key.W, true);
        }
        else
        {
            input.SetPadAxis(PadAxis.RightTrigger, 1f);
        }
        _f.Run(2f);
        // Still there a moment after the switch, so a player who only tried a key keeps them.
        Assert.True(controls.ActiveSelf);
        _f.Run(1.5f);
        Assert.Equal(alwaysShown, controls.ActiveSelf);
        // Both devices are cleared whichever the row used, so the throttle checked below can come
        // only from the pointer.
        input.SetKey(Key.W, false);
        input.SetPadAxis(PadAxis.RightTrigger, 0f);
        _f.Run(0.5f);

        // A press where the gas pedal sits brings them back and drives at once.
        input.SetPointer(gas, true);
        _f.Run(0.1f);
        Assert.True(controls.ActiveSelf);
        Assert.Equal(1f, _f.Car.ThrottleInput);
        // Held by the pointer, they stay whatever else happens meanwhile.
        input.SetKey(Key.D, true);
        // Five seconds is longer than the 3.5 s after which another device had hidden the touch
        // controls.
        _f.Run(5f);
        Assert.True(controls.ActiveSelf);
        input.SetPointer(gas, false);
        input.SetKey(Key.D, false);
    }

    /// <summary>
    /// The pointer stays down throughout, so the gas must return without a new press once the
    /// canvas is enabled again.
    /// </summary>
    [Fact]
    public void Hidden_hud_lets_go_of_its_controls()
    {
        Hold(CentreOf("OnScreenControls/Gas"), 0.5f);
        Assert.Equal(1f, _f.Car.ThrottleInput);

        _hud.GetComponent<Canvas>()!.Enabled = false;
        _f.Run(0.1f);
        Assert.Equal(0f, _f.Car.ThrottleInput);

        _hud.GetComponent<Canvas>()!.Enabled = true;
        _f.Run(0.1f);
        Assert.Equal(1f, _f.Car.ThrottleInput);

        _hud.SetActive(false);
        _f.Run(0.1f);
        Assert.Equal(0f, _f.Car.ThrottleInput);
    }

    [Fact]
    public void An_external_driver_replaces_the_devices()
    {
        _f.Engine.Input.SetKey(Key.W, true);
        _f.Run(0.1f);
        Assert.Equal(1f, _f.Car.ThrottleInput);

        // W is still down, so zero throttle shows that the external command replaces the keys and
        // is not added to them.
        _f.Car.ExternalInput = new FixedDriverInput(new DriverCommand(0f, 0f, -0.3f));
        _f.Run(0.1f);
        Assert.Equal(0f, _f.Car.ThrottleInput);
        Assert.Equal(-0.3f, _f.Car.SteerInput);
    }

    [Fact]
    public void R_key_flips_an_upturned_car()
    {
        // A half turn about Z puts the car on its roof; three seconds let it drop and settle, and
        // the assertion confirms it is upside down before R is tried.
        _f.CarRoot.Transform.Position = new Vector3(0f, 1.5f, 0f);
        _f.CarRoot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        _f.Run(3f);
        Assert.True(_f.CarRoot.Transform.Up.Y < 0f);

        _f.Engine.Input.SetKey(Key.R, true);
        _f.Host.Step();
        _f.Engine.Input.SetKey(Key.R, false);
        _f.Run(3f);
        // Above 0.99 means within about 8 degrees of upright.
        Assert.True(_f.CarRoot.Transform.Up.Y > 0.99f);
    }
}
