using System.Numerics;
using Norva.Vehicle;

namespace Norva.Game.Autopilot;

/// <summary>
/// Drives the car along one stretch of waypoints at a time: pure-pursuit steering toward a point
/// ahead on the path, and a speed that lets it brake for each corner and for the stretch's end.
/// Every command is worked out from the car's state at that physics step; pinned against
/// something, the driver backs off and tries again.
/// </summary>
public sealed class RouteDriver : IDriverInput
{
    private const float Cruise = 13f;
    private const float CornerSpeed = 6f;
    private const float Braking = 2.8f;

    /// <summary>Seconds the car may sit still with the pedal down before the driver backs off.</summary>
    private const float StuckAfter = 1.5f;

    /// <summary>Metres the car backs away from what holds it, first time; a little more on each retry.</summary>
    private const float BackOff = 1.5f;

    private float _stuckFor;
    private float _recoverLeft;
    private float _recoverSteer;
    private int _retries;

    private IReadOnlyList<Vector2> _points = [];
    private int _segment;

    /// <summary>Share of the cruising and corner speeds (a list of <see cref="Speeds"/> comes already scaled).</summary>
    public float SpeedFactor { get; set; } = 1f;

    /// <summary>Share of the braking the speed plan counts on: below 1 the car slows earlier.</summary>
    public float BrakingFactor { get; set; } = 1f;

    private float PlannedBraking => Braking * BrakingFactor;

    /// <summary>Speed the car should have when it reaches the stretch's last point (0 stops there).</summary>
    public float EndSpeed { get; set; }

    /// <summary>Where <see cref="EndSpeed"/> applies: this far before the last point (a station's trigger stands before its spot).</summary>
    public float EndShort { get; set; }

    /// <summary>Stop this far before the last point until released (a station not open yet); 0 for none.</summary>
    public float HoldShort { get; set; }

    /// <summary>Hold the car still where it is (a station has it).</summary>
    public bool Hold { get; set; }

    /// <summary>Speed to hold on each segment (points i to i+1); without it the car cruises and slows for corners.</summary>
    public IReadOnlyList<float>? Speeds { get; set; }

    /// <summary>Drive the stretch backwards (reversing into a bay).</summary>
    public bool Reverse { get; set; }

    /// <summary>
    /// Metres of the way ahead to a point the car must not reach yet (traffic crossing), or
    /// infinity while the way is clear; the car stops <see cref="BlockedShort"/> before it.
    /// </summary>
    public Func<float>? BlockedAhead { get; set; }

    /// <summary>How far before a blocked point the car stops.</summary>
    public float BlockedShort { get; set; } = 7.5f;

    /// <summary>The way ahead is blocked somewhere (the car is stopping or waiting).</summary>
    public bool Blocked => BlockedAhead?.Invoke() is { } d && !float.IsPositiveInfinity(d);

    /// <summary>Distance still to drive to the stretch's last point, along the path.</summary>
    public float Remaining { get; private set; }

    /// <summary>Distance of the car past the last point along the last segment (negative before it).</summary>
    public float PastEnd { get; private set; }

    /// <summary>Speed the car must not drop below on each segment (a jump's run-up and flight); 0 for none.</summary>
    public IReadOnlyList<float>? Floors { get; set; }

    public void Follow(IReadOnlyList<Vector2> points, IReadOnlyList<float>? speeds = null, bool reverse = false, IReadOnlyList<float>? floors = null)
    {
        Floors = floors;
        _points = points;
        _segment = 0;
        Hold = false;
        HoldShort = 0f;
        EndShort = 0f;
        Speeds = speeds;
        Reverse = reverse;
        // Unknown until the car's next physics step reads it: not "arrived".
        Remaining = float.PositiveInfinity;
        PastEnd = float.NegativeInfinity;
        _stuckFor = 0f;
        _recoverLeft = 0f;
        _retries = 0;
    }

    /// <summary>Index of the segment the car is on.</summary>
    public int Segment => _segment;

    /// <summary>The points of the stretch being followed.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    public DriverCommand ReadInput(CarController car)
    {
        var command = Drive(car);
        return Unstick(car, command);
    }

