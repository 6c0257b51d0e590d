/*
 * Builds the whole menu scene in one pass: the lit turntable with the showroom cars, two cameras,
 * the always-visible coin and sound controls, the chain of panels, the loading screens and the
 * hold-to-start screen. Compose runs Create inside the engine's build call; Create calls one
 * builder per piece and returns the main objects as MenuSceneParts. The builders share state
 * through one UI_Manager and one MenuBack: a panel builder stores its panel in a field there, and
 * later builders and button handlers read it back. That makes the order in Create matter, since
 * the loading screens copy panel references that must already be set. Handlers written as lambdas
 * read those fields when pressed, so they may name panels that are built later.
 */
using System.Globalization;
using System.Numerics;
using Norva.Game.Audio;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Levels;
using Norva.Game.Menu;
using Norva.Game.Scenes.Profile;
using Norva.Vehicle;

namespace Norva.Game.Scenes.Menus;

/// <summary>What the menu scene's builder made.</summary>
public sealed record MenuSceneParts(UI_Manager Menu, HoldToStart Hold, MenuBack Back, Turntable Stage, GameObject[] Cars);

/// <summary>
/// The menu scene: the showroom's cars on a lit turntable under a turning sky, the hold-to-start
/// screen, the loading screens and the panel chain from the main menu to the level panel.
/// Buttons are named after the operation they call, panels after what they show.
/// </summary>
public static class MenuScene
{
    /// <summary>Prices in coins, in showroom order; the first car is free.</summary>
    public static readonly int[] CarPrices = [0, 100, 300, 600, 1000, 1500];

    /// <summary>The top of the turntable, where the car stands.</summary>
    public static readonly Vector3 StageTop = new(0f, 0.25f, 0f);

    /// <summary>
    /// Same work as Compose with the returned parts dropped; call Compose instead when the manager,
    /// the hold screen or the cars are needed afterwards.
    /// </summary>
    public static void Build(GameEngine e) => Compose(e);

    /// <summary>
    /// Builds the scene and hands back its main objects. Create runs as a callback of the engine's
    /// build call and its result is carried out through the captured local, so the return value is
    /// good only because the callback has finished by the time that call returns.
    /// </summary>
    public static MenuSceneParts Compose(GameEngine e)
    {
        // Checked before the build starts, so a null engine fails with a clear exception and
        // leaves nothing half made.
        ArgumentNullException.ThrowIfNull(e);
        MenuSceneParts parts = null!;
        e.Build(() => parts = Create(e));
        return parts;
    }

    /// <summary>
    /// Makes everything in dependency order: the stage before the cameras that aim at it, the
    /// manager and MenuBack before the panels that register with them, the panels before the
    /// viewpoints and loading screens that copy their references, and the hold screen last because
    /// it needs the menu's loading panel.
    /// </summary>
    private static MenuSceneParts Create(GameEngine e)
    {
        var kit = new SceneKit(e);
        var stage = Stage(kit);
        var (mainCamera, showroomCamera) = Cameras(e, stage);

        var managerObject = e.Create("UI_Manager");
        // The sound source sits on the manager's own object because MainPanel fetches it from
        // there with GetComponent and does not expect null.
        managerObject.AddComponent<AudioSource>().Bus = AudioBus.Interface;
        // Level totals come from the catalogues, so a longer catalogue reaches the menu without an
        // edit here; LevelPanel sizes its tiles from these three numbers. The spread copies the
        // prices into a collection of the manager's own, which keeps the shared CarPrices array
        // out of its hands. The manager's cam is the showroom camera and cam2 the main one.
        var menu = managerObject.AddComponent(new UI_Manager
        {
            sounds = [SoundLibrary.Get(SoundNames.Click)],
            totalWashLevel = NorvaWashScene.Catalogue.Levels.Length,
            totalStuntLevel = StuntLevels.Catalogue.Levels.Length,
            totalSimulatorLevel = ParkingLevels.Catalogue.Levels.Length,
            carPrice = [.. CarPrices],
            cam = showroomCamera,
            cam2 = mainCamera,
            Cars = stage.Cars,
        });

        // The last argument is the canvas's layer, a higher one lying on top: HUD 5, menu panels
        // 10, volumes 25, loading screens 30, hold screen 40. A new canvas has to fit this order,
        // or a loading screen would leave part of the menu uncovered.
        var hud = UiKit.Canvas(e, "MenuHud", 5);
        CoinPill(e, hud, menu);
        Sound(e, hud);

        var canvas = UiKit.Canvas(e, "MenuCanvas", 10);
        // Made before the panels because their BACK buttons bind to this instance's Back method
        // straight away. Its QuitPanel and HowToPlayPanel are still unset here and are filled by
        // the builders of those names further down.
        var back = managerObject.AddComponent<MenuBack>();
        back.Menu = menu;
        MainPanel(e, canvas, menu, back);
        Showroom(e, canvas, menu, back);
        ModePanel(e, canvas, menu, back);
        CityPanel(e, canvas, menu, back);
        EnvironmentPanel(e, canvas, menu, back);
        LevelPanel(e, canvas, menu, back);
        HowToPlay(e, canvas, menu, back);
        QuitPanel(e, canvas, menu, back);
        NotEnoughCoins(e, canvas, menu);
        // Can be set only now, as the panel builders above fill these five fields. The order must
        // stay that of Viewpoints: showroom, mode, city, environment, level. Adding a panel to the
        // chain means adding an entry in both places.
        showroomCamera.GetComponent<PanelViewpoints>()!.Panels = [menu.CarsSelection, menu.ModeSelection, menu.CitySelection, menu.EnvirSelection, menu.LevelSelection];

        var loading = UiKit.Canvas(e, "LoadingCanvas", 30);
        LoadingOverlay(e, loading, menu);
        // Copies the reference to the main panel, so it has to come after MainPanel;
        // ShowroomLoading on the next line depends on Showroom in the same way.
        var menuLoading = MenuLoading(e, loading, menu);
        back.ShowroomLoading = ShowroomLoading(e, loading, menu);
        var gameLoading = GameLoading(e, loading);

        e.UI.KeyboardNavigation = true;
        var holdCanvas = UiKit.Canvas(e, "HoldCanvas", 40);
        // Also switches the menu's loading panel off, so the scene opens on the hold screen.
        var hold = HoldScreen(e, holdCanvas, menuLoading);
        // The hold screen and the three full-screen waits, listed once all four exist. MenuBack
        // gets them as its busy set, so a new timed loading screen belongs in this list as well.
        back.Busy = [hold.GameObject, menuLoading, back.ShowroomLoading, gameLoading];
        return new MenuSceneParts(menu, hold, back, stage, stage.Cars);
    }

    // ---- the stage ----

