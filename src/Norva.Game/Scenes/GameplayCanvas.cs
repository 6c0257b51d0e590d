using System.Globalization;
using System.Numerics;
using Norva.Game.Ads;
using Norva.Game.Controls;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Levels;
using Norva.Game.Modes;
using Norva.Game.Progress;
using Norva.Vehicle;

namespace Norva.Game.Scenes;

/// <summary>
/// The gameplay scenes' interface: a HUD canvas (top bar, side controls, help hints) and the
/// gameplay canvas tagged "UI" with the panels in their fixed order. Buttons are named after
/// the operation they call, level-list entries after their level number.
/// </summary>
public static class GameplayCanvas
{
    /// <summary>Top of what stands in the top-right corner: under the banner there (50 units high) with a margin.</summary>
    internal const float BelowBanner = 62f;

    /// <summary>The intro line of the parking mode, and of a mode the registry does not know.</summary>
    public const string DriveToTheBay = "Drive to the green bay before the clock runs out";

    public static GameplayHud BuildHud(GameEngine e, GamePlay play, string mode)
    {
        var canvas = UiKit.Canvas(e, "GameplayHud", 15);

        // Top bar: pause, clock, hits left, help and settings are always at hand.
        var pause = UiKit.Button(e, canvas, "Pause", "II", Anchor.TopLeft, new Vector2(20, 18), new Vector2(72, 72), UiKit.Blue, play.Pause);
        UiKit.Box(e, canvas, "ClockBack", Anchor.TopCentre, new Vector2(-90, 16), new Vector2(170, 64), UiKit.Card, 20f);
        var clock = UiKit.Text(e, canvas, "Clock", Anchor.TopCentre, new Vector2(-90, 16), new Vector2(170, 64), "", 40f);
        var hitsBack = UiKit.Box(e, canvas, "HitsBack", Anchor.TopCentre, new Vector2(100, 16), new Vector2(190, 64), UiKit.Card, 20f);
        var hitsCaption = UiKit.Text(e, canvas, "HitsCaption", Anchor.TopCentre, new Vector2(60, 16), new Vector2(110, 64), "HITS LEFT", 18f);
        var hitsLeft = UiKit.Text(e, canvas, "HitsLeft", Anchor.TopCentre, new Vector2(150, 16), new Vector2(70, 64), "", 36f);
        // Help and settings stand under the top-right banner's 50 units, so an ad never hides them.
        UiKit.Button(e, canvas, "Help", "?", Anchor.TopRight, new Vector2(-108, BelowBanner), new Vector2(72, 72), UiKit.Amber, play.Help);
        // The settings panel adds its own opening to this button once it is built.
        var setting = UiKit.Button(e, canvas, "Setting", "SET", Anchor.TopRight, new Vector2(-20, BelowBanner), new Vector2(72, 72), UiKit.Grey, play.setting);

        // Side controls: environment, engine, skip and the store page of a further game.
        // Under help and settings, clear of the pedals in the lower right.
        var controls = UiKit.Widget(e, canvas, "Controls", Anchor.TopRight, new Vector2(-20, BelowBanner + 92), new Vector2(252, 120));
        UiKit.Button(e, controls, "Skip", "SKIP", Anchor.TopLeft, Vector2.Zero, new Vector2(120, 52), UiKit.Grey, play.Skip);
        var engineButton = UiKit.Button(e, controls, "StopStartEngine", "ENGINE", Anchor.TopLeft, new Vector2(132, 0), new Vector2(120, 52), Color.White, play.StopStartEngine);
        var running = Texture.Generate("engine running", 16, 16, (px, py) => Color.Lerp(Color.FromHex("#27AE60"), Color.FromHex("#1E8449"), py / 15f));
        var stopped = Texture.Generate("engine stopped", 16, 16, (px, py) => Color.Lerp(Color.FromHex("#C0392B"), Color.FromHex("#922B21"), py / 15f));
        var engineImage = engineButton.GetComponent<Image>()!;
        engineImage.Sprite = running;
        var engineText = UiKit.Text(e, controls, "EngineHint", Anchor.TopLeft, new Vector2(40, 58), new Vector2(212, 30), KeyHint.EngineKey(e.Input.Bindings), 16f);
        engineText.GameObject.AddComponent(new KeyHint { Label = engineText, Compose = KeyHint.EngineKey });
        var engineHint = engineText.GameObject;
        controls.SetActive(false);

        // Each mode says what ends its levels (the car-service ones only after the stations).
        string intro = ModeRegistry.For(e).Find(mode)?.IntroHint ?? DriveToTheBay;
        var introHint = UiKit.Text(e, canvas, "IntroHint", Anchor.TopCentre, new Vector2(0, 96), new Vector2(700, 40), intro, 24f).GameObject;
        return new GameplayHud(canvas, clock, hitsBack, hitsCaption, hitsLeft, pause.GameObject, setting, controls, engineImage, running, stopped, engineHint, introHint);
    }

