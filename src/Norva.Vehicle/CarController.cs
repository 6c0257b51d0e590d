using System.Numerics;

namespace Norva.Vehicle;

/// <summary>
/// Drives the car: four raycast wheels with spring-damper suspension and anti-roll bars, tyre
/// grip on a slip curve inside a friction circle, an engine through an automatic gearbox,
/// brakes, a handbrake and speed-sensitive steering. Wheel impulses are applied in the physics
/// sub-step hook, all four from the same state, so runs repeat exactly.
/// </summary>
public sealed partial class CarController : Component
{
    private const float AirDensity = 1.225f;
    private const float DrivetrainEfficiency = 0.85f;
    private const float ShiftTime = 0.2f;

    /// <summary>The tyre's sweep starts this far above the top of its travel, so a bump-stop hit is still measured.</summary>
    private const float SweepHeadroom = 0.3f;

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

    /// <summary>An edge whose push leans further than this from the car's up (cosine) is met by the tyre's give.</summary>
    private const float EdgeLean = 0.85f;

    /// <summary>How fast (m/s) a sharp edge may push a tyre up into its wheel arch.</summary>
    private const float EdgeRiseSpeed = 1.0f;

    /// <summary>Share of an edge's backward lean that its push keeps.</summary>
    private const float EdgePush = 0.3f;

    /// <summary>Seconds a car braked to a stop stands, brake held, before reverse engages.</summary>
    public const float ReverseDwell = 0.4f;

    /// <summary>Below this speed (m/s) drive and cornering share the tyre's grip; by twice it cornering comes first.</summary>
    private const float TractionControlFrom = 2f;

    private readonly CarWheel[] _wheels = new CarWheel[4];
    private readonly WheelSample[] _samples = new WheelSample[4];
    private readonly float[] _drop = new float[4];
    private readonly float[] _give = new float[4];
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

    /// <summary>Raised when a tipped car has been set back on its wheels.</summary>
    public event Action? PutUpright;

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
        PutUpright?.Invoke();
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
        SampleWheels(rb, h, body, dt);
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
}
