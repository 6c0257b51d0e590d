using System.Runtime.CompilerServices;

namespace Norva.Engine.Physics;

/// <summary>Two colliders in collider order: the key of a trigger overlap or a solid contact.</summary>
internal readonly record struct ColliderPair(Collider A, Collider B)
{
    public static ColliderPair Of(Collider a, Collider b) => a.SortKey <= b.SortKey ? new ColliderPair(a, b) : new ColliderPair(b, a);

    /// <summary>Sorts pairs into collider order, the order their callbacks go out in.</summary>
    public static void Sort(List<ColliderPair> pairs) =>
        pairs.Sort(static (x, y) =>
        {
            int c = x.A.SortKey.CompareTo(y.A.SortKey);
            return c != 0 ? c : x.B.SortKey.CompareTo(y.B.SortKey);
        });

    // By identity, without the generic comparers: pairs are looked up many times a step.
    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override int GetHashCode() => (RuntimeHelpers.GetHashCode(A) * -1521134295) + RuntimeHelpers.GetHashCode(B);
}
