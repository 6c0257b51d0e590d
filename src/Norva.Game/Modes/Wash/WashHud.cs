/*
 * Builds the car-service HUD in code and returns a Hud holding the parts that other code drives.
 * Build makes the canvas first, then the coin counter, fuel gauge, station panel, parking panel
 * and hint banners under it; all but the coin counter start hidden. StationProgress and
 * ParkingWheelsHud are added to the root and given references to the panels they serve, so a panel
 * can be switched off while its component stays on an active object. Positions are offsets from an
 * anchor, with y growing downwards.
 */
using System.Numerics;
using Norva.Game.Scenes;

namespace Norva.Game.Modes.Wash;

/// <summary>The car-service HUD: station hints, the fuel gauge, the parking panel with its wheels, the coin count.</summary>
internal sealed class Hud
{
    public required GameObject Root { get; init; }
    public required GameObject GoWash { get; init; }
    public required GameObject GoPark { get; init; }
    public required GameObject GoGas { get; init; }
    public required GameObject GoTire { get; init; }
    public required GameObject TextUse { get; init; }
    /// <summary>
    /// The amount is part of the banner's fixed text; showing the banner does not change Score.
    /// </summary>
    public required GameObject TextBonus { get; init; }
    public required GameObject TextDeduct { get; init; }
    public required Image Fuel { get; init; }
    /// <summary>
    /// Build puts the fuel gauge's caption box here, the one with the refuelling text; the parking
    /// panel is handed to ParkingWheelsHud instead.
    /// </summary>
    public required GameObject ParkBar { get; init; }
    public required Image ParkFill { get; init; }
    public required Label Score { get; init; }
    public required StationProgress Progress { get; init; }

    public const string RootName = "WashHud";