    /// <summary>The level's help hint: hidden until the help button shows it for a few seconds.</summary>
    public static GameObject HelpHint(GameEngine e, GameObject hudCanvas, GameplayLevel record)
    {
        var hint = UiKit.Widget(e, hudCanvas, $"HelpHint{record.Number}", Anchor.Centre, new Vector2(0, -170), new Vector2(720, 90));
        var back = hint.AddComponent<Image>();
        back.Color = UiKit.Card;
        back.CornerRadius = 20f;
        back.RaycastTarget = false;
        var text = UiKit.Text(e, hint, "Text", Anchor.Centre, Vector2.Zero, new Vector2(690, 80), record.Help, 24f);
        if (record.HelpWithKeys is { } withKeys)
        {
            text.GameObject.AddComponent(new KeyHint { Label = text, Compose = withKeys });
        }
        hint.SetActive(false);
        return hint;
    }

    public static GameplayPanels BuildPanels(GameEngine e, GamePlay play, LevelCatalogue levels, GameplayHud hud)
    {
        var ui = UiKit.Canvas(e, "GameplayCanvas", 20);
        ui.Tag = Tags.Ui;
        // Banner and medium-rectangle placeholders end up on top of the panels, after the fixed children.
        ui.AddComponent(new GetAllObjectsInHierarchy { Canvas = ui });

        (string, string, Color, Action[]) B(string name, string caption, Color color, params Action[] ops) => (name, caption, color, ops);
        var restart = B("Restart", "RESTART", UiKit.Amber, play.Restart);
        var home = B("MainMenu", "MENU", UiKit.Grey, play.MainMenu);

        // Every end panel can replay the last seconds of the run.
        var replay = B(ProgressFit.ReplayButton, "REPLAY", UiKit.Blue, () => ProgressFit.Replay(e));
        var complete = UiKit.Panel(e, ui, Names.LevelCompletePanel);
        // Taller than the other panels: the stars, the time against par and a new best sit under the message.
        UiKit.CardWithTitle(e, complete, "LEVEL COMPLETE", "+100 coins. The next level is open.", UiKit.Green, 460f);
        UiKit.ButtonRow(e, complete, 160, B("Next", "NEXT", UiKit.Green, play.next), restart, replay, home, B("CompleteAd", "MORE GAMES", UiKit.Blue, play.CompleteAd));
        FitCardToRow(complete, 5);

        var timeOver = UiKit.Panel(e, ui, Names.TimeOverPanel);
        UiKit.CardWithTitle(e, timeOver, "TIME OVER", "The clock ran out before you got there.", UiKit.Red);
        UiKit.ButtonRow(e, timeOver, 100, restart, replay, home, B("FailAd", "MORE GAMES", UiKit.Blue, play.FailAd));
        FitCardToRow(timeOver, 4);

        var failed = UiKit.Panel(e, ui, Names.LevelFailedPanel);
        UiKit.CardWithTitle(e, failed, "LEVEL FAILED", "You drove into a road block.", UiKit.Red);
        UiKit.ButtonRow(e, failed, 100, restart, replay, home, B("FailAd", "MORE GAMES", UiKit.Blue, play.FailAd));
        FitCardToRow(failed, 4);

        var pause = UiKit.Panel(e, ui, Names.PausePanel);
        // The pause panel is also where the weather and the time of day are chosen.
        UiKit.CardWithTitle(e, pause, "PAUSED", "Pick the weather, or carry on.", UiKit.Blue, 440f);
        UiKit.ButtonRow(e, pause, 10,
            B("Day", "DAY", Color.FromHex("#F2C94C"), play.day),
            B("Night", "NIGHT", Color.FromHex("#34495E"), play.Night),
            B("Rain", "RAIN", Color.FromHex("#5DADE2"), play.Rain),
            B("EnvSelecAd", "NEW GAMES", UiKit.Green, play.EnvSelecAd));
        UiKit.ButtonRow(e, pause, 130, B("Resume", "RESUME", UiKit.Green, play.Resume), restart, home, B("OnPauseAd", "MORE GAMES", UiKit.Blue, play.OnPauseAd));
        FitCardToRow(pause, 4);
        UiKit.MarkChoice(pause, "Day", () => WeatherLook.Chosen == Weather.Day);
        UiKit.MarkChoice(pause, "Night", () => WeatherLook.Chosen == Weather.Night);
        UiKit.MarkChoice(pause, "Rain", () => WeatherLook.Chosen == Weather.Rain);

        var crash = UiKit.Panel(e, ui, Names.CrashPanel);
        UiKit.CardWithTitle(e, crash, "LEVEL FAILED", "You crashed into another car.", UiKit.Red);
        UiKit.ButtonRow(e, crash, 100, restart, replay, home, B("FailAd", "MORE GAMES", UiKit.Blue, play.FailAd));
        FitCardToRow(crash, 4);

        var hitLimit = UiKit.Panel(e, ui, Names.HitLimitPanel);
        UiKit.CardWithTitle(e, hitLimit, "LEVEL FAILED", "Too many knocks: the car is a wreck.", UiKit.Red);
        UiKit.ButtonRow(e, hitLimit, 100, restart, replay, home, B("FailAd", "MORE GAMES", UiKit.Blue, play.FailAd));
        FitCardToRow(hitLimit, 4);

        var levelList = LevelSelect(e, ui, play, levels, restart, home);

        var objectivePanel = UiKit.Panel(e, ui, Names.ObjectivePanel, active: true);
        var shown = LevelShown(e, levels);
        UiKit.CardWithTitle(e, objectivePanel, $"LEVEL {shown.Number.ToString(CultureInfo.InvariantCulture)}", "", UiKit.Blue, 400f);
        var objective = UiKit.Text(e, objectivePanel, "ObjectiveText", Anchor.Centre, new Vector2(0, -20), new Vector2(560, 150), shown.Objective, 26f);
        objective.Wrap = true;
        UiKit.ButtonRow(e, objectivePanel, 130, B(Names.ObjectiveButton, "OK, GO!", UiKit.Green, play.objective, play.TimeScale));

        var settings = UiKit.Panel(e, ui, Names.SettingsPanel);
        UiKit.CardWithTitle(e, settings, "CONTROLS", "Choose how you steer and how the camera follows.", UiKit.Grey, 460f);
        UiKit.ButtonRow(e, settings, -10,
            B("Button", "BUTTONS", UiKit.Blue, play.Button),
            B("Tilt", "TILT", UiKit.Blue, play.Tilt),
            B("Steering", "WHEEL", UiKit.Blue, play.Steering));
        UiKit.MarkChoice(settings, "Button", () => ControlMode.Current == MobileControlMode.TouchScreen);
        UiKit.MarkChoice(settings, "Tilt", () => ControlMode.Current == MobileControlMode.Gyro);
        UiKit.MarkChoice(settings, "Steering", () => ControlMode.Current == MobileControlMode.SteeringWheel);
        var views = UiKit.ButtonRow(e, settings, 80,
            B("ChaseView", "FAR VIEW", UiKit.Blue, () => SetView(e, DrivingCameraView.Chase)),
            B("NearView", "NEAR VIEW", UiKit.Blue, () => SetView(e, DrivingCameraView.Near)),
            B(ProgressFit.GhostButton, GhostSwitch.Caption(e.Prefs), UiKit.Blue, () => GhostSwitch.Flip(e.Prefs)));
        views[2].GameObject.AddComponent(new GhostSwitchCaption { Caption = UiKit.CaptionOf(views[2]) });
        var viewKey = UiKit.Text(e, settings, "ViewKeyHint", Anchor.Centre, new Vector2(0, -66), new Vector2(700, 26), KeyHint.CameraView(e.Input.Bindings), 18f);
        viewKey.GameObject.AddComponent(new KeyHint { Label = viewKey, Compose = KeyHint.CameraView });
        UiKit.MarkChoice(settings, "ChaseView", () => ViewOf(e) == DrivingCameraView.Chase);
        UiKit.MarkChoice(settings, "NearView", () => ViewOf(e) == DrivingCameraView.Near);
        var close = UiKit.ButtonRow(e, settings, 170, B("Close", "CLOSE", UiKit.Green, play.close, () => settings.SetActive(false)))[0];
        hud.SettingButton.OnClick.AddListener(() => settings.SetActive(true));

        var loading = UiKit.Panel(e, ui, Names.LoadingPanel);
        loading.GetComponent<Image>()!.Color = new Color(0.04f, 0.06f, 0.1f, 0.92f);
        UiKit.Text(e, loading, "Caption", Anchor.Centre, new Vector2(0, -40), new Vector2(600, 60), "LOADING...", 40f);
        UiKit.Box(e, loading, "BarBack", Anchor.Centre, new Vector2(0, 40), new Vector2(420, 22), UiKit.Grey, 11f);
        var bar = UiKit.Box(e, loading, "Bar", Anchor.Centre, new Vector2(0, 40), new Vector2(420, 22), UiKit.Green, 11f);
        bar.Type = ImageType.Filled;
        bar.GameObject.AddComponent(new Filler { Speed = 40f });
        // After every fixed child: the keys and pad buttons, from the pause panel.
        var keys = ControlsPanelBuilder.Build(e, ui).GameObject;
        UiKit.Button(e, pause, "ShowControls", "CONTROLS", Anchor.Centre, new Vector2(-225, -165), new Vector2(150, 48), UiKit.Grey, () => keys.SetActive(true));
        FocusCards(e, ui, levelList, (objectivePanel, Names.ObjectiveButton), (complete, "Next"), (timeOver, "Restart"), (failed, "Restart"),
            (crash, "Restart"), (hitLimit, "Restart"), (pause, "Resume"), (settings, Names.SettingsCloseButton));
        return new GameplayPanels(ui, complete, timeOver, failed, pause, crash, hitLimit, levelList, objectivePanel, settings, close, loading);
    }

