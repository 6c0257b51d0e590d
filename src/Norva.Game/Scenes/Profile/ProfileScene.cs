/*
 * Builds the profile scene in code, then leaves it to main_menu, car_selection and
 * car_modification to run. Compose wraps Create in the engine's Build; Create makes the garage bay
 * and cameras, puts those three components on one ProfileMenu object, and then calls a builder for
 * each panel. A builder works in both directions: it gives the components' methods to its buttons
 * and stores the objects it makes in the components' fields, so their references are complete only
 * when Create ends. Several arrays are matched by index alone, such as cars with names and prices,
 * and gender captions with avatars. Stored choices live in e.Prefs, and the marks on chosen
 * buttons read them through callbacks.
 */
using System.Globalization;
using System.Numerics;
using Norva.Game.Ads;
using Norva.Game.Audio;
using Norva.Game.Core;
using Norva.Game.Menu;
using Norva.Game.Menu.Profile;
using Norva.Game.Modes.Wash;
using Norva.Game.Progress;
using Norva.Game.Scenes.Menus;
using Norva.Vehicle;

namespace Norva.Game.Scenes.Profile;

/// <summary>What the profile scene's builder made.</summary>
public sealed record ProfileSceneParts(main_menu Menu, car_selection Cars, car_modification Garage, GameObject[] CarObjects);

/// <summary>
/// The profile scene: a lit garage bay with the game's cars, the first-start profile card, the
/// privacy notice, the header, the car list, the garage's colour panels, settings, the level list
/// and its loading bar into the menu scene. Buttons are named after the operation they call (an
/// argument follows the name: "Select_gender 1"), panels after what they show.
/// </summary>
public static class ProfileScene
{
    public const string Name = "Profile";

    /// <summary>Prices in coins of the profile's cars, in the catalogue's order; the first is free.</summary>
    public static readonly int[] CarPrices = [0, 500, 1000, 1500, 2500, 4000];

    /// <summary>Gender captions, indexed by the stored gender; 0 (the default) is not saying.</summary>
    public static readonly string[] GenderCaptions = ["Not saying", "Woman", "Man", "Non-binary"];

    /// <summary>
    /// Runs parallel to GenderCaptions: Create turns entry i into Gender_Sprite[i], and ProfileCard
    /// reads one sprite for each caption. A caption added without a colour here would make that
    /// read go out of range while the scene is being built.
    /// </summary>
    private static readonly Color[] AvatarColours =
    [
        Color.FromHex("#5B6672"),
        Color.FromHex("#E0607E"),
        Color.FromHex("#2F80ED"),
        Color.FromHex("#9B51E0"),
    ];

    /// <summary>
    /// The height equals the upper face of PlatformTop, a cylinder 0.25 high centred at 0.125. If
    /// one changes without the other, the cars sink into the platform or hover over it.
    /// </summary>
    private static readonly Vector3 CarSpot = new(0f, 0.25f, 0f);

    /// <summary>
    /// Drops the parts that Compose returns, for a caller that needs only the scene.
    /// </summary>
    public static void Build(GameEngine e) => Compose(e);

    /// <summary>
    /// Create runs as a callback of the engine's Build, and the captured local carries its result
    /// out of the lambda. The null it starts with relies on the callback having run by the time
    /// e.Build returns. A null engine is refused before anything is created.
    /// </summary>
    public static ProfileSceneParts Compose(GameEngine e)
    {
        ArgumentNullException.ThrowIfNull(e);
        ProfileSceneParts parts = null!;
        e.Build(() => parts = Create(e));
        return parts;
    }

    /// <summary>
    /// The order matters. Cars and cameras come first because the components' initialisers take
    /// them. The components come before the panels because a handler such as menu.Next_click is
    /// bound to an existing instance, and because each builder writes into that instance's fields.
    /// </summary>
    private static ProfileSceneParts Create(GameEngine e)
    {
        var kit = new SceneKit(e);
        SoundSettings.Install(e);
        var cars = Stage(kit);
        var (mainCamera, carCamera) = Cameras(kit);

        var holder = e.Create("ProfileMenu");
        var source = holder.AddComponent<AudioSource>();
        source.Bus = AudioBus.Interface;
        // One array and one AudioSource are shared by the three components, so changing the clip
        // or the source's bus affects the clicks of the menu, the car list and the garage
        // together.
        AudioClip[] click = [SoundLibrary.Get(SoundNames.Click)];
        // The spreads give the component its own collections, so a change it makes to them can't
        // reach the static GenderCaptions or AvatarColours. The panel fields are still unset at
        // this point; the builders below fill them.
        var menu = holder.AddComponent(new main_menu
        {
            Main_camera = mainCamera,
            Car_camera = carCamera,
            audio_clips = click,
            audio_source = source,
            Gender = [.. GenderCaptions],
            Gender_Sprite = [.. AvatarColours.Select((c, i) => Avatar(i, c))],
        });
        // The cars, names and prices belong together by index only. A car added to the catalogue
        // therefore needs a price at the same position in CarPrices, and reordering one list alone
        // would give cars the wrong name or price.
        var list = holder.AddComponent(new car_selection
        {
            cars = cars,
            car_names = [.. CarModels.All.Select(m => m.DisplayName)],
            car_amount = [.. CarPrices],
            audio_clips = click,
            audio_source = source,
        });
        // These palettes are the same ones that Garage draws as swatches. The index a swatch
        // passes to Set_car_colors or Set_mirror_colors therefore counts in the same order as
        // car_clrs or mirror_clrs.
        var garage = holder.AddComponent(new car_modification
        {
            car_clrs = [.. GaragePaint.BodyColours],
            mirror_clrs = [.. GaragePaint.MirrorColours],
            audio_clips = click,
            audio_source = source,
        });
        holder.AddComponent<ProfileBack>();

        var music = e.Create("ProfileMusic").AddComponent<AudioSource>();
        music.Clip = SoundLibrary.Get(SoundNames.MenuMusic);
        music.Bus = AudioBus.Music;
        music.Loop = true;
        // The tune alone is the menu's mix: at full volume it is as loud as a level.
        music.Volume = 1f;
        music.PlayOnAwake = true;
        e.Create("ProgressSounds").AddComponent<ProgressSounds>();

        var canvas = UiKit.Canvas(e, "ProfileCanvas", 10);
        Header(e, canvas, menu);
        MainPanel(e, canvas, menu);
        CarList(e, canvas, menu, list);
        Garage(e, canvas, menu, garage);
        LevelList(e, canvas, menu);
        Settings(e, canvas, menu);
        NotEnough(e, canvas, list);
        // The numbers stack the canvases: the panels at 10, the profile card and loading panel at
        // 20, the privacy notice at 30. When the notice and the profile card are both open, the
        // notice lies in front and is answered first.
        var front = UiKit.Canvas(e, "ProfileFrontCanvas", 20);
        ProfileCard(e, front, menu);
        Loading(e, front, menu);
        Announcement(e, UiKit.Canvas(e, "PrivacyCanvas", 30), menu);
        e.UI.KeyboardNavigation = true;
        return new ProfileSceneParts(menu, list, garage, cars);
    }

