using System.Globalization;
using System.Numerics;
using System.Text;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Modes.Parking;
using Norva.Game.Modes.Stunt;
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;
using Norva.Game.Tests.Gameplay;
using Norva.Vehicle;

namespace Norva.Game.Tests.Monkey;

/// <summary>
/// Plays a scene with random input from a fixed seed: taps on the buttons a player can reach,
/// driving keys held for a while, pointer drags, Escape, and now and then the scene changes
/// the buttons cause. After every frame it checks what must hold whatever the player does, and
/// on the first breach fails with the seed, the frame and the last actions.
/// </summary>
internal sealed class MonkeyRun : IDisposable
{
    public const float Step = 0.02f;

    private const int KeptActions = 20;

    private static readonly Key[] DrivingKeys =
        [
            Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.R, Key.C,
            Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.Enter, Key.Tab,
        ];

    // Windows a player might run the game in: the reference size, wide, small, portrait, and
    // minimised (the window reports no pixels at all).
    private static readonly Vector2[] WindowSizes = [new(1280, 720), new(1920, 1080), new(800, 600), new(720, 1280), new(2560, 1080), new(0, 0)];

    // Taps that leave the scene are rarer, so a run spends most of its time inside one.
    private static readonly HashSet<string> SceneChangers = ["Restart", "MainMenu", "Next", "StartLevel", "Exit"];

    // Substrings of the lines the engine writes when it catches a fault in game code.
    private static readonly string[] FaultMarks =
    [
        " failed: ",
        "timed sequence of ",
        "timed sequence not started",
        "delayed call ",
        "failed to build",
        "non-finite pose",
        "is not in the build list",
        // Error lines of the game's own rules and of the engine's other parts.
        "has no state",
        ": no active object named",
        " not saved to ",
        "is not a number",
        "left out",
        "could not be built",
        "cannot be taken from its shapes",
    ];

    private readonly string _scene;
    private readonly int _seed;
    private readonly Random _random;
    private readonly string _logDir;
    private readonly Queue<string> _actions = new();
    private readonly Dictionary<Key, int> _heldUntil = [];
    private readonly Queue<(Vector2 At, bool Held)> _pointerPlan = new();
    private int _frame;
    private int _logFrom;
    private int _score;

