using System.Diagnostics;
using System.Numerics;
using Norva.Desktop.Audio;
using Norva.Desktop.Cli;
using Norva.Desktop.Platform;
using Norva.Desktop.Rendering;
using Raylib_cs;

namespace Norva.Desktop.Window;

/// <summary>The window or its GL pieces could not be set up on this machine.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// Runs an engine in a native window: reads the devices into the engine's input, runs the
/// frame with the real frame time, plays its sounds and draws the world and the UI. Headless,
/// it runs the same frames at a fixed step with no window. Drawing reads the engine's objects
/// and never changes game state.
/// </summary>
public sealed partial class WindowHost : IScreenshotTaker, IDisposable
{

    private readonly GameEngine _engine;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ManualResetEventSlim _stopped = new();
    private volatile bool _stop;
    private bool _muted;
    private Session? _session;
    private SoundRecorder? _recorder;

    public WindowHost(GameEngine engine, WindowOptions options)
    {
        _engine = engine;
        Options = options;
        _muted = options.Mute;
    }

    public WindowOptions Options { get; }

    public GameEngine Engine => _engine;

    /// <summary>Called every frame after the devices are read and before the engine's frame (scenario input goes here).</summary>
    public Action<GameEngine>? BeforeFrame { get; set; }

    /// <summary>Called every frame once it has been drawn and shown.</summary>
    public Action<GameEngine>? AfterFrame { get; set; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Time from the host's creation to the first frame on screen.</summary>
    public TimeSpan? FirstFrameAfter { get; private set; }

    /// <summary>Draw calls of the last frame (3D and UI).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Where the last windowed frame went.</summary>
    public FrameProfile LastProfile { get; private set; }

    /// <summary>Every windowed frame's profile, when <see cref="RecordFrameTimes"/> is on.</summary>
    public List<FrameProfile> Profiles { get; } = [];

    /// <summary>The quality the open window draws at (Auto resolved), and the GL renderer it found.</summary>
    public RenderQuality Quality { get; private set; }

    public string? Renderer { get; private set; }

    /// <summary>Frame times of every windowed frame in seconds, when <see cref="RecordFrameTimes"/> is on.</summary>
    public List<double> FrameTimes { get; } = [];

    public bool RecordFrameTimes { get; set; }

    /// <summary>All sound off, on top of the game's own volumes.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (_session is not null)
            {
                _session.Audio.Muted = value;
            }
        }
    }

    /// <summary>
    /// Why a window cannot open here, or null when it can. On Linux a window needs an X11 or
    /// Wayland display; raylib would crash the process before it could say so.
    /// </summary>
    public static string? DisplayProblem(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (!string.IsNullOrEmpty(getEnv("DISPLAY")) || !string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY")))
        {
            return null;
        }
        return "norva: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set), so the game window cannot open.\n"
            + "Run it without a window with --headless, or on a virtual screen:\n"
            + "  xvfb-run -a -s \"-screen 0 1280x720x24\" " + LaunchCommand.Current + " ...";
    }

    /// <summary>
    /// Writes the frame as it stands as a PNG at <paramref name="path"/> (folders are created):
    /// the world and the UI are drawn again, without running a frame, and read back before they
    /// are shown. Headless there is no picture: the request is logged and dropped.
    /// </summary>
    public void TakeScreenshot(string path)
    {
        if (_session is null)
        {
            _engine.Log.Warn($"screenshot {path} skipped: no window is open");
            return;
        }
        Raylib.BeginDrawing();
        try
        {
            _session.Draw(_engine);
            _session.Resolve();
            SaveScreenshot(path, _engine.Log);
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    /// <summary>Ends the loop after the current frame (safe from any thread).</summary>
    public void Stop()
    {
        _stop = true;
        _stopped.Set();
    }

    /// <summary>The loop should end: stopped, quit by the game, window closed or frame limit reached.</summary>
    public bool Done => _stop || _engine.Platform.QuitRequested || (Options.MaxFrames is int max && FrameCount >= max)
        || (_session is not null && Raylib.WindowShouldClose());

    /// <summary>
    /// Opens the window and its devices (nothing when headless). Returns false, with the reason
    /// written to <paramref name="error"/>, when a window is wanted and there is no display.
    /// </summary>
    public bool Open(TextWriter? error = null)
    {
        if (Options.RecordSound is { } wav && _recorder is null)
        {
            _recorder = SoundRecorder.Open(wav, _engine.Log);
        }
        if (Options.Headless || _session is not null)
        {
            _engine.Input.ScreenSize = _session is null ? new Vector2(Options.Width, Options.Height) : _engine.Input.ScreenSize;
            return true;
        }
        if (DisplayProblem() is { } problem)
        {
            (error ?? Console.Error).WriteLine(problem);
            _engine.Log.Write("no display: the window did not open");
            return false;
        }
        _session = new Session(this);
        return true;
    }

    /// <summary>
    /// Runs one frame: reads the devices (unless a script drives the input), runs the engine with
    /// the real frame time (the fixed step when headless), plays its sounds and draws it.
    /// </summary>
    public void StepFrame()
    {
        if (_session is null)
        {
            _engine.Input.ScreenSize = new Vector2(Options.Width, Options.Height);
            BeforeFrame?.Invoke(_engine);
            float step = Options.HeadlessStep > 0 ? Options.HeadlessStep : 1f / 60f;
            _engine.Frame(step);
            _recorder?.Add(_engine, step);
        }
        else
        {
            _session.Step(_engine);
        }
        FrameCount++;
        FirstFrameAfter ??= _clock.Elapsed;
        AfterFrame?.Invoke(_engine);
    }

    /// <summary>Closes the window and its devices.</summary>
    public void Close()
    {
        _recorder?.Dispose();
        _recorder = null;
        _session?.Dispose();
        _session = null;
    }

    /// <summary>
    /// The game's one run loop: runs until the game quits, the window closes, the frame limit is
    /// reached or the process is asked to end (SIGINT, SIGTERM, SIGHUP, SIGQUIT); returns the exit code. The window paces
    /// itself by its frame time; an open-ended headless run keeps to real time rather than spin
    /// a core, and one with a frame limit runs as fast as it can.
    /// </summary>
    public int Run(TextWriter? error = null)
    {
        if (!Open(error))
        {
            return ExitCodes.NoDisplay;
        }
        // A signal to end ends the loop after the frame, so the last writes land and the window closes cleanly.
        using var signals = new StopSignals(Stop);
        try
        {
            double due = _clock.Elapsed.TotalSeconds;
            while (!Done)
            {
                StepFrame();
                if (_session is null && Options.MaxFrames is null)
                {
                    due += Options.HeadlessStep;
                    double ahead = due - _clock.Elapsed.TotalSeconds;
                    if (ahead > 0)
                    {
                        _stopped.Wait(TimeSpan.FromSeconds(ahead));
                    }
                    else if (ahead < -0.25)
                    {
                        // Far behind (a stall): carry on from now rather than rush through the backlog.
                        due = _clock.Elapsed.TotalSeconds;
                    }
                }
            }
        }
        finally
        {
            Close();
        }
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Plays a scenario script against the engine in this host: the script drives the input
    /// (the real devices are not read) and takes its screenshots from the window.
    /// </summary>
    public ScenarioResult RunScenario(string scriptText, string screenshotFolder, TextWriter? error = null)
    {
        if (!Open(error))
        {
            return new ScenarioResult(false, 0, "", "no display to open the window on");
        }
        ReadDevices = false;
        try
        {
            var runner = new ScenarioRunner(_engine, ScenarioStep, _session is null ? null : this)
            {
                ScreenshotFolder = screenshotFolder,
            };
            return runner.Run(scriptText);
        }
        finally
        {
            Close();
        }
    }

    private void ScenarioStep()
    {
        if (_session is not null && Raylib.WindowShouldClose())
        {
            // The runner turns this into a failed line rather than waiting out its timeouts.
            throw new OperationCanceledException("the window was closed");
        }
        StepFrame();
    }

    /// <summary>Read keyboard, mouse and gamepad each frame (off while a script drives the input).</summary>
    public bool ReadDevices { get; set; } = true;

    /// <summary>Writes the frame being drawn as a PNG; throws an <see cref="IOException"/> saying why when it could not.</summary>
    private static void SaveScreenshot(string path, Log log)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"screenshot {path} could not be written: {ex.Message}");
            throw new IOException(ex.Message, ex);
        }
        // Shapes and text wait in raylib's batch until the frame ends: draw them first.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            log.Warn($"screenshot {full} could not be written");
            throw new IOException($"the picture could not be written to {full}");
        }
        log.Say($"screenshot saved to {full}");
    }

    public void Dispose()
    {
        Close();
        _stopped.Dispose();
    }
}
