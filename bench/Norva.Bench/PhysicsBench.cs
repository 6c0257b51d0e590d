using System.Diagnostics;
using System.Numerics;
using Norva.Desktop;
using Norva.Vehicle;

namespace Norva.Bench;

/// <summary>
/// Headless cost of a physics step: a car driving in circles over a yard of 200 static boxes
/// with 30 loose crates and a row of trigger gates, as in a busy level. Reports the step time
/// (median, p99), the car's wheel rays, and the bytes allocated per step.
/// </summary>
public static class PhysicsBench
{
    // Long enough for the JIT's tiers to settle: early steps run unoptimised code several times slower.
    private const int Warmup = 2000;
    private const int Steps = 3000;

    public static int Run()
    {
        Console.WriteLine($"physics: 1 car, 200 static boxes, 30 crates, 10 trigger gates; {Warmup} warm-up steps, {Steps} measured, 0.02 s each, one thread");
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false }, fixedStep: GameTime.FixedStep);
        var engine = host.Engine;
        host.BuildScene(Build);
        var car = CarFactory.Build(engine, CarModels.Sedan);
        car.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var controller = car.GetComponent<CarController>()!;
        controller.SetInput(0.6f, 0f, 0.5f, false);

        host.Step(Warmup);
        var times = new double[Steps];
        long allocated = 0;
        for (int i = 0; i < Steps; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(times);
        Console.WriteLine($"frame with one physics step: median {times[Steps / 2] * 1000:0} us, p99 {times[(int)(Steps * 0.99)] * 1000:0} us, max {times[^1] * 1000:0} us");
        Console.WriteLine($"allocated per step: {allocated / Steps} bytes (whole frame, game code included)");

        // The wheel ray on its own (four per sub-step for a car), skipping the car's own shapes as the car does.
        var physics = engine.Physics;
        var carBody = car.GetComponent<Rigidbody>();
        Func<Collider, bool> notSelf = c => c.AttachedRigidbody != carBody;
        var origin = car.Transform.Position + new Vector3(0f, 1f, 0f);
        const int Rays = 20000;
        long r0 = Stopwatch.GetTimestamp();
        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            if (physics.Raycast(origin, -Vector3.UnitY, 3f, out _, notSelf))
            {
                hits++;
            }
        }
        double perRay = Stopwatch.GetElapsedTime(r0).TotalMilliseconds * 1000.0 / Rays;
        Console.WriteLine($"raycast down onto the yard: {perRay:0.00} us each ({hits}/{Rays} hit)");
        return ExitCodes.Ok;
    }

    private static void Build(GameEngine e)
    {
        var ground = e.Create("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        // Boxes in a ring outside the car's circle, crates loose inside the yard.
        for (int i = 0; i < 200; i++)
        {
            float a = i * MathF.Tau / 200f;
            float r = 40f + i % 4 * 3f;
            var box = e.Create($"Box{i}");
            box.Transform.Position = new Vector3(MathF.Cos(a) * r, 1f, MathF.Sin(a) * r);
            box.AddComponent<BoxCollider>().Size = new Vector3(2f);
        }
        for (int i = 0; i < 30; i++)
        {
            var crate = e.Create($"Crate{i}");
            crate.Transform.Position = new Vector3(-20f + i % 6 * 1.5f, 0.5f + i / 6 * 1.01f, 25f);
            crate.AddComponent<Rigidbody>().Mass = 20f;
            crate.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < 10; i++)
        {
            var gate = e.Create($"Gate{i}");
            gate.Transform.Position = new Vector3(-15f + i * 3f, 1f, -10f);
            var trigger = gate.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(2f, 2f, 4f);
        }
    }
}
