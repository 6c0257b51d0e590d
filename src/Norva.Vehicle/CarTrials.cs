using System.Numerics;

namespace Norva.Vehicle;

/// <summary>
/// Road tests of one catalogue car on a flat proving ground, headless at the physics step with
/// the pedals set every step: what the bench prints, the showroom's figures are checked against
/// and the tests hold the car to. Each trial builds a fresh ground, so trials never share state.
/// </summary>
public static class CarTrials
{
    public const float Step = GameTime.FixedStep;

    private const float G = 9.81f;

    /// <summary>0-50 and 0-100 km/h from rest at full throttle, and the speed the car settles at.</summary>
    public static LaunchResult Launch(CarModel model)
    {
        using var t = new Track(model);
        t.Settle();
        t.Pedals(1f, 0f, 0f);
        float time = 0f, to50 = float.NaN, to100 = float.NaN;
        float lastCheck = 0f, lastKmh = 0f;
        // Steady when a further 4 s adds less than 0.2 km/h.
        for (int i = 0; i < 180 * 50; i++)
        {
            t.Frame();
            time += Step;
            float kmh = t.Car.SpeedKmh;
            if (float.IsNaN(to50) && kmh >= 50f)
            {
                to50 = time;
            }
            if (float.IsNaN(to100) && kmh >= 100f)
            {
                to100 = time;
            }
            if (time - lastCheck >= 4f)
            {
                if (kmh - lastKmh < 0.2f && kmh > 20f)
                {
                    break;
                }
                lastCheck = time;
                lastKmh = kmh;
            }
        }
        return new LaunchResult(to50, to100, t.Car.SpeedKmh);
    }

    /// <summary>
    /// Full brake from <paramref name="fromKmh"/> with the pedal held on: the stopping distance,
    /// then how long the car stands before reverse takes it back and how far back it is 4 s after
    /// the brake went on.
    /// </summary>
    public static BrakeResult Brake(CarModel model, float fromKmh)
    {
        using var t = new Track(model);
        t.Settle();
        t.Launch(fromKmh);
        var start = t.Position;
        t.Pedals(0f, 1f, 0f);
        float time = 0f, stopped = float.NaN, reversed = float.NaN, distance = float.NaN;
        float peak = 0f, back = 0f;
        var last = t.Body.Velocity;
        var forward = t.Forward;
        var stopAt = start;
        while (time < 30f && (time < 4f || float.IsNaN(reversed)))
        {
            t.Frame();
            time += Step;
            var v = t.Body.Velocity;
            if (float.IsNaN(stopped))
            {
                peak = MathF.Max(peak, Vector3.Dot(last - v, forward) / Step / G);
            }
            last = v;
            float along = t.Car.ForwardSpeed;
            if (float.IsNaN(stopped) && along < 0.1f)
            {
                stopped = time;
                distance = Vector3.Distance(start, t.Position);
                stopAt = t.Position;
            }
            if (!float.IsNaN(stopped) && float.IsNaN(reversed) && along < -0.1f)
            {
                reversed = time;
            }
            if (MathF.Abs(time - 4f) < Step / 2f)
            {
                back = MathF.Max(0f, Vector3.Dot(stopAt - t.Position, forward));
            }
        }
        float scaled = distance * (100f / fromKmh) * (100f / fromKmh);
        return new BrakeResult(distance, scaled, peak, reversed - stopped, back);
    }

    /// <summary>
    /// Steady cornering on full lock held at a range of speeds: the most lateral acceleration the
    /// car keeps up (g) and how far the body leans (degrees) while it does.
    /// </summary>
    public static GripResult Skidpad(CarModel model)
    {
        float best = 0f, roll = 0f, atKmh = 0f;
        for (float kmh = 30f; kmh <= 120f; kmh += 10f)
        {
            using var t = new Track(model);
            t.Settle();
            t.Launch(kmh);
            t.Cruise(kmh, 1f);
            t.Run(4f);
            float sum = 0f, rollSum = 0f;
            int n = 0;
            for (int i = 0; i < 50; i++)
            {
                t.Frame();
                var v = t.Body.Velocity;
                sum += v.Length() * MathF.Abs(t.Body.AngularVelocity.Y);
                rollSum += t.ShellRollDegrees();
                n++;
            }
            float lateral = sum / n / G;
            if (t.Root.Transform.Up.Y < 0.5f)
            {
                continue;
            }
            if (lateral > best)
            {
                best = lateral;
                roll = MathF.Abs(rollSum / n);
                atKmh = kmh;
            }
        }
        return new GripResult(best, roll, atKmh);
    }

