using Norva.Desktop.Window;


namespace Norva.Desktop.Cli;

/// <summary>
/// What the command line asks of a run of the game, once parsed. A new option is a property
/// here, an <c>Option</c> in <see cref="NorvaCommandLine"/> and one line of its Bind.
/// </summary>
public sealed record NorvaOptions
{
    public const float DefaultFixedStep = 1f / 60f;

    /// <summary>Steps below this make every wait take millions of frames (1e-45 never ends).</summary>
    public const float MinFixedStep = 0.001f;

    /// <summary>The engine caps a frame at this much real time anyway.</summary>
    public const float MaxFixedStep = Norva.Engine.Core.GameTime.MaxRealStep;

    /// <summary>Folder of the preference store; null means the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Run without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the game quits or is interrupted.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds of game time per frame.</summary>
    public float FixedStep { get; init; } = DefaultFixedStep;

    /// <summary>Window size in pixels.</summary>
    public int Width { get; init; } = WindowOptions.DefaultWidth;

    public int Height { get; init; } = WindowOptions.DefaultHeight;

    /// <summary>Start borderless full screen (--fullscreen; --windowed wins over it).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>--size was given, so the remembered size does not count.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>--fullscreen or --windowed was given, so the remembered mode does not count.</summary>
    public bool ModeGiven { get; init; }

    /// <summary>Start with all sound off.</summary>
    public bool Mute { get; init; }

    /// <summary>The WAV file that records what plays.</summary>
    public string? RecordSound { get; init; }

    /// <summary>Scene to open by name.</summary>
    public string? Scene { get; init; }

    /// <summary>Scenario script to play against the scene.</summary>
    public string? Scenario { get; init; }

    /// <summary>Pretend the device is offline.</summary>
    public bool Offline { get; init; }

    /// <summary>Fill policies for the simulated ads, as [TARGET=]POLICY entries, applied in order.</summary>
    public IReadOnlyList<string> AdFill { get; init; } = [];

    /// <summary>No ads at all in this run.</summary>
    public bool NoAds { get; init; }

    /// <summary>Picture quality asked for on the command line; null leaves it to the setting (else auto).</summary>
    public Rendering.RenderQuality? Quality { get; init; }

    /// <summary>Mirror every log line to the console.</summary>
    public bool Verbose { get; init; }

    /// <summary>Level the autopilot should play, or null for a normal run.</summary>
    public AutoplayTarget? Autoplay { get; init; }

    /// <summary>The car the autopilot drives (a catalogue id, or "all" for each in turn); null keeps the saved choice.</summary>
    public string? Car { get; init; }

    /// <summary>How the autopilot drives.</summary>
    public Norva.Game.Autopilot.PilotStyle Pilot { get; init; } = Norva.Game.Autopilot.PilotStyle.Expert;

    /// <summary>The window host's options for this run.</summary>
    public WindowOptions ToWindowOptions() => new()
    {
        Width = Width,
        Height = Height,
        Fullscreen = Fullscreen,
        SizeGiven = SizeGiven,
        ModeGiven = ModeGiven,
        // A player's window remembers itself; a script's or the autopilot's leaves that alone.
        RememberPlacement = !Headless && Scenario is null && Autoplay is null,
        Mute = Mute,
        RecordSound = RecordSound,
        Headless = Headless,
        Scene = Scene,
        Scenario = Scenario,
        MaxFrames = Frames,
        HeadlessStep = FixedStep,
        AdFill = AdFill,
        NoAds = NoAds,
        Quality = Quality ?? Rendering.RenderQuality.Auto,
        QualityFromCommandLine = Quality is not null,
    };
}