    // ---- the garage bay ----

    private static GameObject[] Stage(SceneKit kit)
    {
        var e = kit.Engine;
        e.RenderSettings.Skybox = new SkyMaterial("profile sky")
        {
            TopColor = Color.FromHex("#20304A"),
            HorizonColor = Color.FromHex("#D9A46A"),
            GroundColor = Color.FromHex("#2E3440"),
            Clouds = 0.2f,
        };
        e.RenderSettings.AmbientColor = new Color(0.4f, 0.42f, 0.48f);
        // Fog starts at 30 units, beyond the bay itself: the main lens is placed about 9 units
        // from the centre and the far wall corners are some 20 from it. Only the outer part of the
        // 80-unit floor fades, which softens its edge against the sky.
        e.RenderSettings.FogEnabled = true;
        e.RenderSettings.FogColor = Color.FromHex("#2A3140");
        e.RenderSettings.FogStart = 30f;
        e.RenderSettings.FogEnd = 90f;

        var sun = e.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(-50f, 30f, 0f);
        sun.AddComponent(new Light { Intensity = 0.75f, Color = new Color(1f, 0.95f, 0.88f) });
        ShowCars.Lamps(e,
            ("KeyLight", new Vector3(-4f, 4.2f, 4f), new Color(1f, 0.92f, 0.8f), 1.3f),
            ("FillLight", new Vector3(4.5f, 3.2f, 3.5f), new Color(0.75f, 0.85f, 1f), 0.8f),
            ("BackLight", new Vector3(0f, 4.5f, -4.5f), new Color(0.95f, 0.85f, 0.7f), 0.9f));

        // A workshop bay: epoxy floor, brick-toned back wall, tool board and a lit sign strip.
        var floor = new Material("garage floor") { MainTexture = SurfaceTextures.StationFloorTexture, Color = Color.FromHex("#C8CCD4"), TextureScale = new Vector2(80f / SurfaceTextures.ConcreteRepeat, 80f / SurfaceTextures.ConcreteRepeat), Glossiness = 0.55f };
        // The plane's 80 units must agree with the 80 in the material's TextureScale. Dividing
        // that size by ConcreteRepeat gives one texture repeat per ConcreteRepeat units, so
        // resizing the plane alone would stretch or squeeze the pattern.
        kit.Shape("Floor", null, Mesh.Plane(80f, 80f, "garage floor"), floor, Vector3.Zero, Vector3.One);
        var wall = kit.Material("garage wall", Color.FromHex("#7A4E3A"), 0.1f);
        // The boxes are unit cubes, so the scale is the size in units. The back wall is 22 wide
        // and reaches x = -11 and 11, where the side walls stand; each wall is 6 high and centred
        // at 3, so it rests on the floor. The side towards positive Z stays open because the
        // lenses look in from there.
        kit.Shape("BackWall", null, kit.UnitBox, wall, new Vector3(0f, 3f, -7f), new Vector3(22f, 6f, 0.4f));
        kit.Shape("SideWallLeft", null, kit.UnitBox, wall, new Vector3(-11f, 3f, 0f), new Vector3(0.4f, 6f, 14f));
        kit.Shape("SideWallRight", null, kit.UnitBox, wall, new Vector3(11f, 3f, 0f), new Vector3(0.4f, 6f, 14f));
        var board = kit.Material("tool board", Color.FromHex("#C8B28A"), 0.2f);
        // The wall's front face is at z = -7 + 0.2 = -6.8, and the board, 0.1 thick and centred at
        // -6.75, starts exactly there. The sign strip uses the same depth. Moving the wall means
        // moving both.
        kit.Shape("ToolBoard", null, kit.UnitBox, board, new Vector3(-5f, 2.4f, -6.75f), new Vector3(4.5f, 2f, 0.1f));
        var steel = kit.Material("tool steel", Color.FromHex("#AEB6C1"), 0.8f);
        for (int i = 0; i < 6; i++)
        {
            // Six tools hang 0.7 apart from x = -6.8 to -3.3, inside the board's span of -7.25 to
            // -2.75. The remainder of i / 3 gives heights of 1.1, 0.9 and 0.7, twice over. At z =
            // -6.65 they clear the board's front face at -6.7, so the surfaces don't flicker
            // through each other.
            kit.Shape("Tool", null, kit.UnitBox, steel, new Vector3(-6.8f + i * 0.7f, 2.5f, -6.65f), new Vector3(0.08f, 1.1f - (i % 3) * 0.2f, 0.06f));
        }
        var sign = kit.Material("garage sign", Color.FromHex("#FFD166"), 0.3f, emission: Color.FromHex("#B8860B"));
        kit.Shape("SignStrip", null, kit.UnitBox, sign, new Vector3(3.5f, 4.6f, -6.75f), new Vector3(6f, 0.5f, 0.1f));
        var chest = kit.Material("tool chest", Color.FromHex("#C0392B"), 0.6f);
        kit.Shape("ToolChest", null, kit.UnitBox, chest, new Vector3(6.5f, 0.7f, -6.2f), new Vector3(1.6f, 1.4f, 0.8f));
        var rim = kit.Material("lift rim", Color.FromHex("#F2C94C"), 0.5f, emission: Color.FromHex("#3A2A05"));
        // The rim is wider but lower than the top, 3.5 by 0.16 against 3.2 by 0.25, so it shows as
        // a glowing ring round the platform. Its radius is repeated in PlatformOutline, which the
        // cameras use to frame the stage.
        kit.Shape("PlatformRim", null, Mesh.Cylinder(3.5f, 0.16f, 48, name: "platform rim"), rim, new Vector3(0f, 0.08f, 0f), Vector3.One);
        var top = kit.Material("platform top", Color.FromHex("#2B3440"), 0.45f);
        kit.Shape("PlatformTop", null, Mesh.Cylinder(3.2f, 0.25f, 48, name: "platform top"), top, new Vector3(0f, 0.125f, 0f), Vector3.One);

        var cars = ShowCars.Build(e, CarSpot, MathUtil.FromEulerDegrees(0f, 145f, 0f));
        return cars;
    }

