using System.Numerics;

namespace Norva.Vehicle;

// Air, anti-roll and the engine through the gearbox; the slip curve and the per-step state.
public sealed partial class CarController
{
    /// <summary>Drag against the motion and a little downforce.</summary>
    private static void AirForces(Rigidbody rb, CarHandling h, in BodyState body, float dt)
    {
        if (body.Speed <= 0.01f)
        {
            return;
        }
        var drag = -body.Velocity * (0.5f * AirDensity * h.DragArea * body.Speed);
        var down = -body.Up * (h.Downforce * body.Speed * body.Speed);
        rb.ApplyImpulse((drag + down) * dt);
    }

    private void AntiRoll(int left, int right, float stiffness)
    {
        ref var l = ref _samples[left];
        ref var r = ref _samples[right];
        float diff = l.Compression - r.Compression;
        float f = stiffness * diff;
        if (l.Grounded)
        {
            l.Spring += f;
        }
        if (r.Grounded)
        {
            r.Spring -= f;
        }
    }

    /// <summary>Total drive force at the road this step; also picks the gear.</summary>
    private float EngineForce(CarHandling h, float dt)
    {
        float radius = _wheels[2].Radius;
        float v = ForwardSpeed;
        const float standstill = 0.6f;

        // Direction: brake at a standstill selects reverse, throttle selects drive again. A car
        // braked to a stop stands for a moment first, so a driver who keeps the pedal down to
        // park is not carried backwards; a fresh press at rest reverses at once.
        bool braking = BrakeInput > 0f && ThrottleInput <= 0f;
        if (Gear < 0)
        {
            if (ThrottleInput > 0f && v > -standstill)
            {
                Gear = 1;
            }
        }
        else if (braking && v < standstill)
        {
            if (!_brakeHeldFromMotion)
            {
                Gear = -1;
            }
            else if (MathF.Abs(v) < 0.15f)
            {
                _restHeld += dt;
                if (_restHeld >= ReverseDwell)
                {
                    Gear = -1;
                }
            }
        }
        if (!braking)
        {
            _brakeHeldFromMotion = false;
            _restHeld = 0f;
        }
        else if (v >= standstill && Gear > 0)
        {
            _brakeHeldFromMotion = true;
            _restHeld = 0f;
        }

        bool reversing = Gear < 0;
        float pedal = reversing ? BrakeInput : ThrottleInput;
        int topGear = h.GearRatios.Length;

        if (!reversing)
        {
            float ratioNow = h.GearRatios[Math.Clamp(Gear, 1, topGear) - 1] * h.FinalDrive;
            float rpm = MathF.Abs(v) / radius * ratioNow * 60f / MathF.Tau;
            if (_shiftTimer <= 0f)
            {
                if (rpm > h.MaxRpm * 0.9f && Gear < topGear)
                {
                    Gear++;
                    _shiftTimer = ShiftTime;
                }
                else if (Gear > 1)
                {
                    float lower = h.GearRatios[Gear - 2] * h.FinalDrive;
                    float rpmLower = MathF.Abs(v) / radius * lower * 60f / MathF.Tau;
                    if (rpmLower < h.MaxRpm * 0.7f)
                    {
                        Gear--;
                        _shiftTimer = ShiftTime;
                    }
                }
            }
        }
        if (_shiftTimer > 0f)
        {
            _shiftTimer -= dt;
        }

        float ratio = (reversing ? h.ReverseRatio : h.GearRatios[Math.Clamp(Gear, 1, topGear) - 1]) * h.FinalDrive;
        float wheelRpm = MathF.Abs(v) / radius * 60f / MathF.Tau;
        EngineRpm = Math.Clamp(MathF.Max(h.IdleRpm, wheelRpm * ratio), h.IdleRpm, h.MaxRpm);
        float n = EngineRpm / h.MaxRpm;

        // The engine drags on the wheels as far as the throttle is closed; not while the clutch is open for a shift.
        _engineBrake = _shiftTimer > 0f ? 0f : (1f - pedal) * h.EngineBrakeTorque * (0.5f + 0.5f * n) * ratio / radius;
        if (pedal <= 0f || _shiftTimer > 0f)
        {
            return 0f;
        }

        float torque = pedal * h.EngineTorque * (0.65f + 0.35f * MathF.Sin(MathF.PI * n));
        // The engine stops pulling at the rev limit and near the top speed.
        float top = (reversing ? h.TopSpeedReverseKmh : h.TopSpeedKmh) / 3.6f;
        float limiter = MathUtil.Clamp01((1.01f * top - MathF.Abs(v)) / (0.01f * top));
        if (wheelRpm * ratio >= h.MaxRpm)
        {
            limiter = 0f;
        }
        float force = torque * ratio * DrivetrainEfficiency / radius * limiter;
        return reversing ? -force : force;
    }

