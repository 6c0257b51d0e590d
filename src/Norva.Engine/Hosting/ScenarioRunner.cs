/*
 * Plays a parsed scenario against a running engine and reports the first line that did not hold.
 * Run resets its per-run state, registers a Track for the target of each moved or still check,
 * then hands the commands to Execute in script order until one returns a failure text. Commands
 * set input and call Step, which runs one frame through the given delegate, notices scene loads by
 * the load count and samples the tracked positions. Frames must go through Step, or the tracks get
 * a gap. Handlers return null for success, otherwise what was seen.
 */
using System.Globalization;
using System.Numerics;

namespace Norva.Engine.Hosting;

/// <summary>Takes a picture of the current frame; only a window can.</summary>
public interface IScreenshotTaker
{
    /// <summary>Writes the frame last drawn as a PNG file at this full path; throws an <see cref="IOException"/> when it could not be written.</summary>
    void TakeScreenshot(string path);
}

/// <summary>How a scenario ended: success, or the first failing line and what was seen there.</summary>
public sealed record ScenarioResult(bool Success, int Line, string LineText, string Message)
{
    public static readonly ScenarioResult Passed = new(true, 0, "", "");

    public static ScenarioResult Failed(ScenarioCommand at, string message) => new(false, at.Line, at.Source, message);

    // What the game showed (a label, an object's name) is quoted as it came: escaped too, as the line is.
    public override string ToString() => Success ? "scenario passed" : $"line {Line}: {ScenarioScript.Shorten(LineText)}: {Quoting.Printable(Message)}";
}

/// <summary>
/// Drives an engine through a scenario, frame by frame, with the real input path: it sets the
/// input state, then asks its host to step one frame. A window runs it with its own frame
/// function (and a screenshot taker); tests and CI run it on a <see cref="HeadlessHost"/>.
/// </summary>
public sealed class ScenarioRunner
{
    /// <summary>
    /// Samples a track must hold before a still check may judge it, and also the size of the ring
    /// in Track.
    /// </summary>
    private const int StillFrames = 10;
    /// <summary>
    /// In metres. The spread over the kept samples must stay below this, so exactly 0.01 already
    /// counts as moved.
    /// </summary>
    private const float StillDistance = 0.01f;

    private readonly GameEngine _engine;
    private readonly Action _stepFrame;
    private readonly IScreenshotTaker? _screenshots;
    /// <summary>
    /// Keyed by the target as the script writes it, "tag:" prefix included, so a name and a tag
    /// that lead to the same object have separate tracks.
    /// </summary>
    private readonly Dictionary<string, Track> _tracks = new(StringComparer.Ordinal);
    /// <summary>
    /// The engine's load count as last handled. A different count after a frame means that a scene
    /// was loaded during it.
    /// </summary>
    private int _seenLoads;
    /// <summary>
    /// Stays 0 for the frame in which a load happened, which holds back the start positions until
    /// one more frame has run.
    /// </summary>
    private int _framesSinceLoad;
    /// <summary>
    /// Log length when the run began. Log checks look from here on, so lines of an earlier run on
    /// the same engine cannot satisfy them.
    /// </summary>
    private int _logStart;

    /// <param name="stepFrame">Runs exactly one engine frame (and, in a window, draws it).</param>
    public ScenarioRunner(GameEngine engine, Action stepFrame, IScreenshotTaker? screenshots = null)
    {
        _engine = engine;
        _stepFrame = stepFrame;
        _screenshots = screenshots;
    }

    /// <summary>
    /// Each runner step is one host step, so the host's BeforeFrame runs after the runner has set
    /// its input and can still change it. FixedStep is read anew for each frame.
    /// </summary>
    public ScenarioRunner(HeadlessHost host, IScreenshotTaker? screenshots = null)
        : this(host.Engine, () => host.Step(), screenshots)
    {
    }

    /// <summary>Where screenshots are written; the script's file names are relative to it.</summary>
    public string ScreenshotFolder { get; set; } = Directory.GetCurrentDirectory();