    /// <summary>
    /// The main camera swings gently round the car while "idle" is on; the car camera stands closer
    /// for the car list and the garage. Both keep the car left of the panels on the right.
    /// </summary>
    private static (GameObject Main, GameObject Car) Cameras(SceneKit kit)
    {
        var e = kit.Engine;
        var main = e.Create("MainCamera");
        // The rig turns from -14 to 14 degrees and back in 16 seconds. The first and last keys are
        // equal, so the loop restarts without a jump.
        var swing = new AnimationClip("camera swing", 16f, true,
            new AnimationCurve("", AnimatedProperty.LocalEuler,
                new Keyframe(0f, new Vector3(0f, -14f, 0f)),
                new Keyframe(8f, new Vector3(0f, 14f, 0f)),
                new Keyframe(16f, new Vector3(0f, -14f, 0f))));
        // The "still" state has no clip, so the rig holds its heading until main_menu's idle
        // parameter leads to the "idle" state and its swing.
        var animator = SceneKit.Animate(main, "profile camera", [new AnimState("still", null), new AnimState("idle", swing)], [new AnimTransition(main_menu.IdleParameter, "idle")]);
        animator.Enabled = true;
        // The reserve of 460 is room for the main card on the right: 400 wide, 40 from the edge
        // and 20 to spare. The car lens reserves 500 for the garage card, which is 440 wide, by
        // the same sum. Widen a card and its reserve must grow too.
        Lens(e, main, "MainLens", new Vector3(-2.3f, 2.6f, 8.6f), new Vector3(2.1f, 0.7f, 0f), 50f, new ScreenReserve(24f, 112f, 460f, 24f));

        var car = e.Create("CarCamera");
        // The car list's card and arrows, and the garage's wider card.
        Lens(e, car, "CarLens", new Vector3(-1.6f, 1.9f, 6.6f), new Vector3(1.6f, 0.6f, 0f), 46f, new ScreenReserve(24f, 112f, 500f, 204f));
        // Both lenses carry the MainCamera tag, so the car rig starts off to leave a single active
        // one. Whoever switches views has to turn one rig off as the other goes on.
        car.SetActive(false);
        return (main, car);
    }

    /// <summary>What must stay in view: the platform's rim and the room the longest, tallest car takes as it stands turned.</summary>
    private static readonly Vector3[] PlatformOutline =
    [
        .. StageFraming.Ring(Vector3.Zero, 3.5f, 0f, 0.25f),
        .. StageFraming.Ring(Vector3.Zero, 2.75f, 0.25f, 2.35f),
    ];

    /// <summary>
    /// Hangs a camera under the rig instead of on it. The rig stays at the origin, below the car,
    /// so turning it carries the lens round the car rather than spinning the lens on the spot.
    /// </summary>
    private static void Lens(GameEngine e, GameObject rig, string name, Vector3 at, Vector3 lookAt, float fov, ScreenReserve reserve)
    {
        var lens = e.Create(name, rig);
        lens.Tag = Tags.MainCamera;
        // The position must be set before LookAt, which works out the direction from where the
        // lens stands at that moment.
        lens.Transform.LocalPosition = at;
        lens.Transform.LookAt(lookAt);
        lens.AddComponent(new Camera { FieldOfView = fov });
        // The rig's swing turns the heading; the framing keeps the platform clear of the cards.
        lens.AddComponent(new StageCamera { Points = PlatformOutline, Pitch = 13f, FramingFov = fov, Reserve = reserve });
    }

    // ---- panels ----

    private static GameObject ClearPanel(GameEngine e, GameObject canvas, string name)
    {
        // For panels that share the screen with the car: the background is made invisible and
        // ignores the pointer, while the cards and buttons placed on the panel keep their own
        // images and still take clicks.
        var panel = UiKit.Panel(e, canvas, name);
        panel.GetComponent<Image>()!.Color = Color.Clear;
        panel.GetComponent<Image>()!.RaycastTarget = false;
        return panel;
    }