    // Each card's main button takes Enter as the card opens; the level list's is the next level's
    // entry. While the car drives, the keys are the car's and walk no buttons.
    private static void FocusCards(GameEngine e, GameObject ui, LevelList levelList, params (GameObject Panel, string Main)[] cards)
    {
        var list = new List<(GameObject, Func<Button?>)>();
        foreach (var (panel, name) in cards)
        {
            var main = panel.FindChild(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"{panel.Name} has no {name} button");
            main.FocusFirst = true;
            list.Add((panel, () => main));
        }
        list.Add((levelList.Panel, () =>
        {
            var next = (LevelNumber.ReadText(e.Prefs) + 1).ToString(CultureInfo.InvariantCulture);
            var open = levelList.Entries.Where(x => x.ActiveSelf).ToList();
            var entry = open.FirstOrDefault(x => x.Name == next) ?? open.FirstOrDefault();
            return entry?.GetComponent<Button>();
        }
        ));
        ui.AddComponent(new Hud.ModalCards { Cards = [.. list], NavigateOnlyWhileOpen = true });
    }

    // The driving camera follows the car on the object tagged "MainCamera".
    private static DrivingCamera? DrivingCameraOf(GameEngine e) =>
        e.FindWithTag(Tags.MainCamera)?.GetComponent<DrivingCamera>();

