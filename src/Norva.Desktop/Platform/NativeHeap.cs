using System.Runtime.InteropServices;

namespace Norva.Desktop.Platform;

/// <summary>
/// Hands the C heap's free pages back to the system. The GL driver and raylib allocate and free
/// a scene's worth of buffers while it is built, and glibc keeps what was freed unless asked.
/// Nothing happens where the C library has no such call.
/// </summary>
internal static partial class NativeHeap
{
    private static bool s_missing = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (s_missing)
        {
            return;
        }
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
