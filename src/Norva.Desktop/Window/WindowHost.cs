using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Norva.Desktop.Audio;
using Norva.Desktop.Input;
using Norva.Desktop.Rendering;
using Norva.Engine;

namespace Norva.Desktop;

/// <summary>
/// Runs an engine in a native window: reads the devices into the engine's input, runs the
/// frame with the real frame time, plays its sounds and draws the world and the UI. Headless,
/// it runs the same frames at a fixed step with no window. Drawing reads the engine's objects
/// and never changes game state.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int ExitOk = 0;

    /// <summary>Exit code when a window was wanted but there is no display to open it on.</summary>
    public const int ExitNoDisplay = 2;

    private readonly GameEngine _engine;
    private readonly Queue<string> _screenshots = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private volatile bool _stop;
    private bool _muted;
    private AudioDevice? _audio;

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
            if (_audio is not null)
            {
                _audio.Muted = value;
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
            + "Run it without a window with --headless, or on a virtual screen: xvfb-run -a norva ...";
    }

    /// <summary>
    /// Saves the next drawn frame as a PNG at <paramref name="path"/> (folders are created).
    /// Headless there is no picture: the request is logged and dropped.
    /// </summary>
    public void RequestScreenshot(string path)
    {
        if (Options.Headless)
        {
            _engine.Log.Write($"screenshot {path} skipped: running without a window");
            return;
        }
        _screenshots.Enqueue(path);
    }

    /// <summary>Ends the loop after the current frame (safe from any thread).</summary>
    public void Stop() => _stop = true;

    /// <summary>Runs until the game quits, the window closes or the frame limit is reached; returns the exit code.</summary>
    public int Run(TextWriter? error = null)
    {
        error ??= Console.Error;
        if (Options.Headless)
        {
            RunHeadless();
            return ExitOk;
        }
        if (DisplayProblem() is { } problem)
        {
            error.WriteLine(problem);
            _engine.Log.Write("no display: the window did not open");
            return ExitNoDisplay;
        }
        RunWindow();
        return ExitOk;
    }

    private bool Done => _stop || _engine.Platform.QuitRequested || (Options.MaxFrames is int max && FrameCount >= max);

    private void RunHeadless()
    {
        float step = Options.HeadlessStep > 0 ? Options.HeadlessStep : 1f / 60f;
        var screen = new Vector2(Options.Width, Options.Height);
        double due = 0;
        while (!Done)
        {
            _engine.Input.ScreenSize = screen;
            BeforeFrame?.Invoke(_engine);
            _engine.Frame(step);
            // The audio queue is drained as a device would, so it cannot grow without bound.
            _engine.Audio.TakePending();
            FrameCount++;
            FirstFrameAfter ??= _clock.Elapsed;
            AfterFrame?.Invoke(_engine);
            if (Options.MaxFrames is null)
            {
                // Open-ended headless runs keep real time rather than spin a core.
                due += step;
                double ahead = due - _clock.Elapsed.TotalSeconds;
                if (ahead > 0.001)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
        }
    }

    private void RunWindow()
    {
        var log = _engine.Log;
        var assets = new AssetPaths(Options.AssetsDir);
        var flags = ConfigFlags.ResizableWindow;
        if (Options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (Options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (no usable OpenGL 3.3?)");
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 200);
            if (Options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
            using var textures = new TextureCache(log, assets);
            using var fonts = new FontSet(log, assets);
            using var scene = new SceneRenderer(textures);
            using var audio = new AudioDevice(log, assets, _muted);
            using var awake = new ScreenAwake(log);
            _audio = audio;
            var ui = new UiRenderer(fonts, textures);
            var queue = new RenderQueue(_engine);
            long last = Stopwatch.GetTimestamp();

            while (!Done && !Raylib.WindowShouldClose())
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                {
                    Raylib.ToggleBorderlessWindowed();
                }
                int width = Raylib.GetScreenWidth();
                int height = Raylib.GetScreenHeight();
                InputMapper.Feed(_engine.Input, width, height);
                BeforeFrame?.Invoke(_engine);

                float dt = Raylib.GetFrameTime();
                _engine.Frame(dt > 0f ? dt : 1f / 60f);
                audio.Update(_engine);

                queue.Gather();
                Raylib.BeginDrawing();
                scene.Draw(queue, width, height);
                var list = _engine.UI.BuildDrawList(new Vector2(width, height));
                ui.Draw(list, Raylib.GetTime());
                SaveScreenshots(log);
                Raylib.EndDrawing();

                LastDrawCalls = scene.DrawCalls + ui.DrawCalls;
                FrameCount++;
                FirstFrameAfter ??= _clock.Elapsed;
                long now = Stopwatch.GetTimestamp();
                if (RecordFrameTimes)
                {
                    FrameTimes.Add((now - last) / (double)Stopwatch.Frequency);
                }
                last = now;
                awake.Tick(_clock.Elapsed.TotalSeconds);
                AfterFrame?.Invoke(_engine);
            }
            // A screenshot asked for in the very last frame still lands.
            if (_screenshots.Count > 0)
            {
                Raylib.BeginDrawing();
                scene.Draw(queue, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                ui.Draw(_engine.UI.BuildDrawList(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())), Raylib.GetTime());
                SaveScreenshots(log);
                Raylib.EndDrawing();
            }
            _audio = null;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private void SaveScreenshots(Log log)
    {
        while (_screenshots.TryDequeue(out var path))
        {
            SaveScreenshot(path, log);
        }
    }

    /// <summary>Reads the frame just drawn (before it is shown) and writes it as a PNG.</summary>
    private static void SaveScreenshot(string path, Log log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            log.Write(ok ? $"screenshot saved to {full}" : $"screenshot {full} could not be written");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write($"screenshot {path} could not be written: {ex.Message}");
        }
    }

    public void Dispose()
    {
        _stop = true;
    }
}
