namespace Norva.Game.Modes.Wash;

/// <summary>Marks a parked dummy car; it has no behaviour of its own.</summary>
public sealed class cardummeyController : Component
{
}
