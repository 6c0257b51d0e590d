using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Norva.Desktop;
using Norva.Vehicle;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Norva.Bench;

/// <summary>
/// Cost of one 0.02 s physics frame with a driven car among 300 static colliders and 50 loose
/// crates, through the engine (bridge, callbacks, raycast wheels, the car's tyre model) against a
/// bare Jitter2 world holding the same bodies with the same shapes, settings and creation order,
/// casting the same four wheel rays and applying four wheel impulses per sub-step.
/// <para>
/// For the two worlds to do the same work, the bare car follows the engine car's path: after its
/// own impulses it takes the velocity and spin the engine car had after its wheels, recorded in
/// an unmeasured run. The two cars then meet the same crates at the same moments, which the
/// closing lines check (where each car ends up, how many bodies were awake).
/// </para>
/// Headless: needs no display. The engine side is a whole headless frame (one fixed step and the
/// component passes around it), so it is, if anything, the dearer side.
/// </summary>
public static class VehiclePhysicsBench
{
    private const float Step = 0.02f;
    private const int StaticCount = 300;
    private const int PropCount = 50;
    private const float CrateMass = 40f;
    private const float Target = 1.2f;

    // Steps before timing starts in each run: the crates settle, the car gets going.
    private const int Settle = 100;

    // Timed steps per run; the script drives the car through the crates and round the yard.
    private const int Timed = 500;

    // Unmeasured runs of each side first, long enough for the JIT's tiers to settle.
    private const int WarmupRounds = 3;

    // Many short runs, the sides taking turns, so a busy spell of a shared machine falls on both
    // alike: with three runs each, one side's bad second decided the ratio (1.0x to 1.4x).
    private const int Rounds = 20;

    public static int Run()
    {
        // For instruction counts (valgrind --tool=callgrind): one side only, a given number of runs.
        if (Environment.GetEnvironmentVariable("NORVA_PHYSICS_BENCH_ONLY") is { } only)
        {
            return RunOneSide(only);
        }
        Console.WriteLine($"physics: one car, {StaticCount} static colliders, {PropCount} dynamic crates, 0.02 s steps on one thread;");
        Console.WriteLine($"         {WarmupRounds} warm-up runs of each side, then {Rounds} runs each, interleaved, timing steps {Settle}..{Settle + Timed} of each");
        var path = new List<CarState>();
        RunOurs(path);
        for (int i = 1; i < WarmupRounds; i++)
        {
            RunOurs(null);
        }
        for (int i = 0; i < WarmupRounds; i++)
        {
            RunBare(path);
        }

        var ours = new List<double>();
        var bare = new List<double>();
        var oursCpu = new List<double>();
        var bareCpu = new List<double>();
        Outcome lastOurs = default;
        Outcome lastBare = default;
        for (int round = 0; round < Rounds; round++)
        {
            lastBare = RunBare(path);
            bare.AddRange(lastBare.Times);
            bareCpu.AddRange(lastBare.CpuTimes);
            lastOurs = RunOurs(null);
            ours.AddRange(lastOurs.Times);
            oursCpu.AddRange(lastOurs.CpuTimes);
        }
        Report("bare jitter2", bare);
        Report("norva       ", ours);
        Console.WriteLine($"same work: the cars end {Vector3.Distance(lastOurs.CarEnd, lastBare.CarEnd):0.000} m apart; "
            + $"dynamic bodies awake per step {lastOurs.AwakeBodies:0.0} (norva) / {lastBare.AwakeBodies:0.0} (bare)");
        Console.WriteLine($"norva allocated per step: {lastOurs.BytesPerStep:0} bytes (whole frame)");
        double oursMedian = Percentile(ours, 50);
        double bareMedian = Percentile(bare, 50);
        double ratio = oursMedian / bareMedian;
        if (ThreadCpu.Available)
        {
            // On a shared machine the thread's own CPU time leaves out the time it waited for a core.
            Console.WriteLine($"thread CPU time per step (median): norva {Percentile(oursCpu, 50) * 1e6:0} us, bare {Percentile(bareCpu, 50) * 1e6:0} us, ratio {Percentile(oursCpu, 50) / Percentile(bareCpu, 50):0.00}");
        }
        Console.WriteLine($"p99: norva {Percentile(ours, 99) * 1e6:0} us, bare {Percentile(bare, 99) * 1e6:0} us, ratio {Percentile(ours, 99) / Percentile(bare, 99):0.00}");
        Console.WriteLine($"physics step: norva {oursMedian * 1e6:0} us, bare {bareMedian * 1e6:0} us, ratio {ratio:0.000} (target <= {Target:0.0}){(ratio <= Target ? "" : "  OVER TARGET")}");
        return ExitCodes.Ok;
    }

