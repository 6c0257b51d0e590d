using System.Numerics;

namespace Norva.Game.Modes.Wash;

/// <summary>Spins a tyre prop in the shop by a fixed angle per frame (so it keeps turning on pause).</summary>
public sealed class Rotatetire : Component
{
    protected override void Update() => Transform.Rotate(Vector3.UnitX, 20f);
}
