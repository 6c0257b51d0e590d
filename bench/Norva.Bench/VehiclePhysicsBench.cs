using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Norva.Engine;
using Norva.Vehicle;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Norva.Bench;

/// <summary>
/// Cost of one 0.02 s physics frame with a driven car among 300 static colliders and 50 loose
/// crates, through the engine (bridge, callbacks, raycast wheels) against a bare Jitter2 world
/// holding the same bodies with the same four wheel rays and impulses per sub-step.
/// Headless: needs no display.
/// </summary>
public static class VehiclePhysicsBench
{
    private const float Step = 0.02f;
    private const int StaticCount = 300;
    private const int PropCount = 50;
    private const int Warmup = 150;
    private const int Measured = 600;

    public static int Run()
    {
        Console.WriteLine($"physics: one car, {StaticCount} static colliders, {PropCount} dynamic crates; {Warmup} warm-up steps, then {Measured} measured steps per round, two rounds each, interleaved");
        var ours = new List<double>();
        var bare = new List<double>();
        for (int round = 0; round < 2; round++)
        {
            bare.AddRange(RunBare(Measured / 2));
            ours.AddRange(RunOurs(Measured / 2));
        }
        Report("bare jitter2", bare);
        Report("norva       ", ours);
        double ratio = Percentile(ours, 50) / Percentile(bare, 50);
        Console.WriteLine($"ratio norva/bare: median {ratio:0.00}x, p99 {Percentile(ours, 99) / Percentile(bare, 99):0.00}x");
        return 0;
    }

    /// <summary>Where the static boxes and crates stand: the same layout for both worlds.</summary>
    private static (Vector3 Center, Vector3 Size) StaticBox(int i)
    {
        if (i == 0)
        {
            return (new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        }
        // A ring of posts and kerbs around the car's circle, like a town block.
        float a = i * 2.39996f;
        float r = 30f + (i % 40) * 2.5f;
        return (new Vector3(MathF.Cos(a) * r, 0.5f, MathF.Sin(a) * r), new Vector3(1f + i % 3, 1f, 1f + i % 2));
    }

    private static Vector3 CratePosition(int i) => new(-6f + (i % 10) * 1.3f, 0.5f + (i / 10) * 1.05f, -18f);

    private static DriverCommand Command(int step) => new(0.7f, 0f, step % 400 < 200 ? 0.6f : -0.4f);

    private static List<double> RunOurs(int frames)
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
                o.AddComponent<Norva.Engine.Rigidbody>().Mass = 40f;
            }
        });
        var car = CarFactory.Build(host.Engine, CarModels.Sedan).GetComponent<CarController>()!;
        var driver = new CountingDriver();
        car.ExternalInput = driver;
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        for (int i = 0; i < Warmup + frames; i++)
        {
            sw.Restart();
            host.Step();
            sw.Stop();
            if (i >= Warmup)
            {
                times.Add(sw.Elapsed.TotalSeconds);
            }
        }
        return times;
    }

    private static List<double> RunBare(int frames)
    {
        var world = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0f, -9.81f, 0f) };
        for (int i = 0; i < StaticCount; i++)
        {
            var (c, s) = StaticBox(i);
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(s.X, s.Y, s.Z));
            b.Position = J(c);
            b.MotionType = MotionType.Static;
        }
        for (int i = 0; i < PropCount; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            b.Position = J(CratePosition(i));
            b.SetMassInertia(40f);
        }
        var model = CarModels.Sedan;
        var car = new BareCar(world, model);
        int step = 0;
        world.PreSubStep += ts => car.SubStep(ts.SubstepDt, Command(step));
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        for (int i = 0; i < Warmup + frames; i++, step++)
        {
            sw.Restart();
            world.Step(Step, multiThread: false);
            sw.Stop();
            if (i >= Warmup)
            {
                times.Add(sw.Elapsed.TotalSeconds);
            }
        }
        world.Dispose();
        return times;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    private static Vector3 N(JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>The same scripted driving as the bare car's.</summary>
    private sealed class CountingDriver : IDriverInput
    {
        private int _step;

        public DriverCommand ReadInput(CarController car) => Command(_step++);
    }

    /// <summary>A car body with four wheel rays and spring, drive and side-grip impulses: the bare-world share of the car's work.</summary>
    private sealed class BareCar
    {
        private readonly World _world;
        private readonly JBody _body;
        private readonly CarModel _model;
        private readonly Vector3[] _mounts = new Vector3[4];
        private readonly DynamicTree.RayCastFilterPre _notSelf;

        public BareCar(World world, CarModel model)
        {
            _world = world;
            _model = model;
            var d = model.Dimensions;
            _body = world.CreateRigidBody();
            _body.AddShape(new TransformedShape(new BoxShape(d.Width, d.BeltHeight - d.GroundClearance, d.Length), new JVector(0f, (d.BeltHeight + d.GroundClearance) / 2f, 0f)));
            _body.AddShape(new TransformedShape(new BoxShape(d.Width * 0.86f, d.Height - d.BeltHeight, d.Length * 0.45f), new JVector(0f, (d.Height + d.BeltHeight) / 2f, 0f)));
            _body.SetMassInertia(model.Handling.Mass);
            _body.Position = new JVector(0f, 0.05f, 0f);
            _body.Damping = (0f, 0f);
            float travel = model.Handling.SuspensionTravel;
            for (int i = 0; i < 4; i++)
            {
                _mounts[i] = new Vector3((i % 2 == 0 ? -1f : 1f) * d.TrackWidth / 2f, d.WheelRadius + 0.6f * travel, (i < 2 ? -1f : 1f) * d.WheelBase / 2f);
            }
            _notSelf = proxy => proxy is not RigidBodyShape s || s.RigidBody != _body;
        }

        public void SubStep(float dt, DriverCommand cmd)
        {
            var h = _model.Handling;
            var rot = new Quaternion(_body.Orientation.X, _body.Orientation.Y, _body.Orientation.Z, _body.Orientation.W);
            var pos = N(_body.Position);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
            float rayLength = h.SuspensionTravel + _model.Dimensions.WheelRadius;
            for (int i = 0; i < 4; i++)
            {
                var mount = pos + Vector3.Transform(_mounts[i], rot);
                if (!_world.DynamicTree.RayCast(J(mount), J(-up), rayLength, _notSelf, null, out _, out var normal, out float lambda))
                {
                    continue;
                }
                var point = mount - up * lambda;
                var v = N(_body.Velocity) + Vector3.Cross(N(_body.AngularVelocity), point - pos);
                float x = rayLength - lambda;
                float spring = MathF.Max(0f, h.SpringRate * x - h.DamperRate * Vector3.Dot(v, up));
                var side = Vector3.Cross(fwd, up);
                float drive = i < 2 ? cmd.Throttle * 2000f : 0f;
                float lat = -Vector3.Dot(v, side) * h.Mass / 4f / dt;
                lat = Math.Clamp(lat, -spring * h.Grip, spring * h.Grip);
                var impulse = (up * spring + fwd * drive + side * lat) * dt;
                var at = J(point + up * Vector3.Dot(pos - point, up));
                var j = J(impulse);
                _body.ApplyImpulse(j, at);
                _ = normal;
            }
        }
    }

    private static void Report(string name, List<double> times) =>
        Console.WriteLine($"{name}: median {Percentile(times, 50) * 1e6:0} us, p99 {Percentile(times, 99) * 1e6:0} us, mean {times.Average() * 1e6:0} us ({times.Count} steps)");

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return 0;
        }
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }
}
