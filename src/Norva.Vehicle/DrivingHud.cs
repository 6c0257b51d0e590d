using System.Globalization;
using System.Numerics;

namespace Norva.Vehicle;

/// <summary>
/// Builds the driving HUD canvas: speedometer in km/h, gear, and the on-screen controls of the
/// current control mode (pedals and arrows, tilt, or a steering wheel). The root carries the
/// Canvas; switching the root off or the Canvas component off hides the HUD as a whole.
/// </summary>
public static class DrivingHud
{
    public const string RootName = "DrivingHud";

    /// <summary>Builds the HUD and returns its root (the game tags it as it needs). With no car given it shows the scene's car.</summary>
    public static GameObject Build(GameEngine e, GameObject? parent = null, CarController? car = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        GameObject root = null!;
        e.Build(() => root = Create(e, parent, car));
        return root;
    }

    private static GameObject Create(GameEngine e, GameObject? parent, CarController? car)
    {
        var root = e.Create(RootName, parent);
        root.AddComponent<Canvas>().SortOrder = 10;
        root.AddComponent<RectTransform>().Fill();

        // Speedometer at the bottom centre, low and compact so the car of either camera view
        // stands above it; a solid face with a light rim reads over the car, the road or the sky.
        var dial = Widget(e, root, "Speedometer", Anchor.BottomCentre, new Vector2(0f, -8f), new Vector2(200, 112));
        var dialImage = dial.AddComponent<Image>();
        dialImage.Color = new Color(0.85f, 0.88f, 0.92f, 0.9f);
        dialImage.CornerRadius = 22f;
        dialImage.RaycastTarget = false;
        var face = Widget(e, dial, "Face", Vector2.Zero, new Vector2(3, 3), new Vector2(194, 106), pivot: Vector2.Zero);
        var faceImage = face.AddComponent<Image>();
        faceImage.Color = new Color(0.05f, 0.06f, 0.08f, 0.92f);
        faceImage.CornerRadius = 19f;
        faceImage.RaycastTarget = false;
        var speed = Text(e, dial, "Speed", new Vector2(0, 4), new Vector2(200, 60), "0", 52f);
        Text(e, dial, "Unit", new Vector2(16, 66), new Vector2(100, 36), "km/h", 20f);
        var gear = Text(e, dial, "Gear", new Vector2(108, 66), new Vector2(76, 36), "1", 28f);
        gear.Color = Color.FromHex("#FFC94A");

        // Pedals on the right, arrows or the wheel on the left; each anchored to its corner. They
        // share one group so they can step aside while the keyboard or a pad drives.
        var pads = e.Create("OnScreenControls", root);
        pads.AddComponent<RectTransform>().Fill();
        var gas = Pad(e, pads, "Gas", Anchor.BottomRight, new Vector2(-30, -30), new Vector2(130, 170), "GAS", Color.FromHex("#2EAD5B"));
        var brake = Pad(e, pads, "Brake", Anchor.BottomRight, new Vector2(-185, -30), new Vector2(120, 110), "BRAKE", Color.FromHex("#D8453B"));
        var handbrake = Pad(e, pads, "Handbrake", Anchor.BottomRight, new Vector2(-185, -160), new Vector2(120, 90), "HAND", Color.FromHex("#E0A030"));

        // With one pointer the pedal is held and steered at once: say so where the player looks.
        var drag = Widget(e, pads, "DragHint", Anchor.BottomRight, new Vector2(-20, -204), new Vector2(150, 44));
        var dragText = drag.AddComponent<Label>();
        dragText.Text = "hold and drag\n< > to steer";
        dragText.FontSize = 16f;
        dragText.Outline = true;
        dragText.RaycastTarget = false;

        var arrows = e.Create("Arrows", pads);
        arrows.AddComponent<RectTransform>().Fill();
        var left = Pad(e, arrows, "Left", Anchor.BottomLeft, new Vector2(30, -30), new Vector2(130, 130), "<", Color.FromHex("#3C7DD9"));
        var right = Pad(e, arrows, "Right", Anchor.BottomLeft, new Vector2(180, -30), new Vector2(130, 130), ">", Color.FromHex("#3C7DD9"));

        // Tilt has no control of its own on the desktop; say how it steers.
        var tilt = Widget(e, pads, "TiltHint", Anchor.BottomLeft, new Vector2(30, -30), new Vector2(300, 60));
        var tiltText = tilt.AddComponent<Label>();
        tiltText.Text = "Steer: move the pointer left or right";
        tiltText.FontSize = 20f;
        tiltText.Outline = true;
        tiltText.RaycastTarget = false;

        var wheel = Widget(e, pads, "SteeringWheel", Anchor.BottomLeft, new Vector2(40, -30), new Vector2(260, 260));
        var wheelImage = wheel.AddComponent<Image>();
        wheelImage.Color = new Color(0.1f, 0.11f, 0.13f, 0.7f);
        wheelImage.CornerRadius = 130f;
        var hub = Widget(e, wheel, "Hub", Vector2.Zero, new Vector2(90, 90), new Vector2(80, 80), pivot: Vector2.Zero);
        var hubImage = hub.AddComponent<Image>();
        hubImage.Color = new Color(0.25f, 0.27f, 0.3f, 0.8f);
        hubImage.CornerRadius = 40f;
        hubImage.RaycastTarget = false;
        var marker = Widget(e, wheel, "WheelMarker", Vector2.Zero, Vector2.Zero, new Vector2(36, 36), pivot: Vector2.Zero);
        var markerImage = marker.AddComponent<Image>();
        markerImage.Color = Color.FromHex("#FFC94A");
        markerImage.CornerRadius = 18f;
        markerImage.RaycastTarget = false;

        var view = root.AddComponent<DrivingHudView>();
        view.Car = car;
        view.SpeedLabel = speed;
        view.GearLabel = gear;
        view.GasImage = gas;
        view.BrakeImage = brake;
        view.HandbrakeImage = handbrake;
        view.LeftImage = left;
        view.RightImage = right;
        view.ArrowsGroup = arrows;
        view.WheelGroup = wheel;
        view.TiltHint = tilt;
        view.WheelMarker = marker.GetComponent<RectTransform>();
        view.ControlsGroup = pads;
        return root;
    }

