/*
 * Builds the menu scene once and leaves its behaviour to the components it adds. The stage comes
 * first because the canvas half needs the CarStage it returns, to pass on to a StartMenu
 * component. The canvas half then creates the widgets, gives StartMenu references to those it
 * works with, and hooks the buttons to its methods. BuildStage makes no car itself: CarStage
 * builds one when Show first asks for it, and StageCamera places the camera in each late update.
 */
using System.Globalization;
using System.Numerics;
using Norva.Engine;
using Norva.Game.Audio;

namespace Norva.Game.Scenes.Menus;

/// <summary>
/// The stand-in menu scene: a car turning on a small stage under the sky, and one canvas with
/// the coins, the sound switch, the car picker and the mode and level chooser on a card.
/// </summary>
public static class StandInMenuScene
{
    public const string CanvasName = "MenuCanvas";

    /// <summary>The top of the turntable, where the car stands.</summary>
    public static readonly Vector3 StageTop = new(0f, 0.25f, 0f);

    public static void Build(GameEngine e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var stage = BuildStage(e);
        BuildCanvas(e, stage);
    }

    private static CarStage BuildStage(GameEngine e)
    {
        var sky = new SkyMaterial("menu sky")
        {
            TopColor = Color.FromHex("#1D4E89"),
            HorizonColor = Color.FromHex("#F3C98B"),
            GroundColor = Color.FromHex("#2E3B4E"),
            Clouds = 0.25f,
        };
        e.RenderSettings.Skybox = sky;
        e.RenderSettings.AmbientColor = new Color(0.45f, 0.46f, 0.52f);
        e.RenderSettings.FogEnabled = true;
        e.RenderSettings.FogColor = Color.FromHex("#B9C3CF");
        e.RenderSettings.FogStart = 25f;
        // The floor reaches 100 units from the centre, beyond this distance, so the fog covers its
        // far edge.
        e.RenderSettings.FogEnd = 90f;

        var sun = e.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(-45f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.15f;
        light.Color = new Color(1f, 0.95f, 0.86f);

        // The car sits left of the screen's middle, clear of the chooser card on the right.
        var camera = e.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().FieldOfView = 45f;
        // No position is set because StageCamera writes it in LateUpdate, from this target and the
        // field of view above. In a 16:9 window half the view is about 8.7 wide at that distance,
        // so it looks 4.3 to the right and the car lands midway between the middle and the left
        // edge.
        camera.AddComponent<StageCamera>().Target = new Vector3(0f, 0.5f, 0f);

        Prop(e, "Floor", Mesh.Plane(200f, 200f, "menu floor"), Color.FromHex("#4A5568"), Vector3.Zero);
        Prop(e, "StageRim", Mesh.Cylinder(3.7f, 0.16f, 48, name: "stage rim"), Color.FromHex("#F2C94C"), new Vector3(0f, 0.08f, 0f));
        // Standing on the floor, 0.25 high with its centre at 0.125, its top meets StageTop;
        // change them together. The rim is lower but 0.3 larger in radius, so it shows as a ring.
        Prop(e, "StageTop", Mesh.Cylinder(3.4f, 0.25f, 48, name: "stage top"), Color.FromHex("#2B3440"), new Vector3(0f, 0.125f, 0f));

        var stage = e.Create("CarStage").AddComponent<CarStage>();
        stage.Spot = StageTop;
        return stage;
    }

    private static void Prop(GameEngine e, string name, Mesh mesh, Color color, Vector3 at)
    {
        var o = e.Create(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name) { Color = color, Glossiness = 0.35f };
        r.IsStatic = true;
    }

    private static void BuildCanvas(GameEngine e, CarStage stage)
    {
        var canvas = UiKit.Canvas(e, CanvasName, 0);
        var menu = canvas.AddComponent<StartMenu>();
        menu.Stage = stage;
        var sound = canvas.AddComponent<AudioSource>();
        sound.Clip = SoundLibrary.Get(SoundNames.Click);
        sound.Bus = AudioBus.Interface;
        menu.Sound = sound;
        SoundSettings.Install(e);
        var music = e.Create("MenuMusic").AddComponent<AudioSource>();
        music.Clip = SoundLibrary.Get(SoundNames.MenuMusic);
        music.Bus = AudioBus.Music;
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnAwake = true;
        // Started last, so that playback begins with the clip, bus, loop and volume already set.
        music.Play();

        var title = UiKit.Text(e, canvas, "Title", Anchor.TopLeft, new Vector2(40, 20), new Vector2(400, 90), "NORVA", 72f, TextAlign.MiddleLeft);
        title.Wrap = false;

        // Coins and the sound switch, top right.
        UiKit.Box(e, canvas, "CoinsBack", Anchor.TopRight, new Vector2(-206, 28), new Vector2(190, 60), UiKit.Card, 30f);
        // Counted from the screen's right edge, the sound button covers 20 to 190 and the coin
        // panel 206 to 396; inside the panel lie the number, 226 to 336, and this icon, 348 to
        // 388.
        var coin = UiKit.Box(e, canvas, "CoinIcon", Anchor.TopRight, new Vector2(-348, 38), new Vector2(40, 40), Color.White, 0f);
        coin.Sprite = CoinTexture();
        menu.Coins = UiKit.Text(e, canvas, "Score", Anchor.TopRight, new Vector2(-226, 28), new Vector2(110, 60), "0", 30f, TextAlign.MiddleRight);
        var soundButton = UiKit.Button(e, canvas, "SoundToggle", "SOUND ON", Anchor.TopRight, new Vector2(-20, 28), new Vector2(170, 60), UiKit.Blue, menu.SoundToggle);
        menu.SoundCaption = CaptionOf(soundButton);
        menu.SoundCaption.FontSize = 22f;
        var volumes = GameplaySounds.BuildVolumesPanel(e, canvas);
        // One click has two handlers: the menu's own, and one that shows the panel built just
        // above.
        UiKit.Button(e, canvas, "Volumes", "VOLUMES", Anchor.TopRight, new Vector2(-20, 96), new Vector2(170, 44), UiKit.Grey, menu.Click, () => volumes.SetActive(true));

        BuildCarPicker(e, canvas, menu);
        BuildChooser(e, canvas, menu);
    }

    private static void BuildCarPicker(GameEngine e, GameObject canvas, StartMenu menu)
    {
        var picker = UiKit.Widget(e, canvas, "CarPicker", new Vector2(0, 1), new Vector2(40, -30), new Vector2(560, 100));
        var back = picker.AddComponent<Image>();
        back.Color = UiKit.Card;
        back.CornerRadius = 24f;
        back.RaycastTarget = false;
        // The arrows' inner edges lie 188 from the middle, just clear of the 360 wide texts
        // between them.
        UiKit.Button(e, picker, "PreviousCar", "<", Anchor.Centre, new Vector2(-226, 0), new Vector2(76, 76), UiKit.Blue, menu.PreviousCar);
        UiKit.Button(e, picker, "NextCar", ">", Anchor.Centre, new Vector2(226, 0), new Vector2(76, 76), UiKit.Blue, menu.NextCar);
        UiKit.Text(e, picker, "CarCaption", Anchor.Centre, new Vector2(0, -26), new Vector2(360, 26), "YOUR CAR", 18f).Color = UiKit.Amber;
        menu.CarName = UiKit.Text(e, picker, "CarName", Anchor.Centre, new Vector2(0, 12), new Vector2(360, 48), "", 34f);
        menu.CarName.Wrap = false;
    }

    private static void BuildChooser(GameEngine e, GameObject canvas, StartMenu menu)
    {
        // Six tiles of 80 and five gaps of 14 take 550 of this width. From 216 down, two rows end
        // at 390, above the hint at 412, so the card has room for 12 levels.
        const float width = 600f;
        const float tile = 80f;
        const float gap = 14f;
        const int columns = 6;
        var card = UiKit.Widget(e, canvas, "ChooserCard", new Vector2(1, 0.5f), new Vector2(-40, 30), new Vector2(width, 470));
        var back = card.AddComponent<Image>();
        back.Color = UiKit.Card;
        back.CornerRadius = 28f;
        back.RaycastTarget = false;
        UiKit.Box(e, card, "Accent", Anchor.TopCentre, new Vector2(0, 12), new Vector2(120, 6), UiKit.Blue, 3f);
        UiKit.Text(e, card, "ModeCaption", Anchor.TopCentre, new Vector2(0, 26), new Vector2(560, 40), "CHOOSE A MODE", 28f);

        (string Name, Action Op)[] modes = [("WashMode", menu.WashMode), ("StuntMode", menu.StuntMode), ("ParkingMode", menu.ParkingMode)];
        // Entry i is paired with menu.Modes[i] for its title, so both lists must keep the same
        // order or a tab would open another mode than it names. The (i - 1) factor centres exactly
        // three tabs, at -188, 0 and 188.
        var tabs = new Image[modes.Length];
        for (int i = 0; i < modes.Length; i++)
        {
            var button = UiKit.Button(e, card, modes[i].Name, menu.Modes[i].Title, Anchor.TopCentre, new Vector2((i - 1) * 188f, 78), new Vector2(176, 64), UiKit.Grey, modes[i].Op);
            CaptionOf(button).FontSize = 22f;
            tabs[i] = (Image)button.TargetGraphic!;
        }
        menu.ModeTabs = tabs;

        menu.LevelShown = UiKit.Text(e, card, "LevelShown", Anchor.TopCentre, new Vector2(0, 166), new Vector2(560, 36), "", 24f);

        // Tiles are made once, enough for the mode with the most levels, and reused by the others.
        // Max throws if there are no modes.
        int count = menu.Modes.Max(m => m.LevelCount);
        var buttons = new Button[count];
        var padlocks = new GameObject[count];
        var padlock = PadlockTexture();
        menu.GridColumns = columns;
        menu.GridPitch = tile + gap;
        menu.GridTop = 216f;
        for (int i = 0; i < count; i++)
        {
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            // Placed by the menu when it shows a mode.
            var button = UiKit.Button(e, card, number, number, Anchor.TopCentre, Vector2.Zero, new Vector2(tile, tile), menu.Open, menu.ChooseLevel);
            // In the call above, menu.Open stands in the colour's place, so it tints the tile;
            // menu.ChooseLevel is the click handler.
            CaptionOf(button).FontSize = 32f;
            // Locked tiles keep their colour solid; the padlock says why they do not answer.
            button.DisabledColor = new Color(0.8f, 0.8f, 0.8f, 1f);
            var lockImage = UiKit.Box(e, button.GameObject, "Padlock", new Vector2(1, 1), new Vector2(-5, -5), new Vector2(24, 30), Color.White, 0f);
            lockImage.Sprite = padlock;
            // Index i means level i + 1 in both arrays, so a button and its padlock share an
            // index.
            buttons[i] = button;
            padlocks[i] = lockImage.GameObject;
        }
        menu.LevelButtons = buttons;
        menu.Padlocks = padlocks;

        UiKit.Text(e, card, "LevelHint", Anchor.TopCentre, new Vector2(0, 412), new Vector2(560, 30), "Finish a level to open the next one", 18f).Color = new Color(0.75f, 0.8f, 0.87f);
    }

    /// <summary>
    /// Relies on the button having a child named "Caption"; without one this throws.
    /// </summary>
    private static Label CaptionOf(Button button) => button.GameObject.FindChild("Caption")!.GetComponent<Label>()!;

    private static Texture CoinTexture() => Texture.Generate("menu coin", 32, 32, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16f, 16f));
        if (d > 15f)
        {
            return Color.Clear;
        }
        // The tests run from the rim inwards and their order matters, since a rim pixel also
        // passes d > 6. A pixel 13 from the centre is rim, one at 8 is the middle ring, one at 3
        // the bright core.
        return d > 12f ? Color.FromHex("#C98A12") : d > 6f ? Color.FromHex("#F2C94C") : Color.FromHex("#F7DC7A");
    });

    private static Texture PadlockTexture() => Texture.Generate("menu padlock", 24, 30, (x, y) =>
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        var gold = Color.FromHex("#F2C94C");
        // The body, with a dark keyhole.
        if (y >= 13 && y <= 28 && x >= 2 && x <= 21)
        {
            // The keyhole is a disc of radius 2.6 joined to a slot two pixels wide that runs down
            // to row 24.
            bool hole = Vector2.Distance(p, new Vector2(12f, 19f)) < 2.6f || (x >= 11 && x <= 12 && y >= 19 && y <= 24);
            return hole ? Color.FromHex("#2B3440") : gold;
        }
        // The shackle: a half ring above the body.
        float d = Vector2.Distance(p, new Vector2(12f, 12f));
        // y grows downwards, so y <= 12 keeps the upper half of the ring, 3.5 pixels thick. Pixel
        // (12, 5) is about 6.5 from the centre and is drawn.
        bool ring = d >= 5f && d <= 8.5f && y <= 12;
        bool legs = y > 12 && y < 14 && ((x >= 4 && x <= 6) || (x >= 17 && x <= 19));
        return ring || legs ? Color.FromHex("#D0D5DD") : Color.Clear;
    });
}
