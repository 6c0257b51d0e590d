using System.Globalization;
using Norva.Game.Core;
using Norva.Game.Scenes;

namespace Norva.Game.Progress;

/// <summary>
/// The autopilot's run of a level, to watch from the level list: the autopilot plays the level in
/// an engine of its own, headless and on a store in memory (so the player's coins, locks and
/// results are untouched), and the run it leaves is played back in the real scene with the
/// replay's cameras.
/// </summary>
public sealed class AutopilotDemo : IEngineSystem
{
    private GhostRun? _pending;

    public static AutopilotDemo For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var demo = engine.GetSystem<AutopilotDemo>();
        if (demo is null)
        {
            demo = new AutopilotDemo();
            engine.AddSystem(demo);
        }
        return demo;
    }

    /// <summary>Has the autopilot play <paramref name="level"/> of <paramref name="mode"/> in the chosen car; false (with a log line) when it could not.</summary>
    public bool Prepare(GameEngine engine, string mode, int level)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _pending = null;
        int car = engine.Prefs.GetInt(PrefKeys.SelectedVehicle);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using (var stage = new GameEngine(new EngineOptions { LogToConsole = false, Offline = true }))
        {
            GameScenes.RegisterAll(stage);
            stage.Prefs.SetInt(PrefKeys.SelectedVehicle, car);
            var (ok, line) = Autopilot.Autopilot.Run(stage, mode, level, dt => stage.Frame(dt));
            var run = stage.FindObjectOfType<LevelProgress>()?.Recorder.Run(mode, level, car);
            if (!ok || run is null)
            {
                engine.Log.Warn($"no demonstration of {mode} {level}: {line}");
                return false;
            }
            _pending = run;
            engine.Log.Write(string.Create(CultureInfo.InvariantCulture, $"demonstration of {mode} {level} ready in {clock.Elapsed.TotalSeconds:0.0} s: {line}"));
        }
        return true;
    }

    /// <summary>The prepared run of this level, once: the scene that opens next plays it instead of a drive.</summary>
    public GhostRun? Take(string mode, int level)
    {
        var run = _pending;
        _pending = null;
        return run is not null && run.Mode == mode && run.Level == level ? run : null;
    }

    /// <summary>The menu's DEMO button: shown with START once a level is picked, it prepares the run and then starts as START does.</summary>
    public static Button AddButton(GameEngine e, GameObject panel, Button start)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(start);
        var button = UiKit.Button(e, panel, DemoButton, "WATCH DEMO", Anchor.BottomCentre, new System.Numerics.Vector2(-290, -32), new System.Numerics.Vector2(220, 64), UiKit.Amber, () =>
        {
            var mode = e.Prefs.GetString(PrefKeys.Mode);
            if (int.TryParse(e.Prefs.GetString(PrefKeys.Level), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
                && For(e).Prepare(e, mode, level))
            {
                start.OnClick.Invoke();
            }
        });
        panel.AddComponent(new ShownWith { Source = start.GameObject, Target = button.GameObject });
        button.GameObject.SetActive(start.GameObject.ActiveSelf);
        return button;
    }

    public const string DemoButton = "Demo";
}
