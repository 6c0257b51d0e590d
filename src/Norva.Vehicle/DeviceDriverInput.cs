namespace Norva.Vehicle;

/// <summary>
/// The player's devices, all at once: keyboard, gamepad and the HUD's on-screen controls of the
/// current control mode. The strongest request on each axis wins. On/off steering (keys, the
/// on-screen arrows) winds in and centres through a <see cref="SteerRamp"/>; a gamepad stick,
/// the on-screen wheel and tilt steer the car as they are.
/// </summary>
public sealed class DeviceDriverInput : IDriverInput
{
    private readonly SteerRamp _ramp = new();
    private DrivingHudView? _hud;
    private DrivingHudView? _found;
    private int _searchedFrame = -1;

    /// <summary>The HUD whose on-screen controls count; found in the scene when not set.</summary>
    public DrivingHudView? Hud
    {
        get => _hud;
        set => _hud = value;
    }

    /// <summary>The on/off steering after its ramp.</summary>
    public float RampedSteer => _ramp.Value;

    /// <summary>Read once per physics step: the ramp moves by one step each call.</summary>
    public DriverCommand ReadInput(CarController car)
    {
        var (cmd, onOff, analogue) = Sample(car.Engine.Input, FindHud(car.Engine), ControlMode.Current);
        float ramped = _ramp.Step(onOff, car.SpeedKmh, car.Engine.Time.FixedDeltaTime);
        return (cmd with { Steer = Strongest(ramped, analogue) }).Clamped();
    }

    /// <summary>Centres the ramp (the car was not the driver's to steer for a while).</summary>
    public void Reset() => _ramp.Reset();

    /// <summary>Combines the devices as they are this instant, no ramp; <paramref name="hud"/> may be null (no on-screen controls).</summary>
    public static DriverCommand Read(InputState input, DrivingHudView? hud, MobileControlMode mode)
    {
        var (cmd, onOff, analogue) = Sample(input, hud, mode);
        return (cmd with { Steer = Strongest(onOff, analogue) }).Clamped();
    }

    /// <summary>Pedals and handbrake combined, with steering split into on/off and analogue requests.</summary>
    private static (DriverCommand Command, float OnOffSteer, float AnalogueSteer) Sample(InputState input, DrivingHudView? hud, MobileControlMode mode)
    {
        float keyThrottle = input.IsHeld(InputAction.Throttle) ? 1f : 0f;
        float keyBrake = input.IsHeld(InputAction.Brake) ? 1f : 0f;
        float keySteer = (input.IsHeld(InputAction.SteerRight) ? 1f : 0f) - (input.IsHeld(InputAction.SteerLeft) ? 1f : 0f);
        bool handbrake = input.IsHeld(InputAction.Handbrake);
        bool flip = input.WasPressed(InputAction.Reset);

        bool shown = hud is { IsActiveAndEnabled: true, IsShown: true };
        var screen = shown ? hud!.Controls.Command(mode) : DriverCommand.None;
        // The arrows are buttons; the wheel, tilt and a dragged pedal are analogue.
        bool screenOnOff = shown && OnScreenControls.ShowsArrows(mode) && (hud!.Controls.LeftHeld || hud.Controls.RightHeld);

        float throttle = Max(keyThrottle, input.Axis(InputAxis.Throttle), screen.Throttle);
        float brake = Max(keyBrake, input.Axis(InputAxis.Brake), screen.Brake);
        float onOff = Strongest(keySteer, screenOnOff ? screen.Steer : 0f);
        float analogue = Strongest(input.Axis(InputAxis.Steer), screenOnOff ? 0f : screen.Steer);
        return (new DriverCommand(throttle, brake, 0f, handbrake || screen.Handbrake, flip), onOff, analogue);
    }

    private DrivingHudView? FindHud(GameEngine engine)
    {
        if (_hud is { IsDestroyed: false })
        {
            return _hud;
        }
        // Scenes without a HUD are common (headless runs, the autopilot's): look at most once a frame.
        int frame = engine.Time.FrameCount;
        if (frame != _searchedFrame)
        {
            _searchedFrame = frame;
            _found = engine.FindObjectOfType<DrivingHudView>();
        }
        return _found is { IsDestroyed: false } ? _found : null;
    }

    private static float Max(float a, float b, float c) => MathF.Max(Sane(a), MathF.Max(Sane(b), Sane(c)));

    private static float Strongest(float a, float b) => MathF.Abs(Sane(b)) > MathF.Abs(Sane(a)) ? Sane(b) : Sane(a);

    private static float Sane(float v) => float.IsNaN(v) ? 0f : v;
}
