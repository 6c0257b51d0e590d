using System.Numerics;

namespace Norva.Game.Gameplay;

/// <summary>
/// Drives an enemy car back and forth between two points on game time, facing where it goes.
/// Its body is kinematic, so the player's car bounces off it and it keeps its line.
/// </summary>
public sealed class EnemyPatrol : Component
{
    public Vector3 From;
    public Vector3 To;
    public float Speed = 6f;

    /// <summary>Distance travelled along the back-and-forth run, in metres.</summary>
    private float _travelled;

    protected override void Start() => Place();

    protected override void Update()
    {
        _travelled += Speed * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        float length = Vector3.Distance(From, To);
        if (length < 1e-3f)
        {
            Transform.Position = From;
            return;
        }
        float lap = _travelled % (2f * length);
        bool back = lap > length;
        float along = back ? 2f * length - lap : lap;
        var direction = Vector3.Normalize(To - From) * (back ? -1f : 1f);
        Transform.Position = From + Vector3.Normalize(To - From) * along;
        Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
    }
}
