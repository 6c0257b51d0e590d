using System.Globalization;
using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Progress;
using Norva.Vehicle;

namespace Norva.Game.Autopilot;

/// <summary>
/// What a stunt or parking play-through shares: opening the mode's scene on the level as the
/// menu would, pressing the objective's button, watching the panels for the end, and the
/// one-line verdict.
/// </summary>
internal sealed class PilotRun
{
    private readonly GameEngine _engine;
    private float _start;
    private int _scoreBefore;

    private PilotRun(GameEngine engine, string mode, int level)
    {
        _engine = engine;
        Mode = mode;
        Level = level;
    }

    public string Mode { get; }

    public int Level { get; }

    public float Seconds => _engine.Time.Time - _start;

    public CarController Car { get; private set; } = null!;

    public Rigidbody Body { get; private set; } = null!;

    /// <summary>Opens the scene on the level; null with the reason when it cannot.</summary>
    public static (PilotRun? Run, string? Failure) Open(
        GameEngine engine, string mode, string scene, int level, int levels, RouteDriver driver, PilotStyle style, Action<float> stepFrame)
    {
        if (level < 1 || level > levels)
        {
            return (null, Fail(mode, level, $"there is no {mode.ToLowerInvariant()} level {level} (levels 1 to {levels})"));
        }
        if (engine.Scenes.IndexOf(scene) < 0)
        {
            return (null, Fail(mode, level, $"the scene {scene} is not in the build list"));
        }
        var run = new PilotRun(engine, mode, level);
        var prefs = engine.Prefs;
        prefs.SetString(PrefKeys.Mode, mode);
        prefs.SetString(PrefKeys.Level, level.ToString(CultureInfo.InvariantCulture));
        run._scoreBefore = Coins.For(prefs).Balance;
        engine.Scenes.LoadImmediately(scene);
        run._start = engine.Time.Time;
        var carObject = engine.FindWithTag(Tags.Player);
        var car = carObject?.GetComponent<CarController>();
        var body = carObject?.GetComponent<Rigidbody>();
        if (car is null || body is null)
        {
            return (null, Fail(mode, level, "no player car in the scene"));
        }
        run.Car = car;
        run.Body = body;
        driver.SpeedFactor = style.SpeedFactor;
        driver.BrakingFactor = style.BrakingFactor;
        car.ExternalInput = new PilotHands(driver, style);
        Autopilot.ReadCard(engine, style, stepFrame);
        engine.Find(Names.ObjectiveButton)?.GetComponent<Button>()?.OnClick.Invoke();
        return (run, null);
    }

    public static string Fail(string mode, int level, string reason) =>
        string.Create(CultureInfo.InvariantCulture, $"failed {mode} {level}: {reason}");

    public string Completed() => string.Create(CultureInfo.InvariantCulture,
        $"completed {Mode} {Level} in {Seconds:0.0} s{ProgressVerdict.Of(_engine)}, coins +{Coins.For(_engine).Balance - _scoreBefore}");

    /// <summary>The game has handed the car to its driver (the driving HUD is up, no panel over it).</summary>
    public bool HandedOver => Car.HandedOver?.Invoke() ?? true;

    public bool IsComplete => CanvasChild(Names.LevelCompleteChild);

    /// <summary>Why the level ended without a win, or null while it runs.</summary>
    public string? Over()
    {
        if (CanvasChild(Names.TimeOverChild))
        {
            return "time ran out";
        }
        if (Panel(Names.LevelFailedPanel))
        {
            return "the car touched a road block";
        }
        if (Panel(Names.CrashPanel))
        {
            return "the car crashed into traffic";
        }
        if (Panel(Names.HitLimitPanel))
        {
            return string.Create(CultureInfo.InvariantCulture, $"the hit limit was reached ({level.hitcount} hits)");
        }
        if (_engine.Platform.QuitRequested)
        {
            return "the game was closed before the end";
        }
        return null;
    }

    private bool Panel(string name)
    {
        var ui = _engine.FindWithTag(Tags.Ui);
        return ui?.FindChild(name) is { ActiveSelf: true };
    }

    private bool CanvasChild(int index)
    {
        var ui = _engine.FindWithTag(Tags.Ui);
        return ui is not null && ui.ChildCount > index && ui.GetChild(index).ActiveSelf;
    }

    public Vector2 Ground => new(Car.Transform.Position.X, Car.Transform.Position.Z);

    /// <summary>Releases the car to its devices.</summary>
    public void End() => Car.ExternalInput = null;
}
