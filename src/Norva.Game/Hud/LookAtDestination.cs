using System.Numerics;
using Norva.Game.Core;

namespace Norva.Game.Hud;

/// <summary>Turns the guidance arrow toward the active object tagged "Target" (a station, the bay, the next gate).</summary>
public sealed class LookAtDestination : Component
{
    public GameObject? checkPoints;

    protected override void Update()
    {
        checkPoints = Engine.FindWithTag(Tags.Target);
        if (checkPoints is not null)
        {
            Transform.LookAt(checkPoints.Transform.Position, Vector3.UnitY);
        }
    }
}
