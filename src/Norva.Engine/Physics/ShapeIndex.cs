using Jitter2.Collision.Shapes;

namespace Norva.Engine.Physics;

/// <summary>Which collider each of Jitter's shapes belongs to, by shape id.</summary>
internal sealed class ShapeIndex
{
    public Dictionary<ulong, ShapeRef> Refs { get; } = [];
}

/// <summary>A shape of a collider and its place among the collider's shapes.</summary>
internal readonly record struct ShapeRef(Collider Collider, RigidBodyShape Shape, int Index);
