using System.Numerics;
using Norva.Game.Core;

namespace Norva.Game.Modes.Wash;

/// <summary>
/// Frames a station's work while it holds the car: a camera of the station that takes over from
/// the driving camera only then, and keeps the car in the middle of its picture.
/// </summary>
public sealed class StationCamera : Component
{
    public Camera Lens = null!;

    /// <summary>Whether the station is working on the car now.</summary>
    public Func<bool> Working = () => false;

    /// <summary>The point of the car looked at, above its root.</summary>
    public float AimHeight = 0.8f;

    protected override void LateUpdate()
    {
        bool on = Working();
        if (Lens.Enabled != on)
        {
            Lens.Enabled = on;
        }
        if (on && Engine.FindWithTag(Tags.Player) is { } car)
        {
            var at = car.Transform.Position + new Vector3(0f, AimHeight, 0f);
            var dir = at - Lens.Transform.Position;
            if (dir.LengthSquared() > 1e-4f)
            {
                Lens.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
            }
        }
    }
}
