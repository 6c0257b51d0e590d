/*
 * Builds the car-service HUD in code and keeps handles to the parts that change during play. Build
 * makes the canvas through WashProps, hangs the coin counter, fuel gauge, parking panel and hints
 * under it, and returns one object whose references are fixed once constructed. There is no
 * per-frame logic here: the display changes through the exposed objects, while the parking panel
 * and its wheel markers are handed to a ParkingWheelsHud on the root. The gauge and the parking
 * panel start hidden with empty fills.
 */
using Norva.Engine;
using Norva.Game.Missions.Parking;

namespace Norva.Game.Scenes.Wash;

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
    /// The amount is fixed text set in Build, so a change to the reward has to be made there too.
    /// </summary>
    public required GameObject TextBonus { get; init; }
    public required GameObject TextDeduct { get; init; }
    /// <summary>
    /// Sits on the gauge object itself, which Build leaves inactive: that object must be activated
    /// before a new FillAmount can be seen.
    /// </summary>
    public required Image Fuel { get; init; }
    /// <summary>
    /// Holds the "Refuelling..." caption, not the parking panel. It is a child of the fuel gauge,
    /// so it shows only while the gauge is active.
    /// </summary>
    public required GameObject ParkBar { get; init; }
    /// <summary>
    /// Lies inside the parking panel, so it is hidden with it whatever its fill amount.
    /// </summary>
    public required Image ParkFill { get; init; }
    public required Label Score { get; init; }

    public const string RootName = "WashHud";

    public static Hud Build(WashProps p)
    {
        var root = p.Canvas(RootName, 5);

        var coins = p.Panel("Coins", root, 108, 24, 150, 52, "#1B1F24", 0.7f);
        // A gold coin at the left of the counter, the count beside it.
        var coin = p.Panel("CoinIcon", coins.GameObject, 10, 10, 32, 32, "#FFC21A", 1f);
        // Half the 32-unit side, which turns the square into a disc.
        coin.CornerRadius = 16f;
        var coinMark = p.Panel("CoinMark", coin.GameObject, 11, 8, 10, 16, "#B07800", 1f);
        coinMark.CornerRadius = 4f;
        var count = p.Widget("Count", coins.GameObject, 44, 0, 100, 52);
        var score = p.Text("SCORE", count, "0", 30f, "#FFD23F");

        // Fuel gauge: a bar that fills while the car stands at the pump, its caption above it.
        var fillArea = p.Widget("FuelGauge", root, 456, 270, 368, 26);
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
            // The strips lie just outside the 368 by 26 bar: top and bottom are 374 wide (368 + 2
            // * 3) to close the corners. Resizing the bar means recomputing all four.
            p.Panel(edge, fillArea, x, y, w, h, "#FFFFFF", 0.9f).CornerRadius = 0f;
        }
        var caption = p.Widget("Caption", fillArea, 84, -40, 200, 34);
        var captionBack = caption.AddComponent<Image>();
        captionBack.Color = Color.FromHex("#1B1F24").WithAlpha(0.75f);
        captionBack.CornerRadius = 12f;
        captionBack.RaycastTarget = false;
        p.Text("Text", caption, "Refuelling...", 24f);
        fillArea.SetActive(false);

        // Parking: the fill and which wheels are inside, while any wheel is in a bay.
        var parkPanel = p.Panel("ParkingPanel", root, 30, 250, 260, 230, "#1B1F24", 0.75f);
        var title = p.Widget("Title", parkPanel.GameObject, 0, 6, 260, 30);
        p.Text("Text", title, "Parking", 22f);
        p.Panel("CarShape", parkPanel.GameObject, 95, 50, 70, 120, "#5B6168", 0.9f);
        // Markers stand 3 units clear of the car shape, which spans x 95 to 165: the left ones end
        // at 66 + 26 = 92, the right ones start at 168.
        Image Wheel(string name, float x, float y) => p.Panel(name, parkPanel.GameObject, x, y, 26, 40, "#E5483B", 1f);
        var fl = Wheel("WheelFL", 66, 58);
        var fr = Wheel("WheelFR", 168, 58);
        var rl = Wheel("WheelRL", 66, 122);
        var rr = Wheel("WheelRR", 168, 122);
        var barBack = p.Panel("ParkBarBack", parkPanel.GameObject, 20, 188, 220, 22, "#000000", 0.5f);
        var parkFill = p.Widget("ParkFill", barBack.GameObject, 0, 0, 220, 22).AddComponent<Image>();
        parkFill.Type = ImageType.Filled;
        parkFill.Color = Color.FromHex("#35E06B");
        parkFill.RaycastTarget = false;
        parkFill.FillAmount = 0f;
        // Added to the root rather than the panel, so hiding the panel does not deactivate the
        // object this component lives on.
        var wheels = root.AddComponent<ParkingWheelsHud>();
        wheels.panel = parkPanel.GameObject;
        wheels.FrontLeft = fl;
        wheels.FrontRight = fr;
        wheels.RearLeft = rl;
        wheels.RearRight = rr;
        parkPanel.GameObject.SetActive(false);

        var hud = new Hud
        {
            Root = root,
            Score = score,
            Fuel = fuel,
            ParkBar = caption,
            ParkFill = parkFill,
            GoWash = p.Hint("GoWashHint", root, "Mud on! Drive to the car wash", "#1F7AE0"),
            GoPark = p.Hint("GoParkHint", root, "Park in the green zone", "#2E9E50"),
            GoGas = p.Hint("GoGasHint", root, "Fill up at the fuel station", "#D62828"),
            GoTire = p.Hint("GoTireHint", root, "New tyres at the workshop", "#E07A10"),
            TextUse = p.Hint("UseHint", root, "Follow the yellow arrow", "#444B55"),
            TextBonus = p.Hint("BonusHint", root, "Bonus! +100", "#2E9E50"),
            TextDeduct = p.Hint("DeductHint", root, "Wrong way! -100", "#B3261E"),
        };
        return hud;
    }
}