    private static Turntable Stage(SceneKit kit)
    {
        // Sets the scene-wide sky, ambient light and fog, then builds the lamps, the floor, the
        // turntable and its cars. Render settings belong to the engine and not to an object, so
        // these values replace whatever was set on it before.
        var e = kit.Engine;
        var sky = new SkyMaterial("menu sky")
        {
            TopColor = Color.FromHex("#1D4E89"),
            HorizonColor = Color.FromHex("#F3C98B"),
            GroundColor = Color.FromHex("#2E3B4E"),
            Clouds = 0.25f,
        };
        e.RenderSettings.Skybox = sky;
        e.RenderSettings.AmbientColor = new Color(0.42f, 0.44f, 0.5f);
        e.RenderSettings.FogEnabled = true;
        e.RenderSettings.FogColor = Color.FromHex("#B9C3CF");
        // Fog begins beyond the stage: the farthest viewpoint is 15 out and 8 up, 17 from its look
        // point, so a turntable of radius 3.7 stays clear of it. It is full at 90, before the
        // floor ends 100 from the centre, which hides the floor's edge.
        e.RenderSettings.FogStart = 25f;
        e.RenderSettings.FogEnd = 90f;

        var sun = e.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(-45f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.9f;
        light.Color = new Color(1f, 0.95f, 0.86f);

        // Show lights around the turntable: warm key, cool rim.
        ShowCars.Lamps(e,
            ("KeyLight", new Vector3(-4.5f, 4.5f, 4.5f), new Color(1f, 0.9f, 0.75f), 1.3f),
            ("FillLight", new Vector3(5f, 3.5f, 3f), new Color(0.75f, 0.85f, 1f), 0.8f),
            ("RimLight", new Vector3(0f, 5f, -5.5f), new Color(0.8f, 0.9f, 1f), 1.0f));

        // The kit keeps one material per name and ignores the colour on a repeated name, so the
        // floor, rim, top and mark materials each need a name of their own.
        var floor = kit.Material("menu floor", Color.FromHex("#4A5568"), 0.35f);
        kit.Shape("Floor", null, Mesh.Plane(200f, 200f, "menu floor"), floor, Vector3.Zero, Vector3.One);
        // The rim is 0.3 wider than the disc and lower, with its top at 0.16 against 0.25, so it
        // shows as a glowing ring around the disc's foot.
        var rim = kit.Material("stage rim", Color.FromHex("#F2C94C"), 0.5f, emission: Color.FromHex("#3A2A05"));
        kit.Shape("StageRim", null, Mesh.Cylinder(3.7f, 0.16f, 48, name: "stage rim"), rim, new Vector3(0f, 0.08f, 0f), Vector3.One);
        var top = kit.Material("stage top", Color.FromHex("#2B3440"), 0.45f);
        // Height 0.25 centred at 0.125 puts the upper face at 0.25, which is StageTop's height;
        // change one and the cars sink or float. It is not static because the Turntable component
        // gets it as the disc to turn, and static shapes must not move after the build.
        var disc = kit.Shape("StageTop", null, Mesh.Cylinder(3.4f, 0.25f, 48, name: "stage top"), top, new Vector3(0f, 0.125f, 0f), Vector3.One, isStatic: false);
        // Marks on the disc so its turning shows.
        var mark = kit.Material("stage mark", Color.FromHex("#3C4858"), 0.3f);
        // Eight bars, 45 degrees apart, as children of the disc so they turn with it. For i = 2
        // the angle is 90 degrees: the bar sits at x = 3, z = 0 and its yaw of 90 lays its long
        // side along x, pointing outwards. At local height 0.13 and 0.01 thick it rests on the
        // disc's upper face, 0.125 above the disc's centre.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var m = kit.Shape("Mark", disc, kit.UnitBox, mark, new Vector3(MathF.Sin(a) * 3f, 0.13f, MathF.Cos(a) * 3f), new Vector3(0.12f, 0.01f, 0.6f), i * 45f, isStatic: false);
            m.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 3f, 0.13f, MathF.Cos(a) * 3f);
        }

