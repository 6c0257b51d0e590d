using System.Numerics;

namespace Norva.Vehicle;

/// <summary>
/// The state of the on-screen driving controls, fed with the pointer each frame. Pedals and
/// arrows count as held while the pointer is down on them; the steering wheel follows the
/// pointer's angle around its centre while grabbed and springs back when let go; in tilt mode
/// the pointer's horizontal position across the screen steers.
/// </summary>
public sealed class OnScreenControls
{
    /// <summary>Where each control sits, in the same pixels as the pointer (the HUD keeps them in step with its layout).</summary>
    public UiRect Gas { get; set; } = new(1120, 520, 130, 170);

    public UiRect Brake { get; set; } = new(975, 580, 120, 110);

    public UiRect Handbrake { get; set; } = new(975, 470, 120, 90);

    public UiRect Left { get; set; } = new(30, 560, 130, 130);

    public UiRect Right { get; set; } = new(180, 560, 130, 130);

    public UiRect Wheel { get; set; } = new(40, 430, 260, 260);

    /// <summary>Wheel turn (degrees) that gives full steering lock.</summary>
    public float WheelMaxDegrees { get; init; } = 180f;

    /// <summary>How fast a released wheel turns back to centre.</summary>
    public float WheelReturnDegreesPerSecond { get; init; } = 540f;

    /// <summary>Share of the screen width around the centre where tilt steering is zero.</summary>
    public float TiltDeadZone { get; init; } = 0.05f;

    public bool GasHeld { get; private set; }

    public bool BrakeHeld { get; private set; }

    public bool HandbrakeHeld { get; private set; }

    public bool LeftHeld { get; private set; }

    public bool RightHeld { get; private set; }

    public bool WheelGrabbed { get; private set; }

    /// <summary>Current on-screen wheel turn in degrees, positive clockwise (to the right).</summary>
    public float WheelAngle { get; private set; }

    /// <summary>Steering from tilt (the pointer's position), -1..1.</summary>
    public float TiltSteer { get; private set; }

    private float _lastPointerAngle;

    /// <summary>Which controls the mode shows.</summary>
    public static bool ShowsArrows(MobileControlMode mode) => mode == MobileControlMode.TouchScreen;

    public static bool ShowsWheel(MobileControlMode mode) => mode == MobileControlMode.SteeringWheel;

    /// <summary>The mode steers through the screen (the wheel, or the pointer's tilt), so its controls never step aside.</summary>
    public static bool NeedsScreen(MobileControlMode mode) => mode is MobileControlMode.SteeringWheel or MobileControlMode.Gyro;

    /// <summary>Reads the pointer (reference pixels) for one frame of <paramref name="dt"/> seconds.</summary>
    /// <param name="screenWidth">Width of the screen in the pointer's pixels, for tilt steering.</param>
    public void Update(MobileControlMode mode, Vector2 pointer, bool pointerHeld, bool pointerDown, float dt, float screenWidth = 1280f)
    {
        GasHeld = pointerHeld && Gas.Contains(pointer);
        BrakeHeld = pointerHeld && Brake.Contains(pointer);
        HandbrakeHeld = pointerHeld && Handbrake.Contains(pointer);
        bool onPedal = GasHeld || BrakeHeld || HandbrakeHeld;
        bool arrows = ShowsArrows(mode);
        LeftHeld = arrows && pointerHeld && Left.Contains(pointer);
        RightHeld = arrows && pointerHeld && Right.Contains(pointer);

        if (ShowsWheel(mode))
        {
            if (pointerDown && InsideRound(Wheel, pointer))
            {
                WheelGrabbed = true;
                _lastPointerAngle = PointerAngle(pointer);
            }
            if (!pointerHeld)
            {
                WheelGrabbed = false;
            }
            if (WheelGrabbed)
            {
                float a = PointerAngle(pointer);
                float delta = a - _lastPointerAngle;
                // Take the short way round when the pointer crosses the angle seam.
                delta -= 360f * MathF.Round(delta / 360f);
                _lastPointerAngle = a;
                WheelAngle = Math.Clamp(WheelAngle + delta, -WheelMaxDegrees, WheelMaxDegrees);
            }
            else
            {
                WheelAngle = MathUtil.MoveTowards(WheelAngle, 0f, WheelReturnDegreesPerSecond * Math.Max(dt, 0f));
            }
        }
        else
        {
            WheelGrabbed = false;
            WheelAngle = 0f;
        }

        if (mode == MobileControlMode.Gyro && !onPedal)
        {
            float x = screenWidth > 0f ? pointer.X / screenWidth * 2f - 1f : 0f;
            float dead = TiltDeadZone * 2f;
            float mag = MathF.Abs(x) <= dead ? 0f : (MathF.Abs(x) - dead) / (1f - dead);
            TiltSteer = Math.Clamp(MathF.CopySign(mag, x), -1f, 1f);
        }
        else
        {
            TiltSteer = 0f;
        }
    }

    /// <summary>What the controls ask of the car in this mode.</summary>
    public DriverCommand Command(MobileControlMode mode)
    {
        float steer = mode switch
        {
            MobileControlMode.TouchScreen => (RightHeld ? 1f : 0f) - (LeftHeld ? 1f : 0f),
            MobileControlMode.Gyro => TiltSteer,
            MobileControlMode.SteeringWheel => WheelMaxDegrees > 0f ? Math.Clamp(WheelAngle / WheelMaxDegrees, -1f, 1f) : 0f,
            _ => 0f,
        };
        return new DriverCommand(GasHeld ? 1f : 0f, BrakeHeld ? 1f : 0f, steer, HandbrakeHeld);
    }

    /// <summary>Lets go of everything (the HUD was hidden).</summary>
    public void Release()
    {
        GasHeld = BrakeHeld = HandbrakeHeld = LeftHeld = RightHeld = WheelGrabbed = false;
        WheelAngle = 0f;
        TiltSteer = 0f;
    }

    /// <summary>Inside the circle inscribed in the rectangle (the wheel is round).</summary>
    private static bool InsideRound(UiRect r, Vector2 p)
    {
        float radius = MathF.Min(r.Width, r.Height) / 2f;
        return Vector2.DistanceSquared(p, r.Center) <= radius * radius;
    }

    private float PointerAngle(Vector2 p)
    {
        var d = p - Wheel.Center;
        // Screen y points down, so this angle grows clockwise.
        return MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
    }
}