    private static void Header(GameEngine e, GameObject canvas, main_menu menu)
    {
        // Tall enough that the coins and SETTINGS on its right sit under the top-right banner's 50 units.
        var header = UiKit.Widget(e, canvas, "HeaderPanel", Anchor.TopCentre, Vector2.Zero, new Vector2(0, 124));
        // Across the whole top edge, whatever the window's shape.
        var rect = header.GetComponent<RectTransform>()!;
        // The widget is made with a width of 0; spreading its anchors from the left corner to the
        // right one is what gives it a width, and lets it follow the window. Children anchored to
        // its left or right then stay at the window's edges.
        rect.AnchorMin = Anchor.TopLeft;
        rect.AnchorMax = Anchor.TopRight;
        header.AddComponent<Image>().Color = UiKit.Card;
        header.GetComponent<Image>()!.RaycastTarget = false;
        var avatar = UiKit.Box(e, header, "GenderPicture", Anchor.MiddleLeft, new Vector2(28, 0), new Vector2(68, 68), Color.White, 34f);
        menu.Gender_image = avatar;
        menu.Player_name = UiKit.Text(e, header, "PlayerName", Anchor.MiddleLeft, new Vector2(112, -12), new Vector2(520, 44), "", 34f, TextAlign.MiddleLeft);
        menu.Player_name.Wrap = false;
        UiKit.Text(e, header, "PlayerCaption", Anchor.MiddleLeft, new Vector2(112, 22), new Vector2(520, 24), "DRIVER PROFILE", 18f, TextAlign.MiddleLeft).Color = MenuArt.Gold;
        UiKit.Box(e, header, "CoinIcon", Anchor.BottomRight, new Vector2(-300, -14), new Vector2(40, 40), Color.White, 0f).Sprite = MenuArt.Coin();
        menu.Cash_text = UiKit.Text(e, header, "Cash", Anchor.BottomRight, new Vector2(-150, -6), new Vector2(140, 56), "0", 32f, TextAlign.MiddleLeft);
        UiKit.Button(e, header, "Click_setting", "SETTINGS", Anchor.BottomRight, new Vector2(-24, -6), new Vector2(150, 56), UiKit.Grey, menu.Click_setting);
        // Built hidden; it is shown later through Panel_header.
        header.SetActive(false);
        menu.Panel_header = header;
    }

    private static void MainPanel(GameEngine e, GameObject canvas, main_menu menu)
    {
        var panel = ClearPanel(e, canvas, "MainMenuPanel");
        var card = UiKit.CardBox(e, panel, "MainCard", Anchor.MiddleRight, new Vector2(-40, 48), new Vector2(400, 470));
        UiKit.Button(e, card, "Next_click", "PLAY", Anchor.TopCentre, new Vector2(0, 28), new Vector2(340, 92), UiKit.Green, menu.Next_click).FocusFirst = true;
        UiKit.Button(e, card, "click_select_car", "MY CARS", Anchor.TopCentre, new Vector2(-88, 140), new Vector2(164, 70), UiKit.Blue, menu.click_select_car);
        UiKit.Button(e, card, "click_garage", "GARAGE", Anchor.TopCentre, new Vector2(88, 140), new Vector2(164, 70), UiKit.Amber, menu.click_garage);
        UiKit.Button(e, card, "RateUs", "RATE", Anchor.TopCentre, new Vector2(-116, 236), new Vector2(104, 56), UiKit.Grey, menu.RateUs);
        UiKit.Button(e, card, "More", "MORE", Anchor.TopCentre, new Vector2(0, 236), new Vector2(104, 56), UiKit.Grey, menu.More);
        UiKit.Button(e, card, "PrivacyPolicy", "PRIVACY", Anchor.TopCentre, new Vector2(116, 236), new Vector2(104, 56), UiKit.Grey, menu.PrivacyPolicy);
        var hint = UiKit.Text(e, card, "PlayHint", Anchor.TopCentre, new Vector2(0, 306), new Vector2(340, 64), "Pick a level, then drive from the menu.", 20f);
        hint.Wrap = true;
        hint.Color = new Color(0.8f, 0.85f, 0.92f);
        // Back to the menu scene past its hold screen, as the gameplay scenes' home button goes.
        UiKit.Button(e, card, "Home", "MENU", Anchor.BottomCentre, new Vector2(-96, -24), new Vector2(176, 60), UiKit.Blue, () =>
        {
            // Written before the load is requested, so the menu scene finds the value when it
            // starts, even if the load takes place at once.
            e.Prefs.SetString(PrefKeys.Hold, PrefKeys.HoldNo);
            e.Scenes.LoadScene(SceneList.MenuIndex);
        });
        UiKit.Button(e, card, "Exit", "EXIT", Anchor.BottomCentre, new Vector2(96, -24), new Vector2(176, 60), UiKit.Red, menu.Exit);
        menu.Panel_Main_menu = panel;
    }