    /// <summary>
    /// What a driver does with the car pinned against something (a post on a corner, a wall):
    /// lifts off, backs a car length or so with the wheels turned the other way, and tries again.
    /// </summary>
    private DriverCommand Unstick(CarController car, DriverCommand command)
    {
        float dt = car.Engine.Time.FixedDeltaTime;
        // Backwards the brake pedal is the one that drives.
        float pedal = Reverse ? command.Brake : command.Throttle;
        float v = Reverse ? -car.ForwardSpeed : car.ForwardSpeed;
        bool driving = !Hold && car.CanControl && (car.HandedOver?.Invoke() ?? true);
        if (!driving)
        {
            _stuckFor = 0f;
            _recoverLeft = 0f;
            return command;
        }
        if (_recoverLeft > 0f)
        {
            _recoverLeft -= MathF.Max(-v, 0f) * dt;
            _stuckFor += dt;
            // Backing away stalls too (something behind): give up on it and try forwards again.
            if (_recoverLeft > 0f && _stuckFor < 2.5f)
            {
                return Reverse ? new DriverCommand(0.6f, 0f, _recoverSteer) : new DriverCommand(0f, 0.6f, _recoverSteer);
            }
            _recoverLeft = 0f;
            _stuckFor = 0f;
        }
        if (pedal > 0.2f && MathF.Abs(v) < 0.3f)
        {
            _stuckFor += dt;
        }
        else if (MathF.Abs(v) > 1f)
        {
            _stuckFor = 0f;
        }
        if (_stuckFor > StuckAfter)
        {
            _stuckFor = 0f;
            _recoverLeft = BackOff + MathF.Min(_retries, 3);
            _recoverSteer = -command.Steer;
            _retries++;
        }
        return command;
    }

    private DriverCommand Drive(CarController car)
    {
        if (Hold || _points.Count < 2)
        {
            return new DriverCommand(0f, 0f, 0f, Handbrake: true);
        }
        var t = car.Transform;
        var pos = new Vector2(t.Position.X, t.Position.Z);
        var f3 = t.Forward;
        var fwd = new Vector2(f3.X, f3.Z);
        if (fwd.LengthSquared() < 1e-6f)
        {
            return DriverCommand.None;
        }
        fwd = Vector2.Normalize(fwd);
        float v = car.ForwardSpeed;
        if (Reverse)
        {
            // Backwards the tail leads: follow the path with it, steering the other way.
            fwd = -fwd;
            v = -v;
        }

        Advance(pos);
        var last = _points[^1];
        var lastDir = Vector2.Normalize(last - _points[^2]);
        // Only on the last segment: a course that loops back passes behind its own end.
        PastEnd = _segment >= _points.Count - 2 ? Vector2.Dot(pos - last, lastDir) : float.NegativeInfinity;
        Remaining = DistanceToEnd(pos);

        // Steering: aim at a point a speed-dependent distance ahead on the path.
        float lookahead = Math.Clamp(4f + 0.6f * MathF.Abs(v), 5f, 12f);
        var aim = PointAhead(pos, lookahead);
        var to = aim - pos;
        var right = new Vector2(-fwd.Y, fwd.X);
        float alpha = MathF.Atan2(Vector2.Dot(to, right), Vector2.Dot(to, fwd));
        float wheelBase = car.Model.Dimensions.WheelBase;
        float steerDeg = MathF.Atan(2f * wheelBase * MathF.Sin(alpha) / MathF.Max(to.Length(), 1f)) * MathUtil.Rad2Deg;
        var h = car.Handling;
        float lockDeg = MathUtil.Lerp(h.MaxSteerDegrees, h.HighSpeedSteerDegrees, MathF.Abs(v) * 3.6f / MathF.Max(h.SteerFalloffKmh, 1f));
        float steer = Math.Clamp(steerDeg / MathF.Max(lockDeg, 1f), -1f, 1f);
        if (Reverse)
        {
            return Backwards(-steer, v, pos);
        }

        // Past the end of a stop: back up onto it.
        if (EndSpeed <= 0f && HoldShort <= 0f && PastEnd > 1.0f)
        {
            return v > 0.3f ? new DriverCommand(0f, 1f, 0f) : new DriverCommand(0f, 0.35f, -steer);
        }

        float target = Math.Min(Cap(_segment), TargetSpeed(pos));
        if (BlockedAhead?.Invoke() is { } blocked && !float.IsPositiveInfinity(blocked))
        {
            float room = blocked - BlockedShort;
            target = room <= 0.3f ? 0f : MathF.Min(target, MathF.Min(MathF.Sqrt(2f * PlannedBraking * room), MathF.Max(0.9f, room * 0.5f)));
        }
        if (target < 0.4f && MathF.Abs(v) < 0.6f)
        {
            return new DriverCommand(0f, 0f, steer, Handbrake: true);
        }
        float error = target - v;
        float throttle = error > 0f ? Math.Clamp(0.25f + 0.3f * error, 0f, 1f) : 0f;
        float brake = error < -0.4f ? Math.Clamp(-0.35f * error, 0f, 1f) : 0f;
        // Braking at walking pace would select reverse: let the engine braking and the handbrake stop it.
        if (brake > 0f && v < 0.8f)
        {
            return new DriverCommand(0f, 0f, steer, Handbrake: true);
        }
        return new DriverCommand(throttle, brake, steer);
    }

