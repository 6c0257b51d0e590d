/*
 * Holds the fixed catalogue of cars as shared static records, built once when the type is
 * initialised. Each car's hand-written handling passes through Tuned, which works out mass,
 * springs, dampers and brake force from a few inputs and leaves the rest as given. Initialisers
 * run in textual order, so the list of cars has to stay below the cars it collects, or it would
 * capture nulls. Find searches that list, so a car left out of it can't be looked up by id.
 */
using System.Collections.Immutable;

namespace Norva.Vehicle;

/// <summary>The cars of the game, in showroom order.</summary>
public static class CarModels
{
    /// <summary>
    /// Handling values not set here keep the CarHandling defaults. The figures at the end are
    /// literals, not computed from the handling, so a change to torque, grip, mass or brakes means
    /// measuring them again. Top speed appears in both places and the two must agree.
    /// </summary>
    public static readonly CarModel Sedan = new(
        "sedan",
        "Aurora Sedan",
        BodyStyle.Sedan,
        new CarDimensions(Length: 4.5f, Width: 1.8f, Height: 1.45f, WheelBase: 2.7f, TrackWidth: 1.56f, WheelRadius: 0.33f, WheelWidth: 0.22f, GroundClearance: 0.16f)
        {
            CabinStart = 0.34f,
            CabinEnd = 0.80f,
            BeltHeight = 0.9f,
        },
        new CarLook(Color.FromHex("#2F6FD6"), Color.FromHex("#2B2B2E"), Color.FromHex("#C9CED6")),
        Tuned(1450f, 10.5f, new CarHandling
        {
            Drive = Drivetrain.FrontWheel,
            EngineTorque = 245f,
            TopSpeedKmh = 190f,
            Grip = 0.98f,
        }),
        new CarFigures(ZeroTo100Seconds: 8.5f, TopSpeedKmh: 190f, Braking100Metres: 37.3f, LateralG: 0.98f));

    /// <summary>
    /// GearRatios replaces the default set as a whole, while FinalDrive stays at 3.9, so first gear
    /// multiplies torque by 3.6 * 3.9 = 14.04. The cabin runs from 0.34 to 0.96 of 3.9 m, leaving
    /// about 0.16 m of body behind it.
    /// </summary>
    public static readonly CarModel Hatchback = new(
        "hatchback",
        "Pico Hatch",
        BodyStyle.Hatchback,
        new CarDimensions(Length: 3.9f, Width: 1.72f, Height: 1.48f, WheelBase: 2.45f, TrackWidth: 1.5f, WheelRadius: 0.31f, WheelWidth: 0.2f, GroundClearance: 0.15f)
        {
            CabinStart = 0.34f,
            CabinEnd = 0.96f,
            BeltHeight = 0.92f,
        },
        new CarLook(Color.FromHex("#E8452C"), Color.FromHex("#262628"), Color.FromHex("#D8D8D8")),
        Tuned(1200f, 10.5f, new CarHandling
        {
            Drive = Drivetrain.FrontWheel,
            EngineTorque = 158f,
            Grip = 0.96f,
            RollPerG = 4.5f,
            TopSpeedKmh = 175f,
            MaxSteerDegrees = 38f,
            GearRatios = [3.6f, 2.2f, 1.5f, 1.12f, 0.9f],
        }),
        new CarFigures(ZeroTo100Seconds: 10.6f, TopSpeedKmh: 175f, Braking100Metres: 37.5f, LateralG: 0.96f));

