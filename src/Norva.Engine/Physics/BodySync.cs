using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Norva.Engine.Physics;

/// <summary>
/// Keeps Jitter's world in line with the objects: registers the colliders and bodies the
/// components switch on and off, builds and rebuilds their shapes, takes the poses code gave
/// to kinematic bodies and static colliders before a step, and writes dynamic bodies back to
/// their objects after it.
/// </summary>
internal sealed class BodySync(PhysicsWorld owner, World world, Log log, ShapeIndex shapes, TriggerTracker triggers, ContactTracker contacts)
{
    private readonly ColliderShapes _colliderShapes = new(world, log, shapes, triggers, contacts);
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _deferredColliderRemovals = [];
    private readonly List<Rigidbody> _deferredBodyRemovals = [];

    // Transforms of simulated objects changed since the last sync (the bridge's own write-back included).
    private List<Transform> _movedTransforms = [];
    private List<Transform> _movedSpare = [];
    private readonly List<Rigidbody> _movedBodies = [];
    private readonly List<Collider> _movedColliders = [];

    // Some body waits to be created, switched or weighed: only then are the bodies walked for it.
    private bool _bodiesDirty;
    private bool _ownersDirty;
    private bool _structureDirty;

    /// <summary>True while Jitter is stepping: removals wait until the step ends.</summary>
    public bool Stepping { get; set; }

    public bool Disposed { get; set; }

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

    public void AddCollider(Collider c)
    {
        if (Disposed)
        {
            return;
        }
        // Still listed when its removal waits for a step to end.
        bool listed = c.World == owner;
        c.World = owner;
        c.Registered = true;
        c.Transform.PoseWatcher = owner;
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

    public void RemoveCollider(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        c.Registered = false;
        triggers.Drop(c);
        contacts.Drop(c);
        if (Stepping)
        {
            _deferredColliderRemovals.Add(c);
            return;
        }
        _colliderShapes.Detach(c);
        _colliders.Remove(c);
        c.World = null;
    }

    public void AddBody(Rigidbody rb)
    {
        if (Disposed)
        {
            return;
        }
        bool listed = rb.World == owner;
        rb.World = owner;
        rb.Transform.PoseWatcher = owner;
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

    public void RemoveBody(Rigidbody rb)
    {
        if (Stepping)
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
                _colliderShapes.ForgetShapes(c);
                c.Shapes.Clear();
                c.IsAttached = false;
                c.Owner = null;
            }
            rb.Attached.Clear();
            world.Remove(b);
            contacts.MarkStale();
            rb.Body = null;
        }
        // Triggers riding on the body are parked with it.
        foreach (var c in triggers.Listed.ToArray())
        {
            if (c.Owner == rb)
            {
                _colliderShapes.Detach(c);
            }
        }
        _bodies.Remove(rb);
        rb.World = null;
        _ownersDirty = true;
        _structureDirty = true;
    }

    public void MarkBodiesDirty() => _bodiesDirty = true;

    public void PoseChanged(Transform t)
    {
        if (!Disposed)
        {
            _movedTransforms.Add(t);
        }
    }

    public void MarkShapeDirty(Collider c)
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

    public static void InsertSorted<T>(List<T> list, T item, Func<T, long> key)
    {
        long k = key(item);
        int i = list.Count;
        while (i > 0 && key(list[i - 1]) > k)
        {
            i--;
        }
        list.Insert(i, item);
    }

    // ---- before and after the step ----

    /// <summary>Creates what was switched on, rebuilds what changed and takes poses code has set. Never runs mid-step.</summary>
    public void Sync()
    {
        if (Stepping || Disposed)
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
                _colliderShapes.Detach(c);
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
                _colliderShapes.Detach(c);
            }
            if (!c.IsAttached)
            {
                _colliderShapes.Attach(c);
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
                    case Rigidbody rb when rb.World == owner && rb.Body is not null && t.Version != rb.SeenVersion:
                        _movedBodies.Add(rb);
                        break;
                    case Collider c when c.World == owner && c.IsAttached && t.Version != c.SeenVersion:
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
                _colliderShapes.Moved(c);
            }
        }
    }

    private void BodyMovedByCode(Rigidbody rb, JBody b)
    {
        rb.SeenVersion = rb.Transform.Version;
        if (!ColliderShapes.IsFinitePose(rb.Transform.Position, rb.Transform.Rotation))
        {
            // One NaN pose would spread through every contact of the world.
            log.Error($"{rb.GameObject.Name} was put at a non-finite pose; its body stays where it was");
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
        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.BeginCollide += contacts.BeginCollide;
        b.EndCollide += contacts.EndCollide;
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
                log.Error($"mass of {rb.GameObject.Name} cannot be taken from its shapes ({ex.Message}); it spins like a ball");
            }
        }
        // A body with no usable solid shape still needs a sane inertia: that of a ball of its mass.
        float i = 0.4f * rb.Mass * 0.25f;
        var inertia = new JSymmetricMatrix(i, 0f, 0f, i, 0f, i);
        b.SetMassInertia(inertia, rb.Mass);
        b.SetActivationState(true);
    }

    public void ApplyDeferredRemovals()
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
                    _colliderShapes.Detach(c);
                    _colliders.Remove(c);
                    c.World = null;
                }
            }
        }
    }

    public void WriteBack()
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
            if (!ColliderShapes.IsFinitePose(b.Position.ToNumerics(), b.Orientation.ToNumerics()))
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
        log.Error($"{rb.GameObject.Name} left the simulation with a non-finite pose; it is put back at rest");
        b.Velocity = default;
        b.AngularVelocity = default;
        var last = rb.Transform;
        bool lastGood = ColliderShapes.IsFinitePose(last.Position, last.Rotation);
        b.Position = lastGood ? last.Position.ToJ() : default;
        b.Orientation = lastGood ? Quaternion.Normalize(last.Rotation).ToJ() : JQuaternion.Identity;
    }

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

    public void KeepPreStepMotion()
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

    public void ApplyDeferredMotionTypes()
    {
        if (!_bodiesDirty)
        {
            return;
        }
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].MotionDirty)
            {
                bodies[i].ApplyMotionType();
            }
        }
    }
}
