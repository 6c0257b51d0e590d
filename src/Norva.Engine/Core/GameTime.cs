namespace Norva.Engine.Core;

/// <summary>Frame clock. Scaled time drives physics, timed sequences and delayed calls.</summary>
public sealed class GameTime
{
    /// <summary>Longest real step a frame may take; a stall never turns into one huge jump.</summary>
    public const float MaxRealStep = 0.1f;

    /// <summary>Physics step length in seconds of scaled time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Upper bound on physics steps in one frame, so a slow frame cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private double _time;
    private double _unscaledTime;
    private float _timeScale = 1f;

    /// <summary>Frame step in game seconds: the capped real step times the time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real length of the frame, uncapped and unscaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (scaled).</summary>
    public float Time => (float)_time;

    /// <summary>Game seconds since start in double precision, for the engine's own schedulers.</summary>
    internal double TimeDouble => _time;

    /// <summary>Real seconds since start.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Frames completed since start.</summary>
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number, zero or positive");
            }
            _timeScale = value;
        }
    }

    /// <summary>Length of the physics step currently being run (0.02 s).</summary>
    public float FixedDeltaTime => FixedStep;

    internal void Advance(float realStep)
    {
        if (!float.IsFinite(realStep) || realStep < 0f)
        {
            realStep = 0f;
        }
        UnscaledDeltaTime = realStep;
        DeltaTime = MathF.Min(realStep, MaxRealStep) * _timeScale;
        _time += DeltaTime;
        _unscaledTime += realStep;
    }

    internal void EndFrame() => FrameCount++;
}
