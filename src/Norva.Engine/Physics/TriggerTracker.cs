using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Norva.Engine.Physics;

/// <summary>
/// Trigger volumes: after each step it tests every trigger against what its box touches (plain
/// overlap tests, outside the solver) and tells both sides of each pair that entered, stayed or
/// left, in collider order. A collider that goes away while overlapping is heard leaving.
/// </summary>
internal sealed class TriggerTracker(World world, ShapeIndex shapes, CallbackDelivery delivery)
{
    private readonly List<Collider> _triggers = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<PendingExit> _pendingExits = [];
    private readonly List<ColliderPair> _events = [];
    private readonly List<TriggerPose> _triggerPoses = [];
    private readonly List<JBoundingBox> _triggerBoxes = [];
    private HashSet<ColliderPair> _triggerPairsSpare = [];
    private HashSet<ColliderPair> _triggerPairs = [];
    private HashSet<ColliderPair> _triggerPairsNext = [];

    /// <summary>The attached triggers, in collider order.</summary>
    public IReadOnlyList<Collider> Listed => _triggers;

    public void Add(Collider c) => BodySync.InsertSorted(_triggers, c, static x => x.SortKey);

    public void Remove(Collider c) => _triggers.Remove(c);

    /// <summary>Pairs report only when something can move: two static colliders, or two on one body, never do.</summary>
    private static bool Pairable(Collider a, Collider b)
    {
        var oa = a.Owner;
        var ob = b.Owner;
        return a != b && !(oa is null && ob is null) && oa != ob;
    }

    public void FindPairs()
    {
        _triggerPairsNext.Clear();
        // World poses and boxes once per trigger: a child's pose walks its whole parent chain.
        _triggerPoses.Clear();
        _triggerBoxes.Clear();
        foreach (var trig in _triggers)
        {
            var (position, rotation) = TriggerWorldPose(trig);
            var pose = new TriggerPose(position, rotation, _triggerBoxes.Count, CallbackDelivery.Alive(trig));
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
                world.DynamicTree.Query(_candidates, box);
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
                    if (!shapes.Refs.TryGetValue(other.ShapeId, out var r))
                    {
                        continue;
                    }
                    if (!Pairable(trig, r.Collider) || !CallbackDelivery.Alive(r.Collider))
                    {
                        continue;
                    }
                    var pair = ColliderPair.Of(trig, r.Collider);
                    if (_triggerPairsNext.Contains(pair))
                    {
                        continue;
                    }
                    var rotO = candidateBody.Orientation;
                    var posO = candidateBody.Position;
                    if (QuickOverlap.Test(shapeT, other, poseT.Rotation, rotO, poseT.Position, posO))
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
                        var pair = ColliderPair.Of(trig, u);
                        if (_triggerPairsNext.Contains(pair))
                        {
                            break;
                        }
                        if (QuickOverlap.Test(shapeT, u.Shapes[ui2], poseT.Rotation, poseU.Rotation, poseT.Position, poseU.Position))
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

    public void DeliverEvents()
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
            bool heardA = CallbackDelivery.Alive(p.A) && CallbackDelivery.Alive(p.B);
            delivery.Trigger(p.A, p.B, TriggerKind.Enter);
            bool heardB = CallbackDelivery.Alive(p.A) && CallbackDelivery.Alive(p.B);
            delivery.Trigger(p.B, p.A, TriggerKind.Enter);
            bool bothAlive = CallbackDelivery.Alive(p.A) && CallbackDelivery.Alive(p.B);
            if (bothAlive)
            {
                _triggerPairs.Add(p);
            }
            else if (heardA && CallbackDelivery.Alive(p.A))
            {
                _pendingExits.Add(new PendingExit(p.A, p.B));
            }
            else if (heardB && CallbackDelivery.Alive(p.B))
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

    private void CollectSorted(HashSet<ColliderPair> from, HashSet<ColliderPair> other, bool inOther)
    {
        _events.Clear();
        foreach (var p in from)
        {
            if (other.Contains(p) == inOther)
            {
                _events.Add(p);
            }
        }
        ColliderPair.Sort(_events);
    }

    private void DeliverBothWays(ColliderPair p, TriggerKind kind)
    {
        delivery.Trigger(p.A, p.B, kind);
        delivery.Trigger(p.B, p.A, kind);
    }

    /// <summary>A collider went away while overlapping: the side still there hears an exit.</summary>
    public void Drop(Collider gone)
    {
        List<ColliderPair>? dropped = null;
        foreach (var p in _triggerPairs)
        {
            if (p.A == gone || p.B == gone)
            {
                (dropped ??= []).Add(p);
            }
        }
        if (dropped is not null)
        {
            ColliderPair.Sort(dropped);
            foreach (var p in dropped)
            {
                _triggerPairs.Remove(p);
                _pendingExits.Add(new PendingExit(p.A == gone ? p.B : p.A, gone));
            }
        }
    }

    public void FlushPendingExits()
    {
        // Exit callbacks may switch off more colliders; a bound keeps a cycle from running away.
        for (int round = 0; round < 16 && _pendingExits.Count > 0; round++)
        {
            var batch = _pendingExits.ToArray();
            _pendingExits.Clear();
            foreach (var e in batch)
            {
                delivery.Trigger(e.Receiver, e.Gone, TriggerKind.Exit, otherMayBeGone: true);
            }
        }
        _pendingExits.Clear();
    }

    private readonly record struct TriggerPose(JVector Position, JQuaternion Rotation, int FirstBox, bool Alive);

    private readonly record struct PendingExit(Collider Receiver, Collider Gone);
}