    /// <param name="extraScenes">Registers scenes of a test's own next to the game's.</param>
    public MonkeyRun(string scene, int seed, Action<GameEngine>? extraScenes = null)
    {
        GameplayStatics.Reset();
        _scene = scene;
        _seed = seed;
        _random = new Random(seed);
        _logDir = Path.Combine(Path.GetTempPath(), "norva-monkey-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_logDir);
        // Odd seeds keep the store on disk, as the game does; even ones in memory.
        Host = new HeadlessHost(
            new EngineOptions { LogToConsole = false, LogFile = Path.Combine(_logDir, "norva.log"), DataDir = seed % 2 == 1 ? Path.Combine(_logDir, "data") : null },
            Step);
        GameScenes.RegisterAll(Engine);
        extraScenes?.Invoke(Engine);
        Engine.Input.ScreenSize = WindowSizes[_random.Next(WindowSizes.Length)];
        SetStore();
        _score = Prefs.GetInt(PrefKeys.Score);
        Note($"open {scene}");
        Engine.Scenes.LoadScene(scene);
        Frame();
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    private PreferenceStore Prefs => Engine.Prefs;

    /// <summary>A store as a player who has played a while has it: mode of the scene, some level, some car, coins.</summary>
    private void SetStore()
    {
        var mode = _scene switch
        {
            NorvaStuntScene.Name => PrefKeys.ModeStunt,
            NorvaParkingScene.Name => PrefKeys.ModeParking,
            _ => PrefKeys.ModeWash,
        };
        Prefs.SetString(PrefKeys.Mode, mode);
        Prefs.SetString(PrefKeys.Level, (1 + _random.Next(LevelCount(mode))).ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(PrefKeys.SelectedVehicle, _random.Next(CarModels.All.Length));
        Prefs.SetInt(PrefKeys.Score, 5 * _random.Next(0, 200));
        Prefs.SetString(PrefKeys.Audio, _random.Next(2) == 0 ? PrefKeys.AudioOn : PrefKeys.AudioOff);
        foreach (var prefix in new[] { PrefKeys.WashLevelPrefix, PrefKeys.StuntLevelPrefix, PrefKeys.ParkLevelPrefix })
        {
            for (int n = 2; n <= NorvaWashScene.Catalogue.Levels.Length; n++)
            {
                if (_random.Next(2) == 0)
                {
                    Prefs.SetString(PrefKeys.Numbered(prefix, n), PrefKeys.Unlocked);
                }
            }
        }
    }

    /// <summary>The mode of the gameplay scene that is loaded, or null outside one.</summary>
    private string? PlayingMode() => Engine.Scenes.CurrentName switch
    {
        NorvaWashScene.Name => PrefKeys.ModeWash,
        NorvaStuntScene.Name => PrefKeys.ModeStunt,
        NorvaParkingScene.Name => PrefKeys.ModeParking,
        _ => null,
    };

    private static readonly string[] AllModes = [PrefKeys.ModeWash, PrefKeys.ModeStunt, PrefKeys.ModeParking];

    private static int LevelCount(string mode) => mode switch
    {
        PrefKeys.ModeStunt => StuntLevels.Catalogue.Levels.Length,
        PrefKeys.ModeParking => ParkingLevels.Catalogue.Levels.Length,
        _ => NorvaWashScene.Catalogue.Levels.Length,
    };

    /// <summary>Plays this many frames of random input, checking after each.</summary>
    public void Play(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Choose();
            Frame();
        }
        CheckStoreOnDisk();
    }

    /// <summary>What the game would find on its next start: the file holds what the running store holds.</summary>
    private void CheckStoreOnDisk()
    {
        if (Engine.Options.DataDir is not { } dir)
        {
            return;
        }
        using var log = new Log(toConsole: false);
        using var reopened = PreferenceStore.OpenReadOnly(dir, log);
        foreach (var key in new[] { PrefKeys.Score, PrefKeys.SelectedVehicle })
        {
            if (reopened.GetInt(key) != Prefs.GetInt(key))
            {
                Fail($"{key} on disk is {reopened.GetInt(key)}, the game has {Prefs.GetInt(key)}");
            }
        }
        foreach (var key in new[] { PrefKeys.Level, PrefKeys.Mode, PrefKeys.Audio })
        {
            if (reopened.GetString(key) != Prefs.GetString(key))
            {
                Fail($"{key} on disk is \"{reopened.GetString(key)}\", the game has \"{Prefs.GetString(key)}\"");
            }
        }
        if (log.Count > 0)
        {
            Fail($"reopening the store logged: {string.Join(" / ", log.LinesSince(0))}");
        }
    }

    private void Frame()
    {
        var input = Engine.Input;
        foreach (var (key, until) in _heldUntil.ToArray())
        {
            if (_frame >= until)
            {
                input.SetKey(key, false);
                _heldUntil.Remove(key);
            }
        }
        if (_pointerPlan.TryDequeue(out var p))
        {
            input.SetPointer(p.At, p.Held);
        }
        try
        {
            Host.Step();
        }
        catch (Exception ex)
        {
            Fail($"the frame threw {ex.GetType().Name}: {ex.Message}\n{ex}");
        }
        // Escape is a tap: down for the one frame only.
        input.SetKey(Key.Escape, false);
        Check();
        _frame++;
    }

    // ---- choosing input ----

    private void Choose()
    {
        int roll = _random.Next(1000);
        if (_pointerPlan.Count == 0 && roll < 60)
        {
            TapButton();
        }
        else if (_pointerPlan.Count == 0 && roll < 75)
        {
            Drag();
        }
        else if (roll < 115)
        {
            HoldKey();
        }
        else if (roll < 118)
        {
            Note("Escape");
            Engine.Input.SetKey(Key.Escape, true);
        }
        else if (roll < 120)
        {
            SceneAction();
        }
        else if (roll < 125)
        {
            Outcome();
        }
        else if (roll < 128 && Engine.UI.FocusedInput is not null)
        {
            TypeText();
        }
        else if (roll < 129)
        {
            var size = WindowSizes[_random.Next(WindowSizes.Length)];
            Note($"resize the window to {Show(size)}");
            Engine.Input.ScreenSize = size;
        }
        else if (roll < 135)
        {
            var input = Engine.Input;
            input.GamepadConnected = _random.Next(4) != 0;
            input.SetPadAxis(PadAxis.LeftStickX, _random.NextSingle() * 2f - 1f);
            input.SetPadAxis(PadAxis.RightTrigger, _random.Next(2) * _random.NextSingle());
            input.SetPadAxis(PadAxis.LeftTrigger, _random.Next(3) == 0 ? _random.NextSingle() : 0f);
            bool handbrake = _random.Next(5) == 0;
            input.SetPad(PadButton.RightShoulder, handbrake);
            Note($"gamepad steer {input.GetPadAxis(PadAxis.LeftStickX):0.00} throttle {input.GetPadAxis(PadAxis.RightTrigger):0.00} brake {input.GetPadAxis(PadAxis.LeftTrigger):0.00} handbrake {handbrake}");
        }
    }

    private void TapButton()
    {
        var size = Engine.Input.ScreenSize;
        var reachable = new List<(Selectable Button, Vector2 At)>();
        foreach (var b in Engine.FindObjectsOfType<Selectable>())
        {
            if (b.IsInteractable && Engine.UI.TryGetRect(b.GameObject, out var rect))
            {
                var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
                if (Engine.UI.WidgetAt(centre) == b)
                {
                    reachable.Add((b, centre));
                }
            }
        }
        if (_random.Next(6) == 0)
        {
            // A press routed straight to the button, as the scenario runner and the keyboard do,
            // whatever stands over it.
            var live = Engine.FindObjectsOfType<Button>().Where(b => b.IsInteractable).ToList();
            if (live.Count > 0)
            {
                var button = Pick(live);
                Note($"click {Describe(button)}");
                Engine.UI.Click(button);
                return;
            }
        }
        if (reachable.Count == 0)
        {
            var at = new Vector2(_random.NextSingle() * size.X, _random.NextSingle() * size.Y);
            Note($"tap nothing at {Show(at)}");
            Tap(at);
            return;
        }
        var chosen = Pick(reachable.Select(r => r.Button).ToList());
        Note($"tap {Describe(chosen)}");
        Tap(reachable.First(r => r.Button == chosen).At);
    }

    private T Pick<T>(List<T> widgets) where T : Selectable
    {
        int pick = _random.Next(widgets.Sum(Weight));
        foreach (var w in widgets)
        {
            pick -= Weight(w);
            if (pick < 0)
            {
                return w;
            }
        }
        return widgets[^1];
    }

    private static string Describe(Selectable s) =>
        s.GameObject.Name + (s.GameObject.Parent is { } parent ? $" in {parent.Name}" : "");

    private static int Weight(Selectable b)
    {
        var name = b.GameObject.Name;
        return SceneChangers.Contains(name) || int.TryParse(name, out _) ? 2 : 5;
    }

    private void Tap(Vector2 at)
    {
        _pointerPlan.Enqueue((at, true));
        for (int i = _random.Next(3); i > 0; i--)
        {
            _pointerPlan.Enqueue((at, true));
        }
        _pointerPlan.Enqueue((at, false));
    }

    private void Drag()
    {
        var size = Engine.Input.ScreenSize;
        // A drag may leave the window: the pointer is still reported, outside the window's pixels.
        var from = new Vector2(_random.NextSingle() * size.X, _random.NextSingle() * size.Y);
        var to = new Vector2((_random.NextSingle() * 1.2f - 0.1f) * size.X, (_random.NextSingle() * 1.2f - 0.1f) * size.Y);
        int frames = 5 + _random.Next(60);
        Note($"drag {Show(from)} to {Show(to)} over {frames} frames");
        for (int i = 0; i <= frames; i++)
        {
            _pointerPlan.Enqueue((Vector2.Lerp(from, to, i / (float)frames), true));
        }
        _pointerPlan.Enqueue((to, false));
    }

    private void HoldKey() =>
        HoldKey(DrivingKeys[_random.Next(DrivingKeys.Length)], 1 + _random.Next(_random.Next(2) == 0 ? 10 : 200));

    private void HoldKey(Key key, int frames)
    {
        Note($"hold {key} for {frames} frames");
        Engine.Input.SetKey(key, true);
        _heldUntil[key] = _frame + frames;
    }

    private void TypeText()
    {
        const string Alphabet = "abcXYZ019 _-./\\\"'%{}\u00e9\u4e2d\t";
        var text = new string([.. Enumerable.Range(0, 1 + _random.Next(12)).Select(_ => Alphabet[_random.Next(Alphabet.Length)])]);
        Note($"type \"{text}\"");
        foreach (char c in text)
        {
            Engine.Input.Type(c);
        }
        if (_random.Next(3) == 0)
        {
            HoldKey(_random.Next(2) == 0 ? Key.Backspace : Key.Enter, 1);
        }
    }

    /// <summary>
    /// What driving would lead to sooner or later, brought on at once: the car dropped on the
    /// finish, a station, the road block, a cone or the enemy's run, or the clock run down.
    /// </summary>
    private void Outcome()
    {
        var play = Engine.FindObjectOfType<GamePlay>();
        if (play is null)
        {
            return;
        }
        var data = Engine.FindObjectOfType<my_level_data>();
        // The finish counts thrice: what comes after a won level (the level list) needs reaching too.
        var targets = new List<GameObject?>
        {
            data?.final_Destination, data?.final_Destination, data?.final_Destination,
            data?.wash_station, data?.MudPosition, data?.FuelStation, data?.WorkShop,
            Engine.Find("RoadBlock"), Engine.FindWithTag(Tags.Enemy),
        };
        targets.AddRange(Engine.FindAllWithTag(Tags.Hardle));
        targets.AddRange(Engine.FindAllWithTag(Tags.Failed));
        targets.RemoveAll(t => t is null || !t.ActiveInHierarchy);
        var timer = Engine.FindObjectOfType<TimeController>();
        int pick = _random.Next(targets.Count + 1);
        if (pick == targets.Count)
        {
            if (timer is not null)
            {
                Note("run the clock down");
                timer.timeToCompleteLevel = MathF.Min(timer.timeToCompleteLevel, 0.3f);
            }
            return;
        }
        var target = targets[pick]!;
        var car = play.PlayerCar;
        Note($"drop the car at {target.Name}");
        car.Transform.Position = target.Transform.Position + new Vector3(0, 0.6f, 0);
        car.Transform.Rotation = target.Transform.Rotation;
    }

    /// <summary>What the restart, level and home buttons end in, done directly.</summary>
    private void SceneAction()
    {
        var scenes = Engine.Scenes;
        switch (_random.Next(3))
        {
            case 0 when scenes.CurrentIndex >= 0:
                Note($"reload {scenes.CurrentName}");
                scenes.LoadScene(scenes.CurrentIndex);
                break;
            case 1 when PlayingMode() is { } mode:
                int level = 1 + _random.Next(LevelCount(mode));
                Note($"choose level {level} and reload");
                Prefs.SetString(PrefKeys.Level, level.ToString(CultureInfo.InvariantCulture));
                scenes.LoadScene(scenes.CurrentIndex);
                break;
            default:
                Note("home");
                scenes.LoadScene(SceneList.MenuIndex);
                break;
        }
    }

    // ---- checks ----

    private void Check()
    {
        foreach (var line in Engine.Log.LinesSince(_logFrom))
        {
            if (FaultMarks.Any(m => line.Contains(m, StringComparison.Ordinal)))
            {
                Fail($"the log has a fault: {line}");
            }
        }
        _logFrom = Engine.Log.Count;

        float scale = Engine.Time.TimeScale;
        if (scale is not (0f or 1f))
        {
            Fail($"the time scale is {scale}");
        }

        int score = Prefs.GetInt(PrefKeys.Score);
        if (score != _score && (score - _score) % 5 != 0)
        {
            Fail($"Score went from {_score} to {score}");
        }
        _score = score;

        // The menu's mode buttons store only the mode, so outside a gameplay scene the level may
        // still be one of the mode played before; a gameplay scene plays one of its own.
        var levelText = Prefs.GetString(PrefKeys.Level);
        var playing = PlayingMode();
        int levels = playing is null ? AllModes.Max(LevelCount) : LevelCount(playing);
        if (!int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1 || level > levels)
        {
            Fail($"Level is \"{levelText}\" in {(playing is null ? "no mode's levels" : $"the {playing} scene")}");
        }
        int car = Prefs.GetInt(PrefKeys.SelectedVehicle);
        if (car < 0 || car >= CarModels.All.Length)
        {
            Fail($"SelectedVehicle is {car}");
        }

        if (_frame % 5 == 0)
        {
            foreach (var o in Engine.AllObjects)
            {
                if (o.ActiveInHierarchy && !Finite(o.Transform.Position))
                {
                    Fail($"{o.Name} is at {o.Transform.Position}");
                }
            }
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Inputs chosen so far (taps, drags, keys, scene changes, resizes...), the opening of the scene not counted.</summary>
    public int Actions { get; private set; } = -1;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _frame;

    /// <summary>Plays until this many actions have been chosen (or the frame bound runs out), checking after each frame.</summary>
    public void PlayActions(int actions, int maxFrames)
    {
        for (int i = 0; i < maxFrames && Actions < actions; i++)
        {
            Choose();
            Frame();
        }
        CheckStoreOnDisk();
    }

    private void Note(string action)
    {
        Actions++;
        if (_actions.Count == KeptActions)
        {
            _actions.Dequeue();
        }
        _actions.Enqueue($"frame {_frame} in {Engine.Scenes.CurrentName}: {action}");
    }

    private static string Show(Vector2 p) => $"({p.X:0},{p.Y:0})";

    private void Fail(string what)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"monkey run of {_scene} with seed {_seed} broke at frame {_frame} in {Engine.Scenes.CurrentName}: {what}");
        text.AppendLine("last actions:");
        foreach (var a in _actions)
        {
            text.AppendLine("  " + a);
        }
        text.AppendLine("end of the log file:");
        text.AppendLine(LogTail());
        throw new MonkeyFault(text.ToString());
    }

    private string LogTail()
    {
        try
        {
            var lines = File.ReadAllLines(Path.Combine(_logDir, "norva.log"));
            return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 40)));
        }
        catch (IOException ex)
        {
            return "(log file unreadable: " + ex.Message + ")";
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_logDir, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

internal sealed class MonkeyFault(string message) : Exception(message);
