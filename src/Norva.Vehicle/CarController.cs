using System.Numerics;

namespace Norva.Vehicle;

/// <summary>
/// Drives the car: four raycast wheels with spring-damper suspension and anti-roll bars, tyre
/// grip on a slip curve inside a friction circle, an engine through an automatic gearbox,
/// brakes, a handbrake and speed-sensitive steering. Wheel impulses are applied in the physics
/// sub-step hook, all four from the same state, so runs repeat exactly.
/// </summary>
public sealed class CarController : Component
{
    private const float AirDensity = 1.225f;
    private const float DrivetrainEfficiency = 0.85f;
    private const float ShiftTime = 0.2f;

    /// <summary>The tyre's sweep starts this far above the top of its travel, so a bump-stop hit is still measured.</summary>
    private const float SweepHeadroom = 0.12f;

    /// <summary>Depth of the crumple zone ahead of each end of the car, in metres.</summary>
    public const float Crumple = 0.3f;

    /// <summary>Share of the impact speed a wall gives back.</summary>
    public const float WallRestitution = 0.15f;

    /// <summary>The crumple zone lets the car reach what it hit at this closing speed (m/s), gently.</summary>
    public const float TouchSpeed = 0.35f;

    /// <summary>How hard a folding crumple zone slows the car, in m/s^2 (about 15 g).</summary>
    private const float CrushDeceleration = 150f;

    /// <summary>Hits slower than this (m/s) do not rebound: a car nudged against a wall stays there.</summary>
    private const float ReboundFrom = 2f;

    private const int BumperRays = 3;

    /// <summary>Speed (m/s) from which a tyre rides on an edge it meets rather than on the face under its centre.</summary>
    private const float EdgeFromSpeed = 0.5f;

    /// <summary>Share of an edge's backward lean that its push keeps.</summary>
    private const float EdgePush = 0.3f;

    /// <summary>Seconds a car braked to a stop stands, brake held, before reverse engages.</summary>
    public const float ReverseDwell = 0.4f;

    /// <summary>Below this speed (m/s) drive and cornering share the tyre's grip; by twice it cornering comes first.</summary>
    private const float TractionControlFrom = 2f;

    private readonly CarWheel[] _wheels = new CarWheel[4];
    private readonly WheelSample[] _samples = new WheelSample[4];
    private readonly DeviceDriverInput _devices = new();
    private Rigidbody? _rb;
    private Func<Collider, bool>? _notSelf;
    private PhysicsWorld? _hooked;
    private float _shiftTimer;
    private float _engineBrake;
    private bool _flipRequested;
    private bool _brakeHeldFromMotion;
    private float _impact;
    private float _impactAge;
    private bool _impactForward;
    private float _restHeld;

    /// <summary>
    /// Loose bodies lighter than this (cones, parcels) are not ground to the wheels: the body
    /// knocks them aside, and a tyre rolling over one is not lifted by it.
    /// </summary>
    public const float LightBodyMass = 25f;

    /// <summary>The catalogue entry this car was built from.</summary>
    public CarModel Model { get; set; } = CarModels.Sedan;

    /// <summary>The model's handling.</summary>
    public CarHandling Handling => Model.Handling;

    /// <summary>When false the car ignores every driver (the game freezes input); it rolls freely.</summary>
    public bool CanControl { get; set; } = true;

    /// <summary>A driver that replaces the player's devices (the autopilot); null reads the devices.</summary>
    public IDriverInput? ExternalInput { get; set; }

    /// <summary>
    /// Whether the car is the player's to drive yet (the game says no while its driving HUD is
    /// hidden or a panel covers it); null always. The devices are not read while it says no; an
    /// <see cref="ExternalInput"/> may ask it too, to start when a player could.
    /// </summary>
    public Func<bool>? HandedOver { get; set; }

    private bool DevicesHandedOver => HandedOver?.Invoke() ?? true;

    /// <summary>
    /// Raised for every solid contact the car starts (its body: wheels and pickup are triggers),
    /// again for a new contact with the same object; the other object is <see cref="Collision.GameObject"/>.
    /// </summary>
    public event Action<Collision>? CollisionStarted;

    /// <summary>Accelerator in use this step, 0..1.</summary>
    public float ThrottleInput { get; private set; }

    /// <summary>Brake pedal (or reverse request) in use this step, 0..1.</summary>
    public float BrakeInput { get; private set; }

    /// <summary>Steering request this step, -1 left .. 1 right.</summary>
    public float SteerInput { get; private set; }

