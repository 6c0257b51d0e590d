using System.Numerics;

namespace Norva.Game.Gameplay;

/// <summary>A roof that keeps the rain out: no drop falls inside its footprint, from any height.</summary>
public sealed class RainShelter : Component
{
    /// <summary>The roof's footprint in its own frame, centred on its object (the height is ignored).</summary>
    public Vector3 Size = new(4f, 0.2f, 4f);

    public bool Covers(Vector3 world)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }
        var local = Transform.InverseTransformPoint(world);
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Z) <= Size.Z / 2f;
    }
}
