namespace Norva.Vehicle;

/// <summary>What a driver asks of the car this step.</summary>
/// <param name="Throttle">0..1 accelerator.</param>
/// <param name="Brake">0..1 brake pedal; held at a standstill it selects reverse.</param>
/// <param name="Steer">-1 (full left) .. 1 (full right).</param>
/// <param name="Handbrake">Locks the rear wheels and loosens their grip.</param>
/// <param name="Flip">Puts the car back on its wheels (ignored unless it is upset or stuck).</param>
public readonly record struct DriverCommand(float Throttle, float Brake, float Steer, bool Handbrake = false, bool Flip = false)
{
    public static readonly DriverCommand None = default;

    /// <summary>Every value inside its range; NaN counts as no input.</summary>
    public DriverCommand Clamped() => new(Unit(Throttle), Unit(Brake), Signed(Steer), Handbrake, Flip);

    private static float Unit(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private static float Signed(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
}

/// <summary>
/// A driver other than the player's devices (the game's autopilot, a replay, a test). Set it on
/// <see cref="CarController.ExternalInput"/>; it is asked once per physics step.
/// </summary>
public interface IDriverInput
{
    DriverCommand ReadInput(CarController car);
}

/// <summary>A driver that always asks the same; handy for scripted runs and tests.</summary>
public sealed class FixedDriverInput : IDriverInput
{
    public FixedDriverInput(DriverCommand command) => Command = command;

    public DriverCommand Command { get; set; }

    public DriverCommand ReadInput(CarController car) => Command;
}