    public bool HandbrakeInput { get; private set; }

    /// <summary>Current gear: -1 reverse, 1 and up forward.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>Gear as the HUD shows it: "R" or the number.</summary>
    public string GearText => Gear < 0 ? "R" : Gear == 0 ? "N" : Gear.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public float EngineRpm { get; private set; }

    /// <summary>Speed along the car's forward axis in m/s (negative when reversing).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Road speed in km/h, always zero or positive.</summary>
    public float SpeedKmh { get; private set; }

    /// <summary>Wheels in the order FL, FR, RL, RR.</summary>
    public IReadOnlyList<CarWheel> Wheels => _wheels;

    public Rigidbody? Body => _rb;

    /// <summary>Wheels on the ground in the last physics step.</summary>
    public int GroundedWheels
    {
        get
        {
            int n = 0;
            foreach (var w in _wheels)
            {
                if (w is { IsGrounded: true })
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>The car's materials that paint changes (body and mirrors), set by the factory.</summary>
    public Material? PaintMaterial { get; internal set; }

    public Material? MirrorMaterial { get; internal set; }

    /// <summary>Sets the driver's request directly (scripts that drive without an input object).</summary>
    public void SetInput(float throttle, float brake, float steer, bool handbrake = false) =>
        ExternalInput = new FixedDriverInput(new DriverCommand(throttle, brake, steer, handbrake));

    /// <summary>
    /// Puts the car back on its wheels at the next physics step, if it needs it: tipped over, or
    /// hung up with fewer than three wheels down and hardly moving. A car on its wheels is left alone.
    /// </summary>
    public void Flip() => _flipRequested = true;

    /// <summary>Lying on a side or the roof, or hung up on something with its wheels in the air.</summary>
    public bool NeedsFlip => Transform.Up.Y < 0.6f || (SpeedKmh < 3f && GroundedWheels < 3);

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        foreach (var w in GameObject.GetComponentsInChildren<CarWheel>(includeInactive: true))
        {
            _wheels[(int)w.Position] = w;
        }
        _notSelf = c => c.AttachedRigidbody is not { } other || (other != _rb && !IsLight(other));
    }

    protected override void OnEnable()
    {
        _hooked = Engine.Physics;
        _hooked.PreSubStep += OnSubStep;
    }

    protected override void OnDisable()
    {
        if (_hooked is not null)
        {
            _hooked.PreSubStep -= OnSubStep;
            _hooked = null;
        }
    }

    protected override void Update()
    {
        if (CanControl && ExternalInput is null && Engine.Input.WasPressed(InputAction.Reset) && DevicesHandedOver)
        {
            _flipRequested = true;
        }
        foreach (var w in _wheels)
        {
            w?.UpdateVisual();
        }
    }

    protected override void FixedUpdate()
    {
        bool devices = CanControl && ExternalInput is null && DevicesHandedOver;
        if (!devices)
        {
            _devices.Reset();
        }
        var cmd = !CanControl ? DriverCommand.None
            : ExternalInput is { } external ? external.ReadInput(this).Clamped()
            : devices ? _devices.ReadInput(this).Clamped()
            : DriverCommand.None;
        ThrottleInput = cmd.Throttle;
        BrakeInput = cmd.Brake;
        SteerInput = cmd.Steer;
        HandbrakeInput = cmd.Handbrake;
        if (cmd.Flip)
        {
            _flipRequested = true;
        }
        if (_flipRequested)
        {
            _flipRequested = false;
            FlipUpright();
        }
        // Readings stay current while kinematic too, when the sub-step hook does nothing.
        if (_rb is not null)
        {
            // A car parked long enough sleeps; a driver's request wakes it.
            if (_rb.IsSleeping && (cmd.Throttle > 0f || cmd.Brake > 0f || cmd.Steer != 0f))
            {
                _rb.WakeUp();
            }
            var v = _rb.Velocity;
            ForwardSpeed = Vector3.Dot(v, Transform.Forward);
            SpeedKmh = v.Length() * 3.6f;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Rebound(collision);
        CollisionStarted?.Invoke(collision);
    }

    /// <summary>Sets the car upright where it is, lifted a little, at rest.</summary>
    private void FlipUpright()
    {
        if (_rb is null || _rb.IsKinematic || !NeedsFlip)
        {
            return;
        }
        var fwd = Transform.Forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() < 1e-6f)
        {
            fwd = -Vector3.UnitZ;
        }
        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(fwd), Vector3.UnitY);
        Transform.Position += new Vector3(0f, 1f, 0f);
        _rb.Velocity = Vector3.Zero;
        _rb.AngularVelocity = Vector3.Zero;
    }

    private void OnSubStep(float dt)
    {
        if (_rb is not { IsSimulated: true, IsKinematic: false } rb || !IsActiveAndEnabled || dt <= 0f)
        {
            return;
        }
        for (int i = 0; i < 4; i++)
        {
            if (_wheels[i] is null)
            {
                return;
            }
        }
        var h = Handling;
        var body = new BodyState(rb);
        ForwardSpeed = Vector3.Dot(body.Velocity, body.Forward);
        SpeedKmh = body.Speed * 3.6f;
        float gravity = Engine.Physics.Gravity.Length();

        SteerFrontWheels(h, gravity, dt);
        SampleWheels(rb, h, body);
        AntiRoll(0, 1, h.AntiRoll);
        AntiRoll(2, 3, h.AntiRoll);
        TyreForces(rb, h, body, gravity, dt);
        AirForces(rb, h, body, dt);
        _impactAge += dt;
        if (_impactAge > 1f)
        {
            _impact = 0f;
        }
        Bumpers(rb, body, dt);
    }

    /// <summary>Steering narrows with speed and turns at a limited rate.</summary>
    private void SteerFrontWheels(CarHandling h, float gravity, float dt)
    {
        float lockDeg = SteerLock(h, MathF.Abs(ForwardSpeed), WheelBase, gravity);
        float wantSteer = SteerInput * lockDeg;
        foreach (var w in _wheels)
        {
            if (w.IsFront)
            {
                w.SteerAngle = MathUtil.MoveTowards(w.SteerAngle, wantSteer, h.SteerSpeedDegrees * dt);
            }
        }
    }

    /// <summary>Casts all four wheels from the same body state: contact, compression and spring force.</summary>
    private void SampleWheels(Rigidbody rb, CarHandling h, in BodyState body)
    {
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            ref var s = ref _samples[i];
            var mount = body.Position + Vector3.Transform(w.MountPoint, body.Rotation);
            s = default;
            s.Mount = mount;
            if (!FeelGround(w, mount, body, out var hit, out float drop, out var surface))
            {
                continue;
            }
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
            float rate = -Vector3.Dot(s.PointVelocity, s.Push);
            s.Spring = h.SpringRate * s.Compression + h.DamperRate * rate;
            // Past the bump stop the spring gets much stiffer rather than letting the body bottom out.
            float over = -drop;
            if (over > 0f)
            {
                s.Spring += h.SpringRate * 8f * over;
            }
        }
    }

