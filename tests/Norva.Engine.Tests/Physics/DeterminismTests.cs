/*
 * Checks that the physics simulation is repeatable down to the last bit. Run builds one scene in a
 * fresh host, steps it 150 times and flattens the final pose of each body into seven ints, in the
 * order the bodies were listed. The test calls it twice and compares the arrays, so a difference
 * that depends on anything but the inputs shows up as a failure.
 */
using System.Numerics;

namespace Norva.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A pile of crates, a ramp and a ball, pushed by a sub-step hook; returns every pose bit.</summary>
    private static int[] Run()
    {
        using var host = PhysicsKit.Host();
        var bodies = new List<Rigidbody>();
        host.BuildScene(e =>
        {
            PhysicsKit.StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var ramp = e.Create("Ramp");
            ramp.Transform.Position = new Vector3(6, 0, 0);
            ramp.AddComponent<ConvexCollider>().Points =
                [new(-2, 0, -2), new(-2, 0, 2), new(2, 0, -2), new(2, 0, 2), new(2, 1.5f, -2), new(2, 1.5f, 2)];
            for (int i = 0; i < 9; i++)
            {
                // Three columns 1.05 apart and three rows 1.02 apart: crate 5 starts at (2.1,
                // 1.52, 0.05).
                var crate = PhysicsKit.DynamicBox(e, $"Crate{i}", new Vector3(i % 3 * 1.05f, 0.5f + i / 3 * 1.02f, 0.01f * i), new Vector3(1));
                bodies.Add(crate.GetComponent<Rigidbody>()!);
            }
            var ball = e.Create("Ball");
            ball.Transform.Position = new Vector3(-6, 0.5f, 0.2f);
            var rb = ball.AddComponent<Rigidbody>();
            rb.Mass = 5f;
            ball.AddComponent<SphereCollider>();
            bodies.Add(rb);
            var pill = e.Create("Pill");
            pill.Transform.Position = new Vector3(3, 3, 1);
            pill.AddComponent<Rigidbody>();
            pill.AddComponent<CapsuleCollider>().Direction = CapsuleDirection.X;
            bodies.Add(pill.GetComponent<Rigidbody>()!);
        });
        // Crates take 0 to 8, so the ball is 9 and its X bits land at 9 * 7 = 63. Adding a body
        // before it moves both.
        var ballBody = bodies[9];
        // Each impulse adds 0.4 / 5 = 0.08 m/s, and acting 0.2 above the centre it also spins the
        // ball.
        host.Engine.Physics.PreSubStep += _ => ballBody.ApplyImpulse(new Vector3(0.4f, 0, 0), ballBody.Position + new Vector3(0, 0.2f, 0));
        host.Step(150);

        var bits = new List<int>();
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                // Bits are stricter than float equality, which takes 0 and -0 as equal.
                bits.Add(BitConverter.SingleToInt32Bits(f));
            }
        }
        return [.. bits];
    }

    [Fact]
    public void Two_runs_with_the_same_inputs_end_bit_identical()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        // The push did something: the run is no trivial rest state.
        Assert.NotEqual(BitConverter.SingleToInt32Bits(-6f), first[9 * 7]);
    }
}
