using System.Runtime.InteropServices;

namespace Norva.Desktop.Window;

/// <summary>
/// Keeps the display from blanking while the game runs. GLFW only holds the screensaver off for
/// exclusive full-screen windows, so: on X11 the saver's idle timer is reset every few seconds
/// (XResetScreenSaver, which also resets DPMS); on Windows the thread asks for the display to
/// stay on. Elsewhere it logs once that it cannot.
/// </summary>
internal sealed unsafe partial class ScreenAwake : IDisposable
{
    private const double ResetEverySeconds = 20;
    private const uint EsContinuous = 0x80000000;
    private const uint EsDisplayRequired = 0x00000002;
    private const uint EsSystemRequired = 0x00000001;

    private readonly IntPtr _x11;
    private readonly IntPtr _display;
    private readonly delegate* unmanaged<IntPtr, int> _reset;
    private readonly delegate* unmanaged<IntPtr, int> _flush;
    private readonly delegate* unmanaged<IntPtr, int> _close;
    private double _last = double.NegativeInfinity;

    public ScreenAwake(Log log)
    {
        if (OperatingSystem.IsWindows())
        {
            SetThreadExecutionState(EsContinuous | EsDisplayRequired | EsSystemRequired);
            return;
        }
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && NativeLibrary.TryLoad("libX11.so.6", out _x11))
        {
            if (NativeLibrary.TryGetExport(_x11, "XOpenDisplay", out var open)
                && NativeLibrary.TryGetExport(_x11, "XResetScreenSaver", out var reset)
                && NativeLibrary.TryGetExport(_x11, "XFlush", out var flush)
                && NativeLibrary.TryGetExport(_x11, "XCloseDisplay", out var close))
            {
                _display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
                _reset = (delegate* unmanaged<IntPtr, int>)reset;
                _flush = (delegate* unmanaged<IntPtr, int>)flush;
                _close = (delegate* unmanaged<IntPtr, int>)close;
            }
            if (_display != IntPtr.Zero)
            {
                return;
            }
        }
        log.Warn("screen: cannot hold off the screensaver on this system; it may blank during long idle stretches");
    }

    /// <summary>Call once a frame with the real time in seconds.</summary>
    public void Tick(double now)
    {
        if (_display == IntPtr.Zero || now - _last < ResetEverySeconds)
        {
            return;
        }
        _last = now;
        _reset(_display);
        _flush(_display);
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows())
        {
            SetThreadExecutionState(EsContinuous);
        }
        if (_display != IntPtr.Zero)
        {
            _close(_display);
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}
