using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Norva.Engine.Physics;

/// <summary>Rays against the colliders, answered the same way run after run.</summary>
internal sealed class PhysicsQueries(World world, ShapeIndex shapes, BodySync sync, TriggerTracker triggers)
{
    // Rays up to this long look up candidates by the box around the segment, longer ones along the line.
    private const float MaxBoxedRay = 1000f;
    private const float RayBoxPad = 1e-3f;

    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<ShapeRef> _rayRefs = [];
    private readonly List<RaycastHit> _rayHits = [];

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

    /// <summary>
    /// The first collider a cylinder meets when swept along <paramref name="direction"/>: a wheel
    /// feeling the ground with its whole tyre, so it meets a kerb's edge before its centre is over
    /// it. The cylinder's axis is <paramref name="axis"/>. A cylinder that starts overlapping
    /// something reports distance 0 and the sweep's direction, reversed, as the normal.
    /// </summary>
    public bool CylinderCast(Vector3 origin, Vector3 axis, float radius, float halfWidth, Vector3 direction, float maxDistance,
        out RaycastHit hit, Func<Collider, bool>? filter = null)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || !JitterMath.IsFinite(axis)
            || direction.LengthSquared() < 1e-12f || axis.LengthSquared() < 1e-12f
            || !(radius > 0f) || !(halfWidth > 0f) || float.IsNaN(maxDistance) || maxDistance < 0f || sync.Disposed)
        {
            return false;
        }
        sync.Sync();
        var dir = Vector3.Normalize(direction);
        var rot = FromUp(Vector3.Normalize(axis));
        _sweepFilter = filter;
        _sweepPre ??= proxy => proxy is RigidBodyShape s && shapes.Refs.TryGetValue(s.ShapeId, out var r)
            && CallbackDelivery.Alive(r.Collider) && (_sweepFilter is null || _sweepFilter(r.Collider));
        bool found = world.DynamicTree.SweepCastCylinder(radius, halfWidth, rot.ToJ(), origin.ToJ(), dir.ToJ(), maxDistance,
            _sweepPre, null, out var proxy, out _, out var pointB, out var normal, out float lambda);
        _sweepFilter = null;
        if (!found || proxy is not RigidBodyShape shape || !shapes.Refs.TryGetValue(shape.ShapeId, out var hitRef) || !(lambda <= maxDistance))
        {
            return false;
        }
        var n = SafeNormal(normal.ToNumerics(), -dir);
        // Jitter's normal points from the swept shape into what it met; ours faces the caster.
        if (Vector3.Dot(n, dir) > 0f)
        {
            n = -n;
        }
        hit = new RaycastHit(hitRef.Collider, lambda > 0f ? pointB.ToNumerics() : origin + dir * radius, n, MathF.Max(0f, lambda));
        return true;
    }

    private Func<Collider, bool>? _sweepFilter;
    private DynamicTree.SweepCastFilterPre? _sweepPre;

    /// <summary>The rotation that turns +Y onto <paramref name="axis"/> (a unit vector).</summary>
    private static Quaternion FromUp(Vector3 axis)
    {
        float d = Vector3.Dot(Vector3.UnitY, axis);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }
        if (d < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        var c = Vector3.Cross(Vector3.UnitY, axis);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, Func<Collider, bool>? filter, bool hitTriggers, bool nearestOnly)
    {
        _rayHits.Clear();
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f
            || float.IsNaN(maxDistance) || maxDistance < 0f || sync.Disposed)
        {
            return false;
        }
        sync.Sync();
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
            world.DynamicTree.Query(_candidates, box);
        }
        else
        {
            world.DynamicTree.Query(_candidates, o, d);
        }
        _rayRefs.Clear();
        foreach (var proxy in _candidates)
        {
            if (proxy is RigidBodyShape s && shapes.Refs.TryGetValue(s.ShapeId, out var r))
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
            if (!CallbackDelivery.Alive(c) || (filter is not null && !filter(c)))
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
            foreach (var c in triggers.Listed)
            {
                if (!CallbackDelivery.Alive(c) || (filter is not null && !filter(c)))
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
    public static Vector3 SafeNormal(Vector3 n, Vector3 fallback)
    {
        float len = n.Length();
        return len > 1e-6f && float.IsFinite(len) ? n / len : fallback;
    }
}