    private static int RunOneSide(string request)
    {
        var parts = request.Split(':');
        int runs = parts.Length > 1 && int.TryParse(parts[1], out int n) ? n : 1;
        var path = new List<CarState>();
        RunOurs(path);
        for (int i = 0; i < runs; i++)
        {
            var outcome = parts[0] == "bare" ? RunBare(path) : RunOurs(null);
            Console.WriteLine($"{parts[0]} run {i + 1}: median {Percentile(outcome.Times, 50) * 1e6:0} us");
        }
        return ExitCodes.Ok;
    }

    /// <summary>Where the static boxes and crates stand: the same layout for both worlds.</summary>
    private static (Vector3 Center, Vector3 Size) StaticBox(int i)
    {
        if (i == 0)
        {
            return (new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        }
        // A ring of posts and kerbs around the car's yard, like a town block.
        float a = i * 2.39996f;
        float r = 30f + (i % 40) * 2.5f;
        return (new Vector3(MathF.Cos(a) * r, 0.5f, MathF.Sin(a) * r), new Vector3(1f + i % 3, 1f, 1f + i % 2));
    }

    private static Vector3 CratePosition(int i) => new(-6f + (i % 10) * 1.3f, 0.5f + (i / 10) * 1.05f, -18f);

    /// <summary>Straight into the crate stack, then turning circles inside the ring.</summary>
    private static DriverCommand Command(int step) => new(0.45f, 0f, step < 190 ? 0f : 1f);

    /// <summary>Rigidbody damping as the engine sets it: a rate per second turned into a share per step.</summary>
    private static float PerStep(float rate) => Math.Clamp(1f - MathF.Exp(-rate * GameTime.FixedStep), 0f, 1f);

    private static Outcome RunOurs(List<CarState>? record)
    {
        using var host = new HeadlessHost(fixedStep: Step);
        host.BuildScene(e =>
        {
            for (int i = 0; i < StaticCount; i++)
            {
                var (c, s) = StaticBox(i);
                var o = e.Create($"Static{i}");
                o.Transform.Position = c;
                o.AddComponent<BoxCollider>().Size = s;
            }
            for (int i = 0; i < PropCount; i++)
            {
                var o = e.Create($"Crate{i}");
                o.Transform.Position = CratePosition(i);
                o.AddComponent<BoxCollider>().Size = Vector3.One;
                o.AddComponent<Norva.Engine.Physics.Rigidbody>().Mass = CrateMass;
            }
        });
        var car = CarFactory.Build(host.Engine, CarModels.Sedan).GetComponent<CarController>()!;
        car.ExternalInput = new ScriptedDriver();
        var body = car.Body!;
        if (record is not null)
        {
            record.Clear();
            // Runs after the car's own hook, which subscribed when the car was built.
            host.Engine.Physics.PreSubStep += _ => record.Add(new CarState(body.Velocity, body.AngularVelocity));
        }
        var crates = new List<Norva.Engine.Physics.Rigidbody>();
        foreach (var o in host.Engine.AllObjects)
        {
            if (o.GetComponent<Norva.Engine.Physics.Rigidbody>() is { } rb && rb != body)
            {
                crates.Add(rb);
            }
        }
        var times = new List<double>(Timed);
        var cpuTimes = new List<double>(Timed);
        var awake = 0L;
        long allocated = 0;
        for (int i = 0; i < Settle + Timed; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            double cpu0 = ThreadCpu.Seconds();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double elapsed = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            double cpu = ThreadCpu.Seconds() - cpu0;
            if (i >= Settle)
            {
                times.Add(elapsed);
                cpuTimes.Add(cpu);
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                foreach (var c in crates)
                {
                    awake += c.IsSleeping ? 0 : 1;
                }
                awake++;
            }
        }
        return new Outcome(times, cpuTimes, body.Position, awake / (double)Timed, allocated / (double)Timed);
    }

    private static Outcome RunBare(List<CarState> path)
    {
        var model = CarModels.Sedan;
        var layout = CarLayout.Of(model);
        var world = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0f, -9.81f, 0f) };
        var damping = (0f, PerStep(0.05f));