    /// <summary>Told each line as it starts (for a console or a log).</summary>
    public Action<ScenarioCommand>? OnLine { get; set; }

    /// <summary>Parses and runs; a line that cannot be parsed fails before anything runs.</summary>
    public ScenarioResult Run(string scriptText)
    {
        ScenarioScript script;
        try
        {
            script = ScenarioScript.Parse(scriptText);
        }
        catch (ScenarioSyntaxException ex)
        {
            // Built by hand because no command exists yet. It takes ex.Problem, not ex.Message,
            // whose own line prefix would then appear twice in ToString.
            return new ScenarioResult(false, ex.Line, ex.LineText, ex.Problem);
        }
        return Run(script);
    }

    /// <summary>
    /// The engine is used as it stands: its scene, prefs and input carry over from before, and only
    /// the runner's own bookkeeping is reset.
    /// </summary>
    public ScenarioResult Run(ScenarioScript script)
    {
        _logStart = _engine.Log.Count;
        _seenLoads = _engine.Scenes.LoadCount;
        _framesSinceLoad = 0;
        _tracks.Clear();
        // Targets are registered before the first frame, so that a check late in the script has
        // the whole run behind it. ExpectMoved and ExpectStill index _tracks directly and would
        // throw on a target missing here.
        foreach (var c in script.Commands)
        {
            if (c.Op is ScenarioOp.ExpectMoved or ScenarioOp.ExpectStill)
            {
                // Several checks on one target share a track, and so one start position.
                _tracks.TryAdd(c.Name, new Track());
            }
        }
        // Objects already in place count from where they stand now.
        Sample(takeStart: true);
        foreach (var command in script.Commands)
        {
            // Outside the try: an exception from the callback goes to the caller of Run instead of
            // failing the line.
            OnLine?.Invoke(command);
            string? failure;
            try
            {
                failure = Execute(command);
            }
            catch (Exception ex)
            {
                // An exception thrown while a command runs, from a stepped frame too, becomes that
                // line's failure, so the caller still learns the line.
                failure = $"failed with {ex.GetType().Name}: {ex.Message}";
            }
            if (failure is not null)
            {
                // Later lines are not run, because they would build on a state the script did not
                // reach.
                return ScenarioResult.Failed(command, failure);
            }
        }
        return ScenarioResult.Passed;
    }

    // ---- frames ----

    private void Step()
    {
        _stepFrame();
        // Compared after the frame, as a load may happen inside it. Say the count goes from 3 to
        // 4: this frame leaves _framesSinceLoad at 0, the next makes it 1, and only then are start
        // positions taken.
        if (_engine.Scenes.LoadCount != _seenLoads)
        {
            SceneChanged();
        }
        else
        {
            _framesSinceLoad++;
        }
        // A scene's objects count from where they stand after its first frame (when their Start has placed them).
        Sample(takeStart: _framesSinceLoad >= 1);
    }

    /// <summary>
    /// Also called by LoadScene, which loads outside a frame. Taking over the count there keeps the
    /// next Step from seeing the same load again and delaying the start positions by a frame.
    /// </summary>
    private void SceneChanged()
    {
        _seenLoads = _engine.Scenes.LoadCount;
        _framesSinceLoad = 0;
        foreach (var t in _tracks.Values)
        {
            // The tracks stay registered but forget their object, start and sample count, so
            // movement is not measured across two scenes.
            t.Reset();
        }
    }