    private static DrivingCameraView? ViewOf(GameEngine e) => DrivingCameraOf(e)?.View;

    private static void SetView(GameEngine e, DrivingCameraView view)
    {
        if (DrivingCameraOf(e) is { } camera)
        {
            camera.View = view;
        }
    }

    /// <summary>Widens a panel's card and accent so a row of that many buttons sits inside it, not over its edges.</summary>
    private static void FitCardToRow(GameObject panel, int buttons)
    {
        // The row's buttons are 170 wide with 16 between; a 40 margin either side.
        float width = buttons * 170f + (buttons - 1) * 16f + 80f;
        foreach (var name in new[] { "Card", "Accent" })
        {
            if (panel.FindChild(name)?.GetComponent<RectTransform>() is { } rt && rt.SizeDelta.X < width)
            {
                rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
            }
        }
    }

    private static LevelList LevelSelect(GameEngine e, GameObject ui, GamePlay play, LevelCatalogue levels, params (string, string, Color, Action[])[] extra)
    {
        var panel = UiKit.Panel(e, ui, Names.LevelSelectPanel);
        int count = levels.Levels.Length;
        const float cardHeight = 480f;
        UiKit.CardWithTitle(e, panel, "CHOOSE A LEVEL", "", UiKit.Blue, cardHeight);
        var entries = new GameObject[count - 1];
        var locks = new GameObject[count - 1];
        // The grid takes the card's middle, between the title and the button row.
        var (centres, size) = UiKit.Grid(count - 1, new Vector2(0, -10), new Vector2(560, 230), 100f, 14f);
        for (int i = 0; i < count - 1; i++)
        {
            string number = (i + 2).ToString(CultureInfo.InvariantCulture);
            var at = centres[i];
            entries[i] = UiKit.Button(e, panel, number, number, Anchor.Centre, at, new Vector2(size, size), UiKit.Green, play.SaveSelectedLevel).GameObject;
            // The level being played wears the chosen look; the others keep their own colour.
            UiKit.MarkChoice(panel, number, () => e.Prefs.GetString(PrefKeys.Level) == number, margin: 2f, thickness: 4f).OffTint = Color.White;
            var locked = UiKit.Box(e, panel, $"Locked{number}", Anchor.Centre, at, new Vector2(size, size), UiKit.Grey, size / 3f).GameObject;
            UiKit.Text(e, locked, "Caption", Anchor.Centre, new Vector2(0, -size * 0.14f), new Vector2(size, size * 0.42f), number, MathF.Min(30f, size * 0.34f));
            UiKit.Text(e, locked, "Lock", Anchor.Centre, new Vector2(0, size * 0.25f), new Vector2(size, size * 0.25f), "LOCKED", MathF.Min(16f, size * 0.17f));
            locks[i] = locked;
        }
        UiKit.ButtonRow(e, panel, cardHeight / 2f - 60f, extra);
        return new LevelList(panel, entries, locks);
    }

    // The level the controller will open: the stored one, or level 1 when it cannot be played here.
    private static GameplayLevel LevelShown(GameEngine e, LevelCatalogue catalogue)
    {
        var text = e.Prefs.GetString(PrefKeys.Level);
        var levels = catalogue.Levels;
        return levels.FirstOrDefault(l => l.Number.ToString(CultureInfo.InvariantCulture) == text) ?? levels[0];
    }
}
