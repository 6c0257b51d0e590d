/*
 * Builds the scene that the gameplay controller's tests run in. Gameplay() resets the shared
 * statics, stores the preferences, registers three scenes and steps one frame, at whose end
 * BuildGameplay creates the objects and hands them to a new GamePlay. The properties expose those
 * objects to the tests. A reload runs BuildGameplay again and replaces them, so an object fetched
 * before a reload belongs to the old scene.
 */
using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Vehicle;

namespace Norva.Game.Tests.Gameplay;

/// <summary>
/// The rig as a small gameplay scene: the game's cars, level contents with spawn markers, help
/// hints, the level list, the canvas root with its panels, the settings camera and the driving
/// view, wired to a <see cref="GamePlay"/>.
/// </summary>
internal sealed partial class CarRig
{
    /// <summary>
    /// Valid stored cars are 0 to 2 and valid levels 1 to 4; tests of the fallback use values
    /// outside these ranges.
    /// </summary>
    public const int CarCount = 3;
    public const int LevelCount = 4;
    /// <summary>
    /// The list starts at level 2, so nine entries cover levels 2 to 10, more than the scene has
    /// contents for.
    /// </summary>
    public const int ListEntries = 9;

    public GamePlay Play { get; private set; } = null!;
    public GameObject[] Cars { get; private set; } = [];
    public GameObject[] Markers { get; private set; } = [];
    public GameObject[] Contents { get; private set; } = [];
    public GameObject[] Hints { get; private set; } = [];
    public GameObject[] Entries { get; private set; } = [];
    public GameObject[] Locks { get; private set; } = [];
    public GameObject PausePanel { get; private set; } = null!;
    public GameObject CompletePanel { get; private set; } = null!;
    public GameObject FailedPanel { get; private set; } = null!;
    public GameObject LevelSelect { get; private set; } = null!;
    public GameObject Objective { get; private set; } = null!;
    public GameObject Loading { get; private set; } = null!;
    public GameObject Plane { get; private set; } = null!;
    public GameObject Message { get; private set; } = null!;
    public DrivingCamera RccCamera { get; private set; } = null!;

    /// <summary>Stores the prefs first (the controller reads them when the scene is built), then loads the scene.</summary>
    public static CarRig Gameplay(int car = 0, string level = "1", string mode = PrefKeys.ModeWash, Action<PreferenceStore>? prefs = null)
    {
        // Must come before the build, because static flags left by an earlier test would otherwise
        // reach the new controller.
        GameplayStatics.Reset();
        var rig = new CarRig();
        var p = rig.Engine.Prefs;
        p.SetInt(PrefKeys.SelectedVehicle, car);
        p.SetString(PrefKeys.Level, level);
        p.SetString(PrefKeys.Mode, mode);
        // Runs after the defaults, so a test can add keys or override the three above.
        prefs?.Invoke(p);
        var scenes = rig.Engine.Scenes;
        // The order matters: it makes Menu the scene with index 1, which the main menu test
        // checks.
        scenes.Register("Splash", _ => { });
        scenes.Register("Menu", _ => { });
        scenes.Register("Gameplay", rig.BuildGameplay);
        // Loaded the way the game loads scenes: requested in a frame, built at its end.
        scenes.LoadScene("Gameplay");
        rig.Host.Step();
        return rig;
    }

    private void BuildGameplay(GameEngine e)
    {
        var ui = e.Create("GameplayCanvas");
        ui.Tag = Tags.Ui;
        CompletePanel = Inactive(e, Names.LevelCompletePanel, ui);
        Inactive(e, Names.TimeOverPanel, ui);
        FailedPanel = Inactive(e, Names.LevelFailedPanel, ui);
        PausePanel = Inactive(e, Names.PausePanel, ui);
        LevelSelect = Inactive(e, Names.LevelSelectPanel, ui);
        Objective = e.Create(Names.ObjectivePanel, ui);
        Loading = Inactive(e, Names.LoadingPanel, ui);
        // An entry's name is its level number, and the controller stores that name when the entry
        // is chosen. Index 0 is "2" and index 8 is "10", and Locks follows the same indexes.
        Entries = [.. Enumerable.Range(0, ListEntries).Select(i => e.Create((i + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), LevelSelect))];
        Locks = [.. Enumerable.Range(0, ListEntries).Select(i => e.Create($"Locked{i + 2}", LevelSelect))];
        DrivingView(e);
        // Starts off so a test can see the controller switch it on after its delay.
        Camera.Enabled = false;
        Plane = e.Create("plane");
        Message = e.Create("message");
        var rccCam = e.Create("SettingsCamera");
        // A second driving camera under another tag, so tests can tell the settings camera from
        // the one DrivingView made.
        rccCam.Tag = Tags.RccCamera;
        RccCamera = rccCam.AddComponent<DrivingCamera>();

        // The scene holds every car; the controller switches on the chosen one.
        Cars = [.. Enumerable.Range(0, CarCount).Select(i =>
        {
            var c = PlayerCar(e, CarModels.All[i]);
            c.SetActive(false);
            return c;
        })];
        var levels = e.Create("Levels");
        Contents = [.. Enumerable.Range(0, LevelCount).Select(i => Inactive(e, $"Level{i + 1}", levels))];
        // Each marker gets its own place and heading, so a car on the wrong marker shows. Marker 0
        // is at (10, 0.5, -5) turned 30 degrees, marker 3 at (40, 0.5, -20) turned 120.
        Markers = [.. Enumerable.Range(0, LevelCount).Select(i =>
        {
            var m = e.Create($"Spawn{i + 1}", Contents[i]);
            m.Transform.Position = new Vector3(10 * (i + 1), 0.5f, -5 * (i + 1));
            m.Transform.Rotation = MathUtil.FromEulerDegrees(0, 30 * (i + 1), 0);
            return m;
        })];
        Hints = [.. Enumerable.Range(0, LevelCount).Select(i => Inactive(e, $"Help{i + 1}", ui))];

        var play = e.Create("GamePlay");
        play.AddComponent<AudioSource>();
        // The references are set before the component is added, so it never runs without them. The
        // objects they name must therefore be created above this point.
        Play = play.AddComponent(new GamePlay
        {
            RccCanvas = Hud,
            Cars = Cars,
            PlayLevels = Contents,
            LevelCarPositions = Markers,
            message = Message,
            start = e.Create("StopStartEngine", ui).AddComponent<Image>(),
            stop = Texture.Solid("stop", Color.Red),
            run = Texture.Solid("run", Color.Green),
            checkEngine = true,
            night = new SkyMaterial("night"),
            Day = new SkyMaterial("day"),
            Dlight = e.Create("Sun").AddComponent<Light>(),
            Controls = Controls,
            plane = Plane,
            Levels = Entries,
            LockedLevels = Locks,
            HelpGameObjects = Hints,
            complevel = CompletePanel,
            levelselect = LevelSelect,
            missionpanel = Objective,
            loading = Loading,
            LevelFailed = FailedPanel,
        });
    }
}
