namespace Norva.Game.Modes.Wash;

/// <summary>Marks a car's mass set-up object; it has no behaviour of its own.</summary>
public sealed class Carmas : Component
{
}
