using Norva.Vehicle;

namespace Norva.Game.Autopilot;

/// <summary>
/// Puts the autopilot's commands through a player's hands: nothing before the game hands the
/// car over (the driving HUD up, no panel over it), and each command reaches the car the
/// style's reaction time after it was decided.
/// </summary>
internal sealed class PilotHands(IDriverInput driver, PilotStyle style) : IDriverInput
{
    private static readonly DriverCommand Waiting = new(0f, 0f, 0f, Handbrake: true);

    private readonly Queue<(float At, DriverCommand Command)> _decided = new();
    private DriverCommand _acting = Waiting;
    private float _clock;

    public DriverCommand ReadInput(CarController car)
    {
        // The driver keeps reading the car either way, so its idea of the route stays current.
        var command = driver.ReadInput(car);
        if (car.HandedOver is { } handedOver && !handedOver())
        {
            _decided.Clear();
            _acting = Waiting;
            return Waiting;
        }
        if (style.ReactionSeconds <= 0f)
        {
            return command;
        }
        _clock += car.Engine.Time.FixedDeltaTime;
        _decided.Enqueue((_clock, command));
        // A small tolerance so a delay of whole steps does not slip a step on rounding.
        while (_decided.Count > 0 && _clock - _decided.Peek().At >= style.ReactionSeconds - 1e-4f)
        {
            _acting = _decided.Dequeue().Command;
        }
        return _acting;
    }
}
