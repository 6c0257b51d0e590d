using System.Numerics;

namespace Norva.Engine.Physics;

/// <summary>A solid contact that has just started, seen from one of the two colliders.</summary>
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

    /// <summary>The object we touched.</summary>
    public GameObject GameObject => OtherCollider.GameObject;

    public Transform Transform => OtherCollider.Transform;

    /// <summary>The other collider's rigid body, null for a static collider.</summary>
    public Rigidbody? Rigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>World point of the first contact.</summary>
    public Vector3 Point { get; init; }

    /// <summary>Unit contact normal in the world, pointing from the other collider towards ours.</summary>
    public Vector3 Normal { get; init; }

    /// <summary>Our velocity minus the other's at the contact point, at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; init; }
}

/// <summary>What a ray hit: the nearest collider along it, where, and how far.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Rigid body that carries the collider, null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