    private static void CarList(GameEngine e, GameObject canvas, main_menu menu, car_selection list)
    {
        var panel = ClearPanel(e, canvas, "CarSelectionPanel");
        // The work is split here: main_menu holds the panel, while car_selection holds what is on
        // it and handles its buttons.
        menu.Panel_car_selcetion = panel;
        // Under the car, centred in the room the card leaves, so neither arrow sits on the car.
        UiKit.Button(e, panel, "prev_click", "<", Anchor.BottomCentre, new Vector2(-238 - 120, -112), new Vector2(84, 84), UiKit.Blue, list.prev_click);
        UiKit.Button(e, panel, "next_click", ">", Anchor.BottomCentre, new Vector2(-238 + 120, -112), new Vector2(84, 84), UiKit.Blue, list.next_click);

        var card = UiKit.CardBox(e, panel, "CarCard", Anchor.MiddleRight, new Vector2(-40, 20), new Vector2(400, 500));
        list.car_name_text = UiKit.Text(e, card, "CarName", Anchor.TopCentre, new Vector2(0, 20), new Vector2(370, 56), "", 36f);
        list.car_name_text.Wrap = false;
        (string Caption, Action<Image> Set)[] bars =
        [
            ("BOOST", b => list.img_boost = b),
            ("TOP SPEED", b => list.img_top_speed = b),
            ("HANDLING", b => list.img_handling = b),
            ("BRAKES", b => list.img_brake = b),
        ];
        // Each stat takes 60 units: a caption at y and its bar 28 below. Four stats start at 92,
        // 152, 212 and 272, so the last bar ends at 316, just above the padlock and price at 342.
        // A fifth would run into them.
        for (int i = 0; i < bars.Length; i++)
        {
            float y = 92 + i * 60;
            // Object names get underscores for spaces, so "TOP SPEED" gives "TOP_SPEEDBar", while
            // the caption on screen keeps its space.
            string id = bars[i].Caption.Replace(' ', '_');
            UiKit.Text(e, card, id + "Caption", Anchor.TopCentre, new Vector2(0, y), new Vector2(340, 24), bars[i].Caption, 18f, TextAlign.MiddleLeft).Color = new Color(0.82f, 0.86f, 0.92f);
            UiKit.Box(e, card, id + "Back", Anchor.TopCentre, new Vector2(0, y + 28), new Vector2(340, 16), UiKit.Grey, 8f);
            var bar = UiKit.Box(e, card, id + "Bar", Anchor.TopCentre, new Vector2(0, y + 28), new Vector2(340, 16), MenuArt.Gold, 8f);
            // A filled image draws only the share set by its fill amount, so the grey box of the
            // same size behind it shows as the empty part.
            bar.Type = ImageType.Filled;
            // The setter from the table stores this bar in its own field of car_selection, which
            // lets one loop build bars for four separate fields.
            bars[i].Set(bar);
        }
        var padlock = UiKit.Box(e, card, "Padlock", Anchor.TopCentre, new Vector2(-120, 342), new Vector2(32, 40), Color.White, 0f);
        padlock.Sprite = MenuArt.Padlock();
        list.lock_ing = padlock.GameObject;
        list.amount = UiKit.Text(e, card, "Price", Anchor.TopCentre, new Vector2(30, 342), new Vector2(240, 44), "", 32f, TextAlign.MiddleLeft);
        list.amount.Color = MenuArt.Gold;
        // BUY and CHOOSE take the same place on the card, so they must not be visible together.
        // Both objects are handed to car_selection as buy_btn and play for that switch.
        list.buy_btn = UiKit.Button(e, card, "buy_click", "BUY", Anchor.BottomCentre, new Vector2(0, -24), new Vector2(340, 72), UiKit.Amber, list.buy_click).GameObject;
        var choose = UiKit.Button(e, card, "select_click", "CHOOSE", Anchor.BottomCentre, new Vector2(0, -24), new Vector2(340, 72), UiKit.Green, list.select_click);
        choose.FocusFirst = true;
        list.play = choose.GameObject;
        UiKit.Button(e, panel, "back_click", "BACK", Anchor.BottomLeft, new Vector2(40, -32), new Vector2(170, 64), UiKit.Grey, list.back_click);
        panel.SetActive(false);
    }

    private static void NotEnough(GameEngine e, GameObject canvas, car_selection list)
    {
        var panel = UiKit.Panel(e, canvas, "NotEnoughCoinsPanel");
        UiKit.CardWithTitle(e, panel, "NOT ENOUGH COINS", "This car costs more coins than you have. Finish levels to earn more.", UiKit.Amber, 340f);
        UiKit.MessageOf(panel).Wrap = true;
        UiKit.ButtonRow(e, panel, 95, ("close_not_enough", "OK", UiKit.Green, [list.close_not_enough]));
        // The lookup works because ButtonRow names each button after the first item of its entry.
        // Rename the entry alone and FindChild finds nothing, which fails while the scene is being
        // built.
        panel.FindChild("close_not_enough")!.GetComponent<Button>()!.FocusFirst = true;
        list.not_enogh_panel = panel;
        var ok = panel.FindChild("close_not_enough")!.GetComponent<Button>()!;
        // The component sits on the canvas, not on the panel, so it stays active while the card
        // itself is hidden.
        canvas.AddComponent(new Hud.ModalCards { Cards = [(panel, () => ok)] });
    }

    private static void Garage(GameEngine e, GameObject canvas, main_menu menu, car_modification garage)
    {
        var panel = ClearPanel(e, canvas, "GaragePanel");
        menu.Panel_garage = panel;
        var card = UiKit.CardBox(e, panel, "GarageCard", Anchor.MiddleRight, new Vector2(-40, 20), new Vector2(440, 520));
        UiKit.Text(e, card, "GarageTitle", Anchor.TopCentre, new Vector2(0, 18), new Vector2(400, 52), "GARAGE", 40f);
        var body = UiKit.Button(e, card, "click_car_clr", "BODY", Anchor.TopCentre, new Vector2(-100, 82), new Vector2(180, 60), UiKit.Blue, garage.click_car_clr);
        body.FocusFirst = true;
        UiKit.Button(e, card, "click_mirror_clr", "MIRRORS", Anchor.TopCentre, new Vector2(100, 82), new Vector2(180, 60), UiKit.Blue, garage.click_mirror_clr);
        // The mark is tied to the button by name and asks the garage for its state through a
        // callback, so it follows isCarcolor without the click handler having to update it.
        UiKit.MarkChoice(card, "click_car_clr", () => garage.isCarcolor);
        UiKit.MarkChoice(card, "click_mirror_clr", () => garage.isMirrorcolor);
        var hint = UiKit.Text(e, card, "GarageHint", Anchor.TopCentre, new Vector2(0, 150), new Vector2(380, 60), "Choose BODY or MIRRORS, then a colour. The first swatch is the car's own.", 20f);
        hint.Wrap = true;
        // Both grids fill the same area of the card, and Swatches returns each one hidden.
        // car_modification receives them so that it can show one at a time.
        garage.panel_car_color = Swatches(e, card, "BodyColourPanel", "Set_car_colors", GaragePaint.BodyColours, PrefKeys.CarBodyColorPrefix, garage.Set_car_colors);
        garage.panel_mirror_color = Swatches(e, card, "MirrorColourPanel", "Set_mirror_colors", GaragePaint.MirrorColours, PrefKeys.CarMirrorColorPrefix, garage.Set_mirror_colors);
        UiKit.Button(e, panel, "click_back", "BACK", Anchor.BottomLeft, new Vector2(40, -32), new Vector2(170, 64), UiKit.Grey, garage.click_back);
        panel.SetActive(false);
    }