    /// <summary>
    /// The longer 0.28 m travel offsets the extra mass: the springs come out near 39400 N/m,
    /// slightly softer than the sedan's 40400 although this car is 350 kg heavier.
    /// </summary>
    public static readonly CarModel Suv = new(
        "suv",
        "Ridge SUV",
        BodyStyle.Suv,
        new CarDimensions(Length: 4.7f, Width: 1.92f, Height: 1.78f, WheelBase: 2.8f, TrackWidth: 1.64f, WheelRadius: 0.38f, WheelWidth: 0.26f, GroundClearance: 0.24f)
        {
            CabinStart = 0.3f,
            CabinEnd = 0.97f,
            BeltHeight = 1.1f,
        },
        new CarLook(Color.FromHex("#3E7D4E"), Color.FromHex("#303133"), Color.FromHex("#9AA0A6")) { Accent = Color.FromHex("#1F1F22") },
        Tuned(1800f, 10f, new CarHandling
        {
            Drive = Drivetrain.AllWheel,
            EngineTorque = 300f,
            TopSpeedKmh = 180f,
            SuspensionTravel = 0.28f,
            Grip = 0.9f,
            RollPerG = 6f,
            PitchPerG = 3.2f,
            AntiRoll = 22000f,
            MaxSteerDegrees = 34f,
            DragArea = 1.0f,
        }),
        new CarFigures(ZeroTo100Seconds: 8.6f, TopSpeedKmh: 180f, Braking100Metres: 39.6f, LateralG: 0.90f));

    /// <summary>
    /// CabinEnd at 0.58 of 5.1 m leaves about 2.1 m of body behind the cabin. AntiRoll isn't set,
    /// so it stays at the default 16000.
    /// </summary>
    public static readonly CarModel Pickup = new(
        "pickup",
        "Hauler Pickup",
        BodyStyle.Pickup,
        new CarDimensions(Length: 5.1f, Width: 1.9f, Height: 1.75f, WheelBase: 3.1f, TrackWidth: 1.62f, WheelRadius: 0.38f, WheelWidth: 0.26f, GroundClearance: 0.25f)
        {
            CabinStart = 0.3f,
            CabinEnd = 0.58f,
            BeltHeight = 1.12f,
        },
        new CarLook(Color.FromHex("#D98E1F"), Color.FromHex("#2A2A2A"), Color.FromHex("#B5B5B5")),
        Tuned(1750f, 9.8f, new CarHandling
        {
            Drive = Drivetrain.AllWheel,
            EngineTorque = 265f,
            TopSpeedKmh = 170f,
            SuspensionTravel = 0.28f,
            Grip = 0.87f,
            RollPerG = 6.5f,
            PitchPerG = 3.5f,
            MaxSteerDegrees = 33f,
            DragArea = 1.05f,
            GearRatios = [3.3f, 2.0f, 1.4f, 1.0f, 0.8f],
            FinalDrive = 3.7f,
        }),
        new CarFigures(ZeroTo100Seconds: 10.0f, TopSpeedKmh: 170f, Braking100Metres: 40.9f, LateralG: 0.86f));

    /// <summary>
    /// Short travel gives the stiffest springs of the catalogue, about 50600 N/m. At 255 km/h a
    /// 0.34 m wheel turns at about 1990 rpm, which sixth gear (0.82 * 3.6) raises to about 5870
    /// rpm, so the speed cap comes before the 7800 rev limit.
    /// </summary>
    public static readonly CarModel Sports = new(
        "sports",
        "Vesper GT",
        BodyStyle.Sports,
        new CarDimensions(Length: 4.4f, Width: 1.9f, Height: 1.22f, WheelBase: 2.6f, TrackWidth: 1.62f, WheelRadius: 0.34f, WheelWidth: 0.28f, GroundClearance: 0.15f)
        {
            CabinStart = 0.42f,
            CabinEnd = 0.78f,
            BeltHeight = 0.78f,
        },
        new CarLook(Color.FromHex("#F2C318"), Color.FromHex("#1B1B1D"), Color.FromHex("#2C2C30")) { Accent = Color.FromHex("#1B1B1D") },
        Tuned(1320f, 10.5f, new CarHandling
        {
            Drive = Drivetrain.RearWheel,
            EngineTorque = 430f,
            RollPerG = 2.2f,
            PitchPerG = 1.5f,
            MaxRpm = 7800f,
            TopSpeedKmh = 255f,
            Grip = 1.12f,
            SuspensionTravel = 0.16f,
            AntiRoll = 26000f,
            HighSpeedSteerDegrees = 7f,
            SteerSpeedDegrees = 200f,
            DragArea = 0.6f,
            Downforce = 0.3f,
            GearRatios = [3.2f, 2.2f, 1.6f, 1.25f, 1.0f, 0.82f],
            FinalDrive = 3.6f,
        }),
        new CarFigures(ZeroTo100Seconds: 4.8f, TopSpeedKmh: 255f, Braking100Metres: 33.5f, LateralG: 1.08f));