        // Created in the order the engine creates them: bodies first, then static colliders,
        // then the shapes of the bodies, then the masses.
        var crates = new JBody[PropCount];
        for (int i = 0; i < PropCount; i++)
        {
            crates[i] = Dynamic(world, 0.5f, damping, CratePosition(i));
        }
        var carBody = Dynamic(world, 0.4f, damping, Vector3.Zero);
        for (int i = 0; i < StaticCount; i++)
        {
            var (c, s) = StaticBox(i);
            var b = world.CreateRigidBody();
            b.AddShapes([new BoxShape(s.X, s.Y, s.Z)], MassInertiaUpdateMode.Preserve);
            b.Position = J(c);
            b.MotionType = MotionType.Static;
            b.Friction = 0f;
            b.Restitution = 0f;
        }
        foreach (var crate in crates)
        {
            crate.AddShapes([new BoxShape(1f, 1f, 1f)], MassInertiaUpdateMode.Preserve);
        }
        foreach (var (size, center) in layout.Boxes)
        {
            var m = JMatrix.CreateFromQuaternion(JQuaternion.Identity);
            carBody.AddShapes([new TransformedShape(new BoxShape(size.X, size.Y, size.Z), J(center), m)], MassInertiaUpdateMode.Preserve);
        }
        foreach (var crate in crates)
        {
            crate.SetMassInertia(CrateMass);
            crate.SetActivationState(true);
        }
        carBody.SetMassInertia(model.Handling.Mass);
        carBody.SetActivationState(true);

