using Norva.Engine;
using Norva.Game.Core;

namespace Norva.Game.Gameplay;

/// <summary>
/// On the player car: every started collision with a "hardle" obstacle adds 1 to the level's
/// hit count, with a "Failed" obstacle 3.
/// </summary>
public sealed class PlayerHitCounter : Component
{
    public const int HardleHits = 1;
    public const int FailedHits = 3;

    /// <summary>Counts one started collision with <paramref name="other"/>.</summary>
    public static void Count(GameObject other)
    {
        if (other.CompareTag(Tags.Hardle))
        {
            level.hitcount += HardleHits;
        }
        else if (other.CompareTag(Tags.Failed))
        {
            level.hitcount += FailedHits;
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Count(collision.GameObject);
}