    private DriverCommand Backwards(float steer, float v, Vector2 pos)
    {
        float target = Math.Min(Cap(_segment), TargetSpeed(pos));
        if ((target < 0.4f && MathF.Abs(v) < 0.6f) || PastEnd > 0.5f)
        {
            return new DriverCommand(0f, 0f, steer, Handbrake: true);
        }
        float error = target - v;
        // In reverse gear the brake pedal drives backwards and the throttle brakes.
        if (error > 0f)
        {
            return new DriverCommand(0f, Math.Clamp(0.3f + 0.3f * error, 0f, 1f), steer);
        }
        if (error < -0.4f && v > 0.8f)
        {
            return new DriverCommand(Math.Clamp(-0.35f * error, 0f, 1f), 0f, steer);
        }
        return new DriverCommand(0f, 0f, steer, Handbrake: v < 0.8f && target < 0.4f);
    }

    private float Cap(int segment) => Speeds is { } s && segment < s.Count ? s[segment] : Cruise * SpeedFactor;

    private void Advance(Vector2 pos)
    {
        while (_segment < _points.Count - 2)
        {
            var a = _points[_segment];
            var b = _points[_segment + 1];
            var ab = b - a;
            float along = Vector2.Dot(pos - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f);
            if (along < 1f && Vector2.Distance(pos, b) > 5f)
            {
                break;
            }
            _segment++;
        }
    }

    private float DistanceToEnd(Vector2 pos)
    {
        var b = _points[_segment + 1];
        float d = Vector2.Distance(pos, b);
        for (int k = _segment + 1; k < _points.Count - 1; k++)
        {
            d += Vector2.Distance(_points[k], _points[k + 1]);
        }
        return d;
    }

    private Vector2 PointAhead(Vector2 pos, float distance)
    {
        var a = _points[_segment];
        var b = _points[_segment + 1];
        var ab = b - a;
        float len = ab.Length();
        float along = Math.Clamp(Vector2.Dot(pos - a, ab) / MathF.Max(len, 1e-6f), 0f, len);
        float left = distance;
        int k = _segment;
        float s = along;
        while (true)
        {
            var p0 = _points[k];
            var p1 = _points[k + 1];
            float seg = Vector2.Distance(p0, p1);
            if (s + left <= seg || k == _points.Count - 2)
            {
                float u = seg > 0 ? Math.Min((s + left) / seg, k == _points.Count - 2 ? 10f : 1f) : 0f;
                return p0 + (p1 - p0) * u;
            }
            left -= seg - s;
            s = 0f;
            k++;
        }
    }

    /// <summary>The fastest speed from which the car can still slow for the next corner and for the end.</summary>
    private float TargetSpeed(Vector2 pos)
    {
        float best = Cap(_segment);
        float toCorner = Vector2.Distance(pos, _points[_segment + 1]);
        if (Speeds is not null)
        {
            // Slow in time for each slower stretch ahead.
            float ahead = toCorner;
            for (int k = _segment + 1; k < _points.Count - 1 && ahead < 80f; k++)
            {
                best = MathF.Min(best, MathF.Sqrt(Cap(k) * Cap(k) + 2f * PlannedBraking * MathF.Max(ahead - 2f, 0f)));
                ahead += Vector2.Distance(_points[k], _points[k + 1]);
            }
        }
        else if (_segment + 2 < _points.Count)
        {
            var d1 = Vector2.Normalize(_points[_segment + 1] - _points[_segment]);
            var d2 = Vector2.Normalize(_points[_segment + 2] - _points[_segment + 1]);
            if (Vector2.Dot(d1, d2) < 0.9f)
            {
                float corner = CornerSpeed * SpeedFactor;
                best = MathF.Min(best, MathF.Sqrt(corner * corner + 2f * PlannedBraking * MathF.Max(toCorner - 2f, 0f)));
            }
        }
        // Over a jump the car keeps its speed, whatever comes after.
        if (Floors is { } floors && _segment < floors.Count)
        {
            best = MathF.Max(best, MathF.Min(floors[_segment], Cap(_segment)));
        }
        float toStop = Remaining - (HoldShort > 0f ? HoldShort : EndShort);
        float end = HoldShort > 0f ? 0f : EndSpeed;
        if (toStop <= 0.3f && end <= 0f)
        {
            return 0f;
        }
        best = MathF.Min(best, MathF.Sqrt(end * end + 2f * PlannedBraking * MathF.Max(toStop, 0f)));
        // Creep the last metres in so the stop lands on the point.
        if (end <= 0f && toStop < 6f)
        {
            best = MathF.Min(best, MathF.Max(0.9f, toStop * 0.5f));
        }
        return best;
    }
}