    /// <summary>A widget anchored to a point of its parent, offset in reference pixels; the pivot defaults to the anchor.</summary>
    private static GameObject Widget(GameEngine e, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var o = e.Create(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, offset, size, pivot);
        return o;
    }

    /// <summary>A label placed from its parent's top-left corner.</summary>
    private static Label Text(GameEngine e, GameObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize)
    {
        var o = Widget(e, parent, name, Vector2.Zero, at, size);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Outline = true;
        label.RaycastTarget = false;
        return label;
    }

    private static Image Pad(GameEngine e, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string caption, Color color)
    {
        var o = Widget(e, parent, name, anchor, offset, size);
        var image = o.AddComponent<Image>();
        image.Color = color.WithAlpha(0.55f);
        image.CornerRadius = 18f;
        var label = e.Create("Caption", o);
        label.AddComponent<RectTransform>().Fill();
        var text = label.AddComponent<Label>();
        text.Text = caption;
        text.FontSize = 26f;
        text.Outline = true;
        text.RaycastTarget = false;
        return image;
    }
}

/// <summary>
/// Runs the driving HUD: feeds the pointer to the on-screen controls (hit-tested against the
/// widgets as laid out in the window), shows the controls of the current mode, and writes the
/// car's speed and gear.
/// </summary>
public sealed class DrivingHudView : Component
{
    private const float IdleAlpha = 0.55f;
    private const float HeldAlpha = 0.9f;

    private ICameraTargetProvider? _provider;
    private CarController? _found;

    public OnScreenControls Controls { get; set; } = new();

    /// <summary>The car shown; when null, the camera target provider's car or the first car in the scene.</summary>
    public CarController? Car { get; set; }

    public Label? SpeedLabel { get; set; }

    public Label? GearLabel { get; set; }

    public Image? GasImage { get; set; }

    public Image? BrakeImage { get; set; }

    public Image? HandbrakeImage { get; set; }

    public Image? LeftImage { get; set; }

    public Image? RightImage { get; set; }

    public GameObject? ArrowsGroup { get; set; }

    public GameObject? WheelGroup { get; set; }

    public GameObject? TiltHint { get; set; }

    public RectTransform? WheelMarker { get; set; }

    /// <summary>The pedals, arrows, wheel and tilt hint together.</summary>
    public GameObject? ControlsGroup { get; set; }

    /// <summary>Seconds of keyboard or pad driving after which the on-screen controls step aside.</summary>
    public float HideAfter { get; set; } = 3f;

    private float _otherDeviceFor;

    /// <summary>Drawn and touchable: the object is active and its Canvas component is on.</summary>
    public bool IsShown => IsActiveAndEnabled && GetComponent<Canvas>() is { Enabled: true };

