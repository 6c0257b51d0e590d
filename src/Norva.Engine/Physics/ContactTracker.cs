using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Norva.Engine.Physics;

/// <summary>
/// Solid contacts: followed per pair of shapes from Jitter's begin and end events and counted
/// per pair of colliders, so a box sliding over the triangles of one mesh stays one touch;
/// each new touch is told to both sides after the step, in collider order.
/// </summary>
internal sealed class ContactTracker
{
    private readonly World _world;
    private readonly ShapeIndex _shapes;
    private readonly CallbackDelivery _delivery;
    private readonly Dictionary<ArbiterKey, ColliderPair> _liveContacts = [];
    private readonly Dictionary<ColliderPair, int> _pairContacts = [];
    private List<(ColliderPair Pair, ContactInfo Info)> _newContacts = [];

    // The other half of the new-contact lists: delivery walks one while callbacks may add to the other.
    private List<(ColliderPair Pair, ContactInfo Info)> _startedContacts = [];
    private readonly List<ArbiterKey> _staleContacts = [];

    // Set when Jitter may have dropped contacts without an end event (see Reconcile).
    private bool _contactsMayBeStale;

    public ContactTracker(World world, ShapeIndex shapes, CallbackDelivery delivery)
    {
        _world = world;
        _shapes = shapes;
        _delivery = delivery;
        BeginCollide = OnBeginCollide;
        EndCollide = OnEndCollide;
    }

    /// <summary>Handlers for every body's begin and end events, made once.</summary>
    public Action<Arbiter> BeginCollide { get; }

    public Action<Arbiter> EndCollide { get; }

    /// <summary>Jitter may have forgotten contacts without end events (a motion switch, a shape taken out).</summary>
    public void MarkStale() => _contactsMayBeStale = true;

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
        if (!_shapes.Refs.TryGetValue(key.Key1, out var r1) || !_shapes.Refs.TryGetValue(key.Key2, out var r2) || r1.Collider == r2.Collider)
        {
            return;
        }
        var pair = ColliderPair.Of(r1.Collider, r2.Collider);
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

    private void ReleaseContact(ColliderPair pair)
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
    public void Reconcile()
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
                (null, { IsKinematic: true }) or ({ IsKinematic: true }, null) => CallbackDelivery.Alive(pair.A) && CallbackDelivery.Alive(pair.B),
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
        var normal = PhysicsQueries.SafeNormal(-n.ToNumerics(), Vector3.UnitY);
        var v1 = PointVelocity(b1, point);
        var v2 = PointVelocity(b2, point);
        return new ContactInfo(r1.Collider, point, normal, v1 - v2);
    }

    /// <summary>Velocity of a body's point as it was before the step solved the contact.</summary>
    private static Vector3 PointVelocity(JBody b, Vector3 point) =>
        b.Tag is Rigidbody rb
            ? rb.PreStepVelocity + Vector3.Cross(rb.PreStepAngularVelocity, point - b.Position.ToNumerics())
            : Vector3.Zero;

    public void DeliverEvents()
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
        ColliderPair? last = null;
        foreach (var (pair, info) in started)
        {
            if (last == pair)
            {
                continue;
            }
            last = pair;
            _delivery.Collision(pair.A, pair.B, info.Point, info.Normal, info.RelativeVelocity, info.First == pair.A);
            _delivery.Collision(pair.B, pair.A, info.Point, info.Normal, info.RelativeVelocity, info.First == pair.B);
        }
    }

    /// <summary>A collider went away: its contacts are forgotten.</summary>
    public void Drop(Collider gone)
    {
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

    /// <summary>Everything of the old scene has been switched off one by one; contacts with it are void.</summary>
    public void SceneUnloaded() => _newContacts.Clear();

    private readonly record struct ContactInfo(Collider First, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
}
