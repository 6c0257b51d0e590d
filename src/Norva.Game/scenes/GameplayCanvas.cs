/*
 * Builds the two canvases of a gameplay scene and binds their buttons to the gameplay controller's
 * operations. The scene builder calls BuildHud first, then BuildPanels with the HudParts it
 * returned, and later HelpHint for each level, which hangs its hint on the HUD canvas. HudParts
 * carries the pieces the controller and timer need, while panels and shared labels are stored on
 * the GameplayScene, where the cars' failure components and the level rules pick them up. The
 * controller must already be on the scene, since its methods are bound as the buttons are made.
 */
using System.Globalization;
using System.Numerics;
using Norva.Engine;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Levels;

namespace Norva.Game.Scenes;

/// <summary>HUD pieces the gameplay controller and the timer are wired to.</summary>
public sealed class HudParts
{
    /// <summary>
    /// Null until BuildHud fills it, as are the other single references here, so nothing may read
    /// them from a HudParts made elsewhere.
    /// </summary>
    public Label Clock { get; internal set; } = null!;
    public GameObject PauseButton { get; internal set; } = null!;
    public Image EngineButton { get; internal set; } = null!;
    public Texture EngineRunning { get; internal set; } = null!;
    public Texture EngineStopped { get; internal set; } = null!;
    public GameObject EngineHint { get; internal set; } = null!;
    public GameObject IntroHint { get; internal set; } = null!;
    /// <summary>
    /// Filled by BuildPanels, not BuildHud. Index 0 stands for level 2, because level 1 has no
    /// entry in the list.
    /// </summary>
    public GameObject[] Entries { get; internal set; } = [];
    /// <summary>
    /// Runs parallel to Entries: the same index means the same level.
    /// </summary>
    public GameObject[] Locks { get; internal set; } = [];
}

/// <summary>
/// The gameplay scenes' interface: a HUD canvas (top bar, side controls, help hints) and the
/// gameplay canvas tagged "UI" with the panels in their fixed order. Buttons are named after
/// the operation they call, level-list entries after their level number.
/// </summary>
public static class GameplayCanvas
{
    /// <summary>
    /// Anchors are fractions of the parent, with x growing to the right and y growing downwards, so
    /// the top right corner is (1, 0) and a negative x offset from it moves a widget inwards.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 0);
    private static readonly Vector2 TopRight = new(1, 0);
    private static readonly Vector2 TopCentre = new(0.5f, 0);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 RightMiddle = new(1, 0.35f);

    /// <summary>
    /// Needs s.Play set beforehand. Sets HudCanvas, HitsLeft and Controls on the scene, which the
    /// cars, the levels and their help hints read later, so it has to run before those are built.
    /// </summary>
    public static HudParts BuildHud(GameplayScene s)
    {
        var e = s.Engine;
        var play = s.Play;
        var parts = new HudParts();
        var canvas = UiKit.Canvas(e, "GameplayHud", 15);
        s.HudCanvas = canvas;

        // Top bar: pause, clock, hits left, help and settings are always at hand.
        var pause = UiKit.Button(e, canvas, "Pause", "II", TopLeft, new Vector2(20, 18), new Vector2(72, 72), UiKit.Blue, play.Pause);
        parts.PauseButton = pause.GameObject;
        // Shares its anchor, offset and size with the clock label made next, so the card lies
        // exactly behind the digits; move both together.
        UiKit.Box(e, canvas, "ClockBack", TopCentre, new Vector2(-90, 16), new Vector2(170, 64), UiKit.Card, 20f);
        parts.Clock = UiKit.Text(e, canvas, "Clock", TopCentre, new Vector2(-90, 16), new Vector2(170, 64), "", 40f);
        UiKit.Box(e, canvas, "HitsBack", TopCentre, new Vector2(100, 16), new Vector2(190, 64), UiKit.Card, 20f);
        UiKit.Text(e, canvas, "HitsCaption", TopCentre, new Vector2(60, 16), new Vector2(110, 64), "HITS LEFT", 18f);
        s.HitsLeft = UiKit.Text(e, canvas, "HitsLeft", TopCentre, new Vector2(150, 16), new Vector2(70, 64), "", 36f);
        UiKit.Button(e, canvas, "Help", "?", TopRight, new Vector2(-108, 18), new Vector2(72, 72), UiKit.Amber, play.Help);
        // SettingsPanel does not exist yet at this point. The lambda reads it from the scene when
        // the button is pressed, by which time BuildPanels has set it; copying it into a local
        // here would capture null.
        UiKit.Button(e, canvas, "Setting", "SET", TopRight, new Vector2(-20, 18), new Vector2(72, 72), UiKit.Grey, play.setting, () => s.SettingsPanel.SetActive(true));

        // Side controls: environment, engine, skip and the store page of a further game.
        // Under the top bar, clear of the pedals in the lower right.
        var controls = UiKit.Widget(e, canvas, "Controls", TopRight, new Vector2(-20, 110), new Vector2(252, 120));
        s.Controls = controls;
        UiKit.Button(e, controls, "Skip", "SKIP", TopLeft, Vector2.Zero, new Vector2(120, 52), UiKit.Grey, play.Skip);
        var engineButton = UiKit.Button(e, controls, "StopStartEngine", "ENGINE", TopLeft, new Vector2(132, 0), new Vector2(120, 52), Color.White, play.StopStartEngine);
        // The picture is 16 rows high, so py / 15 runs from 0 in the first row to 1 in the last
        // and the gradient reaches both end colours.
        parts.EngineRunning = Texture.Generate("engine running", 16, 16, (px, py) => Color.Lerp(Color.FromHex("#27AE60"), Color.FromHex("#1E8449"), py / 15f));
        parts.EngineStopped = Texture.Generate("engine stopped", 16, 16, (px, py) => Color.Lerp(Color.FromHex("#C0392B"), Color.FromHex("#922B21"), py / 15f));
        parts.EngineButton = engineButton.GetComponent<Image>()!;
        // The button starts with the running picture; the controller gets both textures so that it
        // can swap them.
        parts.EngineButton.Sprite = parts.EngineRunning;
        // A child of the controls group, so it cannot be seen while that group is inactive.
        parts.EngineHint = UiKit.Text(e, controls, "EngineHint", TopLeft, new Vector2(40, 58), new Vector2(212, 30), "tap ENGINE to stop it", 16f).GameObject;
        // The group starts hidden, and the scene builder passes it to the controller and to the
        // components that fail a level.
        controls.SetActive(false);

        // The car-service levels end in the parking zone only after the stations, so say so.
        string intro = s.Setup.Mode == PrefKeys.ModeWash
            ? "Service the car, then park it before the clock runs out"
            : "Drive to the green bay before the clock runs out";
        // One hint serves the whole scene: its text depends on the mode, not on the level being
        // played.
        parts.IntroHint = UiKit.Text(e, canvas, "IntroHint", TopCentre, new Vector2(0, 96), new Vector2(700, 40), intro, 24f).GameObject;
        return parts;
    }

