using System.Numerics;

namespace Norva.Game.Modes.Wash;

/// <summary>Turns the tyre changer's prop by a fixed angle per frame.</summary>
public sealed class RotateTireChange : Component
{
    protected override void Update() => Transform.Rotate(Vector3.UnitY, 10f);
}
