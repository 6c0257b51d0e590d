namespace Norva.Engine;

/// <summary>
/// A collision shape on an object. PLACEHOLDER until the physics bridge lands: switch and trigger flag only.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();
}