    /// <summary>Advances at least this many seconds of real time; false when time stands still.</summary>
    private bool Advance(double seconds, Func<bool>? until = null)
    {
        // Summed per frame in double, so long runs do not lose frames to float rounding.
        double elapsed = 0;
        // Frames in a row without any unscaled time. One frame that moves time sets it back to 0.
        int stuck = 0;
        // The condition is asked before each frame, so one that already holds costs no frame, and
        // 0 seconds steps none. The small tolerance saves an extra frame when the sum lands just
        // under the goal: 0.5 s at 1/60 takes 30 frames.
        while (until?.Invoke() != true && elapsed < seconds - 1e-6)
        {
            Step();
            float dt = _engine.Time.UnscaledDeltaTime;
            elapsed += dt;
            stuck = dt > 0f ? 0 : stuck + 1;
            // Without this bound a host whose delta stays 0 would loop forever; the 1001st such
            // frame in a row gives up.
            if (stuck > 1000)
            {
                return false;
            }
        }
        // True also when the time ran out with the condition unmet, so Until has to ask the
        // condition again.
        return true;
    }

    // ---- commands ----

    /// <summary>Runs one command; null when it held, otherwise what was seen instead.</summary>
    private string? Execute(ScenarioCommand c)
    {
        var e = _engine;
        switch (c.Op)
        {
            case ScenarioOp.PrefsInt:
                e.Prefs.SetInt(c.Name, (int)c.Number);
                return null;
            case ScenarioOp.PrefsText:
                e.Prefs.SetString(c.Name, c.Text);
                return null;
            case ScenarioOp.Scene:
                return LoadScene(c.Name);
            case ScenarioOp.Click:
                return Click(c.Name);
            case ScenarioOp.Type:
                return TypeText(c.Text);
            case ScenarioOp.Key:
                // Down for one frame and up for one frame. The second step lets the engine see the
                // release, so that the same key on the next line is a new press.
                e.Input.SetKey(c.Key, true);
                Step();
                e.Input.SetKey(c.Key, false);
                Step();
                return null;
            case ScenarioOp.Pad:
                e.Input.SetPad(c.Pad, true);
                Step();
                e.Input.SetPad(c.Pad, false);
                Step();
                return null;
            case ScenarioOp.Hold:
                e.Input.SetKey(c.Key, true);
                Step();
                // The step above already used one frame of the hold, so its length is taken off:
                // 0.5 s at 1/60 is 1 + 29 frames. A hold of 0 still presses for that one frame.
                bool ok = Advance(c.Number - e.Time.UnscaledDeltaTime);
                // Released before the result is looked at, so a hold that failed on standing time
                // does not leave the key down.
                e.Input.SetKey(c.Key, false);
                Step();
                return ok ? null : "time does not advance";
            case ScenarioOp.Wait:
                return Advance(c.Number) ? null : "time does not advance";
            case ScenarioOp.Frames:
                // Counts frames and not time, so it also works while the delta is 0.
                for (int i = 0; i < (int)c.Number; i++)
                {
                    Step();
                }
                return null;
            case ScenarioOp.UntilActive:
                return Until(() => e.Find(c.Name) is not null, c.Number, () => e.FindIncludingInactive(c.Name) is null ? $"no object named {c.Name}" : $"{c.Name} still inactive");
            case ScenarioOp.UntilScene:
                // The name alone is not enough: with another load pending, the next lines would
                // run against a scene about to be replaced.
                return Until(() => e.Scenes.CurrentName == c.Name && !e.Scenes.HasPendingLoad, c.Number, () => $"scene {Quote(e.Scenes.CurrentName)}");
            case ScenarioOp.ExpectActive:
                return e.Find(c.Name) is not null ? null
                    : e.FindIncludingInactive(c.Name) is not null ? "saw it inactive" : $"saw no object named {c.Name}";
            case ScenarioOp.ExpectInactive:
                // Passes for a name that no object has, too, since Find returns null in both
                // cases.
                return e.Find(c.Name) is null ? null : "saw it active";
            case ScenarioOp.ExpectText:
                return ExpectText(c.Name, c.Text);
            case ScenarioOp.ExpectPref:
                // Asked first, so that a missing key is reported as such and not as a wrong value.
                if (!e.Prefs.HasKey(c.Name))
                {
                    return "saw no stored value";
                }
                var stored = e.Prefs.GetString(c.Name);
                return stored == c.Text ? null : $"saw {Quote(stored)}";
            case ScenarioOp.ExpectScene:
                return e.Scenes.CurrentName == c.Name ? null : $"saw scene {Quote(e.Scenes.CurrentName)}";
            case ScenarioOp.ExpectLog:
                return e.Log.Contains(c.Text, _logStart) ? null : LogMiss();
            case ScenarioOp.ExpectTimescale:
                return Math.Abs(e.Time.TimeScale - c.Number) < 1e-4 ? null
                    : $"saw {e.Time.TimeScale.ToString(CultureInfo.InvariantCulture)}";
            case ScenarioOp.ExpectFocused:
                return e.UI.Focused?.GameObject.Name == c.Name ? null
                    : e.UI.Focused is { } focused ? $"saw {focused.GameObject.Name} focused" : "saw nothing focused";
            case ScenarioOp.ExpectMoved:
                return ExpectMoved(c.Name, c.Number);
            case ScenarioOp.ExpectStill:
                return ExpectStill(c.Name);
            case ScenarioOp.Screenshot:
                return Screenshot(c.Text);
            default:
                return $"cannot run {c.Op}";
        }
    }

