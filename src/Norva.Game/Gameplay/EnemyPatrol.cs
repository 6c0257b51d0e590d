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

    /// <summary>Where the car will be that many seconds of game time from now (its run repeats, so a driver can read it).</summary>
    public Vector3 PositionIn(float seconds) => At(_travelled + Speed * seconds).Position;

    private void Place()
    {
        var (position, direction) = At(_travelled);
        Transform.Position = position;
        if (direction != Vector3.Zero)
        {
            Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
        }
    }

    private (Vector3 Position, Vector3 Direction) At(float travelled)
    {
        float length = Vector3.Distance(From, To);
        if (length < 1e-3f)
        {
            return (From, Vector3.Zero);
        }
        float lap = travelled % (2f * length);
        bool back = lap > length;
        float along = back ? 2f * length - lap : lap;
        var ahead = Vector3.Normalize(To - From);
        return (From + ahead * along, ahead * (back ? -1f : 1f));
    }
}
