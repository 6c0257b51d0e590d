/*
 * Checks that a Transform keeps its local and world poses in agreement through moving, turning,
 * scaling and reparenting. Objects are made directly in the engine of a host that the test
 * instance owns, and results are read back at once, without running a frame. Expected values are
 * worked by hand in a right-handed space where forward is -Z and a positive yaw turns left.
 * Several tests start from the same parent, yawed and scaled, so that a missing rotation or scale
 * shows up as a wrong number.
 */
using System.Numerics;

namespace Norva.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so objects with the same name in
    /// different tests never meet. Dispose then ends the host after the case.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    private static Quaternion Yaw(float degrees) => MathUtil.FromEulerDegrees(0f, degrees, 0f);

    /// <summary>Parent at (10,0,0), turned 90 degrees left about Y, scaled by 2, with one child.</summary>
    private (Transform parent, Transform child) RotatedScaledPair()
    {
        var parent = Engine.Create("Parent").Transform;
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalRotation = Yaw(90f);
        parent.LocalScale = new Vector3(2f);
        var child = Engine.Create("Child", parent.GameObject).Transform;
        return (parent, child);
    }

    [Fact]
    public void WorldPoseComposesUnderARotatedScaledParentAndSetsBack()
    {
        var (parent, child) = RotatedScaledPair();
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        child.LocalRotation = MathUtil.FromEulerDegrees(30f, 0f, 0f);

        // A quarter turn left about Y takes +X to -Z; the parent's scale doubles the offset.
        Approx.Equal(new Vector3(10f, 0f, -2f), child.Position);
        Approx.SameRotation(Yaw(90f) * MathUtil.FromEulerDegrees(30f, 0f, 0f), child.Rotation);
        Approx.Equal(new Vector3(2f), child.LossyScale);
        Approx.Equal(child.Position, parent.TransformPoint(child.LocalPosition));

        // Setting a world position must undo the parent in reverse order. The offset from the
        // parent is (0,4,-4), the inverse yaw makes it (4,4,0), and dividing by the scale of 2
        // leaves (2,2,0).
        child.Position = new Vector3(10f, 4f, -4f);
        Approx.Equal(new Vector3(2f, 2f, 0f), child.LocalPosition);
        child.Rotation = Yaw(45f);
        // The parent's 90 degrees come off the wanted 45, leaving -45, which reads back as 315
        // because Euler angles are reported from 0 up to 360.
        Approx.SameRotation(Yaw(-45f), child.LocalRotation);
        Approx.Equal(new Vector3(0f, 315f, 0f), child.LocalEulerAngles, 1e-2f);

        // Moving the parent carries the child.
        parent.Position += new Vector3(0f, 0f, 5f);
        Approx.Equal(new Vector3(10f, 4f, 1f), child.Position);
        // The child's own origin is zero in its own space, so the sum is just its local position,
        // which the parent's move must not have changed.
        Approx.Equal(new Vector3(2f, 2f, 0f), child.InverseTransformPoint(child.Position) + child.LocalPosition);
    }

    /// <summary>
    /// The cases at 89.5 and 89.8 degrees of pitch sit just short of the lock at 90, where yaw and
    /// roll must still come back as separate angles.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(330f, 200f, 10f)]
    [InlineData(10f, 359f, 359f)]
    [InlineData(89.5f, 20f, 40f)]
    [InlineData(89.8f, 20f, 40f)]
    [InlineData(271f, 120f, 300f)]
    public void EulerDegreesRoundTrip(float x, float y, float z)
    {
        var e = new Vector3(x, y, z);
        var q = MathUtil.FromEulerDegrees(e);
        Approx.Equal(e, MathUtil.ToEulerDegrees(q), 0.05f);

        var t = Engine.Create("T").Transform;
        t.EulerAngles = e;
        Approx.Equal(e, t.EulerAngles, 0.05f);
    }

    /// <summary>
    /// At a pitch of 90 or -90 degrees yaw and roll turn about the same axis, so only their
    /// combination survives and it is returned as yaw with zero roll. Looking up, 30 and 20 give 30
    /// - 20 = 10; looking down they give 30 + 20 = 50.
    /// </summary>
    [Theory]
    [InlineData(-30f, -90f, 720f, 330f, 270f, 0f)]
    [InlineData(90f, 30f, 0f, 90f, 30f, 0f)]
    [InlineData(90f, 30f, 20f, 90f, 10f, 0f)]
    [InlineData(-90f, 30f, 20f, 270f, 50f, 0f)]
    public void EulerDegreesComeBackWrappedAndFoldedAtTheLock(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.ToEulerDegrees(q);
        Approx.Equal(new Vector3(ex, ey, ez), back, 0.05f);
        // The angles may differ from those put in, but they must still describe the same turn.
        Approx.SameRotation(q, MathUtil.FromEulerDegrees(back));
    }

    [Fact]
    public void RotateTurnsAboutTheObjectsOwnAxesOrTheWorlds()
    {
        var t = Engine.Create("Car").Transform;
        t.Rotation = Yaw(90f);
        // Its own right is the world's -Z after the yaw: pitching about it tips the nose down toward -Y.
        t.Rotate(new Vector3(-90f, 0f, 0f));
        Approx.Equal(-Vector3.UnitY, t.Forward);
        Approx.Equal(-Vector3.UnitZ, t.Right);

        var w = Engine.Create("Other").Transform;
        w.Rotation = Yaw(90f);
        // A turn about the world's X leaves Forward at -X, where the yaw put it, and swings Up
        // from +Y to -Z. Taken about the object's own axis it would have tipped Forward instead.
        w.Rotate(new Vector3(-90f, 0f, 0f), Space.World);
        Approx.Equal(-Vector3.UnitX, w.Forward);
        Approx.Equal(-Vector3.UnitZ, w.Up);

        var a = Engine.Create("Axis").Transform;
        a.Rotate(Vector3.UnitY, 90f);
        a.Rotate(Vector3.UnitX, 90f);
        // A turn in the object's own space multiplies on the right, so the later call is the
        // right-hand factor.
        Approx.SameRotation(Yaw(90f) * MathUtil.FromEulerDegrees(90f, 0f, 0f), a.Rotation);
    }

    [Fact]
    public void RotateAroundOrbitsAWorldPointAndTurnsTheObject()
    {
        var (_, child) = RotatedScaledPair();
        child.Position = new Vector3(12f, 1f, 0f);
        var before = child.Rotation;
        child.RotateAround(new Vector3(10f, 0f, 0f), Vector3.UnitY, 90f);
        // The offset from the pivot is (2,1,0). A quarter turn about Y takes its X part to -Z and
        // leaves the height alone, and the parent's scale must not stretch the orbit.
        Approx.Equal(new Vector3(10f, 1f, -2f), child.Position);
        // The orbit is a world turn, so it goes on the left of the old rotation.
        Approx.SameRotation(Yaw(90f) * before, child.Rotation);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetKeepingUpNearTheGivenUp()
    {
        var cam = Engine.Create("MainCamera").Transform;
        cam.Position = new Vector3(0f, 5f, 10f);
        cam.LookAt(new Vector3(0f, 0f, 0f));
        Approx.Equal(Vector3.Normalize(new Vector3(0f, -5f, -10f)), cam.Forward);
        // The camera looks down a slope of 5 over 10, so Up.Y is 10 / sqrt(125), about 0.89. A
        // level Right shows that no roll crept in.
        Assert.True(cam.Up.Y > 0.8f);
        Assert.Equal(0f, cam.Right.Y, 4);

        var target = Engine.Create("Target").Transform;
        target.Position = new Vector3(0f, 0f, -20f);
        var sideways = Engine.Create("Sideways").Transform;
        sideways.LookAt(target, Vector3.UnitX);
        Approx.Equal(-Vector3.UnitZ, sideways.Forward);
        Approx.Equal(Vector3.UnitX, sideways.Up);

        // Looking straight up along the given up still gives a valid turn.
        var up = Engine.Create("Up").Transform;
        up.LookAt(new Vector3(0f, 10f, 0f));
        Approx.Equal(Vector3.UnitY, up.Forward);
    }

    [Fact]
    public void ReparentKeepsTheWorldPoseOrTheLocalOneWhenAsked()
    {
        var (parent, _) = RotatedScaledPair();
        var banner = Engine.Create("BANNER").Transform;
        banner.Position = new Vector3(3f, 4f, 5f);
        banner.Rotation = Yaw(30f);
        banner.LocalScale = new Vector3(1f, 2f, 3f);

        // By default the world pose is kept, so the local values have to absorb the parent: under
        // its scale of 2 the local scale becomes (0.5, 1, 1.5). The parent's scale is uniform, so
        // this can be exact despite the rotation.
        banner.SetParent(parent);
        Assert.Same(parent.GameObject, banner.GameObject.Parent);
        Approx.Equal(new Vector3(3f, 4f, 5f), banner.Position);
        Approx.SameRotation(Yaw(30f), banner.Rotation);
        Approx.Equal(new Vector3(1f, 2f, 3f), banner.LossyScale);

        banner.SetParent(null);
        Approx.Equal(new Vector3(3f, 4f, 5f), banner.Position);
        Approx.Equal(new Vector3(1f, 2f, 3f), banner.LocalScale);

        // Here the local numbers stay as they are and the world pose changes with the new parent.
        banner.SetParent(parent, keepWorld: false);
        Approx.Equal(new Vector3(3f, 4f, 5f), banner.LocalPosition);
        // The banner is now a child of parent, so the reverse link would close a loop in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(banner));
    }

    [Fact]
    public void WorldPoseFollowsAChangeOfAnyAncestorOrOfTheParentItself()
    {
        var (parent, child) = RotatedScaledPair();
        var grandchild = Engine.Create("Wheel", child.GameObject).Transform;
        grandchild.LocalPosition = new Vector3(0f, 0f, 1f);
        // The position is read before each change on purpose: if a world pose were remembered, a
        // change further up that failed to refresh it would show in the next read. Here +Z turns
        // to +X and doubles, giving 10 + 2.
        Approx.Equal(new Vector3(12f, 0f, 0f), grandchild.Position);

        parent.LocalRotation = Quaternion.Identity;
        Approx.Equal(new Vector3(10f, 0f, 2f), grandchild.Position);
        parent.LocalScale = Vector3.One;
        Approx.Equal(new Vector3(10f, 0f, 1f), grandchild.Position);

        var other = Engine.Create("Other").Transform;
        other.Position = new Vector3(0f, 100f, 0f);
        // The child's own local pose is still the identity, so the grandchild lands at the new
        // parent plus its own offset of (0,0,1).
        child.SetParent(other, keepWorld: false);
        Approx.Equal(new Vector3(0f, 100f, 1f), grandchild.Position);
        Approx.SameRotation(Quaternion.Identity, grandchild.Rotation);
        other.Rotation = Yaw(180f);
        Approx.Equal(new Vector3(0f, 100f, -1f), grandchild.Position);
        Approx.SameRotation(Yaw(180f), grandchild.Rotation);
    }

    [Fact]
    public void ReparentUnderAnInactiveParentHidesAndBackShows()
    {
        var off = Engine.Create("Off");
        off.SetActive(false);
        var item = Engine.Create("Item");
        item.Transform.SetParent(off.Transform);
        // The item's own active flag was never touched; Find passes over it because an ancestor is
        // inactive, and detaching it is enough to bring it back.
        Assert.Null(Engine.Find("Item"));
        item.Transform.SetParent(null);
        Assert.Same(item, Engine.Find("Item"));
    }
}