    /// <summary>Pitch of the body (degrees, nose down positive) 0.3 s into a full brake from 100 km/h.</summary>
    public static float BrakePitchDegrees(CarModel model)
    {
        using var t = new Track(model);
        t.Settle();
        t.Launch(100f);
        t.Pedals(0f, 1f, 0f);
        float most = 0f;
        for (int i = 0; i < 40; i++)
        {
            t.Frame();
            most = MathF.Max(most, t.ShellPitchDegrees());
        }
        return most;
    }

    /// <summary>Diameter of the circle the outer front wheel draws on full lock at walking pace, in metres.</summary>
    public static float TurningCircle(CarModel model)
    {
        using var t = new Track(model);
        t.Settle();
        t.Launch(6f);
        t.Cruise(6f, -1f);
        t.Run(4f);
        // Outer wheel turning left is the front right.
        var wheel = t.Car.Wheels[1].Transform;
        var points = new List<Vector3>();
        for (int i = 0; i < (int)(12f / Step); i++)
        {
            t.Frame();
            points.Add(wheel.Position);
        }
        float best = 0f;
        for (int i = 0; i < points.Count; i += 5)
        {
            for (int j = i + 1; j < points.Count; j += 5)
            {
                var d = points[i] - points[j];
                d.Y = 0f;
                best = MathF.Max(best, d.Length());
            }
        }
        return best;
    }