    public static Hud Build(GameEngine e)
    {
        var root = UiKit.Canvas(e, RootName, 5);

        var coins = UiKit.Box(e, root, "Coins", Anchor.TopLeft, new Vector2(108, 24), new Vector2(150, 52), Color.FromHex("#1B1F24").WithAlpha(0.7f), 14f);
        // A gold coin at the left of the counter, the count beside it.
        var coin = UiKit.Box(e, coins.GameObject, "CoinIcon", Anchor.TopLeft, new Vector2(10, 10), new Vector2(32, 32), Color.FromHex("#FFC21A"), 16f);
        UiKit.Box(e, coin.GameObject, "CoinMark", Anchor.TopLeft, new Vector2(11, 8), new Vector2(10, 16), Color.FromHex("#B07800"), 4f);
        var count = UiKit.Widget(e, coins.GameObject, "Count", Anchor.TopLeft, new Vector2(44, 0), new Vector2(100, 52));
        var score = UiKit.FillText(e, count, "SCORE", "0", 30f, Color.FromHex("#FFD23F"));

        // Fuel gauge: a bar that fills while the car stands at the pump, its caption above it.
        var fillArea = UiKit.Widget(e, root, "FuelGauge", Anchor.TopCentre, new Vector2(0, 270), new Vector2(368, 26));
        // The fill sits on the gauge object itself, with the frame and caption as its children, so
        // one SetActive on that object shows or hides them together.
        var fuel = fillArea.AddComponent<Image>();
        fuel.Type = ImageType.Filled;
        fuel.FillMethod = FillMethod.Horizontal;
        fuel.Color = Color.FromHex("#FFB000");
        fuel.CornerRadius = 8f;
        fuel.RaycastTarget = false;
        fuel.FillAmount = 0f;
        // A frame around the whole bar, so the part still to fill shows; it draws over the fill's edge only.
        foreach (var (edge, x, y, w, h) in new[] { ("FrameTop", -3f, -3f, 374f, 3f), ("FrameBottom", -3f, 26f, 374f, 3f), ("FrameLeft", -3f, 0f, 3f, 26f), ("FrameRight", 368f, 0f, 3f, 26f) })
        {
            // The strips lie just outside the 368 by 26 bar: top and bottom run from -3 to 371 and
            // so cover the corners, and the sides fill the 26 between them.
            UiKit.Box(e, fillArea, edge, Anchor.TopLeft, new Vector2(x, y), new Vector2(w, h), Color.White.WithAlpha(0.9f), 0f);
        }
        var caption = UiKit.Widget(e, fillArea, "Caption", Anchor.TopLeft, new Vector2(84, -40), new Vector2(200, 34));
        var captionBack = caption.AddComponent<Image>();
        captionBack.Color = Color.FromHex("#1B1F24").WithAlpha(0.75f);
        captionBack.CornerRadius = 12f;
        captionBack.RaycastTarget = false;
        // StationProgress overwrites this text during refuelling: at half full, 0.5 / 0.08 = 6.25
        // rounds up, giving "Filling the tank 50%  7 s".
        var fuelCaption = UiKit.FillText(e, caption, "Text", "Refuelling...", 24f, Color.White);
        // Room for the share filled and the seconds left.
        caption.GetComponent<RectTransform>()!.Place(Anchor.TopLeft, new Vector2(34, -40), new Vector2(300, 34));
        fillArea.SetActive(false);

        var progress = StationPanel(e, root);
        // StationPanel leaves the caption unset, and StationProgress skips the fuel text while it
        // is null, so it has to be joined up here.
        progress.FuelCaption = fuelCaption;

        // Parking: the fill and which wheels are inside, while any wheel is in a bay.
        // Narrow enough to stay clear of the wide result cards in the middle of the screen.
        var parkPanel = UiKit.Box(e, root, "ParkingPanel", Anchor.TopLeft, new Vector2(24, 250), new Vector2(200, 230), Color.FromHex("#1B1F24").WithAlpha(0.75f), 14f);
        var title = UiKit.Widget(e, parkPanel.GameObject, "Title", Anchor.TopLeft, new Vector2(0, 6), new Vector2(200, 30));
        UiKit.FillText(e, title, "Text", "Parking", 22f, Color.White);
        UiKit.Box(e, parkPanel.GameObject, "CarShape", Anchor.TopLeft, new Vector2(65, 50), new Vector2(70, 120), Color.FromHex("#5B6168").WithAlpha(0.9f), 14f);
        // Wheels are 26 wide and stand 3 clear of the body, which spans 65 to 135: the left pair
        // ends at 62 and the right pair starts at 138. Moving the body means moving these too.
        Image Wheel(string name, float x, float y) => UiKit.Box(e, parkPanel.GameObject, name, Anchor.TopLeft, new Vector2(x, y), new Vector2(26, 40), Color.FromHex("#E5483B"), 14f);
        var fl = Wheel("WheelFL", 36, 58);
        var fr = Wheel("WheelFR", 138, 58);
        var rl = Wheel("WheelRL", 36, 122);
        var rr = Wheel("WheelRR", 138, 122);
        var barBack = UiKit.Box(e, parkPanel.GameObject, "ParkBarBack", Anchor.TopLeft, new Vector2(20, 188), new Vector2(160, 22), Color.FromHex("#000000").WithAlpha(0.5f), 14f);
        var parkFill = UiKit.Widget(e, barBack.GameObject, "ParkFill", Anchor.TopLeft, new Vector2(0, 0), new Vector2(160, 22)).AddComponent<Image>();
        parkFill.Type = ImageType.Filled;
        parkFill.Color = Color.FromHex("#35E06B");
        parkFill.RaycastTarget = false;
        parkFill.FillAmount = 0f;
        // Goes on the root because the panel it is given starts switched off, and a component on
        // that panel would be off with it.
        var wheels = root.AddComponent<ParkingWheelsHud>();
        wheels.Panel = parkPanel.GameObject;
        wheels.FrontLeft = fl;
        wheels.FrontRight = fr;
        wheels.RearLeft = rl;
        wheels.RearRight = rr;
        parkPanel.GameObject.SetActive(false);

        var hud = new Hud
        {
            Root = root,
            Score = score,
            Progress = progress,
            Fuel = fuel,
            ParkBar = caption,
            ParkFill = parkFill,
            GoWash = Hint(e, "GoWashHint", root, "Mud on! Drive to the car wash", "#1F7AE0"),
            GoPark = Hint(e, "GoParkHint", root, "Park in the green zone", "#2E9E50"),
            GoGas = Hint(e, "GoGasHint", root, "Fill up at the fuel station", "#D62828"),
            GoTire = Hint(e, "GoTireHint", root, "New tyres at the workshop", "#E07A10"),
            TextUse = Hint(e, "UseHint", root, "Follow the yellow arrow", "#444B55"),
            TextBonus = Hint(e, "BonusHint", root, "Bonus! +100", "#2E9E50"),
            TextDeduct = Hint(e, "DeductHint", root, "Wrong way! -100", "#B3261E"),
        };
        return hud;
    }

