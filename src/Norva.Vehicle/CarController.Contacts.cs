using System.Numerics;

namespace Norva.Vehicle;

// What the car touches: the wheels' casts and tyre forces, the crumple zones and the wall rebound.
public sealed partial class CarController
{
    /// <summary>Casts all four wheels from the same body state: contact, compression and spring force.</summary>
    private void SampleWheels(Rigidbody rb, CarHandling h, in BodyState body, float dt)
    {
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            ref var s = ref _samples[i];
            var mount = body.Position + Vector3.Transform(w.MountPoint, body.Rotation);
            bool wasGrounded = s.Grounded;
            s = default;
            s.Mount = mount;
            if (!FeelGround(w, mount, body, out var hit, out float drop, out var surface, out float step))
            {
                _give[i] = 0f;
                continue;
            }
            // A sharp edge rises under a fast tyre quicker than a spring could follow: the tyre
            // gives around it and the suspension takes the step up at a bearable rate, rather
            // than the bump stop throwing the car up in one step. Slopes and landings are felt as they come.
            float descent = -Vector3.Dot(rb.GetPointVelocity(mount), surface);
            float edgeRise = drop;
            // Only a step taller than the travel left before the bump stop: a lesser one the spring takes as it is.
            bool edge = Vector3.Dot(hit.Normal, surface) < EdgeLean && step > _drop[i]
                && HeadOn(hit.Normal - surface, rb.GetPointVelocity(mount));
            float closing = float.NaN;
            if (wasGrounded && (edge || _give[i] > 0f))
            {
                // Nor onto the bump stop: a short travel (the sports car's) would then throw the body up anyway.
                float felt = MathF.Max(_drop[i] - (MathF.Max(descent, 0f) + EdgeRiseSpeed) * dt, 0f);
                if (felt > drop)
                {
                    closing = (_drop[i] - felt) / dt;
                    drop = felt;
                }
            }
            _give[i] = drop - edgeRise;
            _drop[i] = drop;
            s.Grounded = true;
            s.Point = hit.Point;
            s.Normal = surface;
            s.Push = hit.Normal;
            s.Compression = Math.Clamp(w.Travel - drop, 0f, w.Travel);
            s.Ground = hit.Collider;
            // Looked up once: it walks the ground's hierarchy.
            var hitBody = hit.Rigidbody;
            s.GroundBody = hitBody is { IsSimulated: true, IsKinematic: false } gb && gb != rb ? gb : null;
            // Slip is measured against the surface, which may itself move (a crate, another car).
            s.PointVelocity = rb.GetPointVelocity(hit.Point) - (hitBody?.GetPointVelocity(hit.Point) ?? Vector3.Zero);
            float rate = float.IsNaN(closing) ? -Vector3.Dot(s.PointVelocity, s.Push) : closing;
            s.Spring = h.SpringRate * s.Compression + h.DamperRate * rate;
            // Past the bump stop the spring gets much stiffer rather than letting the body bottom out.
            float over = -drop;
            if (over > 0f)
            {
                s.Spring += h.SpringRate * 8f * over;
            }
        }
    }

    /// <summary>The edge's lean faces the way the wheel runs: it is met nose-on, not brushed along.</summary>
    private static bool HeadOn(Vector3 lean, Vector3 velocity)
    {
        var l = lean with { Y = 0f };
        var v = velocity with { Y = 0f };
        return l.LengthSquared() > 1e-6f && v.LengthSquared() > 1e-4f
            && Vector3.Dot(Vector3.Normalize(l), Vector3.Normalize(v)) < -0.7f;
    }

    /// <summary>
    /// Where the tyre meets the ground below its mount: the whole tyre is swept down its travel, so
    /// a kerb's edge lifts it before its centre is over the kerb and pushes back up and against the
    /// wheel as the edge would. <paramref name="drop"/> is how far the wheel centre hangs below the
    /// mount (negative past the bump stop); the hit's normal is the way the ground pushes and
    /// <paramref name="surface"/> the plane the tyre grips in: the face under the wheel's centre,
    /// not an edge's slant, so riding up a kerb does not steer the car along it; <paramref name="step"/>
    /// is how far an edge stands above that face. A tyre already
    /// touching something when the sweep starts (pressed against a wall) feels by its centre ray alone.
    /// </summary>
    private bool FeelGround(CarWheel w, Vector3 mount, in BodyState body, out RaycastHit hit, out float drop, out Vector3 surface, out float step)
    {
        step = 0f;
        var down = -body.Up;
        var physics = Engine.Physics;
        bool ray = physics.Raycast(mount, down, w.Travel + w.Radius, out var under, _notSelf);
        // A face no tyre stands on (a step's front, met nose-up) is not the plane it grips in.
        if (ray && Vector3.Dot(under.Normal, body.Up) <= 0.3f)
        {
            under = under with { Normal = body.Up };
        }
        surface = ray ? under.Normal : body.Up;
        var axle = Vector3.Transform(Vector3.UnitX, body.Rotation);
        var start = mount + body.Up * SweepHeadroom;
        if (physics.CylinderCast(start, axle, w.Radius, w.Width * 0.4f, down, SweepHeadroom + w.Travel, out hit, _notSelf)
            && hit.Distance > 0f && Vector3.Dot(hit.Normal, body.Up) > 0.25f)
        {
            drop = hit.Distance - SweepHeadroom;
            if (ray && under.Distance - w.Radius - drop < 0.005f)
            {
                // The centre's face is what the tyre touches (flat ground, a slope).
                hit = under;
                drop = under.Distance - w.Radius;
                return true;
            }
            // The sweep's own contact point is loose where the tread lies flat on a face; the tyre
            // touches where its rim, in the wheel's plane, faces the normal.
            var centre = start + down * hit.Distance;
            var toGround = -hit.Normal + axle * Vector3.Dot(hit.Normal, axle);
            toGround = toGround.LengthSquared() > 1e-6f ? Vector3.Normalize(toGround) : down;
            hit = hit with { Point = centre + toGround * w.Radius };
            if (ray)
            {
                step = Vector3.Dot(hit.Point - under.Point, surface);
            }
            // A wheel at rest on an edge would rock on it for ever: standing still, the tyre rests
            // where its centre is, as before; the edge takes over as the car gets moving.
            float moving = MathUtil.Clamp01(body.Speed / EdgeFromSpeed);
            if (ray && moving < 1f)
            {
                float rayDrop = under.Distance - w.Radius;
                drop = MathUtil.Lerp(rayDrop, drop, moving);
                if (moving < 0.5f)
                {
                    hit = under;
                }
            }
            return true;
        }
        hit = under;
        drop = ray ? under.Distance - w.Radius : 0f;
        return ray;
    }

    /// <summary>
    /// Suspension, drive, brakes and grip of each grounded wheel, applied at the height of the
    /// centre of mass; also the wheels' readings (load, slip, spin) for the HUD and the visuals.
    /// </summary>
    private void TyreForces(Rigidbody rb, CarHandling h, in BodyState body, float gravity, float dt)
    {
        float driveForce = EngineForce(h, dt);
        int driven = 0;
        for (int i = 0; i < 4; i++)
        {
            if (_samples[i].Grounded && IsDriven(_wheels[i], h.Drive))
            {
                driven++;
            }
        }

        bool reversing = Gear < 0;
        float pedalBrake = reversing ? ThrottleInput : BrakeInput;
        float wheelMass = h.Mass / 4f;
        float staticLoad = h.Mass * gravity / 4f;

        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            ref var s = ref _samples[i];
            w.IsGrounded = s.Grounded;
            w.Compression = s.Compression;
            w.Ground = s.Ground;
            if (!s.Grounded)
            {
                w.Load = 0f;
                w.SlipAngle = 0f;
                // A wheel in the air keeps spinning with the drive, slowly winding down.
                w.SpinAngle = MathUtil.Wrap360(w.SpinAngle + ForwardSpeed / w.Radius * MathUtil.Rad2Deg * dt * 0.98f);
                continue;
            }
            var n = s.Normal;
            float load = MathF.Max(0f, s.Spring);
            w.Load = load;
            float gripLoad = MathF.Min(load, staticLoad * 2.5f);

            var steerRot = Quaternion.CreateFromAxisAngle(body.Up, -w.SteerAngle * MathUtil.Deg2Rad);
            var wf = Vector3.Transform(body.Forward, steerRot);
            wf -= n * Vector3.Dot(wf, n);
            if (wf.LengthSquared() < 1e-8f)
            {
                continue;
            }
            wf = Vector3.Normalize(wf);
            var ws = Vector3.Cross(wf, n);
            float vf = Vector3.Dot(s.PointVelocity, wf);
            float vs = Vector3.Dot(s.PointVelocity, ws);
            float stopLong = MathF.Abs(vf) * wheelMass / dt;

            float longF = 0f;
            if (driven > 0 && IsDriven(w, h.Drive))
            {
                longF += driveForce / driven;
            }
            float brakeF = pedalBrake * h.BrakeForce / 4f;
            if (HandbrakeInput && !w.IsFront)
            {
                brakeF = MathF.Max(brakeF, h.BrakeForce / 2f);
            }
            brakeF += h.RollingResistance * load;
            if (driven > 0 && IsDriven(w, h.Drive))
            {
                brakeF += _engineBrake / driven;
            }
            longF -= MathF.Sign(vf) * MathF.Min(brakeF, stopLong);

            // Lateral grip from the slip angle on the slip curve; never more than stops the slide.
            float slip = MathF.Atan2(MathF.Abs(vs), MathF.Max(MathF.Abs(vf), 0.5f)) * MathUtil.Rad2Deg;
            w.SlipAngle = slip;
            float mu = w.IsFront ? h.Grip : h.Grip * h.RearGripBias;
            if (HandbrakeInput && !w.IsFront)
            {
                mu *= h.HandbrakeGrip;
            }
            float latMax = mu * gripLoad * SlipCurve(slip, h.PeakSlipDegrees, h.SlideGrip);
            float latF = -MathF.Sign(vs) * MathF.Min(MathF.Abs(vs) * wheelMass / dt, latMax);

            // Friction circle: a tyre cannot give full drive and full cornering at once. On the
            // move cornering comes first (traction control), except on wheels the handbrake has
            // locked. At manoeuvring speed the two share the circle: a car pinned against a wall
            // with its wheels on lock would otherwise spend all their grip scrubbing sideways
            // and none pulling it free.
            float limit = mu * gripLoad;
            float total = MathF.Sqrt(longF * longF + latF * latF);
            if (total > limit && total > 0f)
            {
                float k = limit / total;
                bool locked = HandbrakeInput && !w.IsFront;
                if (locked || MathF.Abs(latF) >= limit)
                {
                    longF *= k;
                    latF *= k;
                }
                else
                {
                    float cornerFirst = MathUtil.Clamp01((MathF.Abs(ForwardSpeed) - TractionControlFrom) / TractionControlFrom);
                    longF = MathUtil.Lerp(longF * k, MathF.CopySign(MathF.Sqrt(limit * limit - latF * latF), longF), cornerFirst);
                    latF = MathUtil.Lerp(latF * k, latF, cornerFirst);
                }
            }

            var apply = s.Point + body.Up * Vector3.Dot(body.Position - s.Point, body.Up);
            // On an edge the normal leans back towards the wheel; only part of that lean pushes
            // the car back, as a tyre's give lets it ride up rather than stop.
            float upright = Vector3.Dot(s.Push, n);
            var push = n * upright + (s.Push - n * upright) * EdgePush;
            var impulse = (push * load + wf * longF + ws * latF) * dt;
            rb.ApplyImpulse(impulse, apply);
            // What the tyre pushes on is pushed back.
            s.GroundBody?.ApplyImpulse(-impulse, s.Point);

            if (HandbrakeInput && !w.IsFront)
            {
                continue;
            }

            w.SpinAngle = MathUtil.Wrap360(w.SpinAngle + vf / w.Radius * MathUtil.Rad2Deg * dt);
        }
    }

    /// <summary>
    /// The crumple zones: rays across the end of the car feel a wall or a step less than
    /// <see cref="Crumple"/> ahead. Coming in faster than <see cref="TouchSpeed"/>, the car is slowed
    /// there as a folding structure would slow it, so a hit is spread over a few steps and the
    /// body still touches what it hit (the game's rules hear the contact), at walking pace.
    /// </summary>
    private void Bumpers(Rigidbody rb, in BodyState body, float dt)
    {
        // On its wheels and level: a car in the air or on a ramp meets the ground, not a wall.
        float along = Vector3.Dot(body.Velocity, body.Forward);
        bool crumpling = _impact >= ReboundFrom;
        if ((MathF.Abs(along) <= TouchSpeed && !crumpling) || MathF.Abs(along) < 0.01f
            || Model is not { } model || body.Up.Y < 0.95f || GroundedSamples() < 3)
        {
            return;
        }
        var d = model.Dimensions;
        float sign = along > 0f ? 1f : -1f;
        var dir = body.Forward * sign;
        float reach = Crumple + MathF.Abs(along) * dt;
        RaycastHit nearest = default;
        var from = Vector3.Zero;
        bool found = false;
        float height = EndsBottom(d) + 0.01f;
        float end = d.Length / 2f;
        for (int i = 0; i < BumperRays; i++)
        {
            float x = (i - (BumperRays - 1) / 2f) * 0.45f * d.Width;
            var origin = body.Position + Vector3.Transform(new Vector3(x, height, -end * sign), body.Rotation);
            if (Engine.Physics.Raycast(origin, dir, reach, out var hit, _notSelf)
                && MathF.Abs(hit.Normal.Y) < 0.3f && hit.Distance > 0.02f
                && hit.Rigidbody is not { IsKinematic: false }
                && (!found || hit.Distance < nearest.Distance))
            {
                nearest = hit;
                // Pushed where the old full-depth body met things: low, so a hit does not pitch the car up.
                from = body.Position + Vector3.Transform(new Vector3(x, BodyBottom(d) + 0.01f, -end * sign), body.Rotation);
                found = true;
            }
        }
        if (!found)
        {
            return;
        }
        // Pushed back level: a wall slows the car, it does not lift it.
        var n = nearest.Normal with { Y = 0f };
        if (n.LengthSquared() < 1e-6f)
        {
            return;
        }
        n = Vector3.Normalize(n);
        float closing = -Vector3.Dot(rb.GetPointVelocity(from), n);
        if (closing <= TouchSpeed)
        {
            // After a real hit the folding structure carries the car the last centimetres, so it
            // touches (and the game hears the hit) rather than stopping just short.
            if (crumpling && closing > 0f && BrakeInput <= 0f)
            {
                rb.ApplyImpulse(n * (-(TouchSpeed - closing) * rb.Mass), from);
            }
            return;
        }
        _impact = MathF.Max(_impact, closing);
        _impactAge = 0f;
        _impactForward = sign > 0f;
        // Evenly over what is left of the zone, so the car arrives at walking pace; never harder
        // than the structure's crush force (a fast hit then still ends on the solid body).
        float need = (closing * closing - TouchSpeed * TouchSpeed) / (2f * MathF.Max(nearest.Distance, 0.02f));
        float slow = MathF.Min(MathF.Min(need, CrushDeceleration) * dt, closing - TouchSpeed);
        rb.ApplyImpulse(n * (slow * rb.Mass), from);
    }

    private int GroundedSamples()
    {
        int n = 0;
        foreach (ref readonly var s in _samples.AsSpan())
        {
            n += s.Grounded ? 1 : 0;
        }
        return n;
    }

    /// <summary>A wall the crumple zone slowed the car for gives back a share of the speed it came in at.</summary>
    private void Rebound(Collision collision)
    {
        // A driver still pushing into the wall keeps the car against it: one hit, not a bounce and a second.
        bool pushing = _impactForward ? ThrottleInput > 0f && Gear > 0 : BrakeInput > 0f && Gear < 0;
        if (_rb is not { IsKinematic: false } rb || _impact < ReboundFrom || pushing || collision.Rigidbody is { IsKinematic: false })
        {
            return;
        }
        var n = collision.Normal with { Y = 0f };
        if (n.LengthSquared() < 1e-6f)
        {
            return;
        }
        n = Vector3.Normalize(n);
        float away = Vector3.Dot(rb.Velocity, n);
        float want = WallRestitution * _impact;
        if (away < want)
        {
            rb.Velocity += n * (want - away);
        }
        _impact = 0f;
    }

    /// <summary>Height of the underside of the car's solid body above the ground.</summary>
    internal static float BodyBottom(CarDimensions d) => d.GroundClearance + 0.06f;

    /// <summary>
    /// Height of the underside of the car's ends (the overhangs and over the wheels): no lower
    /// than a wheel's radius, so a step the tyres can climb passes under the bumper.
    /// </summary>
    internal static float EndsBottom(CarDimensions d) => MathF.Max(BodyBottom(d), d.WheelRadius);

    /// <summary>Length of the low floor between the wheels: it starts behind each axle, where a tyre on a step has already lifted the car.</summary>
    internal static float FloorLength(CarDimensions d) => MathF.Max(d.WheelBase - 3.6f * d.WheelRadius, 0.5f);
}
