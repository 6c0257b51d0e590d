using System.Numerics;
using Norva.Game.Core;

namespace Norva.Game.Modes.Wash;

/// <summary>
/// Frames a station's work while it holds the car: a camera of the station that takes over from
/// the driving camera only then, and keeps the car in the middle of its picture.
/// </summary>
public sealed class StationCamera : Component
{
    public Camera lens = null!;

    /// <summary>Whether the station is working on the car now.</summary>
    public Func<bool> working = () => false;

    /// <summary>The point of the car looked at, above its root.</summary>
    public float aimHeight = 0.8f;

    protected override void LateUpdate()
    {
        bool on = working();
        if (lens.Enabled != on)
        {
            lens.Enabled = on;
        }
        if (on && Engine.FindWithTag(Tags.Player) is { } car)
        {
            var at = car.Transform.Position + new Vector3(0f, aimHeight, 0f);
            var dir = at - lens.Transform.Position;
            if (dir.LengthSquared() > 1e-4f)
            {
                lens.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
            }
        }
    }
}