    /// <summary>The on-screen controls are on screen (not stepped aside for another device).</summary>
    public bool ControlsShown => ControlsGroup is null || ControlsGroup.ActiveSelf;

    protected override void OnDisable() => Controls.Release();

    /// <summary>
    /// Shown while the pointer drives and for a few seconds after the keyboard or a pad takes
    /// over, then hidden until the pointer comes back; always shown in the modes that steer with
    /// them (the wheel, tilt).
    /// </summary>
    private void FollowDevice(InputState input, MobileControlMode mode)
    {
        if (ControlsGroup is null)
        {
            return;
        }
        bool pointerDriving = Controls.GasHeld || Controls.BrakeHeld || Controls.HandbrakeHeld
            || Controls.LeftHeld || Controls.RightHeld || Controls.WheelGrabbed;
        bool other = input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;
        _otherDeviceFor = other && !pointerDriving ? _otherDeviceFor + Time.UnscaledDeltaTime : 0f;
        bool show = OnScreenControls.NeedsScreen(mode) || _otherDeviceFor < HideAfter;
        if (ControlsGroup.ActiveSelf != show)
        {
            ControlsGroup.SetActive(show);
        }
    }

    protected override void Update()
    {
        var mode = ControlMode.Current;
        FollowDevice(Engine.Input, mode);
        ArrowsGroup?.SetActive(OnScreenControls.ShowsArrows(mode));
        WheelGroup?.SetActive(OnScreenControls.ShowsWheel(mode));
        TiltHint?.SetActive(mode == MobileControlMode.Gyro);
        if (!IsShown || !ControlsShown)
        {
            Controls.Release();
        }
        else
        {
            var input = Engine.Input;
            FollowLayout(input.ScreenSize);
            Controls.Update(mode, input.PointerPosition, input.PointerHeld, input.PointerDown, Time.DeltaTime, input.ScreenSize.X);
        }
        Tint(GasImage, Controls.GasHeld);
        Tint(BrakeImage, Controls.BrakeHeld);
        Tint(HandbrakeImage, Controls.HandbrakeHeld);
        Tint(LeftImage, Controls.LeftHeld);
        Tint(RightImage, Controls.RightHeld);
        PlaceWheelMarker();

        var car = FindCar();
        if (car is not null)
        {
            if (SpeedLabel is not null)
            {
                SpeedLabel.Text = MathF.Round(car.SpeedKmh).ToString("0", CultureInfo.InvariantCulture);
            }
            if (GearLabel is not null)
            {
                GearLabel.Text = car.GearText;
            }
        }
    }

    /// <summary>Hit areas are where the widgets are drawn for this window size.</summary>
    private void FollowLayout(Vector2 screen)
    {
        var ui = Engine.UI;
        UiRect Rect(Component? widget, UiRect fallback) =>
            widget is not null && ui.TryGetRect(widget.GameObject, screen, out var r) ? r : fallback;
        Controls.Gas = Rect(GasImage, Controls.Gas);
        Controls.Brake = Rect(BrakeImage, Controls.Brake);
        Controls.Handbrake = Rect(HandbrakeImage, Controls.Handbrake);
        Controls.Left = Rect(LeftImage, Controls.Left);
        Controls.Right = Rect(RightImage, Controls.Right);
        if (WheelGroup is not null && ui.TryGetRect(WheelGroup, screen, out var w))
        {
            Controls.Wheel = w;
        }
    }

    private CarController? FindCar()
    {
        if (Car is { IsDestroyed: false })
        {
            return Car;
        }
        _provider ??= Engine.FindObjectOfType<ICameraTargetProvider>();
        if (_provider?.CameraTarget?.GetComponent<CarController>() is { } provided)
        {
            return provided;
        }
        if (_found is not { IsActiveAndEnabled: true })
        {
            _found = Engine.FindObjectOfType<CarController>();
        }
        return _found;
    }

    private static void Tint(Image? image, bool held)
    {
        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(held ? HeldAlpha : IdleAlpha);
        }
    }

    /// <summary>The marker rides the wheel's rim at its turn, so the player sees the wheel turn.</summary>
    private void PlaceWheelMarker()
    {
        if (WheelMarker is null || WheelGroup?.GetComponent<RectTransform>() is not { } wheel)
        {
            return;
        }
        float a = (Controls.WheelAngle - 90f) * MathUtil.Deg2Rad;
        var size = wheel.SizeDelta;
        float reach = size.X / 2f - 26f;
        var centre = size / 2f + new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
        WheelMarker.AnchoredPosition = centre - WheelMarker.SizeDelta / 2f;
    }
}
