using System.Runtime.InteropServices;

namespace Norva.Desktop.Rendering;

/// <summary>How much the renderer spends on the picture.</summary>
public enum RenderQuality
{
    /// <summary>Low on a software renderer, high on a real GPU.</summary>
    Auto,

    /// <summary>No multisampling, the town drawn out to a fogged draw distance.</summary>
    Low,

    /// <summary>Multisampling 4x (on a software renderer only in a window up to <see cref="RenderQualities.SoftwareMultisampleMaxPixels"/>), everything drawn out to the camera's far plane.</summary>
    High,
}

/// <summary>Reading the quality from the command line and the settings, and telling software GL from a GPU.</summary>
public static class RenderQualities
{
    /// <summary>Preference key of the player's choice ("auto", "low" or "high").</summary>
    public const string PrefKey = "Quality";

    /// <summary>How far the town is drawn at low quality (metres); fog closes in before it so the cut never shows.</summary>
    public const float LowDrawDistance = 150f;

    public static bool TryParse(string? text, out RenderQuality quality)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto":
                quality = RenderQuality.Auto;
                return true;
            case "low":
                quality = RenderQuality.Low;
                return true;
            case "high":
                quality = RenderQuality.High;
                return true;
            default:
                quality = RenderQuality.Auto;
                return false;
        }
    }

    public static string Name(RenderQuality quality) => quality.ToString().ToLowerInvariant();

    /// <summary>
    /// True when the GL renderer string names a rasteriser that runs on the CPU, where
    /// multisampling doubles the frame and every far triangle costs.
    /// </summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer))
        {
            return false;
        }
        string r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("swiftshader")
            || r.Contains("software rasterizer") || r.Contains("lavapipe") || r.Contains("gdi generic")
            || r.Contains("basic render driver");
    }

    /// <summary>
    /// Largest window (in pixels) a software renderer multisamples at high quality. There it
    /// costs per pixel, not per edge: four samples' memory and a resolve of the whole frame, which
    /// at 1920x1080 alone took most of a 60 Hz frame here. Up to about 1600x900 the edges are big
    /// enough to want it; past that the pixels are small and high draws without it.
    /// </summary>
    public const int SoftwareMultisampleMaxPixels = 1600 * 900;

    /// <summary>Whether a frame of this size is multisampled at this quality on a software renderer.</summary>
    public static bool SoftwareMultisamples(RenderQuality quality, int width, int height) =>
        quality == RenderQuality.High && (long)width * height <= SoftwareMultisampleMaxPixels;

    /// <summary>What Auto means on this renderer.</summary>
    public static RenderQuality Resolve(RenderQuality wanted, string? renderer) =>
        wanted != RenderQuality.Auto ? wanted : IsSoftware(renderer) ? RenderQuality.Low : RenderQuality.High;

    /// <summary>The current GL context's renderer string, or null when it cannot be read.</summary>
    public static string? CurrentRenderer()
    {
        foreach (var name in GlLibraries())
        {
            if (!NativeLibrary.TryLoad(name, out var lib))
            {
                continue;
            }
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var fn))
            {
                unsafe
                {
                    const uint GlRenderer = 0x1F01;
                    var text = ((delegate* unmanaged<uint, IntPtr>)fn)(GlRenderer);
                    return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
                }
            }
        }
        return null;
    }

    private static unsafe delegate* unmanaged<void> s_finish;
    private static bool s_finishLooked;

    /// <summary>Waits until the GL has drawn everything sent so far (a software GL draws lazily), so a profile can say which part cost what.</summary>
    public static unsafe void Finish()
    {
        if (!s_finishLooked)
        {
            s_finishLooked = true;
            foreach (var name in GlLibraries())
            {
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var fn))
                {
                    s_finish = (delegate* unmanaged<void>)fn;
                    break;
                }
            }
        }
        if (s_finish != null)
        {
            s_finish();
        }
    }

    private static string[] GlLibraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
