using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Norva.Engine.Physics;

/// <summary>
/// Puts a collider's shapes into Jitter and takes them out again: on its rigid body, on a
/// static body of its own, or in the trigger list, and moves or rebuilds them when code moves
/// the collider.
/// </summary>
internal sealed class ColliderShapes(World world, Log log, ShapeIndex shapes, TriggerTracker triggers, ContactTracker contacts)
{
    private const float PoseTolerance = 1e-5f;

    public void Attach(Collider c)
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
        contacts.MarkStale();
        c.AttachedAsTrigger = c.IsTrigger;
        if (c.IsTrigger)
        {
            (c.RelativePosition, c.RelativeRotation) = owner is null ? (Vector3.Zero, Quaternion.Identity) : RelativePose(owner, c);
            Build(c, Vector3.Zero, Quaternion.Identity, scale);
            triggers.Add(c);
            owner?.AttachedTriggers.Add(c);
            return;
        }
        if (owner is null)
        {
            if (!IsFinitePose(t.Position, t.Rotation))
            {
                log.Error($"{c.GameObject.Name} is at a non-finite pose; its collider is left out");
                return;
            }
            Build(c, Vector3.Zero, Quaternion.Identity, scale);
            if (c.Shapes.Count == 0)
            {
                return;
            }
            var body = world.CreateRigidBody();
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
                log.Error($"mesh collider on {c.GameObject.Name} is under the rigid body of {owner.GameObject.Name}; meshes are static only, it is left out");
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
            shapes.Refs[c.Shapes[i].ShapeId] = new ShapeRef(c, c.Shapes[i], i);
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
            log.Error($"{c.GetType().Name} on {c.GameObject.Name} is left out of physics: {ex.Message}");
        }
    }

    /// <summary>Takes the collider's shapes out of the world; overlap and contact state is kept.</summary>
    public void Detach(Collider c)
    {
        if (!c.IsAttached)
        {
            return;
        }
        ForgetShapes(c);
        contacts.MarkStale();
        if (c.AttachedAsTrigger)
        {
            triggers.Remove(c);
            c.Owner?.AttachedTriggers.Remove(c);
        }
        else if (c.StaticBody is { } sb)
        {
            world.Remove(sb);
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

    public void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            shapes.Refs.Remove(s.ShapeId);
        }
    }

    public void Moved(Collider c)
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
                log.Error($"{c.GameObject.Name} was put at a non-finite pose; its collider stays where it was");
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

    public static bool IsFinitePose(Vector3 p, Quaternion q) =>
        JitterMath.IsFinite(p) && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
