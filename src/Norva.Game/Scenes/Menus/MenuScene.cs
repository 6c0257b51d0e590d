using System.Numerics;
using Norva.Game.Audio;
using Norva.Game.Menu;
using Norva.Game.Modes.Parking;
using Norva.Game.Modes.Stunt;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Scenes.Menus;

/// <summary>
/// The menu scene: the showroom's cars on a lit turntable under a turning sky, the hold-to-start
/// screen, the loading screens and the panel chain from the main menu to the level panel.
/// Buttons are named after the operation they call, panels after what they show.
/// </summary>
public static partial class MenuScene
{
    /// <summary>Prices in coins, in showroom order; the first car is free.</summary>
    public static readonly int[] CarPrices = [0, 100, 300, 600, 1000, 1500];

    /// <summary>The top of the turntable, where the car stands.</summary>
    public static readonly Vector3 StageTop = new(0f, 0.25f, 0f);

    public static void Build(GameEngine e) => Compose(e);

    public static MenuSceneParts Compose(GameEngine e)
    {
        ArgumentNullException.ThrowIfNull(e);
        MenuSceneParts parts = null!;
        e.Build(() => parts = Create(e));
        return parts;
    }

    private static MenuSceneParts Create(GameEngine e)
    {
        var kit = new SceneKit(e);
        var stage = Stage(kit);
        var (mainCamera, showroomCamera) = Cameras(e, stage);

        var managerObject = e.Create("UI_Manager");
        managerObject.AddComponent<AudioSource>().Bus = AudioBus.Interface;
        var menu = managerObject.AddComponent(new UI_Manager
        {
            Sounds = [SoundLibrary.Get(SoundNames.Click)],
            totalWashLevel = NorvaWashScene.Catalogue.Levels.Length,
            totalStuntLevel = StuntLevels.Catalogue.Levels.Length,
            totalSimulatorLevel = ParkingLevels.Catalogue.Levels.Length,
            carPrice = [.. CarPrices],
            cam = showroomCamera,
            cam2 = mainCamera,
            Cars = stage.Cars,
        });

        var hud = UiKit.Canvas(e, "MenuHud", 5);
        CoinPill(e, hud, menu);
        Sound(e, hud);

        var canvas = UiKit.Canvas(e, "MenuCanvas", 10);
        var back = managerObject.AddComponent<MenuBack>();
        back.Menu = menu;
        MainPanel(e, canvas, menu, back);
        Showroom(e, canvas, menu, back);
        ModePanel(e, canvas, menu, back);
        CityPanel(e, canvas, menu, back);
        EnvironmentPanel(e, canvas, menu, back);
        // The game's loading screen sits on the loading canvas, built after the panels.
        GameObject gameLoading = null!;
        LevelPanel(e, canvas, menu, back, () => gameLoading);
        HowToPlay(e, canvas, menu, back);
        QuitPanel(e, canvas, menu, back);
        NotEnoughCoins(e, canvas, menu);
        back.Controls = ControlsPanelBuilder.Build(e, canvas);

        var loading = UiKit.Canvas(e, "LoadingCanvas", 30);
        LoadingOverlay(e, loading, menu);
        var menuLoading = MenuLoading(e, loading, menu);
        back.ShowroomLoading = ShowroomLoading(e, loading, menu);
        menu.Chain = Chain(menu, back.ShowroomLoading);
        showroomCamera.GetComponent<PanelViewpoints>()!.Panels = [.. menu.Chain.Links.Skip(1).Select(l => l.Panel)];
        gameLoading = GameLoading(e, loading);

        e.UI.KeyboardNavigation = true;
        Button Main(GameObject panel, string name) => panel.FindChild(name)!.GetComponent<Button>()!;
        canvas.AddComponent(new Hud.ModalCards
        {
            Cards = [(menu.scorePannel, () => Main(menu.scorePannel, "CloseCoins")), (back.QuitPanel, () => Main(back.QuitPanel, "CloseQuit"))],
        });
        var holdCanvas = UiKit.Canvas(e, "HoldCanvas", 40);
        var hold = HoldScreen(e, holdCanvas, menuLoading);
        back.Busy = [hold.GameObject, menuLoading, back.ShowroomLoading, gameLoading];
        return new MenuSceneParts(menu, hold, back, stage, stage.Cars);
    }

    /// <summary>
    /// The menu's chain, in the order a player walks it: entering the showroom takes its camera,
    /// and backing out gives it back; backing out of the mode panel goes through the showroom's
    /// loading overlay.
    /// </summary>
    private static MenuChain Chain(UI_Manager menu, GameObject showroomLoading) => new(
    [
        new MenuLink(menu.MainmenuSelection),
        new MenuLink(
            menu.CarsSelection,
            Shown: () =>
            {
                menu.cam.SetActive(true);
                menu.cam2.SetActive(false);
            },
            Back: () =>
            {
                menu.cam2.SetActive(true);
                menu.cam.SetActive(false);
                menu.MainmenuSelection.SetActive(true);
            }),
        new MenuLink(menu.ModeSelection, Back: () => showroomLoading.SetActive(true)),
        new MenuLink(menu.CitySelection),
        new MenuLink(menu.EnvirSelection),
        new MenuLink(menu.LevelSelection),
    ]);

    // ---- always on screen ----

    // The coins and sound row sits under the top-right banner's 50 units, so an ad never hides them.
    internal const float TopRowY = 74f;

    private static void CoinPill(GameEngine e, GameObject hud, UI_Manager menu)
    {
        UiKit.Box(e, hud, "CoinsBack", Anchor.TopRight, new Vector2(-24, TopRowY), new Vector2(190, 60), UiKit.Card, 30f);
        UiKit.Box(e, hud, "CoinIcon", Anchor.TopRight, new Vector2(-164, TopRowY + 10), new Vector2(40, 40), Color.White, 0f).Sprite = MenuArt.Coin();
        menu.score = UiKit.Text(e, hud, "Score", Anchor.TopRight, new Vector2(-40, TopRowY), new Vector2(110, 60), "0", 30f, TextAlign.MiddleRight);
    }

    /// <summary>The menu's music and, beside the coins, the button to the volumes panel.</summary>
    private static void Sound(GameEngine e, GameObject hud)
    {
        SoundSettings.Install(e);
        var music = e.Create("MenuMusic").AddComponent<AudioSource>();
        music.Clip = SoundLibrary.Get(SoundNames.MenuMusic);
        music.Bus = AudioBus.Music;
        music.Loop = true;
        // The tune alone is the menu's mix: at full volume it is as loud as a level.
        music.Volume = 1f;
        music.PlayOnAwake = true;
        e.Create("ProgressSounds").AddComponent<ProgressSounds>();
        var canvas = UiKit.Canvas(e, "SoundCanvas", 25);
        var volumes = GameplaySounds.BuildVolumesPanel(e, canvas);
        UiKit.Button(e, hud, "Volumes", "SOUND", Anchor.TopRight, new Vector2(-228, TopRowY), new Vector2(130, 60), UiKit.Grey, () => volumes.SetActive(true));
    }
}
