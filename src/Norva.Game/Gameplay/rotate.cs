#pragma warning disable CS8981 // the prop's class name is lower case on purpose
using System.Numerics;

namespace Norva.Game.Gameplay;

/// <summary>Spins a prop about its own axes at <see cref="rotat"/> degrees per second times <see cref="rotationSpeed"/>.</summary>
public sealed class rotate : Component
{
    public Vector3 rotat;
    public float rotationSpeed;

    protected override void Update() => Transform.Rotate(rotat * rotationSpeed * Time.DeltaTime);
}
