using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Norva.Engine.Physics;

/// <summary>
/// A simulated body carrying the colliders on its object and below it. Dynamic bodies move
/// under gravity, contacts and impulses and write their pose back to the object after each
/// physics step; kinematic bodies stay where code puts them.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _friction = 0.5f;
    private float _restitution;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _massDirty;
    private bool _motionDirty;

    /// <summary>Jitter's body while this component is in the physics world.</summary>
    internal JBody? Body { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>Transform version last seen or written by the bridge; any other value means code moved the object.</summary>
    internal int SeenVersion { get; set; }

    /// <summary>Mass to be taken again from the shapes; tells the world, which then looks at its bodies.</summary>
    internal bool MassDirty
    {
        get => _massDirty;
        set
        {
            _massDirty = value;
            if (value)
            {
                World?.MarkBodiesDirty();
            }
        }
    }

    internal long SortKey { get; set; }

    /// <summary>Solid colliders currently attached to this body.</summary>
    internal List<Collider> Attached { get; } = [];

    /// <summary>Trigger colliders riding on this body.</summary>
    internal List<Collider> AttachedTriggers { get; } = [];

    /// <summary>In kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be a positive number");
            }
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>
    /// Kinematic bodies are moved only by code. Switching to kinematic stops the body where it
    /// is (velocity and spin zeroed); switching back hands it to the simulation at rest.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            if (Body is not null)
            {
                // Jitter's motion type is not changed under a running step: it waits for the step's end.
                if (World is { IsStepping: true })
                {
                    MotionDirty = true;
                }
                else
                {
                    ApplyMotionType();
                }
            }
        }
    }

    internal bool MotionDirty
    {
        get => _motionDirty;
        set
        {
            _motionDirty = value;
            if (value)
            {
                World?.MarkBodiesDirty();
            }
        }
    }

    internal void ApplyMotionType()
    {
        MotionDirty = false;
        if (Body is not { } b)
        {
            return;
        }
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        World?.MarkContactsStale();
        b.Velocity = default;
        b.AngularVelocity = default;
        if (!_isKinematic)
        {
            MassDirty = true;
        }
        b.SetActivationState(true);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } b)
            {
                b.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Friction coefficient of the body's surfaces.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (Body is { } b)
            {
                b.Friction = _friction;
            }
        }
    }

    /// <summary>Bounciness, 0 to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (Body is { } b)
            {
                b.Restitution = _restitution;
            }
        }
    }

    /// <summary>Share of linear velocity lost per second (1/s); 0 keeps a coasting body at speed.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    /// <summary>Share of spin lost per second (1/s).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    /// <summary>Velocity and spin just before the last physics step, for what contacts report.</summary>
    internal Vector3 PreStepVelocity { get; set; }

    internal Vector3 PreStepAngularVelocity { get; set; }

    /// <summary>World velocity in m/s. Kinematic bodies ignore a set: they move only when code moves them.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity.ToNumerics() : _velocity;
        set
        {
            if (_isKinematic || !JitterMath.IsFinite(value))
            {
                return;
            }
            _velocity = value;
            if (Body is { } b)
            {
                b.Velocity = value.ToJ();
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>World angular velocity in rad/s. Kinematic bodies ignore a set.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            if (_isKinematic || !JitterMath.IsFinite(value))
            {
                return;
            }
            _angularVelocity = value;
            if (Body is { } b)
            {
                b.AngularVelocity = value.ToJ();
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// The body's world position as the simulation has it right now. Inside the sub-step hook
    /// this is fresher than the object's transform, which is written after the step.
    /// </summary>
    public Vector3 Position => Body is { } b ? b.Position.ToNumerics() : Transform.Position;

    /// <summary>The body's world rotation as the simulation has it right now.</summary>
    public Quaternion Rotation => Body is { } b ? b.Orientation.ToNumerics() : Transform.Rotation;

    /// <summary>True while the body is in the physics world (enabled, on an active object).</summary>
    public bool IsSimulated => Body is not null;

    /// <summary>The body has come to rest and is skipped by the solver until something wakes it.</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive && !_isKinematic;

    /// <summary>World velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>Changes the velocity at once by impulse / mass (N s), through the centre of mass.</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        if (Body is { } b && !_isKinematic && JitterMath.IsFinite(impulse))
        {
            var j = impulse.ToJ();
            b.ApplyImpulse(j);
        }
    }

    /// <summary>Applies an impulse at a world point, acting at once (spin included).</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (Body is { } b && !_isKinematic && JitterMath.IsFinite(impulse) && JitterMath.IsFinite(worldPoint))
        {
            var j = impulse.ToJ();
            var p = worldPoint.ToJ();
            b.ApplyImpulse(j, p);
        }
    }

    /// <summary>Adds a force (N) for the next physics step; it acts one step late, so prefer impulses for control.</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is { } b && !_isKinematic && JitterMath.IsFinite(force))
        {
            var f = force.ToJ();
            b.AddForce(f);
        }
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Keeps the last simulated motion so a body switched off and on again carries on.</summary>
    internal void RememberMotion()
    {
        if (Body is { } b && !_isKinematic)
        {
            _velocity = b.Velocity.ToNumerics();
            _angularVelocity = b.AngularVelocity.ToNumerics();
        }
    }

    private void ApplyDamping()
    {
        if (Body is { } b)
        {
            ApplyDamping(b);
        }
    }

    private void ApplyDamping(JBody b)
    {
        // Jitter damps per step by a factor; ours is a rate per second of the fixed step.
        static float PerStep(float rate) => Math.Clamp(1f - MathF.Exp(-rate * GameTime.FixedStep), 0f, 1f);
        b.Damping = (PerStep(_linearDamping), PerStep(_angularDamping));
    }

    internal void ApplySettings(JBody b)
    {
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.Friction = _friction;
        b.Restitution = _restitution;
        ApplyDamping(b);
        if (!_isKinematic)
        {
            b.Velocity = _velocity.ToJ();
            b.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    protected internal override void OnEnable() => Engine.Physics.AddBody(this);

    protected internal override void OnDisable() => World?.RemoveBody(this);
}
