/*
 * Holds QuickOverlap to the answers of Jitter's general NarrowPhase.Overlap. SphereBox gives -1
 * for clearly apart, 1 for clearly overlapping and 0 when the case is too close to call, while
 * Test must return the right bool in each of these. Full supplies the reference answer for a
 * sphere against a box.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Norva.Engine.Tests.Physics;

public class QuickOverlapTests
{
    private const float Radius = 0.35f;

    // A wheel against the ground slab: how far the sphere's bottom is above the slab's top.
    [Theory]
    [InlineData(0.2f, -1)]
    [InlineData(0.002f, -1)]
    [InlineData(5e-5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(-5e-5f, 0)]
    [InlineData(-0.002f, 1)]
    [InlineData(-0.5f, 1)]
    [InlineData(-0.9f, 1)]
    public void SphereOnTheGroundIsCalledOnlyWhereItIsClear(float gap, int expected)
    {
        var size = new JVector(400f, 1f, 400f);
        var ground = new JVector(0f, -0.5f, 0f);
        // The slab is 1 high and centred at -0.5, so its top is y = 0 and the gap is measured from
        // there. A gap of -0.002 puts the centre at 0.348; at -0.9 it is at -0.55, inside the slab
        // itself.
        var centre = new JVector(37f, Radius + gap, -120f);
        Assert.Equal(expected, QuickOverlap.SphereBox(Radius, centre, size, JQuaternion.Identity, ground));
        Assert.Equal(Full(centre, size, JQuaternion.Identity, ground), QuickOverlap.Test(new SphereShape(Radius), new BoxShape(size), JQuaternion.Identity, JQuaternion.Identity, centre, ground));
    }

    [Fact]
    public void AgreesWithTheGeneralTestAroundTurnedBoxesEitherWayRound()
    {
        // The fixed seed gives the same placements on each run of a given runtime, so a failure
        // can be repeated.
        var random = new Random(16);
        int quick = 0;
        for (int i = 0; i < 3000; i++)
        {
            var size = new JVector(0.3f + random.NextSingle() * 4f, 0.3f + random.NextSingle() * 2f, 0.3f + random.NextSingle() * 6f);
            // The small offset keeps three draws of 0.5 from making a zero vector, which Normalize
            // would turn into NaN.
            var axis = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) + new Vector3(1e-3f));
            var turn = Quaternion.CreateFromAxisAngle(axis, random.NextSingle() * MathF.Tau);
            var rotation = new JQuaternion(turn.X, turn.Y, turn.Z, turn.W);
            var boxAt = new JVector(random.NextSingle() * 20f - 10f, random.NextSingle() * 4f, random.NextSingle() * 20f - 10f);
            // The offset reaches 4, 2.5 and 4 while the box's half sizes reach 2.15, 1.15 and
            // 3.15, so both hits and misses can come up.
            var centre = boxAt + new JVector(random.NextSingle() * 8f - 4f, random.NextSingle() * 5f - 2.5f, random.NextSingle() * 8f - 4f);
            bool full = Full(centre, size, rotation, boxAt);
            Assert.Equal(full, QuickOverlap.Test(new SphereShape(Radius), new BoxShape(size), JQuaternion.Identity, rotation, centre, boxAt));
            // Rotations and positions swap along with the shapes; the answer must not change.
            Assert.Equal(full, QuickOverlap.Test(new BoxShape(size), new SphereShape(Radius), rotation, JQuaternion.Identity, boxAt, centre));
            quick += QuickOverlap.SphereBox(Radius, centre, size, rotation, boxAt) != 0 ? 1 : 0;
        }
        // Nearly every placement is answered without the general test.
        Assert.True(quick > 2900, $"{quick} of 3000 answered quickly");
    }

    [Fact]
    public void OtherShapesGoToTheGeneralTest()
    {
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var at = new JVector(0.9f, 0f, 0f);
        Assert.Equal(NarrowPhase.Overlap(a, b, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, at), QuickOverlap.Test(a, b, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, at));
        // The radii add up to 1, more than the 0.9 between the centres, so these overlap.
        Assert.True(QuickOverlap.Test(new SphereShape(0.5f), new SphereShape(0.5f), JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, at));
    }

    private static bool Full(JVector centre, JVector size, JQuaternion rotation, JVector boxAt) =>
        NarrowPhase.Overlap(new SphereShape(Radius), new BoxShape(size), JQuaternion.Identity, rotation, centre, boxAt);
}
