using System.Runtime.InteropServices;
using System.Text;

namespace Norva.Engine.Platform;

/// <summary>
/// The few C library calls the store needs that .NET does not offer: flushing a folder, hard
/// links, advisory locks, the type and identity of a file, and ignoring a signal. A C library that cannot be found (an
/// unusual libc, or Windows) turns them off and callers take their portable path.
/// </summary>
internal static class Libc
{
    public const int Missing = int.MinValue;

    public const int LOCK_EX = 2;
    public const int LOCK_NB = 4;

    private static volatile bool s_missing = OperatingSystem.IsWindows();

    public static bool Available => !s_missing;

    /// <summary>Linux only: the flag values and the statx layout below are Linux's on every architecture.</summary>
    public static bool LinuxAvailable => Available && OperatingSystem.IsLinux();

    /// <summary>Runs a libc call; a C library that cannot be found turns the extras off.</summary>
    public static int Call(Func<int> call)
    {
        try
        {
            return call();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
            return Missing;
        }
    }

    public static byte[] Utf8Z(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    /// <summary>The last call's errno with its text, for messages.</summary>
    public static (int Errno, string Text) LastError()
    {
        int errno = Marshal.GetLastPInvokeError();
        return (errno, Marshal.GetPInvokeErrorMessage(errno));
    }

    [DllImport("libc", SetLastError = true)]
    public static extern int open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    public static extern int open(byte[] path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    public static extern int ftruncate(int fd, long length);

    [DllImport("libc", SetLastError = true)]
    public static extern IntPtr signal(int signum, IntPtr handler);

    [DllImport("libc", SetLastError = true)]
    public static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    public static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    public static extern int link(byte[] oldPath, byte[] newPath);

    [DllImport("libc", SetLastError = true)]
    public static extern int flock(IntPtr fd, int operation);

    [DllImport("libc", SetLastError = true)]
    public static extern int statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);
}
