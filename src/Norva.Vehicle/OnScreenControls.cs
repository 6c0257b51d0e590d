using System.Numerics;

namespace Norva.Vehicle;

/// <summary>
/// The state of the on-screen driving controls, fed with the pointer each frame. Pedals and
/// arrows count as held while the pointer is down on them; the steering wheel follows the
/// pointer's angle around its centre while grabbed and springs back when let go; in tilt mode
/// the pointer's horizontal position across the screen steers. A pedal taken with the pointer
/// stays held while the pointer is dragged off it, and the sideways drag from where it was taken
/// steers, so one pointer (a mouse) can hold the gas and steer at once.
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

    /// <summary>Sideways drag from the pedal's press point, in widths of that pedal, that gives full lock.</summary>
    public float DragFullLock { get; init; } = 0.6f;

    /// <summary>Drag (in widths of the pedal) that steers nothing, so a press that wobbles does not steer.</summary>
    public float DragDeadZone { get; init; } = 0.08f;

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

    /// <summary>Steering from dragging a held pedal sideways, -1..1.</summary>
    public float DragSteer { get; private set; }

    private float _lastPointerAngle;
    private Pedal _pedal;
    private Vector2 _pedalFrom;
    private float _pedalWidth;

    private enum Pedal
    {
        None,
        Gas,
        Brake,
        Handbrake,
    }

    /// <summary>Which controls the mode shows.</summary>
    public static bool ShowsArrows(MobileControlMode mode) => mode == MobileControlMode.TouchScreen;

    public static bool ShowsWheel(MobileControlMode mode) => mode == MobileControlMode.SteeringWheel;

    /// <summary>The mode steers through the screen (the wheel, or the pointer's tilt), so its controls never step aside.</summary>
    public static bool NeedsScreen(MobileControlMode mode) => mode is MobileControlMode.SteeringWheel or MobileControlMode.Gyro;

    /// <summary>Reads the pointer (reference pixels) for one frame of <paramref name="dt"/> seconds.</summary>
    /// <param name="screenWidth">Width of the screen in the pointer's pixels, for tilt steering.</param>
    public void Update(MobileControlMode mode, Vector2 pointer, bool pointerHeld, bool pointerDown, float dt, float screenWidth = 1280f)
    {
        FollowPedal(pointer, pointerHeld);
        GasHeld = _pedal == Pedal.Gas;
        BrakeHeld = _pedal == Pedal.Brake;
        HandbrakeHeld = _pedal == Pedal.Handbrake;
        bool onPedal = _pedal != Pedal.None;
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
        if (steer == 0f)
        {
            steer = DragSteer;
        }
        return new DriverCommand(GasHeld ? 1f : 0f, BrakeHeld ? 1f : 0f, steer, HandbrakeHeld);
    }

    /// <summary>Lets go of everything (the HUD was hidden).</summary>
    public void Release()
    {
        GasHeld = BrakeHeld = HandbrakeHeld = LeftHeld = RightHeld = WheelGrabbed = false;
        WheelAngle = 0f;
        TiltSteer = 0f;
        DragSteer = 0f;
        _pedal = Pedal.None;
    }

    /// <summary>
    /// The pedal under the held pointer is taken and stays held until the pointer lets go, over
    /// the other pedals too: the brake sits just left of the gas, where a drag to the left goes.
    /// </summary>
    private void FollowPedal(Vector2 pointer, bool pointerHeld)
    {
        if (!pointerHeld)
        {
            _pedal = Pedal.None;
            DragSteer = 0f;
            return;
        }
        var under = Gas.Contains(pointer) ? Pedal.Gas
            : Brake.Contains(pointer) ? Pedal.Brake
            : Handbrake.Contains(pointer) ? Pedal.Handbrake
            : Pedal.None;
        if (_pedal == Pedal.None && under != Pedal.None)
        {
            _pedal = under;
            _pedalFrom = pointer;
            _pedalWidth = (under switch { Pedal.Gas => Gas, Pedal.Brake => Brake, _ => Handbrake }).Width;
        }
        if (_pedal == Pedal.None || _pedalWidth <= 0f)
        {
            DragSteer = 0f;
            return;
        }
        float drag = (pointer.X - _pedalFrom.X) / _pedalWidth;
        float mag = MathF.Max(MathF.Abs(drag) - DragDeadZone, 0f) / MathF.Max(DragFullLock - DragDeadZone, 1e-3f);
        DragSteer = Math.Clamp(MathF.CopySign(mag, drag), -1f, 1f);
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