    /// <summary>
    /// Where the tyre meets the ground below its mount: the whole tyre is swept down its travel, so
    /// a kerb's edge lifts it before its centre is over the kerb and pushes back up and against the
    /// wheel as the edge would. <paramref name="drop"/> is how far the wheel centre hangs below the
    /// mount (negative past the bump stop); the hit's normal is the way the ground pushes and
    /// <paramref name="surface"/> the plane the tyre grips in: the face under the wheel's centre,
    /// not an edge's slant, so riding up a kerb does not steer the car along it. A tyre already
    /// touching something when the sweep starts (pressed against a wall) feels by its centre ray alone.
    /// </summary>
    private bool FeelGround(CarWheel w, Vector3 mount, in BodyState body, out RaycastHit hit, out float drop, out Vector3 surface)
    {
        var down = -body.Up;
        var physics = Engine.Physics;
        bool ray = physics.Raycast(mount, down, w.Travel + w.Radius, out var under, _notSelf);
        if (ray && Vector3.Dot(under.Normal, body.Up) <= 0.05f)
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
        float height = BodyBottom(d) + 0.01f;
        float reach = Crumple + MathF.Abs(along) * dt;
        RaycastHit nearest = default;
        var from = Vector3.Zero;
        bool found = false;
        for (int i = 0; i < BumperRays; i++)
        {
            float x = (i - (BumperRays - 1) / 2f) * 0.45f * d.Width;
            var origin = body.Position + Vector3.Transform(new Vector3(x, height, -d.Length / 2f * sign), body.Rotation);
            if (Engine.Physics.Raycast(origin, dir, reach, out var hit, _notSelf)
                && MathF.Abs(hit.Normal.Y) < 0.3f && hit.Distance > 0.02f
                && hit.Rigidbody is not { IsKinematic: false }
                && (!found || hit.Distance < nearest.Distance))
            {
                nearest = hit;
                from = origin;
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