    /// <summary>What a station is doing and how far it has got, under the clock while it works.</summary>
    private static StationProgress StationPanel(GameEngine e, GameObject root)
    {
        // Spans 230 to 348 from the top: below the hints, which end at 214, but across the fuel
        // gauge at 270, so the two would overlap if shown together.
        var panel = UiKit.Box(e, root, "StationProgress", Anchor.TopCentre, new Vector2(0, 230), new Vector2(560, 118), Color.FromHex("#1B1F24").WithAlpha(0.8f), 16f).GameObject;
        var title = UiKit.Text(e, panel, "Station", Anchor.TopLeft, new Vector2(20, 10), new Vector2(300, 30), "", 22f, TextAlign.MiddleLeft);
        title.Color = Color.FromHex("#FFD23F");
        var left = UiKit.Text(e, panel, "TimeLeft", Anchor.TopRight, new Vector2(-20, 10), new Vector2(200, 30), "", 22f, TextAlign.MiddleRight);
        var step = UiKit.Text(e, panel, "Step", Anchor.TopLeft, new Vector2(20, 42), new Vector2(520, 34), "", 26f, TextAlign.MiddleLeft);
        step.Wrap = false;
        UiKit.Box(e, panel, "BarBack", Anchor.TopLeft, new Vector2(20, 84), new Vector2(520, 18), Color.Black.WithAlpha(0.5f), 9f);
        // Has the same place and size as BarBack, so the dark track shows wherever the fill has
        // not reached. StationProgress sets the share: 5 s of the wash bay's 20 gives 0.25, or 130
        // of the 520 width.
        var bar = UiKit.Box(e, panel, "Bar", Anchor.TopLeft, new Vector2(20, 84), new Vector2(520, 18), Color.FromHex("#35C8F0"), 9f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        // Comes after the boxes are added, since it reaches only images that exist by now; it
        // keeps the panel from catching touches meant for what lies behind it.
        foreach (var image in panel.GetComponentsInChildren<Image>())
        {
            image.RaycastTarget = false;
        }
        panel.SetActive(false);
        return root.AddComponent(new StationProgress { Panel = panel, Title = title, StepText = step, Left = left, Bar = bar });
    }

    /// <summary>A hint banner across the top of the screen, hidden until a station shows it.</summary>
    private static GameObject Hint(GameEngine e, string name, GameObject parent, string text, string hex)
    {
        // Each hint takes the same place, 150 to 214 from the top, so two shown at once would
        // cover each other.
        var panel = UiKit.Box(e, parent, name, Anchor.TopCentre, new Vector2(0, 150), new Vector2(600, 64), Color.FromHex(hex).WithAlpha(0.85f), 14f);
        UiKit.FillText(e, panel.GameObject, "Text", text, 30f, Color.White);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