    /// <summary>The level's help hint: hidden until the help button shows it for a few seconds.</summary>
    public static GameObject HelpHint(GameplayScene s, GameplayLevel record)
    {
        // Requires HudCanvas, so BuildHud must have run. The level number in the name keeps the
        // hints of different levels apart.
        var e = s.Engine;
        var hint = UiKit.Widget(e, s.HudCanvas, $"HelpHint{record.Number}", Centre, new Vector2(0, -170), new Vector2(720, 90));
        var back = hint.AddComponent<Image>();
        back.Color = UiKit.Card;
        back.CornerRadius = 20f;
        // The card is only a backdrop, so it must not catch presses meant for controls beneath it.
        back.RaycastTarget = false;
        UiKit.Text(e, hint, "Text", Centre, Vector2.Zero, new Vector2(690, 80), record.Help, 24f);
        hint.SetActive(false);
        return hint;
    }

    /// <summary>
    /// The order of the UiKit.Panel calls is part of the contract, because panels are also found by
    /// child index: complete is 0, time over 1, failed 2 and pause 3. Inserting or moving a panel
    /// shifts those indexes, so add new ones after the existing ones.
    /// </summary>
    public static void BuildPanels(GameplayScene s, HudParts parts)
    {
        var e = s.Engine;
        var play = s.Play;
        var ui = UiKit.Canvas(e, "GameplayCanvas", 20);
        ui.Tag = Tags.Ui;
        s.Ui = ui;
        // Banner and medium-rectangle placeholders end up on top of the panels, after the fixed children.
        ui.AddComponent(new GetAllObjectsInHierarchy { Canvas = ui });

        (string, string, Color, Action[]) B(string name, string caption, Color color, params Action[] ops) => (name, caption, color, ops);
        // Restart and home are described once and handed to several rows, which keeps their names
        // and operations the same on each panel.
        var restart = B("Restart", "RESTART", UiKit.Amber, play.Restart);
        var home = B("MainMenu", "MENU", UiKit.Grey, play.MainMenu);

        s.CompletePanel = UiKit.Panel(e, ui, Names.LevelCompletePanel);
        UiKit.CardWithTitle(e, s.CompletePanel, "LEVEL COMPLETE", "+100 coins. The next level is open.", UiKit.Green);
        UiKit.ButtonRow(e, s.CompletePanel, 100, B("Next", "NEXT", UiKit.Green, play.next), restart, home, B("CompleteAd", "MORE GAMES", UiKit.Blue, play.CompleteAd));
        // Four buttons need 4 * 170 + 3 * 16 + 80 = 808 units. This must come after the card is
        // built, because it resizes existing children.
        FitCardToRow(s.CompletePanel, 4);

        s.TimeOverPanel = UiKit.Panel(e, ui, Names.TimeOverPanel);
        UiKit.CardWithTitle(e, s.TimeOverPanel, "TIME OVER", "The clock ran out before you got there.", UiKit.Red);
        UiKit.ButtonRow(e, s.TimeOverPanel, 100, restart, home, B("FailAd", "MORE GAMES", UiKit.Blue, play.FailAd));

        // The three failure panels differ by cause, and each goes to its own component: this one
        // to LevelFail on the cars, CrashPanel to LevelFailed on the cars, and HitLimitPanel to
        // the hit rule of each level.
        s.FailedPanel = UiKit.Panel(e, ui, Names.LevelFailedPanel);
        UiKit.CardWithTitle(e, s.FailedPanel, "LEVEL FAILED", "You drove into a road block.", UiKit.Red);
        UiKit.ButtonRow(e, s.FailedPanel, 100, restart, home, B("FailAd", "MORE GAMES", UiKit.Blue, play.FailAd));

        s.PausePanel = UiKit.Panel(e, ui, Names.PausePanel);
        // The pause panel is also where the weather and the time of day are chosen.
        UiKit.CardWithTitle(e, s.PausePanel, "PAUSED", "Pick the weather, or carry on.", UiKit.Blue, 440f);
        UiKit.ButtonRow(e, s.PausePanel, 10,
            B("Day", "DAY", Color.FromHex("#F2C94C"), play.day),
            B("Night", "NIGHT", Color.FromHex("#34495E"), play.Night),
            B("Rain", "RAIN", Color.FromHex("#5DADE2"), play.Rain),
            B("EnvSelecAd", "NEW GAMES", UiKit.Green, play.EnvSelecAd));
        // A second row on the same card, 120 units below the weather row; the taller 440 card
        // makes room for both.
        UiKit.ButtonRow(e, s.PausePanel, 130, B("Resume", "RESUME", UiKit.Green, play.Resume), restart, home, B("OnPauseAd", "MORE GAMES", UiKit.Blue, play.OnPauseAd));
        FitCardToRow(s.PausePanel, 4);

        s.CrashPanel = UiKit.Panel(e, ui, Names.CrashPanel);
        UiKit.CardWithTitle(e, s.CrashPanel, "LEVEL FAILED", "You crashed into another car.", UiKit.Red);
        UiKit.ButtonRow(e, s.CrashPanel, 100, restart, home, B("FailAd", "MORE GAMES", UiKit.Blue, play.FailAd));

        s.HitLimitPanel = UiKit.Panel(e, ui, Names.HitLimitPanel);
        UiKit.CardWithTitle(e, s.HitLimitPanel, "LEVEL FAILED", "Too many knocks: the car is a wreck.", UiKit.Red);
        UiKit.ButtonRow(e, s.HitLimitPanel, 100, restart, home, B("FailAd", "MORE GAMES", UiKit.Blue, play.FailAd));

        LevelSelect(s, ui, parts, restart, home);

        // The one panel built active, so the player meets the objective as the scene opens.
        s.ObjectivePanel = UiKit.Panel(e, ui, Names.ObjectivePanel, active: true);
        // Read once, while the scene is being built. A level stored later does not change this
        // text until the scene is built again.
        var shown = LevelShown(s);
        UiKit.CardWithTitle(e, s.ObjectivePanel, $"LEVEL {shown.Number.ToString(CultureInfo.InvariantCulture)}", "", UiKit.Blue, 400f);
        // The objective gets its own wrapping label and the card's subtitle stays empty, because
        // the sentence can be too long for one line.
        var objective = UiKit.Text(e, s.ObjectivePanel, "ObjectiveText", Centre, new Vector2(0, -20), new Vector2(560, 150), shown.Objective, 26f);
        objective.Wrap = true;
        // One button carries two controller operations; both are needed.
        UiKit.ButtonRow(e, s.ObjectivePanel, 130, B("Objective", "OK, GO!", UiKit.Green, play.objective, play.TimeScale));

        s.SettingsPanel = UiKit.Panel(e, ui, Names.SettingsPanel);
        UiKit.CardWithTitle(e, s.SettingsPanel, "CONTROLS", "Choose how you steer.", UiKit.Grey);
        UiKit.ButtonRow(e, s.SettingsPanel, 40,
            B("Button", "BUTTONS", UiKit.Blue, play.Button),
            B("Tilt", "TILT", UiKit.Blue, play.Tilt),
            B("Steering", "WHEEL", UiKit.Blue, play.Steering));
        // Runs the controller's close operation and also hides the panel, mirroring the Setting
        // button that shows it.
        UiKit.ButtonRow(e, s.SettingsPanel, 125, B("Close", "CLOSE", UiKit.Green, play.close, () => s.SettingsPanel.SetActive(false)));

        s.LoadingPanel = UiKit.Panel(e, ui, Names.LoadingPanel);
        // Recolours the panel's own backdrop to a nearly opaque dark, hiding most of the scene.
        // The panel must have an Image, or this line throws.
        s.LoadingPanel.GetComponent<Image>()!.Color = new Color(0.04f, 0.06f, 0.1f, 0.92f);
        UiKit.Text(e, s.LoadingPanel, "Caption", Centre, new Vector2(0, -40), new Vector2(600, 60), "LOADING...", 40f);
        UiKit.Box(e, s.LoadingPanel, "BarBack", Centre, new Vector2(0, 40), new Vector2(420, 22), UiKit.Grey, 11f);
        // Lies exactly over BarBack, so the grey shows wherever the green is not filled yet.
        var bar = UiKit.Box(e, s.LoadingPanel, "Bar", Centre, new Vector2(0, 40), new Vector2(420, 22), UiKit.Green, 11f);
        bar.Type = ImageType.Filled;
        bar.GameObject.AddComponent(new Filler { Speed = 40f });
    }

