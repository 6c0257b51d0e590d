using Norva.Game.Core;
using Norva.Vehicle;

namespace Norva.Game.Gameplay;

/// <summary>
/// On the player car, beside its controller: every collision the car reports as started with a
/// "hardle" obstacle adds 1 to the level's hit count, with a "Failed" obstacle 3. A loose
/// obstacle the car knocks over (a cone) tumbles against the car again and again while it
/// falls: one knock counts once, and the obstacle counts again only once it has come to rest.
/// </summary>
public sealed class PlayerHitCounter : Component
{
    public const int HardleHits = 1;
    public const int FailedHits = 3;

    /// <summary>A knocked obstacle slower than this (m/s, and rad/s turning) counts as lying still.</summary>
    public const float RestSpeed = 0.25f;

    /// <summary>Seconds a knocked obstacle must lie still before a new touch counts again.</summary>
    public const float RestTime = 0.5f;

    private readonly Dictionary<Rigidbody, float> _knocked = [];
    private readonly List<Rigidbody> _settled = [];
    private CarController? _car;

    /// <summary>What one started collision with <paramref name="other"/> adds to the hit count: 1, 3 or nothing.</summary>
    public static int HitsFor(GameObject other) =>
        other.CompareTag(Tags.Hardle) ? HardleHits : other.CompareTag(Tags.Failed) ? FailedHits : 0;

    /// <summary>Counts one started collision with <paramref name="other"/>, unless it is still tumbling from a knock already counted.</summary>
    public void Count(GameObject other)
    {
        int hits = HitsFor(other);
        if (hits == 0)
        {
            return;
        }
        if (other.GetComponentInParent<Rigidbody>() is { IsKinematic: false } loose)
        {
            if (_knocked.ContainsKey(loose))
            {
                _knocked[loose] = 0f;
                return;
            }
            _knocked[loose] = 0f;
        }
        level.hitcount += hits;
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

    protected override void FixedUpdate()
    {
        if (_knocked.Count == 0)
        {
            return;
        }
        float dt = Engine.Time.FixedDeltaTime;
        _settled.Clear();
        _settled.AddRange(_knocked.Keys);
        foreach (var body in _settled)
        {
            if (body.IsDestroyed || body.IsKinematic)
            {
                _knocked.Remove(body);
                continue;
            }
            bool still = body.IsSleeping || (body.Velocity.Length() < RestSpeed && body.AngularVelocity.Length() < RestSpeed);
            float t = still ? _knocked[body] + dt : 0f;
            if (t >= RestTime)
            {
                _knocked.Remove(body);
            }
            else
            {
                _knocked[body] = t;
            }
        }
    }

    private void OnCarCollision(Collision collision) => Count(collision.GameObject);
}
