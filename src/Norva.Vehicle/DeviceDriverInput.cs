using Norva.Engine;

namespace Norva.Vehicle;

/// <summary>
/// The player's devices, all at once: keyboard, gamepad and the HUD's on-screen controls of the
/// current control mode. The strongest request on each axis wins.
/// </summary>
public sealed class DeviceDriverInput : IDriverInput
{
    private DrivingHudView? _hud;
    private DrivingHudView? _found;
    private int _searchedFrame = -1;

    /// <summary>The HUD whose on-screen controls count; found in the scene when not set.</summary>
    public DrivingHudView? Hud
    {
        get => _hud;
        set => _hud = value;
    }

    public DriverCommand ReadInput(CarController car) => Read(car.Engine.Input, FindHud(car.Engine), ControlMode.Current);

    /// <summary>Combines the devices; <paramref name="hud"/> may be null (no on-screen controls).</summary>
    public static DriverCommand Read(InputState input, DrivingHudView? hud, MobileControlMode mode)
    {
        float keyThrottle = input.GetKey(Key.W) || input.GetKey(Key.Up) ? 1f : 0f;
        float keyBrake = input.GetKey(Key.S) || input.GetKey(Key.Down) ? 1f : 0f;
        float keySteer = (input.GetKey(Key.D) || input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.A) || input.GetKey(Key.Left) ? 1f : 0f);
        bool handbrake = input.GetKey(Key.Space) || input.GamepadHandbrake;
        bool flip = input.GetKeyDown(Key.R);

        var screen = hud is { IsActiveAndEnabled: true, IsShown: true } ? hud.Controls.Command(mode) : DriverCommand.None;

        float throttle = Max(keyThrottle, input.GamepadThrottle, screen.Throttle);
        float brake = Max(keyBrake, input.GamepadBrake, screen.Brake);
        float steer = Strongest(Strongest(keySteer, input.GamepadSteer), screen.Steer);
        return new DriverCommand(throttle, brake, steer, handbrake || screen.Handbrake, flip).Clamped();
    }

    private DrivingHudView? FindHud(GameEngine engine)
    {
        if (_hud is { IsDestroyed: false })
        {
            return _hud;
        }
        // Scenes without a HUD are common (tests, autopilot runs): look at most once a frame.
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
