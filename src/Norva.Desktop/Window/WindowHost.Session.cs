using System.Diagnostics;
using System.Numerics;
using Norva.Ads.Sdk;
using Norva.Desktop.Audio;
using Norva.Desktop.Input;
using Norva.Desktop.Rendering;
using Norva.Desktop.Rendering.AdOverlays;
using Norva.Desktop.Rendering.Ui;
using Norva.Desktop.Rendering.World;
using Raylib_cs;

namespace Norva.Desktop.Window;

// The frame statistics and the open window's session, apart from the host's public face.
public sealed partial class WindowHost
{
    /// <summary>With NORVA_FRAME_STATS=1, a log line every 120 frames: where the frame time goes.</summary>
    private sealed class FrameStats
    {
        private const int Every = 120;
        private long _engine;
        private long _draw;
        private long _present;
        private int _frames;

        public void Add(long engine, long draw, long present, int drawCalls, int instances, int batchBuilds, Log log)
        {
            _engine += engine;
            _draw += draw;
            _present += present;
            if (++_frames < Every)
            {
                return;
            }
            double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / _frames;
            log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"frame stats: engine {ms(_engine):0.0} ms, draw {ms(_draw):0.0} ms, present {ms(_present):0.0} ms, {drawCalls} draw calls, {instances} renderers, {batchBuilds} static batches built so far"));
            _engine = _draw = _present = 0;
            _frames = 0;
        }
    }

    /// <summary>The open window with everything that lives as long as it.</summary>
    private sealed class Session : IDisposable
    {
        private readonly WindowHost _host;
        private readonly TextureCache _textures;
        private readonly FontSet _fonts;
        private readonly SceneRenderer _scene;
        private readonly AudioDevice _audio;
        private readonly ScreenAwake _awake;
        private readonly UiRenderer _ui;
        private readonly AdOverlayRenderer _ads;
        private readonly MobileAds _sdk;
        private readonly RenderQueue _queue;
        private readonly ScenePreloader _preloader;
        private readonly InputMapper _input = new();
        private readonly MsaaTarget? _msaa;
        private long _last;
        private int _drawn;
        private bool _showProfile;

        private readonly LoadSettler _settler;

        /// <summary>Made once: a method group passed every frame would be a new delegate every frame.</summary>
        private Action<string>? _warn;

        /// <summary>Wait for the GL after the world and after the UI, so the profile's split is true (F3 or a benchmark asked).</summary>
        private bool SplitTimes => _showProfile || _host.Options.SplitFrameTimes;
        private readonly FrameProfile.Window _profiles = new();
        private readonly FrameStats? _stats = Environment.GetEnvironmentVariable("NORVA_FRAME_STATS") == "1" ? new FrameStats() : null;

        public Session(WindowHost host)
        {
            _host = host;
            var options = host.Options;
            var log = host._engine.Log;
            var assets = new AssetPaths(options.AssetsDir);
            var wanted = options.Quality;
            if (wanted == RenderQuality.Auto && !options.QualityFromCommandLine && host._engine.Prefs.GetString(RenderQualities.PrefKey) is { Length: > 0 } setting)
            {
                if (RenderQualities.TryParse(setting, out var chosen))
                {
                    wanted = chosen;
                }
                else
                {
                    log.Warn($"the quality setting '{setting}' is not auto, low or high: auto is used");
                }
            }
            // The window's multisampling is fixed when it opens, and the renderer is only known once
            // a context exists: open without it, and reopen only on a GPU that should have it. A
            // software renderer multisamples into a frame of its own instead, only while the window
            // is small enough for it to pay (see MsaaTarget).
            Platform.NativeLogs.Install(log);
            var placement = WindowPlacement.Resolve(options, host._engine.Prefs, log);
            OpenWindow(options, placement, msaa: false);
            var renderer = RenderQualities.CurrentRenderer();
            var quality = RenderQualities.Resolve(wanted, renderer);
            if (quality == RenderQuality.High && !RenderQualities.IsSoftware(renderer))
            {
                Raylib.CloseWindow();
                OpenWindow(options, placement, msaa: true);
            }
            else if (quality == RenderQuality.High)
            {
                _msaa = MsaaTarget.Open();
                if (_msaa is not { Usable: true })
                {
                    log.Warn("multisampling is not available here: high quality draws without it");
                }
            }
            int monitor = Raylib.GetCurrentMonitor();
            int screenW = Raylib.GetMonitorWidth(monitor), screenH = Raylib.GetMonitorHeight(monitor);
            var (fitW, fitH) = placement.FitTo(screenW, screenH, options.SizeGiven);
            if (fitW != placement.Width || fitH != placement.Height)
            {
                log.Write($"window: {placement.Width}x{placement.Height} does not fit the screen ({screenW}x{screenH}); it opens at {fitW}x{fitH}");
                Raylib.SetWindowSize(fitW, fitH);
            }
            SetIcon(assets, log);
            host.Quality = quality;
            host.Renderer = renderer;
            log.Write($"renderer: {renderer ?? "unknown"}; quality {RenderQualities.Name(quality)}{(wanted == RenderQuality.Auto ? " (auto)" : "")}");
            Raylib.SetExitKey(KeyboardKey.Null);
            // Known before the first frame, so a script's first click lands where the layout puts it.
            host._engine.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.SetWindowMinSize(320, 200);
            if (placement.X is int x && placement.Y is int y)
            {
                if (WindowPlacement.OnSomeMonitor(new Vector2(x, y), Monitors()))
                {
                    Raylib.SetWindowPosition(x, y);
                }
                else
                {
                    log.Write($"window: the stored position {x},{y} is on no monitor now; the window opens where the system puts it");
                }
            }
            if (placement.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
            var pos = Raylib.GetWindowPosition();
            log.Write(FormattableString.Invariant($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} at {pos.X:0},{pos.Y:0}, {(IsFullscreen ? "full screen" : "windowed")}"));
            _textures = new TextureCache(log, assets);
            _fonts = new FontSet(log, assets);
            try
            {
                _scene = new SceneRenderer(_textures, log) { DrawDistance = host.Quality == RenderQuality.Low ? RenderQualities.LowDrawDistance : float.PositiveInfinity, PixelLighting = host.Quality != RenderQuality.Low };
            }
            catch (InvalidOperationException ex)
            {
                _fonts.Dispose();
                _textures.Dispose();
                Raylib.CloseWindow();
                throw new WindowUnavailableException(ex.Message);
            }
            _audio = new AudioDevice(log, host._muted);
            if (host._recorder is { } recorder)
            {
                _audio.Tap = block => recorder.Append(block);
            }
            _awake = new ScreenAwake(log);
            _ui = new UiRenderer(_fonts, _textures);
            _ads = new AdOverlayRenderer(_fonts, _textures);
            _ads.Warm(host._engine.Input.ScreenSize);
            _sdk = MobileAds.For(host._engine);
            host._engine.Platform.GraphicsMemoryMB = Norva.Desktop.Platform.GraphicsMemory.ReadMB();
            log.Write($"graphics memory: {(host._engine.Platform.GraphicsMemoryMB > 0 ? $"{host._engine.Platform.GraphicsMemoryMB} MB" : "not reported by the driver")}");
            _queue = new RenderQueue(host._engine);
            _settler = new LoadSettler(host._engine.Scenes.LoadCount, GC.GetTotalAllocatedBytes());
            _preloader = new ScenePreloader(_scene, _textures);
            _last = Stopwatch.GetTimestamp();
        }

        private static IEnumerable<(int X, int Y, int Width, int Height)> Monitors()
        {
            for (int i = 0; i < Raylib.GetMonitorCount(); i++)
            {
                var at = Raylib.GetMonitorPosition(i);
                yield return ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            }
        }

        // The window's and the taskbar's picture; a missing file leaves the system's default.
        private static void SetIcon(AssetPaths assets, Log log)
        {
            if (assets.Resolve("icons/norva.png") is not { } path)
            {
                log.Write("window: icons/norva.png was not found; the window has no icon of its own");
                return;
            }
            var icon = Raylib.LoadImage(path);
            if (Raylib.IsImageValid(icon))
            {
                Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
                Raylib.SetWindowIcon(icon);
            }
            Raylib.UnloadImage(icon);
        }

        private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

        /// <summary>Keeps where the player has the window, for the next run (a player's runs only).</summary>
        private void RememberPlacement()
        {
            if (!_host.Options.RememberPlacement)
            {
                return;
            }
            WindowPlacement.Store(_host._engine.Prefs, IsFullscreen, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowPosition());
        }

        private static void OpenWindow(WindowOptions options, WindowPlacement placement, bool msaa)
        {
            var flags = ConfigFlags.ResizableWindow;
            if (options.VSync)
            {
                flags |= ConfigFlags.VSyncHint;
            }
            if (msaa)
            {
                flags |= ConfigFlags.Msaa4xHint;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(placement.Width, placement.Height, options.Title);
            if (!Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
                throw new WindowUnavailableException("the window could not be opened (is OpenGL 3.3 available?)");
            }
        }

        public AudioDevice Audio => _audio;

        public void Step(GameEngine engine)
        {
            _input.PollPresses();
            if (_input.Tapped(KeyboardKey.F11))
            {
                // The window's own size and place are only known before it covers the screen.
                RememberPlacement();
                Raylib.ToggleBorderlessWindowed();
            }
            if (_input.Tapped(KeyboardKey.F3))
            {
                _showProfile = !_showProfile;
            }
            if (_host.ReadDevices)
            {
                _input.Feed(engine.Input, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _warn ??= engine.Log.Warn);
            }
            else
            {
                engine.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
            _host.BeforeFrame?.Invoke(engine);
            // A player at the window sees the ads and closes them; under a script or the autopilot
            // nobody would, so they close themselves as they do headless.
            _sdk.HasViewer = _host.ReadDevices;
            float dt = _host.Options.FixedStepInWindow ? _host.Options.HeadlessStep : Raylib.GetFrameTime();
            long start = Stopwatch.GetTimestamp();
            int loads = engine.Scenes.LoadCount;
            engine.Frame(dt > 0f ? dt : 1f / 60f);
            _audio.Update(engine);
            if (_host._recorder is { } recorder && !_audio.Ready)
            {
                // No card to take the mix: the recording mixes it, as a headless run does.
                recorder.Add(engine, dt > 0f ? dt : 1f / 60f);
            }
            long ran = Stopwatch.GetTimestamp();

            long world = 0, ui = 0, worldBytes = 0, drawn = ran;
            bool drewFrame = engine.Scenes.LoadCount == loads;
            if (drewFrame)
            {
                Raylib.BeginDrawing();
                (world, ui, worldBytes) = Draw(engine);
                if (_showProfile)
                {
                    DrawProfile();
                }
                drawn = Stopwatch.GetTimestamp();
                // The multisampled frame into the window's: the GL finishes drawing it here, so it counts as present.
                _msaa?.Resolve();
                Raylib.EndDrawing();
            }
            else
            {
                // A scene loaded at the end of this frame has not run its first frame yet (nothing
                // started, no camera placed): the last picture stays up one frame longer, and the
                // new scene is first shown whole, after that frame.
                Raylib.PollInputEvents();
            }
            // A scene built ahead gets its GPU copies a little each frame, off the picture's time.
            _preloader.Step(engine, _last);

            long now = Stopwatch.GetTimestamp();
            static double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
            var profile = drewFrame
                ? new FrameProfile(ms(now - _last), ms(ran - start), ms(world), ms(ui), ms(now - drawn), _host.LastDrawCalls, _scene.Triangles, _scene.DrawCalls, _scene.StaticDrawCalls, worldBytes)
                : new FrameProfile(ms(now - _last), ms(ran - start), 0, 0, ms(now - drawn), 0, 0);
            _host.LastProfile = profile;
            _profiles.Add(profile);
            if (_host.RecordFrameTimes)
            {
                _host.Profiles.Add(profile);
            }
            if (_stats is not null)
            {
                _stats.Add(ran - start, drawn - ran, now - drawn, _host.LastDrawCalls, _queue.InstanceCount, _scene.BatchBuilds, engine.Log);
            }
            if (_host.RecordFrameTimes)
            {
                _host.FrameTimes.Add((now - _last) / (double)Stopwatch.Frequency);
            }
            _last = now;
            _awake.Tick(_host._clock.Elapsed.TotalSeconds);
            if (drewFrame)
            {
                // After the frame's own time is taken: a scene's first picture is shown as soon as it is drawn.
                _settler.AfterDrawn(engine.Scenes.LoadCount, GC.GetTotalAllocatedBytes());
            }
        }

        /// <summary>Draws the engine's current state into the frame being built; returns the ticks the world and the UI took to hand over, and the bytes the world allocated.</summary>
        public (long World, long Ui, long WorldBytes) Draw(GameEngine engine)
        {
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long begin = Stopwatch.GetTimestamp();
            if (_msaa is { Usable: true } msaa)
            {
                if (RenderQualities.SoftwareMultisamples(_host.Quality, width, height))
                {
                    msaa.Begin(width, height);
                    if (msaa.Broken)
                    {
                        engine.Log.Warn($"the multisampled frame could not be made at {width}x{height}: high quality draws without it");
                    }
                }
                else
                {
                    msaa.Release();
                }
            }
            _textures.Sweep(++_drawn);
            _queue.Gather();
            _scene.Draw(_queue, width, height);
            if (SplitTimes)
            {
                Rlgl.DrawRenderBatchActive();
                RenderQualities.Finish();
            }
            long world = Stopwatch.GetTimestamp();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            _ui.Draw(engine.UI.BuildDrawList(new Vector2(width, height)), Raylib.GetTime());
            _ads.Draw(_sdk, new Vector2(width, height), engine.Time.UnscaledTime);
            _host.LastDrawCalls = _scene.DrawCalls + _ui.DrawCalls + _ads.DrawCalls;
            if (SplitTimes)
            {
                // The UI batch is only sent at the end of the frame: send it and wait for it here so its cost is its own.
                Rlgl.DrawRenderBatchActive();
                RenderQualities.Finish();
            }
            return (world - begin, Stopwatch.GetTimestamp() - world, bytes);
        }

        /// <summary>A multisampled frame into the window's, so it can be shown or read back.</summary>
        public void Resolve() => _msaa?.Resolve();

        /// <summary>F3: the frame profile at the left edge, means over the last second.</summary>
        private void DrawProfile()
        {
            var m = _profiles.Mean();
            var c = System.Globalization.CultureInfo.InvariantCulture;
            string[] lines =
            [
                string.Create(c, $"frame {m.Frame:0.0} ms (worst {_profiles.Worst():0.0})  {(m.Frame > 0 ? 1000 / m.Frame : 0):0} fps"),
                string.Create(c, $"engine {m.Engine:0.00}  world {m.World:0.00}  ui {m.Ui:0.00}  present {m.Present:0.00} ms"),
                string.Create(c, $"{m.Draws} draws ({m.StaticDraws} scenery, {m.WorldDraws - m.StaticDraws} other 3D, {m.Draws - m.WorldDraws} UI)  {m.Triangles} triangles"),
                $"quality {RenderQualities.Name(_host.Quality)}  {_host.Renderer ?? "unknown renderer"}",
            ];
            // Half way down the left edge: the corners hold the game's pause button, coins and map.
            int height = 18 * lines.Length + 10;
            int top = Math.Max(6, (Raylib.GetScreenHeight() - height) / 2);
            Raylib.DrawRectangle(6, top, 470, height, new Raylib_cs.Color(0, 0, 0, 170));
            for (int i = 0; i < lines.Length; i++)
            {
                Raylib.DrawText(lines[i], 12, top + 5 + 18 * i, 16, Raylib_cs.Color.RayWhite);
            }
        }

        public void Dispose()
        {
            RememberPlacement();
            _sdk.HasViewer = false;
            _awake.Dispose();
            _audio.Dispose();
            _msaa?.Dispose();
            _scene.Dispose();
            _fonts.Dispose();
            _textures.Dispose();
            _input.Dispose();
            Raylib.CloseWindow();
        }
    }
}
