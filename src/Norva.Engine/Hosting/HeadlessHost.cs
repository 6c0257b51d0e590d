namespace Norva.Engine.Hosting;

/// <summary>
/// Runs the engine without a window at a fixed step: for tests, tools and the scenario runner.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedTempDir;

    /// <summary>Builds a host; with no data folder the store lives in memory.</summary>
    public HeadlessHost(EngineOptions? options = null, float fixedStep = 1f / 60f)
    {
        if (!(fixedStep > 0f) || float.IsInfinity(fixedStep))
        {
            throw new ArgumentOutOfRangeException(nameof(fixedStep), fixedStep, "the step must be a positive number of seconds");
        }
        FixedStep = fixedStep;
        Engine = new GameEngine(options ?? new EngineOptions { LogToConsole = false });
    }

    private HeadlessHost(GameEngine engine, float fixedStep, string? ownedTempDir)
    {
        FixedStep = fixedStep;
        Engine = engine;
        _ownedTempDir = ownedTempDir;
    }

    /// <summary>A host whose store is on disk in a fresh temporary folder, removed on dispose.</summary>
    public static HeadlessHost WithTempData(float fixedStep = 1f / 60f)
    {
        var dir = Path.Combine(Path.GetTempPath(), "norva-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var engine = new GameEngine(new EngineOptions { DataDir = dir, LogToConsole = false });
        return new HeadlessHost(engine, fixedStep, dir);
    }

    public GameEngine Engine { get; }

    public float FixedStep { get; set; }

    public string? DataDir => Engine.Options.DataDir;

    /// <summary>Called before each frame, to feed input.</summary>
    public Action<GameEngine>? BeforeFrame { get; set; }

    /// <summary>Builds a throwaway scene from code and wakes it (a test fixture).</summary>
    public void BuildScene(Action<GameEngine> build) => Engine.Build(() => build(Engine));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke(Engine);
            Engine.Frame(FixedStep);
        }
    }

    /// <summary>Runs frames until at least this many seconds of real (unscaled) time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FixedStep - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; throws with the message when the frame bound runs out.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }
            Step();
        }
        if (condition())
        {
            return maxFrames;
        }
        throw new TimeoutException($"{what ?? "condition"} did not hold within {maxFrames} frames ({maxFrames * FixedStep:0.##} s)");
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownedTempDir is not null)
        {
            try
            {
                Directory.Delete(_ownedTempDir, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A leftover temp folder is harmless: shutting down must not fail over it.
            }
        }
    }
}
