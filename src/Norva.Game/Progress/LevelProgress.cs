using System.Globalization;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Vehicle;

namespace Norva.Game.Progress;

/// <summary>
/// Watches a gameplay level from its start to its end panel: records the player car's run,
/// drives the ghost of the best run beside it, and on completion keeps the best time, the stars
/// and (for a new best) the ghost, and writes them on the level-complete panel.
/// </summary>
public sealed class LevelProgress : Component
{
    public string Mode = "";

    /// <summary>The scene's player cars, in the showroom's order; the active one is recorded.</summary>
    public GameObject[] Cars = [];

    /// <summary>The level-complete panel; its showing ends the level as completed.</summary>
    public GameObject CompletePanel = null!;

    /// <summary>Panels that end the level without a win.</summary>
    public GameObject[] FailPanels = [];

    /// <summary>The driving HUD: a run not started by the objective's button starts when it first shows.</summary>
    public GameObject? DrivingHud;

    /// <summary>What a demonstration hides: the gameplay HUD and the objective panel; and the controller that goes home after it.</summary>
    public GameObject? Hud;
    public GameObject? Objective;
    public GamePlay? Play;

    public Label? ResultText;
    public Label? StarsText;
    public GameObject? NewBest;

    private readonly RunRecorder _recorder = new();
    private float _start;
    private float _opened;
    private int _level;
    private int _car;
    private CarController? _driven;
    private GhostRun? _ghost;
    private CarPuppet? _ghostCar;
    private bool _running;
    private bool _ended;
    private LevelResult? _result;

    /// <summary>This run's result once the level is completed (null before, and after a fail).</summary>
    public LevelResult? Result
    {
        get
        {
            Watch();
            return _result;
        }
    }

    /// <summary>The level has ended (completed or failed): the recording is over.</summary>
    public bool Ended => _ended;

    public RunRecorder Recorder => _recorder;

    public GhostRun? Ghost => _ghost;

    public CarPuppet? GhostCar => _ghostCar;

    public int Level => _level;

    /// <summary>Seconds since the run started (the objective's button was pressed), on the clock of the level's countdown.</summary>
    public float Seconds => _running ? Time.Time - _start : 0f;

    /// <summary>The run has started.</summary>
    public bool Running => _running;

    /// <summary>
    /// Starts the run: the objective's button calls it, for the player and the autopilot alike, so
    /// the time a player spends reading the objective counts for nothing and the ghost leaves with them.
    /// </summary>
    public void BeginRun()
    {
        if (_running || _ended)
        {
            return;
        }
        _running = true;
        _start = Time.Time;
    }

    protected override void Awake() => _opened = Time.Time;

    protected override void Start()
    {
        _level = Prefs.GetString(PrefKeys.Level) is var text && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
        _car = Math.Clamp(Prefs.GetInt(PrefKeys.SelectedVehicle), 0, Math.Max(0, Cars.Length - 1));
        _driven = Cars.Length > 0 ? Cars[_car].GetComponent<CarController>() : null;
        // A trial drive has no par and no best: it is not a run of the level.
        if (TrialDrive.Raised || _level < 1)
        {
            _ended = true;
            return;
        }
        if (AutopilotDemo.For(Engine).Take(Mode, _level) is { } demo)
        {
            ShowDemo(demo);
            return;
        }
        _ghost = GhostShelf.For(Engine).Load(Mode, _level);
        if (_ghost is not null)
        {
            int model = _ghost.Car >= 0 && _ghost.Car < CarModels.All.Length ? _ghost.Car : 0;
            var look = CarModels.All[model];
            _ghostCar = CarPuppet.Build(Engine, "GhostCar", look, Color.FromHex("#BFE3FF"), 0.38f);
            _ghostCar.Pose(_ghost.At(0f));
            _ghostCar.GameObject.SetActive(GhostSwitch.IsOn(Prefs));
        }
    }

    // The autopilot's run, watched: nothing is driven, recorded or kept, and the menu follows.
    private void ShowDemo(GhostRun demo)
    {
        _ended = true;
        Objective?.SetActive(false);
        Hud?.SetActive(false);
        TimeController.isGamePaused = true;
        if (_driven is not null)
        {
            // Out of every car's way, so nothing in the level meets it while the run plays.
            _driven.Transform.Position = Norva.Game.Scenes.GameplaySceneBuilder.OffMap;
            if (_driven.Body is { } body)
            {
                body.IsKinematic = true;
            }
        }
        GetComponent<ReplayDirector>()?.PlayClip(demo, "DEMONSTRATION", () => Play?.MainMenu());
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"{Mode} {_level}: playing the autopilot's run ({demo.Seconds:0.0} s)"));
    }

    protected override void LateUpdate()
    {
        Watch();
        if (_ghostCar is not null && _ghost is not null)
        {
            // Off from the settings, or parked once its run is over and the player has gone on.
            bool show = GhostSwitch.IsOn(Prefs) && !_ended && Seconds <= _ghost.Seconds + 1f;
            if (_ghostCar.GameObject.ActiveSelf != show)
            {
                _ghostCar.GameObject.SetActive(show);
            }
            if (show)
            {
                _ghostCar.Pose(_ghost.At(Seconds));
            }
        }
    }

    // Idempotent: the autopilot may ask for the result in the frame the panel showed.
    private void Watch()
    {
        if (_ended)
        {
            return;
        }
        // Without a press of the objective's button (a scene opened some other way), the drive starts with the HUD.
        if (!_running && DrivingHud is { ActiveSelf: true })
        {
            BeginRun();
        }
        if (_driven is not null && _running)
        {
            _recorder.Sample(Seconds, RunRecorder.Pose(_driven));
        }
        if (CompletePanel.ActiveSelf)
        {
            _ended = true;
            Complete();
            return;
        }
        foreach (var panel in FailPanels)
        {
            if (panel.ActiveSelf)
            {
                _ended = true;
                return;
            }
        }
    }

    private void Complete()
    {
        // A finish reached before anyone drove (a car put there) counts from the level's opening.
        float seconds = _running ? Seconds : Time.Time - _opened;
        var book = new ProgressBook(Prefs);
        _result = book.Record(Mode, _level, seconds, level.hitcount);
        Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"{Mode} {_level} completed in {seconds:0.00} s, {_result.Stars} stars{(_result.NewBest ? ", a new best" : "")}"));
        if (_result.NewBest)
        {
            if (_recorder.Run(Mode, _level, _car) is { } run)
            {
                GhostShelf.For(Engine).Save(run);
            }
            else
            {
                Log.Write($"{Mode} {_level}: the run is longer than a ghost holds; the best time is kept without one");
            }
        }
        ShowResult(_result);
    }

    private void ShowResult(LevelResult r)
    {
        if (ResultText is not null)
        {
            var line = "TIME " + ProgressBook.Clock(r.Seconds);
            if (r.ParSeconds is { } par)
            {
                line += "   PAR " + ProgressBook.Clock(par);
            }
            if (!r.NewBest)
            {
                line += "   BEST " + ProgressBook.Clock(r.BestSeconds);
            }
            ResultText.Text = line;
        }
        if (StarsText is not null)
        {
            StarsText.Text = r.Stars > 0 ? StarRule.Show(r.Stars) : "";
        }
        NewBest?.SetActive(r.NewBest);
    }
}
