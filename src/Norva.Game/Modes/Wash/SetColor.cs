namespace Norva.Game.Modes.Wash;

/// <summary>Colour lists of a car's paint choices, kept as scene data.</summary>
public sealed class SetColor : Component
{
    public Color[] car_clrs = [];
    public Color[] mirror_color = [];
}