    /// <summary>
    /// Drives at <paramref name="kmh"/> onto a step <paramref name="height"/> metres high whose edge
    /// meets the car's path at <paramref name="angleDegrees"/> (90 head-on), holding the speed as
    /// a driver would with the throttle.
    /// </summary>
    public static KerbResult Kerb(CarModel model, float height, float angleDegrees, float kmh)
    {
        var d = model.Dimensions;
        float theta = angleDegrees * MathUtil.Deg2Rad;
        float reach = d.Length / 2f + d.Width / 2f / MathF.Tan(theta);
        float edge = MathF.Min(reach, 12f) + 1.2f;
        GameObject? kerb = null;
        using var t = new Track(model, e =>
        {
            // The kerb's near edge crosses the car's path edge metres ahead, turned to the angle.
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (90f - angleDegrees) * MathUtil.Deg2Rad);
            var inward = Vector3.Transform(-Vector3.UnitZ, yaw);
            kerb = e.Create("Kerb");
            kerb.Transform.Position = new Vector3(0f, height / 2f, -edge) + inward * 30f;
            kerb.Transform.Rotation = yaw;
            kerb.AddComponent<BoxCollider>().Size = new Vector3(400f, height, 60f);
        });
        t.Settle();
        int contacts = 0;
        t.Car.CollisionStarted += c =>
        {
            if (c.GameObject == kerb)
            {
                contacts++;
            }
        };
        t.Launch(kmh);
        t.Cruise(kmh, 0f);
        float travel = edge + reach + 2f;
        float limit = travel / (kmh / 3.6f) * 2f + 3f;
        var last = t.Body.Velocity;
        float peak = 0f, time = 0f, up = float.NaN;
        while (time < limit)
        {
            t.Frame();
            time += Step;
            var v = t.Body.Velocity;
            peak = MathF.Max(peak, (v - last).Length() / Step / G);
            last = v;
            if (float.IsNaN(up) && t.Car.Wheels.All(w => w.IsGrounded && w.Ground?.GameObject == kerb))
            {
                up = time;
                break;
            }
        }
        return new KerbResult(!float.IsNaN(up), up, contacts, peak, t.Car.SpeedKmh, t.Root.Transform.Up.Y < 0.5f);
    }

    /// <summary>
    /// Coasts at <paramref name="kmh"/> into a solid wall met at <paramref name="angleDegrees"/>
    /// (90 head-on): the worst deceleration of one step, over how many steps the car is slowed hard,
    /// the rebound, the hop and (glancing) how much of its speed the car keeps sliding along.
    /// </summary>
    public static WallResult Wall(CarModel model, float angleDegrees, float kmh)
    {
        var d = model.Dimensions;
        float edge = d.Length / 2f + 1.5f;
        GameObject? wall = null;
        using var t = new Track(model, e =>
        {
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (90f - angleDegrees) * MathUtil.Deg2Rad);
            var inward = Vector3.Transform(-Vector3.UnitZ, yaw);
            wall = e.Create("Wall");
            wall.Transform.Position = new Vector3(0f, 1.5f, -edge) + inward * 0.5f;
            wall.Transform.Rotation = yaw;
            wall.AddComponent<BoxCollider>().Size = new Vector3(200f, 3f, 1f);
        });
        t.Settle();
        bool touched = false;
        t.Car.CollisionStarted += c => touched |= c.GameObject == wall;
        t.Launch(kmh);
        t.Pedals(0f, 0f, 0f);
        float v0 = kmh / 3.6f;
        float restY = t.Position.Y;
        var last = t.Body.Velocity;
        float peak = 0f, hop = 0f, rebound = 0f;
        int hard = 0;
        bool hit = false;
        var forward = t.Forward;
        float hitTime = float.NaN, time = 0f;
        while (time < 3f)
        {
            t.Frame();
            time += Step;
            var v = t.Body.Velocity;
            float decel = (last - v).Length() / Step / G;
            last = v;
            if (decel > 2f)
            {
                hard++;
            }
            if (touched && !hit)
            {
                hit = true;
                hitTime = time;
            }
            peak = MathF.Max(peak, decel);
            if (hit)
            {
                hop = MathF.Max(hop, t.Position.Y - restY);
                rebound = MathF.Max(rebound, -Vector3.Dot(v, forward) / v0);
            }
            if (!float.IsNaN(hitTime) && time - hitTime > 1f)
            {
                break;
            }
        }
        return new WallResult(peak, hard, MathF.Max(0f, rebound), hop, t.Car.SpeedKmh / kmh);
    }

    /// <summary>A flat ground with one car on it, stepped one physics step a frame.</summary>
    private sealed class Track : IDisposable
    {
        private readonly HeadlessHost _host;
        private readonly Cruise _driver = new();

        public Track(CarModel model, Action<GameEngine>? extra = null)
        {
            _host = new HeadlessHost(fixedStep: Step);
            _host.BuildScene(e =>
            {
                var ground = e.Create("Ground");
                ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>().Size = new Vector3(12000f, 1f, 12000f);
                extra?.Invoke(e);
            });
            Root = CarFactory.Build(_host.Engine, model);
            Car = Root.GetComponent<CarController>()!;
            Body = Root.GetComponent<Rigidbody>()!;
            Car.ExternalInput = _driver;
            Shell = Root.FindChild(CarTags.BodyObject)?.FindChild("Paint")?.Transform ?? Root.Transform;
        }

        public GameObject Root { get; }

        public CarController Car { get; }

        public Rigidbody Body { get; }

        /// <summary>The drawn body: it leans where the physics body may not.</summary>
        public Transform Shell { get; }

        public Vector3 Position => Root.Transform.Position;

        public Vector3 Forward => Root.Transform.Forward;

        public void Frame() => _host.Step();

        public void Run(float seconds) => _host.Step((int)MathF.Round(seconds / Step));

        /// <summary>Lets the car settle on its springs.</summary>
        public void Settle()
        {
            Pedals(0f, 0f, 0f);
            Run(1f);
        }

        public void Pedals(float throttle, float brake, float steer)
        {
            _driver.TargetKmh = null;
            _driver.Command = new DriverCommand(throttle, brake, steer);
        }

        /// <summary>Holds a speed with the throttle alone (never the brake, which would ask for reverse).</summary>
        public void Cruise(float kmh, float steer)
        {
            _driver.TargetKmh = kmh;
            _driver.Command = new DriverCommand(0f, 0f, steer);
        }

        /// <summary>Sets the car rolling straight ahead at a speed, as if it had driven up to it.</summary>
        public void Launch(float kmh)
        {
            Body.Velocity = Forward * (kmh / 3.6f);
            Frame();
        }

        public float ShellRollDegrees() => MathF.Asin(Math.Clamp(Shell.Right.Y, -1f, 1f)) * MathUtil.Rad2Deg;

        public float ShellPitchDegrees() => MathF.Asin(Math.Clamp(-Shell.Forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;

        public void Dispose() => _host.Dispose();
    }

    private sealed class Cruise : IDriverInput
    {
        public float? TargetKmh { get; set; }

        public DriverCommand Command { get; set; }

        public DriverCommand ReadInput(CarController car)
        {
            if (TargetKmh is not { } target)
            {
                return Command;
            }
            float throttle = Math.Clamp((target - car.SpeedKmh) * 0.25f + 0.15f, 0f, 1f);
            return Command with { Throttle = throttle };
        }
    }
}

public readonly record struct LaunchResult(float ZeroTo50, float ZeroTo100, float TopSpeedKmh);

/// <summary>Stopping distance, the same scaled to 100 km/h, peak deceleration (g), the dwell at rest before reverse (s) and metres reversed 4 s after braking began.</summary>
public readonly record struct BrakeResult(float Distance, float DistanceScaledTo100, float PeakG, float DwellSeconds, float BackMetres);

public readonly record struct GripResult(float LateralG, float RollDegrees, float AtKmh);

public readonly record struct KerbResult(bool Up, float Seconds, int Contacts, float PeakG, float EndKmh, bool Overturned);

public readonly record struct WallResult(float PeakG, int HardSteps, float Rebound, float Hop, float KeptSpeed);
