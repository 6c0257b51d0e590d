using System.Numerics;

namespace Norva.Vehicle;

/// <summary>
/// The drawn body on its springs: it leans out of a corner and dips its nose under braking (lifts
/// it under power), from the car's own acceleration, while the solid body and the tyres' grip stay
/// as they are. Stepped with the physics, so a run repeats exactly.
/// </summary>
public sealed class CarBodyMotion : Component
{
    // About 1.6 Hz and well damped, as a road car's body moves on its springs.
    private const float Frequency = 10f;
    private const float Damping = 0.7f;

    private readonly List<Transform> _parts = [];
    private CarController? _car;
    private Rigidbody? _rb;
    private Vector3 _lastVelocity;
    private bool _primed;
    private float _roll;
    private float _rollRate;
    private float _pitch;
    private float _pitchRate;

    /// <summary>Lean in degrees, positive with the top towards the car's left (out of a right-hand bend).</summary>
    public float RollDegrees => _roll;

    /// <summary>Pitch in degrees, positive nose up.</summary>
    public float PitchDegrees => _pitch;

    /// <summary>The height the body leans about, above the ground.</summary>
    public float PivotHeight { get; set; } = 0.35f;

    /// <summary>A drawn part that leans with the body.</summary>
    public void Add(Transform part) => _parts.Add(part);

    protected override void Awake()
    {
        _car = GetComponent<CarController>();
        _rb = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (_car is null || _rb is null)
        {
            return;
        }
        const float dt = GameTime.FixedStep;
        var v = _rb.Velocity;
        if (!_primed || _rb.IsKinematic)
        {
            _lastVelocity = v;
            _primed = true;
        }
        var a = (v - _lastVelocity) / dt;
        _lastVelocity = v;
        var h = _car.Handling;
        // In the air, or thrown by a hit, the springs hold what they can: no lean from a blow.
        bool grounded = _car.GroundedWheels >= 3;
        float lateral = grounded ? Math.Clamp(Vector3.Dot(a, Transform.Right) / 9.81f, -1.5f, 1.5f) : 0f;
        float longitudinal = grounded ? Math.Clamp(Vector3.Dot(a, Transform.Forward) / 9.81f, -1.5f, 1.5f) : 0f;
        Spring(ref _roll, ref _rollRate, lateral * h.RollPerG, dt);
        Spring(ref _pitch, ref _pitchRate, longitudinal * h.PitchPerG, dt);
    }

    private static void Spring(ref float angle, ref float rate, float target, float dt)
    {
        rate += (Frequency * Frequency * (target - angle) - 2f * Damping * Frequency * rate) * dt;
        angle += rate * dt;
    }

    protected override void Update()
    {
        // About the car's long axis (+Z points back) and its axle line, through the pivot.
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _roll * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _pitch * MathUtil.Deg2Rad);
        var pivot = new Vector3(0f, PivotHeight, 0f);
        var offset = pivot - Vector3.Transform(pivot, lean);
        foreach (var p in _parts)
        {
            p.LocalRotation = lean;
            p.LocalPosition = offset;
        }
    }
}
