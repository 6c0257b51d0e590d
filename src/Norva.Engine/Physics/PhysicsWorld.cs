using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Norva.Engine;

/// <summary>
/// The bridge between the engine's objects and Jitter's world. Each fixed step it takes the
/// poses code gave to kinematic bodies and static colliders, steps the world once on a
/// single thread, writes dynamic bodies back to their objects, then runs trigger overlap
/// tests and delivers trigger and collision callbacks in a fixed order.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem, IDisposable
{
    private const float PoseTolerance = 1e-5f;

    // Rays up to this long look up candidates by the box around the segment, longer ones along the line.
    private const float MaxBoxedRay = 1000f;
    private const float RayBoxPad = 1e-3f;

    private readonly GameEngine _engine;
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _triggers = [];
    private readonly Dictionary<ulong, ShapeRef> _shapes = [];
    private readonly List<Collider> _deferredColliderRemovals = [];
    private readonly List<Rigidbody> _deferredBodyRemovals = [];

    // Transforms of simulated objects changed since the last sync (the bridge's own write-back included).
    private List<Transform> _movedTransforms = [];
    private List<Transform> _movedSpare = [];
    private readonly List<Rigidbody> _movedBodies = [];
    private readonly List<Collider> _movedColliders = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<ShapeRef> _rayRefs = [];
    private readonly List<RaycastHit> _rayHits = [];
    private readonly List<PendingExit> _pendingExits = [];
    private readonly List<Pair> _events = [];
    private readonly List<TriggerPose> _triggerPoses = [];
    private readonly List<JBoundingBox> _triggerBoxes = [];
    private readonly ListPool<Component> _receiverLists = new();
    private readonly Dictionary<Type, bool> _staysHeard = [];
    private HashSet<Pair> _triggerPairsSpare = [];
    private HashSet<Pair> _triggerPairs = [];
    private HashSet<Pair> _triggerPairsNext = [];
    private readonly Dictionary<ArbiterKey, Pair> _liveContacts = [];
    private readonly Dictionary<Pair, int> _pairContacts = [];
    private List<(Pair Pair, ContactInfo Info)> _newContacts = [];

    // The other half of the new-contact lists: delivery walks one while callbacks may add to the other.
    private List<(Pair Pair, ContactInfo Info)> _startedContacts = [];
    private readonly List<ArbiterKey> _staleContacts = [];
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private Action<float>? _preSubStep;

    // The hook's handlers, taken apart once per change rather than once per sub-step.
    private Delegate[] _preSubStepHandlers = [];

    // Some body waits to be created, switched or weighed: only then are the bodies walked for it.
    private bool _bodiesDirty;

    // Set when Jitter may have dropped contacts without an end event (see ReconcileContacts).
    private bool _contactsMayBeStale;
    private bool _ownersDirty;
    private bool _structureDirty;
    private bool _stepping;
    private bool _disposed;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _world.PreSubStep += OnPreSubStep;
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
    }

    /// <summary>
    /// Raised inside each physics sub-step, before contacts are solved, with the sub-step length.
    /// Apply impulses here (<see cref="Rigidbody.ApplyImpulse(Vector3, Vector3)"/>): they act at once.
    /// Do not create or switch off physics objects from here; such changes wait until the step ends.
    /// </summary>
    public event Action<float>? PreSubStep
    {
        add
        {
            _preSubStep += value;
            _preSubStepHandlers = _preSubStep?.GetInvocationList() ?? [];
        }
        remove
        {
            _preSubStep -= value;
            _preSubStepHandlers = _preSubStep?.GetInvocationList() ?? [];
        }
    }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>True while Jitter is stepping (inside the sub-step hook).</summary>
    public bool IsStepping => _stepping;

    /// <summary>Rigid bodies currently simulated.</summary>
    public int BodyCount
    {
        get
        {
            int n = 0;
            foreach (var b in _bodies)
            {
                if (b.Body is not null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    // ---- registration (called from the components' enable and disable) ----

    internal void AddCollider(Collider c)
    {
        if (_disposed)
        {
            return;
        }
        // Still listed when its removal waits for a step to end.
        bool listed = c.World == this;
        c.World = this;
        c.Registered = true;
        c.Transform.PoseWatcher = this;
        if (_deferredColliderRemovals.Remove(c) && c.IsAttached)
        {
            c.NeedsRebuild = true;
        }
        if (!listed)
        {
            c.SortKey = SortKeyOf(c);
            InsertSorted(_colliders, c, static x => x.SortKey);
        }
        _structureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        c.Registered = false;
        DropPairs(c);
        if (_stepping)
        {
            _deferredColliderRemovals.Add(c);
            return;
        }
        Detach(c);
        _colliders.Remove(c);
        c.World = null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed)
        {
            return;
        }
        bool listed = rb.World == this;
        rb.World = this;
        rb.Transform.PoseWatcher = this;
        _deferredBodyRemovals.Remove(rb);
        if (!listed)
        {
            rb.SortKey = SortKeyOf(rb);
            InsertSorted(_bodies, rb, static x => x.SortKey);
        }
        _ownersDirty = true;
        _structureDirty = true;
        _bodiesDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (_stepping)
        {
            if (!_deferredBodyRemovals.Contains(rb))
            {
                _deferredBodyRemovals.Add(rb);
            }
            return;
        }
        if (rb.Body is { } b)
        {
            rb.RememberMotion();
            foreach (var c in rb.Attached.ToArray())
            {
                ForgetShapes(c);
                c.Shapes.Clear();
                c.IsAttached = false;
                c.Owner = null;
            }
            rb.Attached.Clear();
            _world.Remove(b);
            _contactsMayBeStale = true;
            rb.Body = null;
        }
        // Triggers riding on the body are parked with it.
        foreach (var c in _triggers.ToArray())
        {
            if (c.Owner == rb)
            {
                Detach(c);
            }
        }
        _bodies.Remove(rb);
        rb.World = null;
        _ownersDirty = true;
        _structureDirty = true;
    }

    internal void MarkBodiesDirty() => _bodiesDirty = true;

    internal void PoseChanged(Transform t)
    {
        if (!_disposed)
        {
            _movedTransforms.Add(t);
        }
    }

    /// <summary>A body changed motion type: Jitter forgot its contacts without end events.</summary>
    internal void MarkContactsStale() => _contactsMayBeStale = true;

    internal void MarkShapeDirty(Collider c)
    {
        if (c.IsAttached)
        {
            c.NeedsRebuild = true;
        }
        _structureDirty = true;
    }

    private static long SortKeyOf(Component c)
    {
        int index = 0;
        var list = c.GameObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], c))
            {
                index = i;
                break;
            }
        }
        return (c.GameObject.Serial << 12) | (long)Math.Min(index, 4095);
    }

    private static void InsertSorted<T>(List<T> list, T item, Func<T, long> key)
    {
        long k = key(item);
        int i = list.Count;
        while (i > 0 && key(list[i - 1]) > k)
        {
            i--;
        }
        list.Insert(i, item);
    }

    // ---- keeping Jitter's world in line with the objects ----

    /// <summary>Creates what was switched on, rebuilds what changed and takes poses code has set. Never runs mid-step.</summary>
    internal void Sync()
    {
        if (_stepping || _disposed)
        {
            return;
        }
        // Each pass is its own small method: the hot loops stay small enough for the JIT to inline their getters.
        if (_ownersDirty)
        {
            DetachFromFormerOwners();
        }
        if (_bodiesDirty)
        {
            PrepareBodies();
        }
        if (_structureDirty)
        {
            AttachColliders();
        }
        if (_movedTransforms.Count > 0)
        {
            TakeMovedPoses();
        }
        if (_bodiesDirty)
        {
            UpdateMasses();
        }
    }

    private void DetachFromFormerOwners()
    {
        _ownersDirty = false;
        foreach (var c in _colliders)
        {
            if (c.IsAttached && c.AttachedRigidbody != c.Owner)
            {
                Detach(c);
            }
        }
        _structureDirty = true;
    }

    private void PrepareBodies()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is null)
            {
                CreateBody(rb);
            }
            else if (rb.MotionDirty)
            {
                rb.ApplyMotionType();
            }
        }
    }

    private void AttachColliders()
    {
        _structureDirty = false;
        foreach (var c in _colliders)
        {
            if (c.NeedsRebuild)
            {
                c.NeedsRebuild = false;
                Detach(c);
            }
            if (!c.IsAttached)
            {
                Attach(c);
            }
        }
    }

    /// <summary>
    /// Looks only at what changed since the last sync: bodies first, then colliders, each in
    /// creation order, as a walk over all of them would meet them.
    /// </summary>
    private void TakeMovedPoses()
    {
        var moved = _movedTransforms;
        _movedTransforms = _movedSpare;
        _movedSpare = moved;
        _movedBodies.Clear();
        _movedColliders.Clear();
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.PoseQueued = false;
            var components = t.GameObject.Components;
            for (int k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case Rigidbody rb when rb.World == this && rb.Body is not null && t.Version != rb.SeenVersion:
                        _movedBodies.Add(rb);
                        break;
                    case Collider c when c.World == this && c.IsAttached && t.Version != c.SeenVersion:
                        _movedColliders.Add(c);
                        break;
                }
            }
        }
        moved.Clear();
        if (_movedBodies.Count > 1)
        {
            _movedBodies.Sort(static (x, y) => x.SortKey.CompareTo(y.SortKey));
        }
        foreach (var rb in _movedBodies)
        {
            if (rb.Body is { } b && rb.Transform.Version != rb.SeenVersion)
            {
                BodyMovedByCode(rb, b);
            }
        }
        if (_movedColliders.Count > 1)
        {
            _movedColliders.Sort(static (x, y) => x.SortKey.CompareTo(y.SortKey));
        }
        foreach (var c in _movedColliders)
        {
            if (c.IsAttached && c.Transform.Version != c.SeenVersion)
            {
                ColliderMoved(c);
            }
        }
    }

    private void BodyMovedByCode(Rigidbody rb, JBody b)
    {
        rb.SeenVersion = rb.Transform.Version;
        if (!IsFinitePose(rb.Transform.Position, rb.Transform.Rotation))
        {
            // One NaN pose would spread through every contact of the world.
            _engine.Log.Error($"{rb.GameObject.Name} was put at a non-finite pose; its body stays where it was");
            PutBack(rb, b);
            return;
        }
        // Code moved the object: the body goes where it was put.
        b.Position = rb.Transform.Position.ToJ();
        b.Orientation = Quaternion.Normalize(rb.Transform.Rotation).ToJ();
        if (rb.IsKinematic)
        {
            b.Velocity = default;
            b.AngularVelocity = default;
        }
        b.SetActivationState(true);
    }

    private void UpdateMasses()
    {
        // A kinematic body keeps its mass waiting until it is dynamic again, and keeps the bodies looked at.
        _bodiesDirty = false;
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.MassDirty)
            {
                UpdateMass(rb);
            }
            if (rb.MassDirty || rb.MotionDirty || rb.Body is null)
            {
                _bodiesDirty = true;
            }
        }
    }

    private void CreateBody(Rigidbody rb)
    {
        var b = _world.CreateRigidBody();
        b.Tag = rb;
        b.BeginCollide += _onBeginCollide;
        b.EndCollide += _onEndCollide;
        rb.ApplySettings(b);
        b.Position = rb.Transform.Position.ToJ();
        b.Orientation = Quaternion.Normalize(rb.Transform.Rotation).ToJ();
        rb.Body = b;
        rb.SeenVersion = rb.Transform.Version;
        rb.MassDirty = true;
    }

    private void UpdateMass(Rigidbody rb)
    {
        if (rb.Body is not { } b || rb.IsKinematic)
        {
            return;
        }
        rb.MassDirty = false;
        if (b.Shapes.Count > 0)
        {
            try
            {
                b.SetMassInertia(rb.Mass);
                b.SetActivationState(true);
                return;
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                _engine.Log.Error($"mass of {rb.GameObject.Name} cannot be taken from its shapes ({ex.Message}); it spins like a ball");
            }
        }
        // A body with no usable solid shape still needs a sane inertia: that of a ball of its mass.
        float i = 0.4f * rb.Mass * 0.25f;
        var inertia = new JSymmetricMatrix(i, 0f, 0f, i, 0f, i);
        b.SetMassInertia(inertia, rb.Mass);
        b.SetActivationState(true);
    }

    private void Attach(Collider c)
    {
        var owner = c.AttachedRigidbody;
        if (owner is not null && owner.Body is null)
        {
            // Its body is switched off: the collider waits with it.
            return;
        }
        var t = c.Transform;
        var scale = t.LossyScale;
        c.SeenScale = scale;
        c.SeenVersion = t.Version;
        c.Shapes.Clear();
        c.Owner = owner;
        c.IsAttached = true;
        _contactsMayBeStale = true;
        c.AttachedAsTrigger = c.IsTrigger;
        if (c.IsTrigger)
        {
            (c.RelativePosition, c.RelativeRotation) = owner is null ? (Vector3.Zero, Quaternion.Identity) : RelativePose(owner, c);
            Build(c, Vector3.Zero, Quaternion.Identity, scale);
            InsertSorted(_triggers, c, static x => x.SortKey);
            owner?.AttachedTriggers.Add(c);
            return;
        }
        if (owner is null)
        {
            if (!IsFinitePose(t.Position, t.Rotation))
            {
                _engine.Log.Error($"{c.GameObject.Name} is at a non-finite pose; its collider is left out");
                return;
            }
            Build(c, Vector3.Zero, Quaternion.Identity, scale);
            if (c.Shapes.Count == 0)
            {
                return;
            }
            var body = _world.CreateRigidBody();
            body.Tag = c;
            body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            // Placed before it turns static: a static body moved afterwards is woken and stays
            // in Jitter's active list (its tree entry refreshed every step) until it falls asleep.
            body.Position = t.Position.ToJ();
            body.Orientation = Quaternion.Normalize(t.Rotation).ToJ();
            body.MotionType = MotionType.Static;
            body.Friction = float.IsFinite(c.Friction) ? Math.Max(0f, c.Friction) : 0f;
            body.Restitution = float.IsFinite(c.Restitution) ? Math.Clamp(c.Restitution, 0f, 1f) : 0f;
            c.StaticBody = body;
        }
        else
        {
            if (c is MeshCollider)
            {
                _engine.Log.Error($"mesh collider on {c.GameObject.Name} is under the rigid body of {owner.GameObject.Name}; meshes are static only, it is left out");
                return;
            }
            (c.RelativePosition, c.RelativeRotation) = RelativePose(owner, c);
            Build(c, c.RelativePosition, c.RelativeRotation, scale);
            if (c.Shapes.Count == 0)
            {
                return;
            }
            owner.Body!.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            owner.Attached.Add(c);
            owner.MassDirty = true;
        }
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            _shapes[c.Shapes[i].ShapeId] = new ShapeRef(c, c.Shapes[i], i);
        }
    }

    /// <summary>Builds the shapes; a shape Jitter refuses (a flat hull, a NaN size) leaves the collider out with a log line.</summary>
    private void Build(Collider c, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        try
        {
            c.BuildShapes(c.Shapes, offset, rotation, scale);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            c.Shapes.Clear();
            _engine.Log.Error($"{c.GetType().Name} on {c.GameObject.Name} is left out of physics: {ex.Message}");
        }
    }

    /// <summary>Takes the collider's shapes out of the world; overlap and contact state is kept.</summary>
    private void Detach(Collider c)
    {
        if (!c.IsAttached)
        {
            return;
        }
        ForgetShapes(c);
        _contactsMayBeStale = true;
        if (c.AttachedAsTrigger)
        {
            _triggers.Remove(c);
            c.Owner?.AttachedTriggers.Remove(c);
        }
        else if (c.StaticBody is { } sb)
        {
            _world.Remove(sb);
            c.StaticBody = null;
        }
        else if (c.Owner is { Body: { } ob } owner && c.Shapes.Count > 0)
        {
            ob.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            owner.Attached.Remove(c);
            owner.MassDirty = true;
        }
        c.Shapes.Clear();
        c.IsAttached = false;
        c.AttachedAsTrigger = false;
        c.Owner = null;
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            _shapes.Remove(s.ShapeId);
        }
    }

    private void ColliderMoved(Collider c)
    {
        var t = c.Transform;
        c.SeenVersion = t.Version;
        // A new parent may bring a new body (a crate put into the pickup) or take it away.
        if (Vector3.DistanceSquared(t.LossyScale, c.SeenScale) > PoseTolerance * PoseTolerance
            || c.AttachedRigidbody != c.Owner)
        {
            Detach(c);
            Attach(c);
            return;
        }
        if (c.AttachedAsTrigger)
        {
            if (c.Owner is { } carrier)
            {
                var (pos, rot) = RelativePose(carrier, c);
                c.RelativePosition = pos;
                c.RelativeRotation = rot;
            }
            return;
        }
        if (c.StaticBody is { } sb)
        {
            if (!IsFinitePose(t.Position, t.Rotation))
            {
                _engine.Log.Error($"{c.GameObject.Name} was put at a non-finite pose; its collider stays where it was");
                return;
            }
            sb.Position = t.Position.ToJ();
            sb.Orientation = Quaternion.Normalize(t.Rotation).ToJ();
            return;
        }
        if (c.Owner is { } owner)
        {
            var (pos, rot) = RelativePose(owner, c);
            if (Vector3.DistanceSquared(pos, c.RelativePosition) > PoseTolerance * PoseTolerance
                || MathF.Abs(Quaternion.Dot(rot, c.RelativeRotation)) < 1f - PoseTolerance)
            {
                // Moved on its body by code: rebuild the shapes at the new place.
                Detach(c);
                Attach(c);
            }
        }
        else if (c.Shapes.Count == 0 && IsFinitePose(t.Position, t.Rotation))
        {
            // Left out at a bad pose before: try again now it has a sound one.
            Detach(c);
            Attach(c);
        }
    }

    private static (Vector3 Position, Quaternion Rotation) RelativePose(Rigidbody owner, Collider c)
    {
        if (owner.GameObject == c.GameObject)
        {
            return (Vector3.Zero, Quaternion.Identity);
        }
        var inv = Quaternion.Inverse(Quaternion.Normalize(owner.Transform.Rotation));
        var pos = Vector3.Transform(c.Transform.Position - owner.Transform.Position, inv);
        var rot = Quaternion.Normalize(inv * c.Transform.Rotation);
        return (pos, rot);
    }

    private void ApplyDeferredRemovals()
    {
        if (_deferredBodyRemovals.Count > 0)
        {
            var bodies = _deferredBodyRemovals.ToArray();
            _deferredBodyRemovals.Clear();
            foreach (var rb in bodies)
            {
                if (!rb.IsActiveAndEnabled)
                {
                    RemoveBody(rb);
                }
            }
        }
        if (_deferredColliderRemovals.Count > 0)
        {
            var colliders = _deferredColliderRemovals.ToArray();
            _deferredColliderRemovals.Clear();
            foreach (var c in colliders)
            {
                if (!c.Registered)
                {
                    Detach(c);
                    _colliders.Remove(c);
                    c.World = null;
                }
            }
        }
    }

    private void WriteBack()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // Jitter's own motion type: a switch asked for mid-step applies after this.
            if (rb.Body is not { } b || b.MotionType != MotionType.Dynamic || !b.IsActive)
            {
                continue;
            }
            if (!IsFinitePose(b.Position.ToNumerics(), b.Orientation.ToNumerics()))
            {
                PutBackAtRest(rb, b);
            }
            PutBack(rb, b);
            // Its colliders moved with it, not by code: nothing to rebuild for them.
            var attached = rb.Attached;
            for (int k = 0; k < attached.Count; k++)
            {
                attached[k].SeenVersion = attached[k].Transform.Version;
            }
            var triggers = rb.AttachedTriggers;
            for (int k = 0; k < triggers.Count; k++)
            {
                triggers[k].SeenVersion = triggers[k].Transform.Version;
            }
        }
    }

    private void PutBackAtRest(Rigidbody rb, JBody b)
    {
        _engine.Log.Error($"{rb.GameObject.Name} left the simulation with a non-finite pose; it is put back at rest");
        b.Velocity = default;
        b.AngularVelocity = default;
        var last = rb.Transform;
        bool lastGood = IsFinitePose(last.Position, last.Rotation);
        b.Position = lastGood ? last.Position.ToJ() : default;
        b.Orientation = lastGood ? Quaternion.Normalize(last.Rotation).ToJ() : JQuaternion.Identity;
    }

    private static bool IsFinitePose(Vector3 p, Quaternion q) =>
        JitterMath.IsFinite(p) && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Writes the body's pose to the object, from world to the parent's space.</summary>
    private static void PutBack(Rigidbody rb, JBody b)
    {
        var pos = b.Position.ToNumerics();
        var rot = Quaternion.Normalize(b.Orientation.ToNumerics());
        var t = rb.Transform;
        if (t.Parent is { } parent)
        {
            if (Matrix4x4.Invert(parent.LocalToWorld, out var inv))
            {
                pos = Vector3.Transform(pos, inv);
            }
            rot = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
        }
        t.SetLocalRaw(pos, rot);
        rb.SeenVersion = t.Version;
    }

    // ---- the step ----

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One physics step: sync, Jitter step, write-back, overlap tests and callbacks.</summary>
    internal void Step(float dt)
    {
        if (_disposed)
        {
            return;
        }
        FlushPendingExits();
        Sync();
        KeepPreStepMotion();
        _stepping = true;
        try
        {
            _world.Step(dt, multiThread: false);
        }
        finally
        {
            _stepping = false;
        }
        StepCount++;
        ApplyDeferredRemovals();
        WriteBack();
        if (_bodiesDirty)
        {
            ApplyDeferredMotionTypes();
        }
        ReconcileContacts();
        FindTriggerPairs();
        DeliverTriggerEvents();
        DeliverCollisionEvents();
        FlushPendingExits();
    }

    private void KeepPreStepMotion()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is { } b)
            {
                rb.PreStepVelocity = b.Velocity.ToNumerics();
                rb.PreStepAngularVelocity = b.AngularVelocity.ToNumerics();
            }
        }
    }

    private void ApplyDeferredMotionTypes()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].MotionDirty)
            {
                bodies[i].ApplyMotionType();
            }
        }
    }

    private void OnPreSubStep(TimeStep step)
    {
        // A handler added or removed meanwhile counts from the next sub-step, as with a multicast delegate.
        var handlers = _preSubStepHandlers;
        foreach (var d in handlers)
        {
            try
            {
                ((Action<float>)d)(step.SubstepDt);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"physics sub-step hook {d.Method.Name} failed: {ex.GetType().Name}: {ex.Message}", ex);
            }
        }
    }

    void IEngineSystem.BeforeUpdate() => FlushPendingExits();

    void IEngineSystem.EndFrame() => FlushPendingExits();

    // ---- triggers ----

    /// <summary>Pairs report only when something can move: two static colliders, or two on one body, never do.</summary>
    private static bool Pairable(Collider a, Collider b)
    {
        var oa = a.Owner;
        var ob = b.Owner;
        return a != b && !(oa is null && ob is null) && oa != ob;
    }

    private static Pair MakePair(Collider a, Collider b) => a.SortKey <= b.SortKey ? new Pair(a, b) : new Pair(b, a);

    private void FindTriggerPairs()
    {
        _triggerPairsNext.Clear();
        // World poses and boxes once per trigger: a child's pose walks its whole parent chain.
        _triggerPoses.Clear();
        _triggerBoxes.Clear();
        foreach (var trig in _triggers)
        {
            var (position, rotation) = TriggerWorldPose(trig);
            var pose = new TriggerPose(position, rotation, _triggerBoxes.Count, Alive(trig));
            foreach (var shape in trig.Shapes)
            {
                shape.CalculateBoundingBox(pose.Rotation, pose.Position, out var box);
                _triggerBoxes.Add(box);
            }
            _triggerPoses.Add(pose);
        }

        for (int ti = 0; ti < _triggers.Count; ti++)
        {
            var trig = _triggers[ti];
            var poseT = _triggerPoses[ti];
            if (!poseT.Alive)
            {
                continue;
            }
            // Cheap rejections before the shape lookup: the trigger's own body, and any static body
            // when the trigger is static too (colliders without a rigid body sit on static bodies).
            var ownBody = trig.Owner?.Body;
            bool staticTrigger = trig.Owner is null;
            for (int si = 0; si < trig.Shapes.Count; si++)
            {
                var shapeT = trig.Shapes[si];
                var box = _triggerBoxes[poseT.FirstBox + si];
                _candidates.Clear();
                _world.DynamicTree.Query(_candidates, box);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not RigidBodyShape other)
                    {
                        continue;
                    }
                    var candidateBody = other.RigidBody;
                    if (candidateBody == ownBody || (staticTrigger && candidateBody.MotionType == MotionType.Static))
                    {
                        continue;
                    }
                    if (!_shapes.TryGetValue(other.ShapeId, out var r))
                    {
                        continue;
                    }
                    if (!Pairable(trig, r.Collider) || !Alive(r.Collider))
                    {
                        continue;
                    }
                    var pair = MakePair(trig, r.Collider);
                    if (_triggerPairsNext.Contains(pair))
                    {
                        continue;
                    }
                    var rotO = candidateBody.Orientation;
                    var posO = candidateBody.Position;
                    if (NarrowPhase.Overlap(shapeT, other, poseT.Rotation, rotO, poseT.Position, posO))
                    {
                        _triggerPairsNext.Add(pair);
                    }
                }
                for (int ui = ti + 1; ui < _triggers.Count; ui++)
                {
                    var u = _triggers[ui];
                    var poseU = _triggerPoses[ui];
                    if (!poseU.Alive || !Pairable(trig, u))
                    {
                        continue;
                    }
                    for (int ui2 = 0; ui2 < u.Shapes.Count; ui2++)
                    {
                        var boxU = _triggerBoxes[poseU.FirstBox + ui2];
                        if (JBoundingBox.Disjoint(box, boxU))
                        {
                            continue;
                        }
                        var pair = MakePair(trig, u);
                        if (_triggerPairsNext.Contains(pair))
                        {
                            break;
                        }
                        if (NarrowPhase.Overlap(shapeT, u.Shapes[ui2], poseT.Rotation, poseU.Rotation, poseT.Position, poseU.Position))
                        {
                            _triggerPairsNext.Add(pair);
                            break;
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// A trigger riding on a body follows the body's simulated pose (cheaper than its object's
    /// world pose, which walks the parent chain); a static one takes its object's.
    /// </summary>
    private static (JVector Position, JQuaternion Rotation) TriggerWorldPose(Collider c)
    {
        if (c.Owner is { Body: { } b })
        {
            var bodyRot = b.Orientation.ToNumerics();
            var pos = b.Position.ToNumerics() + Vector3.Transform(c.RelativePosition, bodyRot);
            return (pos.ToJ(), Quaternion.Normalize(bodyRot * c.RelativeRotation).ToJ());
        }
        var t = c.Transform;
        return (t.Position.ToJ(), Quaternion.Normalize(t.Rotation).ToJ());
    }

    private void DeliverTriggerEvents()
    {
        var previous = _triggerPairs;
        var current = _triggerPairsNext;
        // Known pairs are those both sides have heard enter for: the lasting ones now, each new
        // one once its enter went out. A collider going away drops its known pairs into exits.
        _triggerPairs = _triggerPairsSpare;
        _triggerPairs.Clear();
        _triggerPairsSpare = previous;
        foreach (var p in current)
        {
            if (previous.Contains(p))
            {
                _triggerPairs.Add(p);
            }
        }

        // Nothing below refills the event list (only this method does), so it is walked in place.
        CollectSorted(previous, current, inOther: false);
        for (int i = 0; i < _events.Count; i++)
        {
            DeliverBothWays(_events[i], TriggerKind.Exit);
        }

        CollectSorted(current, previous, inOther: false);
        for (int i = 0; i < _events.Count; i++)
        {
            var p = _events[i];
            bool heardA = Alive(p.A) && Alive(p.B);
            DeliverTrigger(p.A, p.B, TriggerKind.Enter);
            bool heardB = Alive(p.A) && Alive(p.B);
            DeliverTrigger(p.B, p.A, TriggerKind.Enter);
            bool bothAlive = Alive(p.A) && Alive(p.B);
            if (bothAlive)
            {
                _triggerPairs.Add(p);
            }
            else if (heardA && Alive(p.A))
            {
                _pendingExits.Add(new PendingExit(p.A, p.B));
            }
            else if (heardB && Alive(p.B))
            {
                _pendingExits.Add(new PendingExit(p.B, p.A));
            }
        }

        CollectSorted(current, previous, inOther: true);
        for (int i = 0; i < _events.Count; i++)
        {
            var p = _events[i];
            if (_triggerPairs.Contains(p))
            {
                DeliverBothWays(p, TriggerKind.Stay);
            }
        }
        // The detection set of this step is free for the next one.
        _triggerPairsNext = current;
        current.Clear();
    }

    private void CollectSorted(HashSet<Pair> from, HashSet<Pair> other, bool inOther)
    {
        _events.Clear();
        foreach (var p in from)
        {
            if (other.Contains(p) == inOther)
            {
                _events.Add(p);
            }
        }
        SortPairs(_events);
    }

    private void DeliverBothWays(Pair p, TriggerKind kind)
    {
        DeliverTrigger(p.A, p.B, kind);
        DeliverTrigger(p.B, p.A, kind);
    }

    private void DeliverTrigger(Collider self, Collider other, TriggerKind kind, bool otherMayBeGone = false)
    {
        if (kind == TriggerKind.Stay && !AnyHearsStay(self))
        {
            // Stays come every step for every overlap; most objects have nothing listening.
            return;
        }
        var receivers = RentReceivers(self);
        foreach (var r in receivers)
        {
            if (!Alive(self) || (!otherMayBeGone && !Alive(other)))
            {
                break;
            }
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }
            // Called directly rather than through a closure: stays come every step.
            try
            {
                switch (kind)
                {
                    case TriggerKind.Enter:
                        r.OnTriggerEnter(other);
                        break;
                    case TriggerKind.Stay:
                        r.OnTriggerStay(other);
                        break;
                    default:
                        r.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                string what = kind switch
                {
                    TriggerKind.Enter => "OnTriggerEnter",
                    TriggerKind.Stay => "OnTriggerStay",
                    _ => "OnTriggerExit",
                };
                _engine.Log.Error($"{what} of {r} failed: {ex.GetType().Name}: {ex.Message}", ex);
            }
        }
        _receiverLists.Return(receivers);
    }

    /// <summary>Components that hear about a collider: those on its own object, then those on its body's object.</summary>
    private List<Component> RentReceivers(Collider c)
    {
        var list = _receiverLists.Rent(c.GameObject.Components);
        var rb = c.Owner ?? c.AttachedRigidbody;
        if (rb is not null && rb.GameObject != c.GameObject)
        {
            list.AddRange(rb.GameObject.Components);
        }
        return list;
    }

    private bool AnyHearsStay(Collider c)
    {
        if (HearsStay(c.GameObject.Components))
        {
            return true;
        }
        var rb = c.Owner ?? c.AttachedRigidbody;
        return rb is not null && rb.GameObject != c.GameObject && HearsStay(rb.GameObject.Components);
    }

    private bool HearsStay(IReadOnlyList<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var type = components[i].GetType();
            if (!_staysHeard.TryGetValue(type, out bool hears))
            {
                var method = type.GetMethod(nameof(Component.OnTriggerStay), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    binder: null, types: [typeof(Collider)], modifiers: null);
                // When in doubt, call it: skipping a real override would lose behaviour.
                hears = method is null || method.DeclaringType != typeof(Component);
                _staysHeard[type] = hears;
            }
            if (hears)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Alive(Collider c) => c.Registered && c.IsActiveAndEnabled;

    /// <summary>A collider went away while overlapping: the side still there hears an exit.</summary>
    private void DropPairs(Collider gone)
    {
        List<Pair>? dropped = null;
        foreach (var p in _triggerPairs)
        {
            if (p.A == gone || p.B == gone)
            {
                (dropped ??= []).Add(p);
            }
        }
        if (dropped is not null)
        {
            SortPairs(dropped);
            foreach (var p in dropped)
            {
                _triggerPairs.Remove(p);
                _pendingExits.Add(new PendingExit(p.A == gone ? p.B : p.A, gone));
            }
        }
        _staleContacts.Clear();
        foreach (var (key, p) in _liveContacts)
        {
            if (p.A == gone || p.B == gone)
            {
                _staleContacts.Add(key);
            }
        }
        foreach (var key in _staleContacts)
        {
            _liveContacts.Remove(key);
        }
        foreach (var p in _pairContacts.Keys.ToArray())
        {
            if (p.A == gone || p.B == gone)
            {
                _pairContacts.Remove(p);
            }
        }
    }

    private void FlushPendingExits()
    {
        // Exit callbacks may switch off more colliders; a bound keeps a cycle from running away.
        for (int round = 0; round < 16 && _pendingExits.Count > 0; round++)
        {
            var batch = _pendingExits.ToArray();
            _pendingExits.Clear();
            foreach (var e in batch)
            {
                DeliverTrigger(e.Receiver, e.Gone, TriggerKind.Exit, otherMayBeGone: true);
            }
        }
        _pendingExits.Clear();
    }

    // ---- solid contacts ----

    // Contacts are followed per pair of shapes from Jitter's begin and end events, and counted
    // per pair of colliders: a box sliding over the triangles of one mesh stays one touch.
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        var key = cd.Key;
        if (_liveContacts.ContainsKey(key))
        {
            // Raised on both bodies, or again for a pair Jitter forgot and found (motion switch, rebuilt shape).
            return;
        }
        if (!_shapes.TryGetValue(key.Key1, out var r1) || !_shapes.TryGetValue(key.Key2, out var r2) || r1.Collider == r2.Collider)
        {
            return;
        }
        var pair = MakePair(r1.Collider, r2.Collider);
        _liveContacts[key] = pair;
        int n = _pairContacts.GetValueOrDefault(pair);
        _pairContacts[pair] = n + 1;
        if (n == 0)
        {
            _newContacts.Add((pair, DescribeContact(ref cd, r1, r2)));
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (_liveContacts.Remove(arbiter.Handle.Data.Key, out var pair))
        {
            ReleaseContact(pair);
        }
    }

    private void ReleaseContact(Pair pair)
    {
        int n = _pairContacts.GetValueOrDefault(pair) - 1;
        if (n <= 0)
        {
            _pairContacts.Remove(pair);
        }
        else
        {
            _pairContacts[pair] = n;
        }
    }

    /// <summary>
    /// Jitter drops contacts without an end event when a body changes motion type, loses a
    /// shape or leaves the world. Forget those after the step, except a kinematic body's touch
    /// of static ground, which Jitter does not track and which is still there.
    /// </summary>
    private void ReconcileContacts()
    {
        if (!_contactsMayBeStale)
        {
            return;
        }
        _contactsMayBeStale = false;
        _staleContacts.Clear();
        foreach (var (key, pair) in _liveContacts)
        {
            if (_world.GetArbiter(key.Key1, key.Key2, out _))
            {
                continue;
            }
            bool kinematicOnStatic = (pair.A.Owner, pair.B.Owner) switch
            {
                (null, { IsKinematic: true }) or ({ IsKinematic: true }, null) => Alive(pair.A) && Alive(pair.B),
                _ => false,
            };
            if (!kinematicOnStatic)
            {
                _staleContacts.Add(key);
            }
        }
        foreach (var key in _staleContacts)
        {
            if (_liveContacts.Remove(key, out var pair))
            {
                ReleaseContact(pair);
            }
        }
    }

    private ContactInfo DescribeContact(ref ContactData cd, ShapeRef r1, ShapeRef r2)
    {
        var b1 = r1.Shape.RigidBody;
        var b2 = r2.Shape.RigidBody;
        JVector rel = cd.Contact0.RelativePosition1;
        JVector n = cd.Contact0.Normal;
        uint used = cd.UsageMask & ContactData.MaskContactAll;
        if ((used & ContactData.MaskContact0) == 0)
        {
            if ((used & ContactData.MaskContact1) != 0)
            {
                rel = cd.Contact1.RelativePosition1;
                n = cd.Contact1.Normal;
            }
            else if ((used & ContactData.MaskContact2) != 0)
            {
                rel = cd.Contact2.RelativePosition1;
                n = cd.Contact2.Normal;
            }
            else if ((used & ContactData.MaskContact3) != 0)
            {
                rel = cd.Contact3.RelativePosition1;
                n = cd.Contact3.Normal;
            }
        }
        var point = (b1.Position + rel).ToNumerics();
        // Jitter's normal points from the first body to the second; ours points at the receiver.
        var normal = SafeNormal(-n.ToNumerics(), Vector3.UnitY);
        var v1 = PointVelocity(b1, point);
        var v2 = PointVelocity(b2, point);
        return new ContactInfo(r1.Collider, point, normal, v1 - v2);
    }

    /// <summary>Velocity of a body's point as it was before the step solved the contact.</summary>
    private static Vector3 PointVelocity(JBody b, Vector3 point) =>
        b.Tag is Rigidbody rb
            ? rb.PreStepVelocity + Vector3.Cross(rb.PreStepAngularVelocity, point - b.Position.ToNumerics())
            : Vector3.Zero;

    private void DeliverCollisionEvents()
    {
        if (_newContacts.Count == 0)
        {
            return;
        }
        var started = _newContacts;
        _newContacts = _startedContacts;
        _newContacts.Clear();
        _startedContacts = started;
        // Sorted by pair; a pair that touched twice in one step is one start, the first.
        started.Sort(static (x, y) =>
        {
            int c = x.Pair.A.SortKey.CompareTo(y.Pair.A.SortKey);
            return c != 0 ? c : x.Pair.B.SortKey.CompareTo(y.Pair.B.SortKey);
        });
        Pair? last = null;
        foreach (var (pair, info) in started)
        {
            if (last == pair)
            {
                continue;
            }
            last = pair;
            DeliverCollision(pair.A, pair.B, info);
            DeliverCollision(pair.B, pair.A, info);
        }
    }

    private void DeliverCollision(Collider self, Collider other, ContactInfo info)
    {
        bool first = info.First == self;
        var collision = new Collision(self, other)
        {
            Point = info.Point,
            Normal = first ? info.Normal : -info.Normal,
            RelativeVelocity = first ? info.RelativeVelocity : -info.RelativeVelocity,
        };
        var receivers = RentReceivers(self);
        foreach (var r in receivers)
        {
            if (!Alive(self) || !Alive(other))
            {
                break;
            }
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }
            // Called directly rather than through a closure, which would be made for every receiver.
            try
            {
                r.OnCollisionEnter(collision);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"OnCollisionEnter of {r} failed: {ex.GetType().Name}: {ex.Message}", ex);
            }
        }
        _receiverLists.Return(receivers);
    }

    private static void SortPairs(List<Pair> pairs) =>
        pairs.Sort(static (x, y) =>
        {
            int c = x.A.SortKey.CompareTo(y.A.SortKey);
            return c != 0 ? c : x.B.SortKey.CompareTo(y.B.SortKey);
        });

    // ---- queries ----

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>. Candidates are
    /// tested in collider order, so equal inputs give equal answers run after run. Triggers
    /// are skipped unless <paramref name="hitTriggers"/>; <paramref name="filter"/> can skip
    /// more (the car's own body, say).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        Func<Collider, bool>? filter = null, bool hitTriggers = false)
    {
        hit = default;
        if (!CastRay(origin, direction, maxDistance, filter, hitTriggers, nearestOnly: true))
        {
            return false;
        }
        hit = _rayHits[0];
        return true;
    }

    /// <summary>Every collider along a ray within the distance, nearest first (ties in collider order), into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results,
        Func<Collider, bool>? filter = null, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (CastRay(origin, direction, maxDistance, filter, hitTriggers, nearestOnly: false))
        {
            results.AddRange(_rayHits);
        }
        return results.Count;
    }

    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, Func<Collider, bool>? filter, bool hitTriggers, bool nearestOnly)
    {
        _rayHits.Clear();
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f
            || float.IsNaN(maxDistance) || maxDistance < 0f || _disposed)
        {
            return false;
        }
        Sync();
        var dir = Vector3.Normalize(direction);
        var o = origin.ToJ();
        var d = dir.ToJ();

        _candidates.Clear();
        if (maxDistance <= MaxBoxedRay)
        {
            // Only what the segment's box touches: a short wheel ray need not walk the tree along an endless line.
            var end = origin + dir * maxDistance;
            var pad = new Vector3(RayBoxPad);
            var box = new JBoundingBox((Vector3.Min(origin, end) - pad).ToJ(), (Vector3.Max(origin, end) + pad).ToJ());
            _world.DynamicTree.Query(_candidates, box);
        }
        else
        {
            _world.DynamicTree.Query(_candidates, o, d);
        }
        _rayRefs.Clear();
        foreach (var proxy in _candidates)
        {
            if (proxy is RigidBodyShape s && _shapes.TryGetValue(s.ShapeId, out var r))
            {
                _rayRefs.Add(r);
            }
        }
        _rayRefs.Sort(static (x, y) =>
        {
            int c = x.Collider.SortKey.CompareTo(y.Collider.SortKey);
            return c != 0 ? c : x.Index.CompareTo(y.Index);
        });
        Collider? lastCollider = null;
        int lastHit = -1;
        foreach (var r in _rayRefs)
        {
            var c = r.Collider;
            if (!Alive(c) || (filter is not null && !filter(c)))
            {
                continue;
            }
            if (!r.Shape.RayCast(o, d, out var n, out float lambda) || !(lambda <= maxDistance) || lambda < 0f)
            {
                continue;
            }
            // Several triangles of one mesh: keep its nearest only.
            if (c == lastCollider && lastHit >= 0)
            {
                if (lambda < _rayHits[lastHit].Distance)
                {
                    _rayHits[lastHit] = MakeHit(c, origin, dir, lambda, n);
                }
                continue;
            }
            _rayHits.Add(MakeHit(c, origin, dir, lambda, n));
            lastCollider = c;
            lastHit = _rayHits.Count - 1;
        }
        if (hitTriggers)
        {
            foreach (var c in _triggers)
            {
                if (!Alive(c) || (filter is not null && !filter(c)))
                {
                    continue;
                }
                var pos = c.Transform.Position.ToJ();
                var rot = Quaternion.Normalize(c.Transform.Rotation).ToJ();
                float best = float.PositiveInfinity;
                JVector bestN = default;
                foreach (var s in c.Shapes)
                {
                    if (NarrowPhase.RayCast(s, rot, pos, o, d, out float lambda, out var n) && lambda >= 0f && lambda <= maxDistance && lambda < best)
                    {
                        best = lambda;
                        bestN = n;
                    }
                }
                if (!float.IsPositiveInfinity(best))
                {
                    _rayHits.Add(MakeHit(c, origin, dir, best, bestN));
                }
            }
        }
        if (_rayHits.Count == 0)
        {
            return false;
        }
        // Nearest first; equal distances in collider order (the list is in collider order already,
        // triggers after solids, and the insertion sort keeps that).
        for (int i = 1; i < _rayHits.Count; i++)
        {
            var h = _rayHits[i];
            int j = i - 1;
            while (j >= 0 && (_rayHits[j].Distance > h.Distance
                || (_rayHits[j].Distance == h.Distance && _rayHits[j].Collider.SortKey > h.Collider.SortKey)))
            {
                _rayHits[j + 1] = _rayHits[j];
                j--;
            }
            _rayHits[j + 1] = h;
        }
        if (nearestOnly && _rayHits.Count > 1)
        {
            _rayHits.RemoveRange(1, _rayHits.Count - 1);
        }
        return true;
    }

    private static RaycastHit MakeHit(Collider c, Vector3 origin, Vector3 dir, float lambda, JVector n) =>
        new(c, origin + dir * lambda, SafeNormal(n.ToNumerics(), -dir), lambda);

    /// <summary>A ray starting inside a shape gets a zero normal from Jitter; never normalise that.</summary>
    private static Vector3 SafeNormal(Vector3 n, Vector3 fallback)
    {
        float len = n.Length();
        return len > 1e-6f && float.IsFinite(len) ? n / len : fallback;
    }

    // ---- lifetime ----

    void IEngineSystem.SceneUnloaded()
    {
        // Everything of the old scene has been switched off one by one; contacts with it are void.
        _newContacts.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _world.PreSubStep -= OnPreSubStep;
        _world.Dispose();
    }

    private enum TriggerKind
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct Pair(Collider A, Collider B)
    {
        // By identity, without the generic comparers: pairs are looked up many times a step.
        public bool Equals(Pair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

        public override int GetHashCode() => (RuntimeHelpers.GetHashCode(A) * -1521134295) + RuntimeHelpers.GetHashCode(B);
    }

    private readonly record struct ShapeRef(Collider Collider, RigidBodyShape Shape, int Index);

    private readonly record struct TriggerPose(JVector Position, JQuaternion Rotation, int FirstBox, bool Alive);

    private readonly record struct PendingExit(Collider Receiver, Collider Gone);

    private readonly record struct ContactInfo(Collider First, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
}
