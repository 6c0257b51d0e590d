using Norva.Engine;
using Norva.Game.Core;
using Norva.Vehicle;

namespace Norva.Game.Gameplay;

/// <summary>
/// On the player car, beside its controller: every collision the car reports as started with a
/// "hardle" obstacle adds 1 to the level's hit count, with a "Failed" obstacle 3.
/// </summary>
public sealed class PlayerHitCounter : Component
{
    public const int HardleHits = 1;
    public const int FailedHits = 3;

    private CarController? _car;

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

    protected override void OnEnable()
    {
        _car = GetComponent<CarController>() ?? throw new InvalidOperationException($"{GameObject.Name} has no car controller");
        _car.CollisionStarted += OnCarCollision;
    }

    protected override void OnDisable()
    {
        if (_car is not null)
        {
            _car.CollisionStarted -= OnCarCollision;
            _car = null;
        }
    }

    private static void OnCarCollision(Collision collision) => Count(collision.GameObject);
}
