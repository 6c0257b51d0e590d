using System.Numerics;

namespace Norva.Game.Gameplay;

/// <summary>Rolls a wheel about its own right axis at 500 degrees per second of game time.</summary>
public sealed class WheelRotation : Component
{
    public const float DegreesPerSecond = 500f;

    protected override void Update() => Transform.Rotate(Vector3.UnitX, DegreesPerSecond * Time.DeltaTime);
}
