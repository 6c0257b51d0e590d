using System.Numerics;

namespace Norva.Engine;

/// <summary>
/// A simulated body. PLACEHOLDER until the physics bridge lands.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;

    /// <summary>Kinematic bodies stay where code puts them; switching zeroes their motion.</summary>
    public bool IsKinematic { get; set; }

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }
}
