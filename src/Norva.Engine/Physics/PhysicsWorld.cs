using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace Norva.Engine.Physics;

/// <summary>
/// The bridge between the engine's objects and Jitter's world. Each fixed step it takes the
/// poses code gave to kinematic bodies and static colliders, steps the world once on a
/// single thread, writes dynamic bodies back to their objects, then runs trigger overlap
/// tests and delivers trigger and collision callbacks in a fixed order. The work is split by
/// seam: <see cref="BodySync"/> keeps Jitter's bodies and shapes in line with the objects,
/// <see cref="TriggerTracker"/> and <see cref="ContactTracker"/> follow overlaps and touches,
/// <see cref="CallbackDelivery"/> hands their callbacks out, <see cref="PhysicsQueries"/> casts rays.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem, IDisposable
{
    private readonly GameEngine _engine;
    private readonly World _world;
    private readonly BodySync _sync;
    private readonly TriggerTracker _triggers;
    private readonly ContactTracker _contacts;
    private readonly PhysicsQueries _queries;
    private Action<float>? _preSubStep;

    // The hook's handlers, taken apart once per change rather than once per sub-step.
    private Delegate[] _preSubStepHandlers = [];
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
        var shapes = new ShapeIndex();
        var delivery = new CallbackDelivery(engine.Log);
        _triggers = new TriggerTracker(_world, shapes, delivery);
        _contacts = new ContactTracker(_world, shapes, delivery);
        _sync = new BodySync(this, _world, engine.Log, shapes, _triggers, _contacts);
        _queries = new PhysicsQueries(_world, shapes, _sync, _triggers);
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
    public bool IsStepping => _sync.Stepping;

    /// <summary>Rigid bodies currently simulated.</summary>
    public int BodyCount => _sync.BodyCount;

    // ---- registration (called from the components' enable and disable) ----

    internal void AddCollider(Collider c) => _sync.AddCollider(c);

    internal void RemoveCollider(Collider c) => _sync.RemoveCollider(c);

    internal void AddBody(Rigidbody rb) => _sync.AddBody(rb);

    internal void RemoveBody(Rigidbody rb) => _sync.RemoveBody(rb);

    internal void MarkBodiesDirty() => _sync.MarkBodiesDirty();

    internal void PoseChanged(Transform t) => _sync.PoseChanged(t);

    /// <summary>A body changed motion type: Jitter forgot its contacts without end events.</summary>
    internal void MarkContactsStale() => _contacts.MarkStale();

    internal void MarkShapeDirty(Collider c) => _sync.MarkShapeDirty(c);

    /// <summary>Creates what was switched on, rebuilds what changed and takes poses code has set. Never runs mid-step.</summary>
    internal void Sync() => _sync.Sync();

    // ---- the step ----

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One physics step: sync, Jitter step, write-back, overlap tests and callbacks.</summary>
    internal void Step(float dt)
    {
        if (_disposed)
        {
            return;
        }
        _triggers.FlushPendingExits();
        _sync.Sync();
        _sync.KeepPreStepMotion();
        _sync.Stepping = true;
        try
        {
            _world.Step(dt, multiThread: false);
        }
        finally
        {
            _sync.Stepping = false;
        }
        StepCount++;
        _sync.ApplyDeferredRemovals();
        _sync.WriteBack();
        _sync.ApplyDeferredMotionTypes();
        _contacts.Reconcile();
        _triggers.FindPairs();
        _triggers.DeliverEvents();
        _contacts.DeliverEvents();
        _triggers.FlushPendingExits();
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

    void IEngineSystem.BeforeUpdate() => _triggers.FlushPendingExits();

    void IEngineSystem.EndFrame() => _triggers.FlushPendingExits();

    // ---- queries ----

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>. Candidates are
    /// tested in collider order, so equal inputs give equal answers run after run. Triggers
    /// are skipped unless <paramref name="hitTriggers"/>; <paramref name="filter"/> can skip
    /// more (the car's own body, say).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        Func<Collider, bool>? filter = null, bool hitTriggers = false) =>
        _queries.Raycast(origin, direction, maxDistance, out hit, filter, hitTriggers);

    /// <summary>The first collider a cylinder (axis <paramref name="axis"/>) meets swept along a direction; distance 0 when it starts overlapping.</summary>
    public bool CylinderCast(Vector3 origin, Vector3 axis, float radius, float halfWidth, Vector3 direction, float maxDistance,
        out RaycastHit hit, Func<Collider, bool>? filter = null) =>
        _queries.CylinderCast(origin, axis, radius, halfWidth, direction, maxDistance, out hit, filter);

    /// <summary>Every collider along a ray within the distance, nearest first (ties in collider order), into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results,
        Func<Collider, bool>? filter = null, bool hitTriggers = false) =>
        _queries.RaycastAll(origin, direction, maxDistance, results, filter, hitTriggers);

    // ---- lifetime ----

    void IEngineSystem.SceneUnloaded() => _contacts.SceneUnloaded();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _sync.Disposed = true;
        _world.PreSubStep -= OnPreSubStep;
        _world.Dispose();
    }
}
