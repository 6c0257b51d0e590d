using System.Globalization;

namespace Norva.Desktop.Window;

/// <summary>How the window host runs the game: the window's size and mode, sound, and what to open.</summary>
public sealed record WindowOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Start borderless full screen (F11 toggles it while running).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The size was asked for outright (--size), so a remembered one does not count.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Full screen or windowed was asked for outright, so the remembered mode does not count.</summary>
    public bool ModeGiven { get; init; }

    /// <summary>Open where the player left the window last time, and store where it is left this time.</summary>
    public bool RememberPlacement { get; init; }

    /// <summary>Start with all sound off.</summary>
    public bool Mute { get; init; }

    /// <summary>Record what plays into this WAV file.</summary>
    public string? RecordSound { get; init; }

    /// <summary>Run the same frames with no window, no GL and no sound device.</summary>
    public bool Headless { get; init; }

    /// <summary>Scene to open by name; null opens the game's first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Scenario script the scenario runner plays against the scene.</summary>
    public string? Scenario { get; init; }

    /// <summary>Stop after this many frames; null runs until the game quits or the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Seconds per frame when headless (a window uses the real frame time).</summary>
    public float HeadlessStep { get; init; } = 1f / 60f;

    /// <summary>Fill policies for the simulated ads, as [TARGET=]POLICY entries, applied in order.</summary>
    public IReadOnlyList<string> AdFill { get; init; } = [];

    /// <summary>No ads at all in this run.</summary>
    public bool NoAds { get; init; }

    /// <summary>Folder searched first for fonts, textures and sounds.</summary>
    public string? AssetsDir { get; init; }

    public string Title { get; init; } = "Norva";

    /// <summary>Vertical sync; off only for benchmarks.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Picture quality; Auto picks low on a software GL and high on a GPU. The player's setting counts when this is Auto and was not asked for outright.</summary>
    public Rendering.RenderQuality Quality { get; init; } = Rendering.RenderQuality.Auto;

    /// <summary>The quality was asked for outright (--quality auto included), so the player's setting does not count.</summary>
    public bool QualityFromCommandLine { get; init; }

    /// <summary>Windowed frames advance by <see cref="HeadlessStep"/> rather than the real frame time (benchmarks that must see the same frames).</summary>
    public bool FixedStepInWindow { get; init; }

    /// <summary>Wait for the GL after the world and after the UI in every frame, so the profile's split is what each part cost (the frame gets a little longer).</summary>
    public bool SplitFrameTimes { get; init; }

    /// <summary>Parses "WxH" (e.g. 1600x900); sizes from 320x200 up to 16384 a side.</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        var parts = text.Trim().Split('x', 'X', '*');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 320 || h < 200 || w > 16384 || h > 16384)
        {
            return false;
        }
        width = w;
        height = h;
        return true;
    }
}
