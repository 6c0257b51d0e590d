namespace Norva.Engine;

/// <summary>A solid contact that has just started.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider otherCollider)
    {
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>Our collider that was touched.</summary>
    public Collider Collider { get; }

    /// <summary>The collider we touched.</summary>
    public Collider OtherCollider { get; }

    public GameObject GameObject => OtherCollider.GameObject;

    public Transform Transform => OtherCollider.Transform;

    public System.Numerics.Vector3 Point { get; init; }

    public System.Numerics.Vector3 Normal { get; init; }

    public System.Numerics.Vector3 RelativeVelocity { get; init; }
}