        var stageObject = e.Create("Turntable");
        // The disc and the standing spot go in through the initializer; the cars follow once they
        // are built on the same spot.
        var stage = stageObject.AddComponent(new Turntable { Disc = disc, Spot = StageTop });
        var cars = ShowCars.Build(e, StageTop, Quaternion.Identity);
        // Create passes this list on to the manager and to MenuSceneParts, so it has to be set
        // before Stage returns. Its order is the showroom order that CarPrices is written in.
        stage.Cars = cars;
        return stage;
    }

    // Where the chain camera stands for the showroom, mode, city, environment and level panels:
    // heading round the stage, distance, height, and how far right of the car it looks.
    private static readonly (float Heading, float Distance, float Height, float Shift)[] Viewpoints =
    [
        (20f, 9.5f, 2.2f, 2.4f),
        (75f, 13f, 4.5f, 0f),
        (140f, 14f, 6f, 0f),
        (215f, 12f, 3f, 0f),
        (290f, 15f, 8f, 0f),
    ];

    /// <summary>
    /// Makes the main menu's camera and the showroom's gliding camera with its five viewpoints.
    /// Both carry the MainCamera tag, so the showroom one is switched off before returning and the
    /// scene starts with a single active main camera.
    /// </summary>
    private static (GameObject Main, GameObject Showroom) Cameras(GameEngine e, Turntable stage)
    {
        var main = e.Create("MainMenuCamera");
        main.Tag = Tags.MainCamera;
        main.AddComponent<Camera>().FieldOfView = 60f;
        main.AddComponent(new MainMenu { vehicleRoot = stage.Transform });
        // StageCamera's default ScreenX of -0.5 puts the car halfway between the middle and the
        // left edge, clear of the card on the right. In a 16:9 window the camera is about 8.8 from
        // its look point, half the view there is about 9 wide, and so it aims about 4.5 to the
        // right of the car.
        main.AddComponent(new StageCamera { Target = new Vector3(0f, 0.5f, 0f), Back = new Vector3(0f, 2.2f, 8.5f) });

        var showroom = e.Create("ShowroomCamera");
        showroom.Tag = Tags.MainCamera;
        showroom.AddComponent<Camera>().FieldOfView = 45f;
        var views = new GameObject[Viewpoints.Length];
        var look = new Vector3(0f, 0.6f, 0f);
        // Each entry becomes an object that marks a camera pose. For the first one, the look point
        // moves 2.4 to the camera's right at heading 20, to about (2.3, 0.6, -0.8), and the camera
        // stands 9.5 out and 2.2 up from there, near (5.5, 2.8, 8.1). Looking right of the car
        // leaves it left of centre, beside the showroom card.
        for (int i = 0; i < views.Length; i++)
        {
            var (heading, distance, height, shift) = Viewpoints[i];
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad);
            var at = look + Vector3.Transform(new Vector3(shift, 0f, 0f), turn);
            var view = e.Create("Viewpoint" + i.ToString(CultureInfo.InvariantCulture));
            // The position is set before LookAt, since the direction is worked out from where the
            // object stands.
            view.Transform.Position = at + Vector3.Transform(new Vector3(0f, height, distance), turn);
            view.Transform.LookAt(at);
            // Only its orientation is read: it never draws.
            view.AddComponent(new Camera { FieldOfView = 45f }).Enabled = false;
            views[i] = view;
        }
        // Despite the property's name, what goes into Cars here are the viewpoint objects and not
        // the vehicles.
        var glide = showroom.AddComponent(new smothlyfollowcam { Cars = views });
        // Starts on the first viewpoint, so the camera already has the showroom's view when it is
        // first switched on and does not set out from the origin.
        showroom.Transform.Position = views[0].Transform.Position;
        showroom.Transform.Rotation = views[0].Transform.Rotation;
        // Its Panels stay unset here because no panel exists yet; Create fills them after the
        // panel builders have run.
        showroom.AddComponent(new PanelViewpoints { Glide = glide });
        // Switched off only after its components are in place; Create can still reach them with
        // GetComponent to finish the wiring.
        showroom.SetActive(false);
        return (main, showroom);
    }

    // ---- always on screen ----

    private static void CoinPill(GameEngine e, GameObject hud, UI_Manager menu)
    {
        // Offsets run inwards from the top right corner. The pill covers 24 to 214 from the edge,
        // the icon 164 to 204 and the number 40 to 150, so a longer balance has 110 pixels before
        // it meets the coin.
        UiKit.Box(e, hud, "CoinsBack", Anchor.TopRight, new Vector2(-24, 24), new Vector2(190, 60), UiKit.Card, 30f);
        UiKit.Box(e, hud, "CoinIcon", Anchor.TopRight, new Vector2(-164, 34), new Vector2(40, 40), Color.White, 0f).Sprite = MenuArt.Coin();
        // The manager gets the label itself, so code that updates the coin count writes to its
        // score field and needs no lookup by name.
        menu.score = UiKit.Text(e, hud, "Score", Anchor.TopRight, new Vector2(-40, 24), new Vector2(110, 60), "0", 30f, TextAlign.MiddleRight);
    }

    /// <summary>The menu's music and, beside the coins, the button to the volumes panel.</summary>
    private static void Sound(GameEngine e, GameObject hud)
    {
        SoundSettings.Install(e);
        var music = e.Create("MenuMusic").AddComponent<AudioSource>();
        music.Clip = SoundLibrary.Get(SoundNames.MenuMusic);
        music.Bus = AudioBus.Music;
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnAwake = true;
        // The volumes panel has a canvas above the menu's, so it covers whichever chain panel is
        // open, while its button stays on the HUD below. At 25 it is still under the loading
        // screens at 30.
        var canvas = UiKit.Canvas(e, "SoundCanvas", 25);
        var volumes = GameplaySounds.BuildVolumesPanel(e, canvas);
        // Starts 228 from the right edge, 14 past the coin pill's far side at 214. It ends at 358,
        // which is why the sound toggle on the main panel begins at 372; moving one means moving
        // the others.
        UiKit.Button(e, hud, "Volumes", "SOUND", Anchor.TopRight, new Vector2(-228, 24), new Vector2(130, 60), UiKit.Grey, () => volumes.SetActive(true));
    }

    // ---- panels ----

    private static GameObject Panel(GameEngine e, GameObject canvas, string name, bool dim = false)
    {
        var panel = UiKit.Panel(e, canvas, name);
        // Chain panels leave the stage in view, and the coins and the sound button under them in
        // reach; the notices dim it and take every press until they are closed.
        var back = panel.GetComponent<Image>()!;
        back.Color = dim ? UiKit.Shade : Color.Clear;
        // Goes together with the colour: a fully clear image that still took presses would
        // silently block the coins' row and the sound button beneath it.
        back.RaycastTarget = dim;
        return panel;
    }

    /// <summary>
    /// A rounded backing plate placed by anchor and offset, returned as the parent for its
    /// contents. Its image keeps the default press handling; LevelPanel turns that off for its own
    /// card.
    /// </summary>
    private static GameObject Card(GameEngine e, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var card = UiKit.Widget(e, parent, name, anchor, offset, size);
        var image = card.AddComponent<Image>();
        image.Color = UiKit.Card;
        image.CornerRadius = 28f;
        return card;
    }

    /// <summary>
    /// The title starts at 24 and is 64 high, so the subtitle at 88 begins exactly where it ends; a
    /// taller title needs the subtitle moved down too. The title never wraps, as a second line
    /// would fall onto the subtitle.
    /// </summary>
    private static void Heading(GameEngine e, GameObject panel, string title, string subtitle)
    {
        UiKit.Text(e, panel, "Heading", Anchor.TopLeft, new Vector2(40, 24), new Vector2(720, 64), title, 48f, TextAlign.MiddleLeft).Wrap = false;
        var sub = UiKit.Text(e, panel, "Subheading", Anchor.TopLeft, new Vector2(42, 88), new Vector2(760, 30), subtitle, 22f, TextAlign.MiddleLeft);
        sub.Color = new Color(0.82f, 0.86f, 0.92f);
    }

    /// <summary>
    /// The same handler is bound on each panel and no panel is passed along, so where BACK leads is
    /// decided inside MenuBack and not by the caller.
    /// </summary>
    private static void BackButton(GameEngine e, GameObject panel, MenuBack back) =>
        UiKit.Button(e, panel, "Back", "BACK", Anchor.BottomLeft, new Vector2(40, -32), new Vector2(170, 64), UiKit.Grey, back.Back);

    /// <summary>
    /// Returns the button because callers differ in what comes next: the mode and level panels hide
    /// it until a choice is made, the city and environment panels give it the first focus.
    /// </summary>
    private static Button Forward(GameEngine e, GameObject panel, string name, string caption, Action op) =>
        UiKit.Button(e, panel, name, caption, Anchor.BottomRight, new Vector2(-40, -32), new Vector2(230, 72), UiKit.Green, op);

    /// <summary>
    /// Builds the opening panel and stores it as MainmenuSelection, which MenuLoading copies and
    /// OpenHowToPlay switches off. It starts inactive because the hold screen comes first.
    /// </summary>
    private static void MainPanel(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "MainMenuPanel");
        menu.MainmenuSelection = panel;
        var title = UiKit.Text(e, panel, "Title", Anchor.TopLeft, new Vector2(40, 20), new Vector2(420, 96), "NORVA", 84f, TextAlign.MiddleLeft);
        title.Wrap = false;
        var tag = UiKit.Text(e, panel, "Tagline", Anchor.TopLeft, new Vector2(44, 112), new Vector2(520, 30), "CAR SERVICE  ·  STUNTS  ·  PARKING", 20f, TextAlign.MiddleLeft);
        tag.Color = MenuArt.Gold;

        // On the main panel, so it reads the setting each time the panel opens (the first start stores "On" before).
        OptionsPanel.SoundToggle(e, panel, Anchor.TopRight, new Vector2(-372, 24), menu.GetComponent<AudioSource>()!);
        var card = Card(e, panel, "MainCard", Anchor.MiddleRight, new Vector2(-40, 30), new Vector2(420, 470));
        UiKit.Button(e, card, "Play", "PLAY", Anchor.TopCentre, new Vector2(0, 28), new Vector2(360, 92), UiKit.Green, menu.Play).FocusFirst = true;
        // A lambda, because the pages and the panel it opens are made later by HowToPlay; they are
        // looked up when the button is pressed.
        UiKit.Button(e, card, "HowToPlay", "HOW TO PLAY", Anchor.TopCentre, new Vector2(-92, 136), new Vector2(176, 60), UiKit.Blue, () => OpenHowToPlay(menu, back));
        // The profile, its car ring and the garage live in a scene of their own.
        UiKit.Button(e, card, "Profile", "PROFILE", Anchor.TopCentre, new Vector2(92, 136), new Vector2(176, 60), UiKit.Amber, () => e.Scenes.LoadScene(ProfileScene.Name));

        UiKit.Text(e, card, "SteeringCaption", Anchor.TopCentre, new Vector2(0, 212), new Vector2(360, 28), "STEERING", 18f).Color = MenuArt.Gold;
        // Apart enough for the chosen one's frame to sit between them.
        UiKit.Button(e, card, "Button", "BUTTONS", Anchor.TopCentre, new Vector2(-126, 244), new Vector2(106, 56), UiKit.Grey, menu.Button);
        UiKit.Button(e, card, "Tilt", "TILT", Anchor.TopCentre, new Vector2(0, 244), new Vector2(106, 56), UiKit.Grey, menu.Tilt);
        UiKit.Button(e, card, "Steering", "WHEEL", Anchor.TopCentre, new Vector2(126, 244), new Vector2(106, 56), UiKit.Grey, menu.Steering);
        // The run's control scheme is marked, whichever panel or scene chose it.
        UiKit.MarkChoice(card, "Button", () => ControlMode.Current == MobileControlMode.TouchScreen);
        // The string has to match the name given to the button on this card. The condition is
        // passed as a function and not as a value, so a scheme chosen later can still move the
        // mark.
        UiKit.MarkChoice(card, "Tilt", () => ControlMode.Current == MobileControlMode.Gyro);
        UiKit.MarkChoice(card, "Steering", () => ControlMode.Current == MobileControlMode.SteeringWheel);

        UiKit.Button(e, card, "RateUs", "RATE", Anchor.TopCentre, new Vector2(-124, 326), new Vector2(112, 52), UiKit.Grey, menu.RateUs);
        UiKit.Button(e, card, "More", "MORE", Anchor.TopCentre, new Vector2(0, 326), new Vector2(112, 52), UiKit.Grey, menu.More);
        UiKit.Button(e, card, "Mprivacy", "PRIVACY", Anchor.TopCentre, new Vector2(124, 326), new Vector2(112, 52), UiKit.Grey, menu.Mprivacy);
        UiKit.Button(e, card, "ad1", "WATCH AD", Anchor.TopCentre, new Vector2(-92, 392), new Vector2(176, 52), UiKit.Grey, menu.ad1);
        // Reads back.QuitPanel at the moment of the press. It is still unset while this line runs,
        // so copying it into a local here would capture null.
        UiKit.Button(e, card, "Quit", "EXIT", Anchor.TopCentre, new Vector2(92, 392), new Vector2(176, 52), UiKit.Red, () => back.QuitPanel.SetActive(true));
        panel.SetActive(false);
    }

    /// <summary>
    /// Opens the help on its first page whatever page the last visit ended on: the manager's
    /// counter is reset and the pages are set to match, so that counter and picture agree before
    /// the arrows are used. The main panel goes off before the help comes on.
    /// </summary>
    private static void OpenHowToPlay(UI_Manager menu, MenuBack back)
    {
        menu.resetCounter();
        for (int i = 0; i < menu.screens.Length; i++)
        {
            menu.screens[i].SetActive(i == 0);
        }
        menu.MainmenuSelection.SetActive(false);
        back.HowToPlayPanel.SetActive(true);
    }

    /// <summary>
    /// Builds the car picker. The manager receives the panel, the lock, the price label and the
    /// action button; ShowroomCard receives the name, the rating bars and the button's two looks.
    /// The two therefore work on the same widgets, and removing one here affects both.
    /// </summary>
    private static void Showroom(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "ShowroomPanel");
        menu.CarsSelection = panel;
        Heading(e, panel, "SHOWROOM", "Pick the car you drive. Coins from finished levels buy the others.");
        // Shown by the menu's frame step once it knows where the list stands.
        UiKit.Button(e, panel, "Previous", "<", Anchor.MiddleLeft, new Vector2(40, 0), new Vector2(84, 84), UiKit.Blue, menu.Previous).GameObject.SetActive(false);
        // Begins 496 from the right edge because the car card covers 40 to 440, which leaves a gap
        // of 56 between them.
        UiKit.Button(e, panel, "Next", ">", Anchor.MiddleRight, new Vector2(-496, 0), new Vector2(84, 84), UiKit.Blue, menu.Next).GameObject.SetActive(false);

        // Padlock and price over the car while it is locked.
        var lockIcon = UiKit.Widget(e, panel, "LockIcon", Anchor.BottomCentre, new Vector2(-230, -130), new Vector2(240, 64));
        var lockBack = lockIcon.AddComponent<Image>();
        lockBack.Color = UiKit.Card;
        lockBack.CornerRadius = 22f;
        // The badge lies over the middle of the scene and is only for show, so it lets presses
        // through.
        lockBack.RaycastTarget = false;
        UiKit.Box(e, lockIcon, "Padlock", Anchor.MiddleLeft, new Vector2(18, 0), new Vector2(32, 40), Color.White, 0f).Sprite = MenuArt.Padlock();
        UiKit.Box(e, lockIcon, "PriceCoin", Anchor.MiddleLeft, new Vector2(66, 0), new Vector2(32, 32), Color.White, 0f).Sprite = MenuArt.Coin();
        menu.carcost = UiKit.Text(e, lockIcon, "CarCost", Anchor.MiddleLeft, new Vector2(106, 0), new Vector2(120, 60), "", 32f, TextAlign.MiddleLeft);
        // The manager gets the whole badge, so switching this one object hides the padlock, the
        // coin and the price together.
        menu.LockIcon = lockIcon;

        var card = Card(e, panel, "CarCard", Anchor.MiddleRight, new Vector2(-40, 20), new Vector2(400, 470));
        var name = UiKit.Text(e, card, "CarName", Anchor.TopCentre, new Vector2(0, 20), new Vector2(370, 56), "", 38f);
        name.Wrap = false;
        string[] ratings = ["ACCELERATION", "TOP SPEED", "BRAKES", "STEERING"];
        var bars = new Image[ratings.Length];
        // Rows are 62 apart: captions at 96, 158, 220 and 282, with the bar 28 below its caption.
        // The last bar ends at 326, above the action button, whose top is at 370 in the 470 high
        // card. A fifth row would end at 388 and run into it.
        for (int i = 0; i < ratings.Length; i++)
        {
            float y = 96 + i * 62;
            UiKit.Text(e, card, ratings[i].Replace(' ', '_') + "Caption", Anchor.TopCentre, new Vector2(0, y), new Vector2(340, 24), ratings[i], 18f, TextAlign.MiddleLeft).Color = new Color(0.82f, 0.86f, 0.92f);
            UiKit.Box(e, card, "RatingBack", Anchor.TopCentre, new Vector2(0, y + 28), new Vector2(340, 16), UiKit.Grey, 8f);
            var bar = UiKit.Box(e, card, "Rating" + i.ToString(CultureInfo.InvariantCulture), Anchor.TopCentre, new Vector2(0, y + 28), new Vector2(340, 16), MenuArt.Gold, 8f);
            // A filled image draws just a share of its width, so the grey back of the same size
            // shows the part that is missing. The bar's index follows the order of the ratings
            // array, and ShowroomCard gets the bars in that order.
            bar.Type = ImageType.Filled;
            bars[i] = bar;
        }

        // The two gradients are the action button's green select look and, under the name wachadd,
        // its amber buy look. The button is made white so that its own colour does not tint them.
        menu.Selectb = MenuArt.Gradient("select look", Color.FromHex("#34C77B"), Color.FromHex("#1E8449"));
        menu.wachadd = MenuArt.Gradient("buy look", Color.FromHex("#F7C548"), Color.FromHex("#D68910"));
        var action = UiKit.Button(e, card, "SaveSelectedVehicleAndAds", "", Anchor.BottomCentre, new Vector2(0, -24), new Vector2(340, 76), Color.White, menu.SaveSelectedVehicleAndAds);
        // UiKit.Button calls its label Caption. From here on this one answers to Text, so a later
        // search for Caption on this button would find nothing.
        action.GameObject.FindChild("Caption")!.Name = "Text";
        // Covers exactly the same area as the button's own label, so the two must not be visible
        // together. ShowroomCard gets this label's object in order to switch it by itself.
        var buy = UiKit.Text(e, action.GameObject, "BuyCaption", Anchor.Centre, Vector2.Zero, new Vector2(340, 76), "BUY", 32f);
        buy.Wrap = false;
        menu.SelectButton = action.GameObject;
        action.FocusFirst = true;

        var showroomCard = panel.AddComponent<ShowroomCard>();
        showroomCard.Menu = menu;
        showroomCard.CarName = name;
        showroomCard.Bars = bars;
        showroomCard.ActionLook = action.GetComponent<Image>()!;
        showroomCard.BuyCaption = buy.GameObject;
        BackButton(e, panel, back);
        panel.SetActive(false);
    }

    /// <summary>
    /// The notice for a car that costs too much, handed to the manager as scorePannel. Its OK
    /// button closes just the notice, so the showroom below is left as it was.
    /// </summary>
    private static void NotEnoughCoins(GameEngine e, GameObject canvas, UI_Manager menu)
    {
        var panel = Panel(e, canvas, "NotEnoughCoinsPanel", dim: true);
        UiKit.CardWithTitle(e, panel, "NOT ENOUGH COINS", "Finish levels to earn coins: 100 for each one, 5 for every stunt coin and checkpoint.", UiKit.Amber, 340f);
        // The card helper names its text Message. The sentence is too long for one line of the
        // card, so wrapping is turned on.
        panel.FindChild("Message")!.GetComponent<Label>()!.Wrap = true;
        UiKit.ButtonRow(e, panel, 95, ("CloseCoins", "OK", UiKit.Green, [() => panel.SetActive(false)]));
        panel.FindChild("CloseCoins")!.GetComponent<Button>()!.FocusFirst = true;
        menu.scorePannel = panel;
    }

    /// <summary>
    /// Builds the three mode buttons. A press runs two actions: the manager's operation for that
    /// mode, and a local one that reveals NEXT and greys the other modes.
    /// </summary>
    private static void ModePanel(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "ModeSelectionPanel");
        menu.ModeSelection = panel;
        Heading(e, panel, "CHOOSE A MODE", "Each mode has its own levels; finishing one opens the next.");
        // Made before the mode buttons because their handlers capture it, then hidden so the
        // player cannot go on without having picked a mode.
        var next = Forward(e, panel, "modeselected", "NEXT", menu.modeselected);
        next.GameObject.SetActive(false);
        (string Name, string Title, string Text, Color Color, Action Op)[] modes =
        [
            ("WashMode", "CAR SERVICE", "Mud, wash bay, fuel and tyres, then park", UiKit.Blue, menu.WashMode),
            ("StuntMode", "STUNT", "Checkpoints and coins on the ramps", UiKit.Amber, menu.StuntMode),
            ("parkMode", "PARKING", "Reach the bay without a scratch", UiKit.Green, menu.parkMode),
        ];
        var looks = new Image[modes.Length];
        for (int i = 0; i < modes.Length; i++)
        {
            // A copy for the handler to capture. The loop variable is shared by all the lambdas
            // and stands at 3 once the loop has ended, so comparing with it would match no button
            // and turn all three grey.
            int me = i;
            var (buttonName, title, text, color, op) = modes[i];
            // The middle button is at 0 and its neighbours at -330 and 330; with a width of 300
            // that leaves gaps of 30.
            var button = UiKit.Button(e, panel, buttonName, title, Anchor.Centre, new Vector2((i - 1) * 330f, 10), new Vector2(300, 220), color, op, () =>
            {
                next.GameObject.SetActive(true);
                for (int k = 0; k < looks.Length; k++)
                {
                    looks[k].Color = k == me ? modes[k].Color : UiKit.Grey;
                }
            });
            looks[i] = button.GetComponent<Image>()!;
            button.FocusFirst = i == 0;
            var caption = button.GameObject.FindChild("Caption")!;
            // Moves the title 40 up from the centre to make room for the blurb, which sits 40
            // below it.
            caption.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -40);
            caption.GetComponent<Label>()!.FontSize = 34f;
            var blurb = UiKit.Text(e, button.GameObject, "Blurb", Anchor.Centre, new Vector2(0, 40), new Vector2(260, 80), text, 20f);
            blurb.Wrap = true;
        }
        // Each visit starts with no mode lit until one is pressed.
        panel.AddComponent(new OnEnableDo(() =>
        {
            // NEXT is hidden again as well, so a player who comes back has to press a mode once
            // more, even the one picked before.
            next.GameObject.SetActive(false);
            for (int k = 0; k < looks.Length; k++)
            {
                looks[k].Color = modes[k].Color;
            }
        }));
        BackButton(e, panel, back);
        panel.SetActive(false);
    }

    /// <summary>
    /// There is one city and nothing to pick, so NEXT is visible from the start and has the first
    /// focus, unlike on the mode panel.
    /// </summary>
    private static void CityPanel(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "CitySelectionPanel");
        menu.CitySelection = panel;
        Heading(e, panel, "CITY", "Every level is set in one city for now.");
        var card = Card(e, panel, "CityCard", Anchor.Centre, new Vector2(0, 10), new Vector2(520, 260));
        UiKit.Box(e, card, "CityPicture", Anchor.TopCentre, new Vector2(0, 20), new Vector2(480, 150), Color.White, 16f).Sprite =
            MenuArt.Poster(PosterMood.Harbour);
        UiKit.Text(e, card, "CityName", Anchor.TopCentre, new Vector2(0, 180), new Vector2(480, 40), "NORVA HARBOUR", 30f);
        UiKit.Text(e, card, "CityNote", Anchor.TopCentre, new Vector2(0, 218), new Vector2(480, 28), "More cities are not built yet", 18f).Color = new Color(0.75f, 0.8f, 0.87f);
        Forward(e, panel, "cityselected", "NEXT", menu.cityselected).FocusFirst = true;
        BackButton(e, panel, back);
        panel.SetActive(false);
    }

    /// <summary>
    /// Tells the player about weather and time without offering a choice; like the city panel it is
    /// passed with NEXT, which calls the manager's own step for it.
    /// </summary>
    private static void EnvironmentPanel(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "EnvironmentSelectionPanel");
        menu.EnvirSelection = panel;
        Heading(e, panel, "WEATHER AND TIME", "Levels start in daylight.");
        var card = Card(e, panel, "EnvironmentCard", Anchor.Centre, new Vector2(0, 10), new Vector2(560, 260));
        UiKit.Box(e, card, "EnvironmentPicture", Anchor.TopCentre, new Vector2(0, 20), new Vector2(520, 150), Color.White, 16f).Sprite =
            MenuArt.Poster(PosterMood.Noon);
        var note = UiKit.Text(e, card, "EnvironmentNote", Anchor.TopCentre, new Vector2(0, 180), new Vector2(520, 70), "Switch to night or rain from the pause menu while you drive.", 22f);
        note.Wrap = true;
        Forward(e, panel, "envirselected", "NEXT", menu.envirselected).FocusFirst = true;
        BackButton(e, panel, back);
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds one set of level tiles that serves all three modes, the trial drive and the START
    /// button. Open and locked tiles are separate objects, given both to the manager and to
    /// LevelGrid, which lays them out.
    /// </summary>
    private static void LevelPanel(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "LevelSelectionPanel");
        menu.LevelSelection = panel;
        Heading(e, panel, "CHOOSE A LEVEL", "Level 1 is always open; finish a level to open the next.");
        // Enough tiles for the longest catalogue: with 10, 12 and 8 levels, 12 would be made. At
        // least one catalogue must hold a level, as the arrays below have one slot fewer than this
        // and a negative size throws.
        int count = Math.Max(menu.totalWashLevel, Math.Max(menu.totalStuntLevel, menu.totalSimulatorLevel));
        const float tile = 100f;
        var chosen = UiKit.Text(e, panel, "LevelChosen", Anchor.Centre, new Vector2(0, 210), new Vector2(700, 36), "", 26f);
        // Runs after a level tile is pressed and takes the level from the selected button's name,
        // which is why the tiles are named with bare numbers. With nothing selected the number is
        // left blank and no exception is thrown.
        void Pick() => chosen.Text = $"LEVEL {e.UI.CurrentSelected?.Name} · PRESS START";

        // Tiles are placed by the level grid once the mode's lock state is known.
        Card(e, panel, "LevelCard", Anchor.Centre, new Vector2(0, 12), new Vector2(920, 330)).GetComponent<Image>()!.RaycastTarget = false;
        // Level 1 is made apart from the loop because it has no locked twin. Its name is what
        // LevelGrid's First lookup below searches for.
        var first = UiKit.Button(e, panel, "1", "1", Anchor.Centre, Vector2.Zero, new Vector2(tile, tile), UiKit.Green, menu.SaveSelectedLevel, Pick);
        first.GameObject.FindChild("Caption")!.GetComponent<Label>()!.FontSize = 34f;
        first.FocusFirst = true;
        var levels = new GameObject[count - 1];
        var locked = new GameObject[count - 1];
        var padlock = MenuArt.Padlock();
        // Slot i belongs to level i + 2: slot 0 is level 2, and the last slot, count - 2, is level
        // count. Both arrays use this shift, so code that indexes them by level has to subtract 2.
        for (int i = 0; i < count - 1; i++)
        {
            string number = (i + 2).ToString(CultureInfo.InvariantCulture);
            var open = UiKit.Button(e, panel, number, number, Anchor.Centre, Vector2.Zero, new Vector2(tile, tile), UiKit.Green, menu.SaveSelectedLevel, Pick);
            open.GameObject.FindChild("Caption")!.GetComponent<Label>()!.FontSize = 34f;
            levels[i] = open.GameObject;
            // The locked twin has the size of the open tile but is a plain box with no action, so
            // pressing it picks nothing.
            var shut = UiKit.Box(e, panel, "Locked" + number, Anchor.Centre, Vector2.Zero, new Vector2(tile, tile), UiKit.Grey, tile / 3f).GameObject;
            UiKit.Text(e, shut, "Caption", Anchor.Centre, new Vector2(0, -16), new Vector2(tile, 40), number, 32f);
            UiKit.Box(e, shut, "Padlock", Anchor.Centre, new Vector2(0, 26), new Vector2(24, 30), Color.White, 0f).Sprite = padlock;
            locked[i] = shut;
        }
        menu.Levels = levels;
        menu.LockedLevels = locked;
        // Added after the loop so that both arrays are complete when the grid receives them.
        panel.AddComponent(new LevelGrid { First = panel.FindChild("1")!, Open = levels, Locked = locked, Top = -60f });

        UiKit.Button(e, panel, "Trial", "TRIAL DRIVE", Anchor.BottomCentre, new Vector2(0, -32), new Vector2(250, 64), UiKit.Blue, menu.Trial,
            () => chosen.Text = "TRIAL DRIVE: THE CLOCK GIVES YOU 4000 S");
        // Closes the level panel and opens the game's loading screen. That screen is built later
        // and is inactive, so it is found by name at press time with a search that includes
        // inactive objects; the name must stay equal to the one in GameLoading.
        var start = Forward(e, panel, "StartLevel", "START", () =>
        {
            panel.SetActive(false);
            canvas.Engine.FindIncludingInactive("GameLoadingPanel")!.SetActive(true);
        });
        // Hidden at first and handed to the manager as nextbtn; no code in this builder shows it
        // again, so its appearance is up to the manager.
        start.GameObject.SetActive(false);
        menu.nextbtn = start.GameObject;
        // Clears the line on each visit, so it does not name a level picked last time, perhaps in
        // another mode.
        panel.AddComponent(new OnEnableDo(() => chosen.Text = ""));
        BackButton(e, panel, back);
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds the paged help and registers it in two places: the panel with MenuBack, the pages
    /// with the manager. OpenHowToPlay needs both.
    /// </summary>
    private static void HowToPlay(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "HowToPlayPanel", dim: true);
        back.HowToPlayPanel = panel;
        Heading(e, panel, "HOW TO PLAY", "Three short pages.");
        (string Title, string Text)[] pages =
        [
            ("DRIVING", "W or Up to drive, S or Down to brake and reverse, A/D or Left/Right to steer, Space for the handbrake. A gamepad works too."),
            ("THE MODES", "Car service: mud pit, wash bay, fuel and tyres, then park. Stunt: reach every checkpoint. Parking: find the bay without hitting anything."),
            ("COINS AND CARS", "Every finished level pays 100 coins and opens the next one. Spend coins on new cars in the showroom."),
        ];
        var screens = new GameObject[pages.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            var page = Card(e, panel, "Page" + (i + 1).ToString(CultureInfo.InvariantCulture), Anchor.Centre, new Vector2(0, 0), new Vector2(720, 320));
            UiKit.Text(e, page, "Title", Anchor.TopCentre, new Vector2(0, 24), new Vector2(660, 56), pages[i].Title, 40f);
            UiKit.Text(e, page, "Text", Anchor.TopCentre, new Vector2(0, 100), new Vector2(640, 180), pages[i].Text, 26f).Wrap = true;
            // The first page alone starts visible; OpenHowToPlay restores this state on later
            // visits.
            page.SetActive(i == 0);
            screens[i] = page;
        }
        // Array order is reading order, and OpenHowToPlay treats index 0 as the first page.
        menu.screens = screens;
        menu.loadingImages =
        [
            MenuArt.Poster(PosterMood.Dusk),
            MenuArt.Poster(PosterMood.Noon),
            MenuArt.Poster(PosterMood.Dawn),
        ];
        // The page card reaches 360 to either side and the arrows begin at 378, so they stand just
        // outside it; a wider page needs them moved.
        UiKit.Button(e, panel, "ShowPrevPanel", "<", Anchor.Centre, new Vector2(-420, 0), new Vector2(84, 84), UiKit.Blue, menu.ShowPrevPanel);
        UiKit.Button(e, panel, "ShowNextToLoading", ">", Anchor.Centre, new Vector2(420, 0), new Vector2(84, 84), UiKit.Blue, menu.ShowNextToLoading).FocusFirst = true;
        BackButton(e, panel, back);
        panel.SetActive(false);
    }

    /// <summary>
    /// Asks before leaving. It lies over the panel that opened it and has no BACK button, so STAY
    /// simply hides it and the panel beneath is still there.
    /// </summary>
    private static void QuitPanel(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "QuitPanel", dim: true);
        UiKit.CardWithTitle(e, panel, "LEAVE NORVA?", "Your coins, cars and levels are saved.", UiKit.Red, 340f);
        UiKit.ButtonRow(e, panel, 95,
            ("Exit", "EXIT", UiKit.Red, [menu.Exit]),
            ("ExitAd", "MORE GAMES", UiKit.Blue, [menu.ExitAd]),
            ("CloseQuit", "STAY", UiKit.Green, [() => panel.SetActive(false)]));
        // The first focus is on STAY, so a confirming key pressed by habit does not leave the
        // game.
        panel.FindChild("CloseQuit")!.GetComponent<Button>()!.FocusFirst = true;
        back.QuitPanel = panel;
        panel.SetActive(false);
    }

    // ---- loading screens ----

    private static GameObject LoadingScreen(GameEngine e, GameObject canvas, string name, Texture picture, out Image bar, out Label percent)
    {
        // Shared by the menu's and the game's loading screens, which differ in picture and in the
        // component that runs them. The bar and the percent label go back as out values because
        // the caller hands them to that component; whether the panel starts active is settled by
        // the callers too.
        var panel = UiKit.Panel(e, canvas, name);
        var image = panel.GetComponent<Image>()!;
        image.Color = Color.White;
        image.Sprite = picture;
        UiKit.Box(e, panel, "Shade", Anchor.BottomCentre, Vector2.Zero, new Vector2(1280, 200), new Color(0f, 0f, 0f, 0.55f), 0f);
        UiKit.Text(e, panel, "Caption", Anchor.BottomCentre, new Vector2(0, -110), new Vector2(600, 50), "LOADING", 36f);
        UiKit.Box(e, panel, "BarBack", Anchor.BottomCentre, new Vector2(0, -60), new Vector2(640, 24), UiKit.Grey, 12f);
        bar = UiKit.Box(e, panel, "Bar", Anchor.BottomCentre, new Vector2(0, -60), new Vector2(640, 24), UiKit.Green, 12f);
        bar.Type = ImageType.Filled;
        // Starts empty, so the screen does not open with a full bar before its first progress
        // value is written.
        bar.FillAmount = 0f;
        // Centred 380 to the right and 110 wide, the label begins at 325, just past the bar's end
        // at 320. Its middle is 72 above the bottom edge, level with the bar's.
        percent = UiKit.Text(e, panel, "Percent", Anchor.BottomCentre, new Vector2(380, -52), new Vector2(110, 40), "0", 26f, TextAlign.MiddleLeft);
        panel.AddComponent<LaodingAd>();
        return panel;
    }

    /// <summary>
    /// The overlay the manager holds as Loading_Panel. It has no percent label and no wait
    /// component; a Filler on the bar itself moves it, so what happens afterwards is not decided by
    /// this panel.
    /// </summary>
    private static void LoadingOverlay(GameEngine e, GameObject canvas, UI_Manager menu)
    {
        var panel = UiKit.Panel(e, canvas, "LoadingPanel");
        var image = panel.GetComponent<Image>()!;
        image.Color = Color.White;
        image.Sprite = MenuArt.Poster(PosterMood.Dusk);
        UiKit.Box(e, panel, "Shade", Anchor.BottomCentre, Vector2.Zero, new Vector2(1280, 160), new Color(0f, 0f, 0f, 0.55f), 0f);
        UiKit.Text(e, panel, "Caption", Anchor.BottomCentre, new Vector2(0, -84), new Vector2(600, 50), "LOADING...", 36f);
        UiKit.Box(e, panel, "BarBack", Anchor.BottomCentre, new Vector2(0, -40), new Vector2(420, 18), UiKit.Grey, 9f);
        var bar = UiKit.Box(e, panel, "Bar", Anchor.BottomCentre, new Vector2(0, -40), new Vector2(420, 18), UiKit.Green, 9f);
        bar.Type = ImageType.Filled;
        bar.GameObject.AddComponent(new Filler { Speed = 30f });
        panel.AddComponent<LaodingAd>();
        menu.Loading_Panel = panel;
    }

    /// <summary>
    /// The wait between the hold screen and the main menu. It copies MainmenuSelection as it stands
    /// now, so MainPanel must have run; HoldScreen switches the panel off and receives it as the
    /// screen to open.
    /// </summary>
    private static GameObject MenuLoading(GameEngine e, GameObject canvas, UI_Manager menu)
    {
        var panel = LoadingScreen(e, canvas, "MenuLoadingPanel", MenuArt.Poster(PosterMood.Evening), out var bar, out var percent);
        panel.AddComponent(new LoadingWait1 { full = bar, percentage = percent, menu = menu.MainmenuSelection });
        return panel;
    }

    /// <summary>
    /// The wait shown on the way back to the showroom, given to MenuBack. LoadingWait copies the
    /// showroom panel at this point, so Showroom must have run before. A Filler on the bar moves
    /// it, as on the manager's overlay, and there is no percent label.
    /// </summary>
    private static GameObject ShowroomLoading(GameEngine e, GameObject canvas, UI_Manager menu)
    {
        var panel = UiKit.Panel(e, canvas, "ShowroomLoadingPanel");
        var image = panel.GetComponent<Image>()!;
        image.Color = Color.White;
        image.Sprite = MenuArt.Poster(PosterMood.Dawn);
        UiKit.Box(e, panel, "Shade", Anchor.BottomCentre, Vector2.Zero, new Vector2(1280, 160), new Color(0f, 0f, 0f, 0.55f), 0f);
        UiKit.Text(e, panel, "Caption", Anchor.BottomCentre, new Vector2(0, -84), new Vector2(600, 50), "BACK TO THE SHOWROOM...", 32f);
        var bar = UiKit.Box(e, panel, "Bar", Anchor.BottomCentre, new Vector2(0, -40), new Vector2(420, 18), UiKit.Green, 9f);
        bar.Type = ImageType.Filled;
        bar.GameObject.AddComponent(new Filler { Speed = 25f });
        panel.AddComponent<LaodingAd>();
        panel.AddComponent(new LoadingWait { CarSelection = menu.CarsSelection });
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The wait before a level, run by LoadingWait2. The level panel's START button finds it by
    /// this name, so renaming it breaks starting a level.
    /// </summary>
    private static GameObject GameLoading(GameEngine e, GameObject canvas)
    {
        var panel = LoadingScreen(e, canvas, "GameLoadingPanel", MenuArt.Poster(PosterMood.Noon), out var bar, out var percent);
        panel.AddComponent(new LoadingWait2 { full = bar, percentage = percent });
        panel.SetActive(false);
        return panel;
    }

    // ---- hold to start ----

    private static HoldToStart HoldScreen(GameEngine e, GameObject canvas, GameObject menuLoading)
    {
        // The menu's loading panel stays off until the hold is complete; HoldToStart gets it below
        // as its LoadingScreen.
        menuLoading.SetActive(false);
        // Asked to be active because this is the screen the scene opens on.
        var panel = UiKit.Panel(e, canvas, "HoldToStartPanel", active: true);
        var backdrop = panel.GetComponent<Image>()!;
        backdrop.Color = Color.White;
        backdrop.Sprite = MenuArt.Gradient("hold backdrop", Color.FromHex("#102A4C"), MenuArt.Night);
        var logo = UiKit.Text(e, panel, "Title", Anchor.TopCentre, new Vector2(0, 90), new Vector2(900, 140), "NORVA", 130f);
        logo.Wrap = false;
        UiKit.Text(e, panel, "Tagline", Anchor.TopCentre, new Vector2(0, 226), new Vector2(900, 36), "CAR SERVICE  ·  STUNTS  ·  PARKING", 26f).Color = MenuArt.Gold;

        // Track, ring and button share one centre. The ring is 200 across and the button 164, so
        // 18 of the ring shows all round, and corner radii of half the size, 100 and 82, turn the
        // squares into circles.
        var ringBack = UiKit.Box(e, panel, "RingBack", Anchor.Centre, new Vector2(0, 110), new Vector2(200, 200), UiKit.Grey, 100f);
        ringBack.Color = UiKit.Grey.WithAlpha(0.6f);
        var ring = UiKit.Box(e, panel, "HoldFill", Anchor.Centre, new Vector2(0, 110), new Vector2(200, 200), MenuArt.Gold, 100f);
        ring.Type = ImageType.Filled;
        // The ring is drawn as a sweep around its centre, so its fill amount reads as a dial. It
        // starts full and is handed to HoldToStart as img.
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 1f;
        // The click list is empty on purpose: a click cannot tell how long the button was held, so
        // the work hangs on the separate down and up events below.
        var down = UiKit.Button(e, panel, "Down", "", Anchor.Centre, new Vector2(0, 110), new Vector2(164, 164), UiKit.Blue, []);
        down.FocusFirst = true;
        down.GetComponent<Image>()!.CornerRadius = 82f;

        var caption = UiKit.Widget(e, down.GameObject, "HoldCaption", Anchor.Centre, Vector2.Zero, new Vector2(164, 164));
        var group = caption.AddComponent<CanvasGroup>();
        // The caption covers the whole button, so without this its labels could take the press and
        // the hold would never begin.
        group.BlocksRaycasts = false;
        UiKit.Text(e, caption, "HoldText", Anchor.Centre, new Vector2(0, -14), new Vector2(150, 40), "HOLD", 34f);
        UiKit.Text(e, caption, "HoldText2", Anchor.Centre, new Vector2(0, 22), new Vector2(150, 30), "TO START", 20f);

        var hold = panel.AddComponent(new HoldToStart { img = ring, start = group, LoadingScreen = menuLoading });
        // Press and release are wired as a pair: with the release missing, HoldToStart would not
        // hear that the player let go early.
        down.OnDown.AddListener(hold.Down);
        down.OnUp.AddListener(hold.UP);
        return hold;
    }
}
