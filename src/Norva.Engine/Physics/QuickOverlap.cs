using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Norva.Engine.Physics;

/// <summary>
/// Overlap of two placed shapes, as Jitter's general overlap test answers it, with a shortcut
/// for a sphere against a box (a wheel against the ground, a wheel in a parking zone): where the
/// sphere is clearly clear of the box or clearly into it the answer is plain arithmetic, and only
/// the close calls, within a tenth of a millimetre of touching, go to the general test. The
/// answers are the general test's (it is exact to far finer than that margin); a car's wheel
/// triggers are tested every step, and that test was the dearest part of the trigger checks.
/// </summary>
internal static class QuickOverlap
{
    /// <summary>Beyond this distance of touching, the quick answer stands (metres).</summary>
    public const float CloseCall = 1e-4f;

    internal static bool Test(RigidBodyShape a, RigidBodyShape b, in JQuaternion rotA, in JQuaternion rotB, in JVector posA, in JVector posB)
    {
        int quick = a switch
        {
            SphereShape s when b is BoxShape box => SphereBox(s.Radius, posA, box.Size, rotB, posB),
            BoxShape box when b is SphereShape s => SphereBox(s.Radius, posB, box.Size, rotA, posA),
            _ => 0,
        };
        return quick != 0 ? quick > 0 : NarrowPhase.Overlap(a, b, rotA, rotB, posA, posB);
    }

    /// <summary>1 overlapping, -1 apart, 0 too close to call.</summary>
    internal static int SphereBox(float radius, in JVector centre, in JVector size, in JQuaternion boxRotation, in JVector boxPosition)
    {
        var rot = boxRotation.ToNumerics();
        var local = Vector3.Transform((centre - boxPosition).ToNumerics(), Quaternion.Conjugate(rot));
        var half = size.ToNumerics() * 0.5f;
        float distance = Vector3.Distance(Vector3.Clamp(local, -half, half), local);
        if (!float.IsFinite(distance))
        {
            return 0;
        }
        if (distance > radius + CloseCall)
        {
            return -1;
        }
        return distance < radius - CloseCall ? 1 : 0;
    }
}