        var car = new BareCar(world, carBody, model, layout, path);
        world.PreSubStep += ts => car.SubStep(ts.SubstepDt);
        var times = new List<double>(Timed);
        var cpuTimes = new List<double>(Timed);
        long awake = 0;
        for (int i = 0; i < Settle + Timed; i++)
        {
            double cpu0 = ThreadCpu.Seconds();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Step, multiThread: false);
            double elapsed = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            double cpu = ThreadCpu.Seconds() - cpu0;
            if (i >= Settle)
            {
                times.Add(elapsed);
                cpuTimes.Add(cpu);
                foreach (var c in crates)
                {
                    awake += c.IsActive ? 1 : 0;
                }
                awake++;
            }
        }
        var end = N(carBody.Position);
        world.Dispose();
        return new Outcome(times, cpuTimes, end, awake / (double)Timed, 0);
    }

    private static JBody Dynamic(World world, float friction, (float, float) damping, Vector3 position)
    {
        var b = world.CreateRigidBody();
        b.MotionType = MotionType.Dynamic;
        b.AffectedByGravity = true;
        b.Friction = friction;
        b.Restitution = 0f;
        b.Damping = damping;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.Position = J(position);
        b.Orientation = JQuaternion.Identity;
        return b;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>CPU time of the calling thread, where the system gives it (Linux); zero elsewhere.</summary>
    private static class ThreadCpu
    {
        private const int ClockThreadCpuTime = 3;

        public static readonly bool Available = OperatingSystem.IsLinux() && Probe();

        public static double Seconds()
        {
            if (!Available || ClockGetTime(ClockThreadCpuTime, out var ts) != 0)
            {
                return 0;
            }
            return ts.Seconds + ts.Nanoseconds * 1e-9;
        }

        private static bool Probe()
        {
            try
            {
                return ClockGetTime(ClockThreadCpuTime, out _) == 0;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }
    }

    private static Vector3 N(JVector v) => new(v.X, v.Y, v.Z);

    private readonly record struct CarState(Vector3 Velocity, Vector3 AngularVelocity);

    private readonly record struct Outcome(List<double> Times, List<double> CpuTimes, Vector3 CarEnd, double AwakeBodies, double BytesPerStep);

    /// <summary>The same scripted driving every run.</summary>
    private sealed class ScriptedDriver : IDriverInput
    {
        private int _step;

        public DriverCommand ReadInput(CarController car) => Command(_step++);
    }

    /// <summary>The car's solid boxes and wheel mounts, read off a car the factory built.</summary>
    private sealed record CarLayout((Vector3 Size, Vector3 Center)[] Boxes, Vector3[] Mounts, float Radius, float HalfWidth)
    {
        public static CarLayout Of(CarModel model)
        {
            using var host = new HeadlessHost(fixedStep: Step);
            var root = CarFactory.Build(host.Engine, model);
            var boxes = new List<(Vector3, Vector3)>();
            foreach (var box in root.GetComponentsInChildren<BoxCollider>())
            {
                if (!box.IsTrigger)
                {
                    boxes.Add((box.Size, box.Transform.Position - root.Transform.Position + box.Center));
                }
            }
            var car = root.GetComponent<CarController>()!;
            var mounts = new Vector3[4];
            for (int i = 0; i < 4; i++)
            {
                mounts[i] = car.Wheels[i].MountPoint;
            }
            return new CarLayout([.. boxes], mounts, car.Wheels[0].Radius, car.Wheels[0].Width * 0.4f);
        }
    }

    /// <summary>
    /// Four wheel rays and tyre sweeps, the crumple zone's rays, and spring, drive and side-grip impulses per sub-step (the bare-world share
    /// of the car's work), then the engine car's recorded motion so both worlds meet the same contacts.
    /// </summary>
    private sealed class BareCar
    {
        private readonly World _world;
        private readonly JBody _body;
        private readonly CarModel _model;
        private readonly CarLayout _layout;
        private readonly List<CarState> _path;
        private readonly DynamicTree.RayCastFilterPre _notSelf;
        private readonly DynamicTree.SweepCastFilterPre _sweepNotSelf;
        private int _subStep;

        public BareCar(World world, JBody body, CarModel model, CarLayout layout, List<CarState> path)
        {
            _world = world;
            _body = body;
            _model = model;
            _layout = layout;
            _path = path;
            _notSelf = proxy => proxy is not RigidBodyShape s || s.RigidBody != _body;
            _sweepNotSelf = proxy => proxy is not RigidBodyShape s || s.RigidBody != _body;
        }

        public void SubStep(float dt)
        {
            var h = _model.Handling;
            var rot = new Quaternion(_body.Orientation.X, _body.Orientation.Y, _body.Orientation.Z, _body.Orientation.W);
            var pos = N(_body.Position);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
            float rayLength = h.SuspensionTravel + _layout.Radius;
            var axle = Vector3.Transform(Vector3.UnitX, rot);
            var q = Quaternion.Normalize(new Quaternion(Vector3.Cross(Vector3.UnitY, axle), 1f + Vector3.Dot(Vector3.UnitY, axle)));
            var cylinder = new JQuaternion(q.X, q.Y, q.Z, q.W);
            for (int i = 0; i < 4; i++)
            {
                var mount = pos + Vector3.Transform(_layout.Mounts[i], rot);
                // The engine car feels the ground with a ray and a sweep of the whole tyre.
                _world.DynamicTree.SweepCastCylinder(_layout.Radius, _layout.HalfWidth, cylinder, J(mount + up * 0.12f), J(-up), 0.12f + h.SuspensionTravel,
                    _sweepNotSelf, null, out _, out _, out _, out _, out _);
                if (!_world.DynamicTree.RayCast(J(mount), J(-up), rayLength, _notSelf, null, out _, out _, out float lambda))
                {
                    continue;
                }
                var point = mount - up * lambda;
                var v = N(_body.Velocity) + Vector3.Cross(N(_body.AngularVelocity), point - pos);
                float x = rayLength - lambda;
                float spring = MathF.Max(0f, h.SpringRate * x - h.DamperRate * Vector3.Dot(v, up));
                var side = Vector3.Cross(fwd, up);
                float drive = i < 2 ? 2000f : 0f;
                float lat = -Vector3.Dot(v, side) * h.Mass / 4f / dt;
                lat = Math.Clamp(lat, -spring * h.Grip, spring * h.Grip);
                var impulse = (up * spring + fwd * drive + side * lat) * dt;
                var at = J(point + up * Vector3.Dot(pos - point, up));
                var j = J(impulse);
                _body.ApplyImpulse(j, at);
            }
            // And its crumple zone: three rays ahead across the front while it drives forward.
            float along = Vector3.Dot(N(_body.Velocity), fwd);
            if (along > CarController.TouchSpeed)
            {
                var d = _model.Dimensions;
                for (int i = 0; i < 3; i++)
                {
                    var origin = pos + Vector3.Transform(new Vector3((i - 1) * 0.45f * d.Width, d.GroundClearance + 0.07f, -d.Length / 2f), rot);
                    _world.DynamicTree.RayCast(J(origin), J(fwd), CarController.Crumple + along * dt, _notSelf, null, out _, out _, out _);
                }
            }
            if (_subStep < _path.Count)
            {
                var s = _path[_subStep];
                _body.Velocity = J(s.Velocity);
                _body.AngularVelocity = J(s.AngularVelocity);
            }
            _subStep++;
        }
    }

    private static void Report(string name, List<double> times) =>
        Console.WriteLine($"{name}: median {Percentile(times, 50) * 1e6:0} us, p99 {Percentile(times, 99) * 1e6:0} us, mean {Mean(times) * 1e6:0} us ({times.Count} steps)");

    private static double Mean(List<double> values)
    {
        double sum = 0;
        foreach (var v in values)
        {
            sum += v;
        }
        return values.Count == 0 ? 0 : sum / values.Count;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        if (sorted.Length == 0)
        {
            return 0;
        }
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }
}