    /// <summary>Widens a panel's card and accent so a row of that many buttons sits inside it, not over its edges.</summary>
    private static void FitCardToRow(GameObject panel, int buttons)
    {
        // The row's buttons are 170 wide with 16 between; a 40 margin either side.
        float width = buttons * 170f + (buttons - 1) * 16f + 80f;
        foreach (var name in new[] { "Card", "Accent" })
        {
            // Only ever widens: a card already wide enough keeps its size, and a missing child is
            // skipped silently, so renaming Card or Accent would turn this into a no-op.
            if (panel.FindChild(name)?.GetComponent<RectTransform>() is { } rt && rt.SizeDelta.X < width)
            {
                rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
            }
        }
    }

    /// <summary>
    /// Lays out one entry and one lock for each level after the first. The catalogue needs at least
    /// one level: with exactly one the arrays are empty, and with none their negative length
    /// throws.
    /// </summary>
    private static void LevelSelect(GameplayScene s, GameObject ui, HudParts parts, params (string, string, Color, Action[])[] extra)
    {
        var e = s.Engine;
        var panel = UiKit.Panel(e, ui, Names.LevelSelectPanel);
        s.LevelSelectPanel = panel;
        int count = s.Setup.Levels.Levels.Length;
        UiKit.CardWithTitle(e, panel, "CHOOSE A LEVEL", "", UiKit.Blue, 420f);
        var entries = new GameObject[count - 1];
        var locks = new GameObject[count - 1];
        const float size = 96f;
        for (int i = 0; i < count - 1; i++)
        {
            // Index 0 gives "2". This counts positions and does not read the records' own numbers,
            // so it relies on levels numbered 1, 2, 3 and so on.
            string number = (i + 2).ToString(CultureInfo.InvariantCulture);
            // Centres the row with a step of 96 + 20 = 116. Three levels give two entries at -58
            // and 58; five give four at -174, -58, 58 and 174.
            float x = -((count - 2) * (size + 20f)) / 2f + i * (size + 20f);
            // The entries share one callback without an argument, so the level number is carried
            // by the button's name.
            entries[i] = UiKit.Button(e, panel, number, number, Centre, new Vector2(x, -20), new Vector2(size, size), UiKit.Green, s.Play.SaveSelectedLevel).GameObject;
            // Has the same place and size as its entry and is added after it, so it covers the
            // button while active. Nothing is hidden here; the controller receives both arrays.
            var locked = UiKit.Box(e, panel, $"Locked{number}", Centre, new Vector2(x, -20), new Vector2(size, size), UiKit.Grey, size / 3f).GameObject;
            UiKit.Text(e, locked, "Caption", Centre, new Vector2(0, -14), new Vector2(size, 40), number, 30f);
            UiKit.Text(e, locked, "Lock", Centre, new Vector2(0, 24), new Vector2(size, 24), "LOCKED", 16f);
            locks[i] = locked;
        }
        UiKit.ButtonRow(e, panel, 130, extra);
        parts.Entries = entries;
        parts.Locks = locks;
    }

    // The level the controller will open: the stored one, or level 1 when it cannot be played here.
    private static GameplayLevel LevelShown(GameplayScene s)
    {
        // The stored level is text, so numbers are formatted with the invariant culture and
        // compared as strings. In a three-level catalogue "2" finds level 2, while "02" or "7"
        // falls back to the first record.
        var text = s.Engine.Prefs.GetString(PrefKeys.Level);
        var levels = s.Setup.Levels.Levels;
        return levels.FirstOrDefault(l => l.Number.ToString(CultureInfo.InvariantCulture) == text) ?? levels[0];
    }
}