    /// <summary>A grid of colour swatches, each storing its index for the chosen car; the stored one is framed.</summary>
    private static GameObject Swatches(GameEngine e, GameObject card, string name, string operation, Color[] palette, string prefix, Action<int> store)
    {
        var panel = UiKit.Widget(e, card, name, Anchor.TopCentre, new Vector2(0, 214), new Vector2(400, 290));
        const int columns = 5;
        const float size = 64f, gap = 14f;
        for (int i = 0; i < palette.Length; i++)
        {
            // A for loop has one variable for all its passes, so a lambda that captured i would
            // see its final value, palette.Length, on every swatch. The copy gives each swatch its
            // own index.
            int index = i;
            int row = i / columns, column = i % columns;
            // Centres the five columns on the panel: with a step of 64 + 14 = 78, x runs from -156
            // to 156. Rows go down by 78, so three rows end at 220, within the panel's 290, while
            // a fourth would end at 298. Fifteen colours is therefore the most that fits.
            float x = (column - (columns - 1) / 2f) * (size + gap);
            float y = row * (size + gap);
            string label = operation + " " + i.ToString(CultureInfo.InvariantCulture);
            var swatch = UiKit.Button(e, panel, label, i == GaragePaint.Factory ? "OWN" : "", Anchor.TopCentre, new Vector2(x, y), new Vector2(size, size), i == GaragePaint.Factory ? UiKit.Grey : palette[i], () => store(index));
            swatch.GetComponent<Image>()!.CornerRadius = size / 2f;
            UiKit.CaptionOf(swatch).FontSize = 18f;
            var engine = e;
            // Reads two settings in turn: the chosen car's number, then the colour stored under
            // the prefix with that number. Both are read at each call, so the frame moves to the
            // right swatch when another car is chosen.
            UiKit.MarkChoice(panel, label, () =>
                engine.Prefs.GetInt(PreferenceStore.NumberedKey(prefix, engine.Prefs.GetInt(PrefKeys.CurrentPlayerSelect))) == index);
        }
        panel.SetActive(false);
        return panel;
    }

    private static void LevelList(GameEngine e, GameObject canvas, main_menu menu)
    {
        var panel = UiKit.Panel(e, canvas, "LevelSelectionPanel");
        menu.Panel_level_selection = panel;
        UiKit.Text(e, panel, "Heading", Anchor.TopCentre, new Vector2(0, 40), new Vector2(900, 64), "CHOOSE A LEVEL", 48f);
        UiKit.Text(e, panel, "Subheading", Anchor.TopCentre, new Vector2(0, 104), new Vector2(900, 30), "Level 1 is always open; finishing a car-service level opens the next.", 22f).Color = new Color(0.82f, 0.86f, 0.92f);
        int count = NorvaWashScene.Catalogue.Levels.Length;
        const int columns = 6;
        const float tile = 104f, gap = 22f;
        // Rounds up so that a part-filled row counts: 12 levels give 17 / 6 = 2 rows and 13 give
        // 18 / 6 = 3. With no levels there are no rows, and the loop below does nothing.
        int rows = (count + columns - 1) / columns;
        var buttons = new Button[count];
        for (int i = 0; i < count; i++)
        {
            // Levels count from 1 and the array from 0. The lambda needs this per-pass copy, since
            // i itself has moved on by the time a button is pressed.
            int level = i + 1;
            int row = i / columns, column = i % columns;
            // A short last row is centred by its own length. With 10 levels the first row's six
            // tiles run from x = -315 to 315, and the second row's four from -189 to 189, in steps
            // of 126.
            int inRow = Math.Min(columns, count - row * columns);
            float x = (column - (inRow - 1) / 2f) * (tile + gap);
            // Centres the rows on the panel, then shifts them 10 units down, away from the
            // headings. Two rows come out at -53 and 73.
            float y = (row - (rows - 1) / 2f) * (tile + gap) + 10f;
            string number = level.ToString(CultureInfo.InvariantCulture);
            var button = UiKit.Button(e, panel, "SaveSelectedLevel " + number, number, Anchor.Centre, new Vector2(x, y), new Vector2(tile, tile), UiKit.Green, () => menu.SaveSelectedLevel(level));
            UiKit.CaptionOf(button).FontSize = 36f;
            button.FocusFirst = i == 0;
            var badge = UiKit.Widget(e, button.GameObject, "Locked", Anchor.Centre, Vector2.Zero, new Vector2(tile, tile));
            var shade = badge.AddComponent<Image>();
            shade.Color = new Color(0.12f, 0.15f, 0.2f, 0.85f);
            shade.CornerRadius = tile / 3f;
            shade.RaycastTarget = false;
            UiKit.Box(e, badge, "Padlock", Anchor.Centre, new Vector2(0, 24), new Vector2(24, 30), Color.White, 0f).Sprite = MenuArt.Padlock();
            badge.SetActive(false);
            // The badge is a child of the button and starts hidden; LockBadge sits on the button,
            // which stays active, and is given both.
            button.GameObject.AddComponent(new LockBadge { Target = button, Badge = badge });
            buttons[i] = button;
        }
        // Position n - 1 holds the button of level n. The LevelBadges call below relies on the
        // same order, pairing the buttons with the numbers 1 to count.
        menu.level_buttons = buttons;
        // The profile's list plays the car-service levels.
        LevelBadges.Add(e, panel, [.. buttons.Select(b => b.GameObject)], [.. Enumerable.Range(1, count)], PrefKeys.ModeWash);
        UiKit.Button(e, panel, "Level_selection_back", "BACK", Anchor.BottomLeft, new Vector2(40, -32), new Vector2(170, 64), UiKit.Grey, menu.Level_selection_back);
        panel.SetActive(false);
    }

