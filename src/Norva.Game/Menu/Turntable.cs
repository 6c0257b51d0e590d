using System.Numerics;

namespace Norva.Game.Menu;

/// <summary>
/// The showroom's turning stage: turns its disc and stands whichever of its cars is active on
/// top of it, turning with it. The cars are held still as kinematic bodies.
/// </summary>
public sealed class Turntable : Component
{
    public GameObject[] Cars = [];

    /// <summary>The disc that visibly turns.</summary>
    public GameObject? Disc;

    /// <summary>Degrees per second of game time.</summary>
    public float TurnSpeed = 24f;

    /// <summary>Where the cars stand: the top of the disc.</summary>
    public Vector3 Spot;

    public float Angle { get; private set; } = 210f;

    protected override void LateUpdate()
    {
        // Wrapped so the angle stays precise however long the menu stays open.
        Angle = (Angle + TurnSpeed * Time.DeltaTime) % 360f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Angle * MathUtil.Deg2Rad);
        if (Disc is not null)
        {
            Disc.Transform.Rotation = turn;
        }
        foreach (var car in Cars)
        {
            if (car.ActiveSelf)
            {
                car.Transform.Position = Spot;
                car.Transform.Rotation = turn;
            }
        }
    }
}
