using System.Numerics;

namespace Norva.Desktop.Window;

/// <summary>
/// Where the player left the window: its size and position in a window, and whether it was full
/// screen, kept in the store under keys of its own. Only a player's runs remember it; the
/// command line's --size, --fullscreen and --windowed win over what is stored.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>
    /// The placement to open with: the command line's size and mode where given, otherwise the
    /// stored ones, otherwise the defaults. A stored size out of range is left out with a log line.
    /// </summary>
    public static WindowPlacement Resolve(WindowOptions options, PreferenceStore prefs, Log log)
    {
        var placement = new WindowPlacement(options.Width, options.Height, null, null, options.Fullscreen);
        if (!options.RememberPlacement)
        {
            return placement;
        }
        if (!options.SizeGiven && prefs.HasKey(WidthKey) && prefs.HasKey(HeightKey))
        {
            int w = prefs.GetInt(WidthKey), h = prefs.GetInt(HeightKey);
            if (WindowOptions.TryParseSize(FormattableString.Invariant($"{w}x{h}"), out w, out h))
            {
                placement = placement with { Width = w, Height = h };
            }
            else
            {
                log.Write($"window: the stored size {prefs.GetString(WidthKey)}x{prefs.GetString(HeightKey)} is out of range; {options.Width}x{options.Height} is used");
            }
        }
        if (prefs.HasKey(XKey) && prefs.HasKey(YKey))
        {
            placement = placement with { X = prefs.GetInt(XKey), Y = prefs.GetInt(YKey) };
        }
        if (!options.ModeGiven && prefs.HasKey(FullscreenKey))
        {
            placement = placement with { Fullscreen = prefs.GetInt(FullscreenKey) == 1 };
        }
        return placement;
    }

    /// <summary>
    /// The size to open with on a monitor of the given size: a default or remembered size larger
    /// than the screen (a small laptop, a monitor swapped since) shrinks to fit it, so no part of
    /// the game opens out of sight; a size the command line asked for is kept as asked. A monitor
    /// that reports no size leaves the size alone.
    /// </summary>
    public (int Width, int Height) FitTo(int monitorWidth, int monitorHeight, bool sizeGiven)
    {
        if (sizeGiven || monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (Width, Height);
        }
        return (Math.Min(Width, monitorWidth), Math.Min(Height, monitorHeight));
    }

    /// <summary>
    /// A stored position is used only where the window's top left corner lands on one of the
    /// monitors (x, y, width, height), with room to grab its title bar: a monitor that was
    /// unplugged must not leave the window out of sight.
    /// </summary>
    public static bool OnSomeMonitor(Vector2 topLeft, IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        const int Grab = 48;
        foreach (var (x, y, w, h) in monitors)
        {
            if (topLeft.X >= x && topLeft.X <= x + w - Grab && topLeft.Y >= y && topLeft.Y <= y + h - Grab)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Stores the window as it is: in a window its size and position too, full screen only the mode.</summary>
    public static void Store(PreferenceStore prefs, bool fullscreen, int width, int height, Vector2 position)
    {
        prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        if (fullscreen)
        {
            return;
        }
        prefs.SetInt(WidthKey, width);
        prefs.SetInt(HeightKey, height);
        prefs.SetInt(XKey, (int)position.X);
        prefs.SetInt(YKey, (int)position.Y);
    }
}