    /// <summary>
    /// The gearbox is the default one. Brakes of 9.2 m/s^2 on 1700 kg give 15640 N, more force than
    /// the sedan's 15225 N but less deceleration.
    /// </summary>
    public static readonly CarModel Van = new(
        "van",
        "Courier Van",
        BodyStyle.Van,
        new CarDimensions(Length: 5.0f, Width: 1.95f, Height: 2.05f, WheelBase: 3.0f, TrackWidth: 1.66f, WheelRadius: 0.35f, WheelWidth: 0.24f, GroundClearance: 0.2f)
        {
            CabinStart = 0.16f,
            CabinEnd = 0.99f,
            BeltHeight = 1.05f,
        },
        new CarLook(Color.FromHex("#F4F4F0"), Color.FromHex("#36383C"), Color.FromHex("#A8ADB4")) { Accent = Color.FromHex("#2F8FD6") },
        Tuned(1700f, 9.2f, new CarHandling
        {
            Drive = Drivetrain.FrontWheel,
            EngineTorque = 200f,
            TopSpeedKmh = 160f,
            Grip = 0.84f,
            RollPerG = 6.5f,
            PitchPerG = 3.5f,
            SuspensionTravel = 0.24f,
            AntiRoll = 24000f,
            MaxSteerDegrees = 34f,
            DragArea = 1.2f,
        }),
        new CarFigures(ZeroTo100Seconds: 12.8f, TopSpeedKmh: 160f, Braking100Metres: 42.7f, LateralG: 0.83f));

    /// <summary>Every car, in the order the showroom shows them.</summary>
    public static readonly ImmutableArray<CarModel> All = [Sedan, Hatchback, Suv, Pickup, Sports, Van];

    /// <summary>The car with this id, or null.</summary>
    public static CarModel? Find(string id)
    {
        foreach (var m in All)
        {
            // The comparison is ordinal and case-sensitive: "sedan" matches, "Sedan" doesn't.
            if (m.Id == id)
            {
                return m;
            }
        }
        // An unknown id is an ordinary result, so callers must handle null.
        return null;
    }

    /// <summary>
    /// Springs and dampers follow the mass, so every car sits at the same share of its travel;
    /// the brakes give <paramref name="brakes"/> m/s^2 where the tyres allow it.
    /// </summary>
    private static CarHandling Tuned(float mass, float brakes, CarHandling h)
    {
        // Static load in N, taking the weight as shared equally by four wheels; 1450 kg gives
        // about 3556 N.
        float perWheel = mass * 9.81f / 4f;
        // Stiff enough that this load compresses the spring by 40% of its travel, leaving 60% for
        // bumps. With 0.22 m of travel that is 0.088 m and about 40400 N/m. Travel must be above
        // zero, as it divides here.
        float spring = perWheel / (0.4f * h.SuspensionTravel);
        // Critical damping, 2 * sqrt(k * m), for the quarter of the mass on one wheel: about 7650
        // N s/m for the sedan.
        float critical = 2f * MathF.Sqrt(spring * mass / 4f);
        // These four values overwrite whatever the caller set in h, so setting them in a car's
        // initialiser has no effect. At 0.45 of critical the body settles quickly with a little
        // overshoot; the sedan gets about 3440 N s/m.
        return h with
        {
            Mass = mass,
            SpringRate = spring,
            DamperRate = 0.45f * critical,
            BrakeForce = mass * brakes,
        };
    }
}
