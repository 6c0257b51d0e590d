using System.Collections.Immutable;

namespace Norva.Vehicle;

/// <summary>Overall shape of a car's body, which decides the pieces it is built from.</summary>
public enum BodyStyle
{
    Sedan,
    Hatchback,
    Suv,
    Pickup,
    Sports,
    Van,
}

/// <summary>Which axle the engine drives.</summary>
public enum Drivetrain
{
    FrontWheel,
    RearWheel,
    AllWheel,
}

/// <summary>
/// Sizes of a car in metres. The car's root sits on the ground between its wheels; length runs
/// along -Z (forward), width along X.
/// </summary>
public sealed record CarDimensions(
    float Length,
    float Width,
    float Height,
    float WheelBase,
    float TrackWidth,
    float WheelRadius,
    float WheelWidth,
    float GroundClearance)
{
    /// <summary>Fraction of the length, from the front, where the cabin starts.</summary>
    public float CabinStart { get; init; } = 0.32f;

    /// <summary>Fraction of the length, from the front, where the cabin ends.</summary>
    public float CabinEnd { get; init; } = 0.78f;

    /// <summary>Height of the lower body (bonnet line) above the ground.</summary>
    public float BeltHeight { get; init; } = 0.95f;
}

/// <summary>How a car drives: mass, engine, gears, grip, suspension and steering.</summary>
public sealed record CarHandling
{
    public float Mass { get; init; } = 1400f;

    public Drivetrain Drive { get; init; } = Drivetrain.FrontWheel;

    /// <summary>Peak engine torque in N m.</summary>
    public float EngineTorque { get; init; } = 260f;

    /// <summary>
    /// Drag torque of the closed-throttle engine at the rev limit, in N m; it falls to half at
    /// idle. Through the gears it is what slows a coasting car, more in a low gear.
    /// </summary>
    public float EngineBrakeTorque { get; init; } = 60f;

    public float IdleRpm { get; init; } = 900f;

    public float MaxRpm { get; init; } = 6500f;

    /// <summary>Forward gear ratios, first gear first.</summary>
    public ImmutableArray<float> GearRatios { get; init; } = [3.4f, 2.1f, 1.45f, 1.1f, 0.88f];

    public float ReverseRatio { get; init; } = 3.2f;

    public float FinalDrive { get; init; } = 3.9f;

    /// <summary>The engine stops pulling at this speed.</summary>
    public float TopSpeedKmh { get; init; } = 180f;

    /// <summary>Reverse is for manoeuvring: slow enough to park by.</summary>
    public float TopSpeedReverseKmh { get; init; } = 20f;

    /// <summary>Total brake force over all wheels, in N.</summary>
    public float BrakeForce { get; init; } = 16000f;

    /// <summary>Tyre friction coefficient at the peak of the slip curve.</summary>
    public float Grip { get; init; } = 1.1f;

    /// <summary>Slip angle (degrees) where lateral grip peaks; beyond it grip falls away.</summary>
    public float PeakSlipDegrees { get; init; } = 8f;

    /// <summary>Share of peak grip left when the tyre slides fully sideways.</summary>
    public float SlideGrip { get; init; } = 0.85f;

    /// <summary>Rear tyres grip this much more than the front, so the car understeers at the limit instead of spinning.</summary>
    public float RearGripBias { get; init; } = 1.15f;

    /// <summary>Rear lateral grip multiplier while the handbrake is held.</summary>
    public float HandbrakeGrip { get; init; } = 0.35f;

    /// <summary>Suspension travel from full extension to the bump stop, in metres.</summary>
    public float SuspensionTravel { get; init; } = 0.22f;

    /// <summary>Spring rate per wheel in N/m.</summary>
    public float SpringRate { get; init; } = 42000f;

    /// <summary>Damper rate per wheel in N s/m.</summary>
    public float DamperRate { get; init; } = 3800f;

    /// <summary>Anti-roll bar stiffness per axle in N/m of compression difference.</summary>
    public float AntiRoll { get; init; } = 16000f;

    /// <summary>Steering lock at walking pace, in degrees.</summary>
    public float MaxSteerDegrees { get; init; } = 36f;

    /// <summary>Steering lock left at high speed, in degrees.</summary>
    public float HighSpeedSteerDegrees { get; init; } = 9f;

    /// <summary>Speed at which steering has narrowed to its high-speed lock.</summary>
    public float SteerFalloffKmh { get; init; } = 140f;

    /// <summary>How fast the front wheels turn towards the wanted angle, in degrees per second.</summary>
    public float SteerSpeedDegrees { get; init; } = 160f;

    /// <summary>Air drag coefficient times frontal area (m^2).</summary>
    public float DragArea { get; init; } = 0.7f;

    /// <summary>Rolling resistance coefficient: the share of each tyre's load that resists rolling.</summary>
    public float RollingResistance { get; init; } = 0.015f;

    /// <summary>How far the drawn body leans out of a corner, in degrees per g of cornering.</summary>
    public float RollPerG { get; init; } = 4f;

    /// <summary>How far the drawn body pitches, in degrees per g of braking or acceleration.</summary>
    public float PitchPerG { get; init; } = 2.5f;

    /// <summary>Downforce in N per (m/s)^2.</summary>
    public float Downforce { get; init; } = 0.2f;
}

/// <summary>Colours of a car's body parts.</summary>
public sealed record CarLook(Color Paint, Color Trim, Color Rim)
{
    public Color Glass { get; init; } = Color.FromHex("#1C2A38");

    public Color Tyre { get; init; } = Color.FromHex("#1A1A1A");

    public Color Mirror { get; init; } = Color.FromHex("#1E1E1E");

    /// <summary>Second paint colour for stripes and roof (sports car stripes, two-tone vans).</summary>
    public Color? Accent { get; init; }
}

/// <summary>
/// A car's road-test figures as the vehicle bench measures them (the catalogue's tests hold each
/// car to its own): what the showroom's bars are drawn from.
/// </summary>
public sealed record CarFigures(float ZeroTo100Seconds, float TopSpeedKmh, float Braking100Metres, float LateralG);

/// <summary>One car of the catalogue: its name, shape, colours, handling and measured figures.</summary>
public sealed record CarModel(string Id, string DisplayName, BodyStyle Style, CarDimensions Dimensions, CarLook Look, CarHandling Handling, CarFigures Figures)
{
    public override string ToString() => DisplayName;
}
