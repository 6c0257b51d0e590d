namespace Norva.Engine.Platform;

/// <summary>
/// A write past the process's file-size limit (<c>ulimit -f</c>) raises SIGXFSZ, whose default
/// is to kill the process without a word. Ignored, the write fails with an error instead, and a
/// save that fails so is handled as any other failed save.
/// </summary>
public static class FileSizeLimit
{
    private const int SigXfsz = 25;
    private static readonly IntPtr s_ignore = 1;

    /// <summary>Makes writes past the limit fail rather than end the process (Linux; elsewhere nothing).</summary>
    public static void FailWritesInsteadOfDying()
    {
        if (Libc.LinuxAvailable)
        {
            Libc.Call(() => Libc.signal(SigXfsz, s_ignore) == -1 ? -1 : 0);
        }
    }
}