    private string? LoadScene(string nameOrIndex)
    {
        var scenes = _engine.Scenes;
        // The name is tried before the number, so a scene whose name is "2" wins over the scene at
        // index 2. NumberStyles.None takes digits only: no sign, no spaces.
        int index = scenes.IndexOf(nameOrIndex);
        if (index < 0 && int.TryParse(nameOrIndex, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i < scenes.BuildList.Count)
        {
            index = i;
        }
        if (index < 0)
        {
            return $"saw no scene {nameOrIndex} in the build list ({string.Join(", ", scenes.BuildList.Select(s => s.Name))})";
        }
        scenes.LoadImmediately(index);
        SceneChanged();
        return null;
    }

    private string? Click(string name)
    {
        var e = _engine;
        Selectable? target = null;
        bool sawInactive = false;
        // Looks through the whole list even after a match, since a Button further on replaces a
        // toggle found earlier. Between two buttons of the same name the first one listed stays.
        foreach (var s in e.FindObjectsOfType<Selectable>())
        {
            if (s.GameObject.Name != name)
            {
                continue;
            }
            if (s.IsInteractable)
            {
                // Buttons first: a toggle or a text box of the same name only when no button has it.
                if (target is null || (s is Button && target is not Button))
                {
                    target = s;
                }
            }
            else
            {
                sawInactive = true;
            }
        }
        if (target is null)
        {
            return sawInactive ? $"saw {name}, but it is not interactable" : $"saw no active button named {name}";
        }
        if (!e.UI.TryGetRect(target.GameObject, out var rect))
        {
            return $"{name} is not under a canvas";
        }
        var at = rect.Center;
        // A real press at the middle of the rectangle, not a direct call, so whatever covers the
        // target takes the press as it would for a player.
        e.Input.SetPointer(at, true);
        Step();
        // Read between press and release: the release may run the click's action, which can close
        // the menu or load a scene and change what is under the pointer.
        var reached = e.UI.Hovered;
        var over = e.UI.PointerOver;
        e.Input.SetPointer(at, false);
        Step();
        // Judged only after the release, so a press that missed does not leave the pointer down
        // for the next line.
        if (reached != target)
        {
            string where = string.Create(CultureInfo.InvariantCulture, $"({at.X:0}, {at.Y:0})");
            return over is null
                ? $"the press at {where} did not reach {name}"
                : $"the press at {where} landed on {(reached?.GameObject ?? over).Name}";
        }
        return null;
    }

    private string? TypeText(string text)
    {
        var field = _engine.UI.FocusedInput;
        if (field is null)
        {
            return "saw no focused text input (click one first)";
        }
        // The characters are handed over together and one frame takes them in; an empty text just
        // steps that frame.
        foreach (char ch in text)
        {
            _engine.Input.Type(ch);
        }
        Step();
        return null;
    }

    /// <summary>
    /// The condition must be free of side effects, as it runs before each frame and once more at
    /// the end. The seen function is called only on failure, so it describes the last state.
    /// </summary>
    private string? Until(Func<bool> condition, double timeout, Func<string> seen)
    {
        if (!Advance(timeout, condition))
        {
            return "time does not advance";
        }
        return condition() ? null : $"not within {timeout.ToString(CultureInfo.InvariantCulture)} s: saw {seen()}";
    }

    private string? ExpectText(string name, string expected)
    {
        var obj = _engine.Find(name) ?? _engine.FindIncludingInactive(name);
        if (obj is null)
        {
            return $"saw no object named {name}";
        }
        // The first source that is not null wins: an input field's content, then the object's own
        // label, then a label beneath it. An empty string is not null and ends the search, so an
        // empty field reads as "".
        string? shown = obj.GetComponent<InputField>()?.Text
            ?? obj.GetComponent<Label>()?.Text
            ?? obj.GetComponentInChildren<Label>(includeInactive: true)?.Text;
        if (shown is null)
        {
            return $"saw no text on {name}";
        }
        return shown == expected ? null : $"saw {Quote(shown)}";
    }

    /// <summary>
    /// Called only after a log check failed, so the lines it counts did not satisfy that check.
    /// </summary>
    private string LogMiss()
    {
        var lines = _engine.Log.LinesSince(_logStart);
        return lines.Count == 0 ? "saw no log line" : $"saw {lines.Count} other lines, the last {Quote(lines[^1])}";
    }

    private string? ExpectMoved(string target, double metres)
    {
        var obj = Resolve(target);
        if (obj is null)
        {
            return $"saw no object {Describe(target)}";
        }
        var track = _tracks[target];
        // No usable start yet, for example right after a scene line with no frame in between.
        // Measuring begins now, the distance is 0, and only a check for 0 metres passes.
        if (track.Object != obj || track.Start is null)
        {
            track.Begin(obj);
        }
        // Straight-line distance and not path length: an object that went 5 m out and came back
        // reads 0.
        float d = Vector3.Distance(obj.Transform.Position, track.Start!.Value);
        return d >= metres ? null : $"saw it {d.ToString("0.###", CultureInfo.InvariantCulture)} m from where it started";
    }

    private string? ExpectStill(string target)
    {
        var obj = Resolve(target);
        if (obj is null)
        {
            return $"saw no object {Describe(target)}";
        }
        var track = _tracks[target];
        // A different object under the same target has no samples of its own yet, so the old count
        // must not speak for it.
        int seen = track.Object == obj ? track.Count : 0;
        // Run takes one sample before the first frame, so an object in place from the start needs
        // 9 frames. After a scene line the count begins at 0 and it needs 10.
        if (seen < StillFrames)
        {
            return $"saw it for only {seen} of the {StillFrames} frames needed";
        }
        float moved = track.MaxSpread();
        return moved < StillDistance ? null : $"saw it move {moved.ToString("0.###", CultureInfo.InvariantCulture)} m over the last {StillFrames} frames";
    }

    private string? Screenshot(string file)
    {
        if (_screenshots is null)
        {
            return "a screenshot needs a window; run the scenario in the game window";
        }
        var root = Path.GetFullPath(ScreenshotFolder);
        var path = Path.GetFullPath(Path.Combine(root, file));
        // The separator belongs to the prefix, otherwise a root "shots" would also accept
        // "shots2/a.png". Trimming first avoids a doubled separator when the root already ends in
        // one.
        if (!path.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return $"{file} is outside the screenshot folder";
        }
        // The prefix test compares text only and cannot see where a link leads, so the existing
        // parts of the path are looked at on disk.
        if (LinkOnTheWay(root, path) is { } link)
        {
            return $"{file} goes through the symbolic link {link}, which may lead outside the screenshot folder";
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _screenshots.TakeScreenshot(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the screenshot {file} could not be written: {ex.Message}";
        }
        return null;
    }

    /// <summary>The first symbolic link among the folders and the file below <paramref name="root"/>, or null.</summary>
    private static string? LinkOnTheWay(string root, string path)
    {
        // The root itself is not tested, only the parts below it, so the screenshot folder may be
        // a link.
        var current = root;
        foreach (var part in Path.GetRelativePath(root, path).Split(Path.DirectorySeparatorChar))
        {
            current = Path.Combine(current, part);
            // Parts that do not exist yet have no LinkTarget and pass. A link whose target is gone
            // is no existing directory, so FileInfo picks it up.
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is not null)
            {
                return current;
            }
        }
        return null;
    }

    /// <summary>
    /// An active object wins over an inactive one of the same name. "tag:Player" looks for the tag
    /// "Player" and has no second lookup.
    /// </summary>
    private GameObject? Resolve(string target) =>
        target.StartsWith("tag:", StringComparison.Ordinal)
            ? _engine.FindWithTag(target[4..])
            : _engine.Find(target) ?? _engine.FindIncludingInactive(target);

    private static string Describe(string target) =>
        target.StartsWith("tag:", StringComparison.Ordinal) ? $"tagged {target[4..]}" : $"named {target}";

    /// <summary>
    /// Shortened before escaping, so the cut cannot split an escape pair. Backslashes are doubled
    /// before quotes are escaped; the other way round would double the backslashes just added.
    /// </summary>
    private static string Quote(string s) => "\"" + ScenarioScript.Shorten(s).Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    private void Sample(bool takeStart)
    {
        foreach (var (target, track) in _tracks)
        {
            var obj = Resolve(target);
            if (obj is null)
            {
                // A target that is absent keeps its track, so the same object coming back still
                // counts from its old start.
                continue;
            }
            // The name or tag now leads to another object, whose movement must not be mixed with
            // the former one's.
            if (track.Object != obj)
            {
                track.Object = obj;
                track.Start = null;
                track.Count = 0;
            }
            // Start may stay null here, while positions are already being recorded, until Step
            // allows it.
            if (takeStart && track.Start is null)
            {
                track.Start = obj.Transform.Position;
            }
            track.Push(obj.Transform.Position);
        }
    }

    /// <summary>A watched object: where it started and where it stood in the last frames.</summary>
    private sealed class Track
    {
        private readonly Vector3[] _recent = new Vector3[StillFrames];
        /// <summary>
        /// The slot written next. Reset and Begin leave it alone, which is sound as long as the
        /// ring is read only when full.
        /// </summary>
        private int _head;

        public GameObject? Object { get; set; }

        public Vector3? Start { get; set; }

        public int Count { get; set; }

        public void Reset()
        {
            Object = null;
            Start = null;
            Count = 0;
        }

        public void Begin(GameObject obj)
        {
            // The start is taken at once, without the frame's wait that Sample observes.
            Object = obj;
            Start = obj.Transform.Position;
            Count = 0;
        }

        public void Push(Vector3 p)
        {
            _recent[_head] = p;
            _head = (_head + 1) % _recent.Length;
            // Stops at 10, and from there each push overwrites the oldest position.
            Count = Math.Min(Count + 1, _recent.Length);
        }

        /// <summary>Largest distance between any two of the recorded positions.</summary>
        public float MaxSpread()
        {
            // Call it with a full ring only, as ExpectStill does: with fewer samples, slots 0 to
            // Count - 1 may hold positions from before a reset. Comparing each pair, 45 for 10
            // samples, catches an object that swings and ends where it began.
            float max = 0f;
            for (int i = 0; i < Count; i++)
            {
                for (int j = i + 1; j < Count; j++)
                {
                    max = MathF.Max(max, Vector3.Distance(_recent[i], _recent[j]));
                }
            }
            return max;
        }
    }
}