    private static void Settings(GameEngine e, GameObject canvas, main_menu menu)
    {
        var panel = UiKit.Panel(e, canvas, "SettingPanel");
        menu.Setting_panel = panel;
        UiKit.CardWithTitle(e, panel, "SETTINGS", "SOUND", UiKit.Blue, 360f);
        UiKit.ButtonRow(e, panel, 20,
            ("click_audio", "ON", UiKit.Green, [menu.click_audio]),
            ("click_Mute", "OFF", UiKit.Red, [menu.click_Mute]));
        // The two marks test the same stored setting, one of them negated, so exactly one of ON
        // and OFF is marked whatever the setting is.
        UiKit.MarkChoice(panel, "click_audio", () => SoundSettings.SoundOn(e.Prefs));
        UiKit.MarkChoice(panel, "click_Mute", () => !SoundSettings.SoundOn(e.Prefs));
        UiKit.ButtonRow(e, panel, 110, ("close_setting", "CLOSE", UiKit.Grey, [menu.close_setting]));
        panel.FindChild("close_setting")!.GetComponent<Button>()!.FocusFirst = true;
    }

    private static void ProfileCard(GameEngine e, GameObject canvas, main_menu menu)
    {
        var panel = UiKit.Panel(e, canvas, "ProfilePanel");
        menu.Panel_Profile = panel;
        var card = UiKit.CardBox(e, panel, "ProfileCard", Anchor.Centre, Vector2.Zero, new Vector2(760, 560));
        UiKit.Text(e, card, "Title", Anchor.TopCentre, new Vector2(0, 20), new Vector2(700, 56), "CREATE YOUR PROFILE", 42f);
        menu.Written_name_text = UiKit.Text(e, card, "WrittenName", Anchor.TopCentre, new Vector2(0, 78), new Vector2(700, 40), "", 28f);
        menu.Written_name_text.Color = MenuArt.Gold;
        menu.Written_name_text.Wrap = false;

        UiKit.Text(e, card, "NameCaption", Anchor.TopLeft, new Vector2(50, 128), new Vector2(300, 28), "YOUR NAME", 20f, TextAlign.MiddleLeft);
        var box = UiKit.Widget(e, card, "p_name", Anchor.TopCentre, new Vector2(0, 160), new Vector2(660, 62));
        var back = box.AddComponent<Image>();
        back.Color = Color.White;
        back.CornerRadius = 12f;
        var typed = UiKit.Text(e, box, "Text", Anchor.MiddleLeft, new Vector2(16, 0), new Vector2(628, 56), "", 28f, TextAlign.MiddleLeft);
        typed.Color = Color.FromHex("#1B2333");
        typed.Outline = false;
        typed.Wrap = false;
        var placeholder = UiKit.Text(e, box, "Placeholder", Anchor.MiddleLeft, new Vector2(16, 0), new Vector2(628, 56), "Type your name", 28f, TextAlign.MiddleLeft);
        placeholder.Color = Color.FromHex("#8A94A8");
        placeholder.Outline = false;
        var field = box.AddComponent<InputField>();
        field.TextComponent = typed;
        field.Placeholder = placeholder;
        field.TargetGraphic = back;
        field.FocusFirst = true;
        menu.p_name = field;
        var nameRequired = UiKit.Text(e, card, "NameRequired", Anchor.TopRight, new Vector2(-50, 128), new Vector2(320, 28), "A NAME IS REQUIRED", 20f, TextAlign.MiddleRight);
        nameRequired.Color = UiKit.Red;
        nameRequired.GameObject.SetActive(false);
        menu.name_req = nameRequired.GameObject;
        // Hides the warning as soon as the field holds any text, even a lone space, since only the
        // length is tested. Emptying the field doesn't bring the warning back; it was handed to
        // main_menu as name_req for that.
        field.OnValueChanged.AddListener(text =>
        {
            if (text.Length > 0)
            {
                nameRequired.GameObject.SetActive(false);
            }
        });

        UiKit.Text(e, card, "GenderCaption", Anchor.TopLeft, new Vector2(50, 244), new Vector2(300, 28), "HOW SHOULD WE SHOW YOU?", 20f, TextAlign.MiddleLeft);
        var genderRequired = UiKit.Text(e, card, "GenderRequired", Anchor.TopRight, new Vector2(-50, 244), new Vector2(320, 28), "PLEASE CHOOSE ONE", 20f, TextAlign.MiddleRight);
        genderRequired.Color = UiKit.Red;
        genderRequired.GameObject.SetActive(false);
        menu.gender_req = genderRequired.GameObject;
        for (int i = 0; i < GenderCaptions.Length; i++)
        {
            int gender = i;
            string name = "Select_gender " + i.ToString(CultureInfo.InvariantCulture);
            // The offset of 1.5 centres exactly four buttons, at -249, -83, 83 and 249, with 14
            // units between them. Another caption would push the row off centre. The second
            // handler clears the warning once a choice is made.
            var button = UiKit.Button(e, card, name, GenderCaptions[i].ToUpperInvariant(), Anchor.TopCentre, new Vector2((i - 1.5f) * 166f, 282), new Vector2(152, 110), UiKit.Grey, () => menu.Select_gender(gender), () => genderRequired.GameObject.SetActive(false));
            var caption = UiKit.CaptionOf(button).GameObject;
            caption.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 32);
            caption.GetComponent<Label>()!.FontSize = 17f;
            UiKit.Box(e, button.GameObject, "Avatar", Anchor.Centre, new Vector2(0, -14), new Vector2(58, 58), Color.White, 29f).Sprite = menu.Gender_Sprite[i];
            // Gender 0 is also the default, so the stored number alone can't tell "not saying"
            // from no answer yet. The caption text must be non-empty as well, which keeps the
            // first button unmarked until something is chosen. Selected_Gender is assigned after
            // this loop, so the callback must not run before the card is finished.
            UiKit.MarkChoice(card, name, () => menu.Selected_Gender.Text.Length > 0 && e.Prefs.GetInt(PrefKeys.Gender) == gender);
        }
        menu.Selected_Gender = UiKit.Text(e, card, "SelectedGender", Anchor.TopCentre, new Vector2(0, 404), new Vector2(600, 32), "", 22f);
        UiKit.Button(e, card, "save_profile", "SAVE", Anchor.BottomCentre, new Vector2(0, -28), new Vector2(300, 76), UiKit.Green, menu.save_profile);
    }

    private static void Loading(GameEngine e, GameObject canvas, main_menu menu)
    {
        var panel = UiKit.Panel(e, canvas, "LoadingPanel");
        var image = panel.GetComponent<Image>()!;
        image.Color = Color.White;
        image.Sprite = MenuArt.Poster("profile poster", Color.FromHex("#1D4E89"), Color.FromHex("#F3C98B"), skyline: true);
        UiKit.Box(e, panel, "Shade", Anchor.BottomCentre, Vector2.Zero, new Vector2(1280, 200), new Color(0f, 0f, 0f, 0.55f), 0f);
        UiKit.Text(e, panel, "Caption", Anchor.BottomCentre, new Vector2(0, -110), new Vector2(600, 50), "LOADING", 36f);
        UiKit.Box(e, panel, "BarBack", Anchor.BottomCentre, new Vector2(0, -60), new Vector2(640, 24), UiKit.Grey, 12f);
        var bar = UiKit.Box(e, panel, "Bar", Anchor.BottomCentre, new Vector2(0, -60), new Vector2(640, 24), UiKit.Green, 12f);
        // The bar lies exactly over its grey back and starts empty. main_menu gets the bar and the
        // percentage as separate fields, so both have to be updated for them to agree.
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0f;
        menu.Loading_filler = bar;
        menu.Loading_percentage = UiKit.Text(e, panel, "Percent", Anchor.BottomCentre, new Vector2(380, -52), new Vector2(110, 40), "0", 26f, TextAlign.MiddleLeft);
        panel.AddComponent<LaodingAd>();
        menu.Panel_loading = panel;
    }

    private static void Announcement(GameEngine e, GameObject canvas, main_menu menu)
    {
        var panel = UiKit.Panel(e, canvas, "PrivacyPanel");
        UiKit.CardWithTitle(e, panel, "YOUR PRIVACY", "Norva keeps your name, coins and cars on this computer. The privacy policy says what else it does.", UiKit.Blue, 380f);
        UiKit.MessageOf(panel).Wrap = true;
        // Agree has two handlers: the menu's own, and one that closes the notice and, if the
        // profile card is open, moves the focus to its name field. Panel_Profile and p_name are
        // read at the click, by which time ProfileCard has set them.
        UiKit.ButtonRow(e, panel, 110,
            ("PrivacyPolicy", "READ POLICY", UiKit.Grey, [menu.PrivacyPolicy]),
            ("Agree", "AGREE", UiKit.Green, [menu.Agree, () =>
            {
                panel.SetActive(false);
                // Straight on to typing the name on a first start.
                if (menu.Panel_Profile.ActiveSelf)
                {
                    e.UI.Focus(menu.p_name);
                }
            }]));
        panel.FindChild("Agree")!.GetComponent<Button>()!.FocusFirst = true;
        menu.Announcement = panel;
    }

    /// <summary>A neutral avatar: a head and shoulders in a disc of the given colour.</summary>
    private static Texture Avatar(int index, Color colour) => Texture.Generate("avatar " + index.ToString(CultureInfo.InvariantCulture), 64, 64, (x, y) =>
    {
        // Measures from the pixel's centre, which keeps the shapes symmetrical about x = 32 on the
        // 64-pixel picture.
        var p = new Vector2(x + 0.5f, y + 0.5f);
        float r = Vector2.Distance(p, new Vector2(32f, 32f));
        // This test comes first so that the disc also trims the shoulders, whose circle reaches
        // past its lower edge. The corner pixel's centre, (0.5, 0.5), is about 44.5 from the
        // middle and so is left clear.
        if (r > 31.5f)
        {
            return Color.Clear;
        }
        var ink = Color.FromHex("#F5F7FA");
        bool head = Vector2.Distance(p, new Vector2(32f, 25f)) < 11f;
        // The shoulders are the top of a circle centred near the bottom edge. Down the middle, the
        // head ends at row 35 and the shoulders begin at row 41, which leaves five rows of the
        // disc's colour as a neck gap.
        bool shoulders = y > 40 && Vector2.Distance(p, new Vector2(32f, 62f)) < 22f;
        return head || shoulders ? ink : colour;
    });
}
