using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Norva.Desktop.Platform;

/// <summary>
/// Keeps the native libraries' own chatter off the console: raylib's log lines go to the game's
/// log (a warning or error reaches standard error once per distinct text), and the sound
/// library's error printer is replaced by one that stays quiet, since the game says in one line
/// of its own when there is no sound device.
/// </summary>
public static unsafe class NativeLogs
{
    private static Log? s_log;
    private static int s_quietDepth;
    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);
    private static bool s_installed;

    /// <summary>Routes raylib's and the sound library's messages to <paramref name="log"/> from now on (the latest log wins).</summary>
    public static void Install(Log log)
    {
        lock (s_warned)
        {
            s_log = log;
            s_warned.Clear();
            if (s_installed)
            {
                return;
            }
            s_installed = true;
        }
        QuietSoundLibrary();
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>
    /// While the returned scope is open, raylib's warnings go to the log only: for a step whose
    /// failure the game reports itself in its own words (opening the sound device).
    /// </summary>
    public static IDisposable Quiet()
    {
        Interlocked.Increment(ref s_quietDepth);
        return new QuietScope();
    }

    private sealed class QuietScope : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0)
            {
                Interlocked.Decrement(ref s_quietDepth);
            }
        }
    }

    /// <summary>What a raylib line becomes: where it goes (console or the log only) and its text.</summary>
    internal static (bool ToConsole, string Line) Route(TraceLogLevel level, string text, bool quiet, ISet<string> warned)
    {
        string line = $"raylib: {LevelName(level)}: {text.TrimEnd()}";
        bool loud = level >= TraceLogLevel.Warning && !quiet && warned.Add(line);
        return (loud, line);
    }

    private static string LevelName(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "trace",
        TraceLogLevel.Debug => "debug",
        TraceLogLevel.Info => "info",
        TraceLogLevel.Warning => "warning",
        TraceLogLevel.Error => "error",
        TraceLogLevel.Fatal => "fatal",
        _ => "note",
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Logging.GetLogMessage((nint)format, (nint)args);
            Log? log;
            bool loud;
            string line;
            lock (s_warned)
            {
                log = s_log;
                (loud, line) = Route((TraceLogLevel)level, text, Volatile.Read(ref s_quietDepth) > 0, s_warned);
            }
            if (log is null)
            {
                return;
            }
            if (loud)
            {
                log.Warn(line);
            }
            else
            {
                log.Write(line);
            }
        }
        catch (Exception)
        {
            // Nothing may be thrown back into native code.
        }
    }

    // The sound library prints every failed probe of a missing card (dozens of lines). Its error
    // handler is process-wide, so setting it on the library raylib's audio will load is enough.
    private static void QuietSoundLibrary()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)
                || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            {
                return;
            }
            // The handler is variadic in C; the fixed arguments come first, so a callee that takes only them reads them right.
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnSoundLibraryError);
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            // No sound library here: nothing to quieten.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnSoundLibraryError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        // Its messages are probes of cards that are not there; the game says what it means once.
    }
}