    /// <summary>Distance between the axles, from the wheel mounts.</summary>
    private float WheelBase => MathF.Abs(_wheels[2].MountPoint.Z - _wheels[0].MountPoint.Z);

    /// <summary>
    /// Steering lock at a speed: it narrows with speed, and never asks for a tighter turn than
    /// the tyres can hold (the geometric angle of a grip-limited turn plus the tyres' peak slip).
    /// </summary>
    internal static float SteerLock(CarHandling h, float speed, float wheelBase, float gravity)
    {
        float byFalloff = MathUtil.Lerp(h.MaxSteerDegrees, h.HighSpeedSteerDegrees, speed * 3.6f / MathF.Max(h.SteerFalloffKmh, 1f));
        float maxLateral = h.Grip * gravity * 1.1f;
        float byGrip = speed > 0.5f
            ? MathF.Atan(wheelBase * maxLateral / (speed * speed)) * MathUtil.Rad2Deg + h.PeakSlipDegrees
            : h.MaxSteerDegrees;
        return MathF.Max(h.HighSpeedSteerDegrees, MathF.Min(byFalloff, byGrip));
    }

    private static bool IsLight(Rigidbody body) => !body.IsKinematic && body.Mass < LightBodyMass;

    private static bool IsDriven(CarWheel w, Drivetrain drive) => drive switch
    {
        Drivetrain.FrontWheel => w.IsFront,
        Drivetrain.RearWheel => !w.IsFront,
        _ => true,
    };

    /// <summary>Share of peak grip at a slip angle: rises to the peak, then falls to the sliding grip.</summary>
    internal static float SlipCurve(float slipDegrees, float peakDegrees, float slideGrip)
    {
        if (slipDegrees <= peakDegrees)
        {
            return peakDegrees > 0f ? slipDegrees / peakDegrees : 1f;
        }
        float t = MathUtil.Clamp01((slipDegrees - peakDegrees) / (3f * peakDegrees));
        return 1f + (slideGrip - 1f) * t;
    }

    /// <summary>The body's state at the start of a sub-step, read once for every wheel.</summary>
    private readonly struct BodyState
    {
        public BodyState(Rigidbody rb)
        {
            Position = rb.Position;
            Rotation = rb.Rotation;
            Up = Vector3.Transform(Vector3.UnitY, Rotation);
            Forward = Vector3.Transform(-Vector3.UnitZ, Rotation);
            Velocity = rb.Velocity;
            Speed = Velocity.Length();
        }

        public Vector3 Position { get; }

        public Quaternion Rotation { get; }

        public Vector3 Up { get; }

        public Vector3 Forward { get; }

        public Vector3 Velocity { get; }

        public float Speed { get; }
    }

    private struct WheelSample
    {
        public bool Grounded;
        public Vector3 Mount;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 Push;
        public Vector3 PointVelocity;
        public float Compression;
        public float Spring;
        public Collider? Ground;
        public Rigidbody? GroundBody;
    }
}
