using System.Globalization;
using System.Numerics;
using Norva.Engine;

namespace Norva.Vehicle;

/// <summary>
/// Builds the driving HUD canvas: speedometer in km/h, gear, and the on-screen controls of the
/// current control mode (pedals and arrows, tilt, or a steering wheel). The root carries the
/// Canvas; switching the root off or the Canvas component off hides the HUD as a whole.
/// </summary>
public static class DrivingHud
{
    public const string RootName = "DrivingHud";

    /// <summary>Builds the HUD and returns its root (the game tags it as it needs).</summary>
    public static GameObject Build(GameEngine e, GameObject? parent = null, CarController? car = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        GameObject root = null!;
        e.Build(() => root = Create(e, parent, car));
        return root;
    }

    private static GameObject Create(GameEngine e, GameObject? parent, CarController? car)
    {
        var controls = new OnScreenControls();
        var root = e.Create(RootName, parent);
        root.AddComponent<Canvas>().SortOrder = 10;
        root.AddComponent<RectTransform>().Fill();

        // Speedometer: a dial at the bottom centre.
        var dial = Widget(e, root, "Speedometer", new HudRect(540, 560, 200, 140));
        var dialImage = dial.AddComponent<Image>();
        dialImage.Color = new Color(0.05f, 0.06f, 0.08f, 0.6f);
        dialImage.CornerRadius = 24f;
        dialImage.RaycastTarget = false;
        var speed = Text(e, dial, "Speed", new HudRect(540, 568, 200, 70), "0", 56f);
        Text(e, dial, "Unit", new HudRect(540, 632, 200, 24), "km/h", 20f);
        var gear = Text(e, dial, "Gear", new HudRect(540, 660, 200, 34), "1", 28f);
        gear.Color = Color.FromHex("#FFC94A");

        var gas = Pad(e, root, "Gas", controls.Gas, "GAS", Color.FromHex("#2EAD5B"));
        var brake = Pad(e, root, "Brake", controls.Brake, "BRAKE", Color.FromHex("#D8453B"));
        var handbrake = Pad(e, root, "Handbrake", controls.Handbrake, "HAND", Color.FromHex("#E0A030"));

        var arrows = e.Create("Arrows", root);
        arrows.AddComponent<RectTransform>().Fill();
        var left = Pad(e, arrows, "Left", controls.Left, "<", Color.FromHex("#3C7DD9"));
        var right = Pad(e, arrows, "Right", controls.Right, ">", Color.FromHex("#3C7DD9"));

        var wheel = Widget(e, root, "SteeringWheel", controls.Wheel);
        var wheelImage = wheel.AddComponent<Image>();
        wheelImage.Color = new Color(0.1f, 0.11f, 0.13f, 0.7f);
        wheelImage.CornerRadius = controls.Wheel.Width / 2f;
        var marker = Widget(e, wheel, "WheelMarker", new HudRect(0, 0, 36, 36));
        var markerImage = marker.AddComponent<Image>();
        markerImage.Color = Color.FromHex("#FFC94A");
        markerImage.CornerRadius = 18f;
        markerImage.RaycastTarget = false;

        var view = root.AddComponent<DrivingHudView>();
        view.Controls = controls;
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
        view.WheelMarker = marker.GetComponent<RectTransform>();
        return root;
    }

    /// <summary>A widget placed in reference pixels from the HUD's top-left corner.</summary>
    private static GameObject Widget(GameEngine e, GameObject parent, string name, HudRect r)
    {
        var o = e.Create(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(r.X, r.Y);
        rt.SizeDelta = new Vector2(r.Width, r.Height);
        return o;
    }

    private static Label Text(GameEngine e, GameObject parent, string name, HudRect r, string text, float size)
    {
        // Children are placed relative to their parent; the rectangles given are absolute.
        var p = parent.GetComponent<RectTransform>();
        var offset = p is null || p.AnchorMax == Vector2.One ? Vector2.Zero : p.AnchoredPosition;
        var o = Widget(e, parent, name, r with { X = r.X - offset.X, Y = r.Y - offset.Y });
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Outline = true;
        label.RaycastTarget = false;
        return label;
    }

    private static Image Pad(GameEngine e, GameObject parent, string name, HudRect r, string caption, Color color)
    {
        var o = Widget(e, parent, name, r);
        var image = o.AddComponent<Image>();
        image.Color = color.WithAlpha(0.55f);
        image.CornerRadius = 18f;
        Text(e, o, "Caption", r, caption, 26f);
        return image;
    }
}

/// <summary>
/// Runs the driving HUD: feeds the pointer to the on-screen controls, shows the controls of the
/// current mode, and writes the car's speed and gear.
/// </summary>
public sealed class DrivingHudView : Component
{
    private const float IdleAlpha = 0.55f;
    private const float HeldAlpha = 0.9f;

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

    public RectTransform? WheelMarker { get; set; }

    /// <summary>Drawn and touchable: the object is active and its Canvas component is on.</summary>
    public bool IsShown => IsActiveAndEnabled && GetComponent<Canvas>() is { Enabled: true };

    /// <summary>The control mode the HUD is showing.</summary>
    public MobileControlMode ShownMode { get; private set; } = ControlMode.Current;

    protected override void OnDisable() => Controls.Release();

    protected override void Update()
    {
        var mode = ControlMode.Current;
        ShowMode(mode);
        if (!IsShown)
        {
            Controls.Release();
        }
        else
        {
            var input = Engine.Input;
            Controls.Update(mode, ToReference(input.PointerPosition, input.ScreenSize), input.PointerHeld, input.PointerDown, Time.DeltaTime);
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

    /// <summary>Window pixels to the HUD's 1280x720 reference space.</summary>
    public static Vector2 ToReference(Vector2 pointer, Vector2 screen) =>
        screen.X > 0 && screen.Y > 0 ? pointer * (Canvas.ReferenceSize / screen) : pointer;

    private void ShowMode(MobileControlMode mode)
    {
        ShownMode = mode;
        ArrowsGroup?.SetActive(OnScreenControls.ShowsArrows(mode));
        WheelGroup?.SetActive(OnScreenControls.ShowsWheel(mode));
    }

    private CarController? FindCar()
    {
        if (Car is { IsDestroyed: false })
        {
            return Car;
        }
        if (Engine.FindObjectOfType<ICameraTargetProvider>()?.CameraTarget?.GetComponent<CarController>() is { } provided)
        {
            return provided;
        }
        return Engine.FindObjectOfType<CarController>();
    }

    private static void Tint(Image? image, bool held)
    {
        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(held ? HeldAlpha : IdleAlpha);
        }
    }

    private void PlaceWheelMarker()
    {
        if (WheelMarker is null)
        {
            return;
        }
        var r = Controls.Wheel;
        float a = (Controls.WheelAngle - 90f) * MathUtil.Deg2Rad;
        float reach = r.Width / 2f - 26f;
        var centre = new Vector2(r.Width / 2f, r.Height / 2f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
        WheelMarker.AnchoredPosition = centre - WheelMarker.SizeDelta / 2f;
    }
}
