using System.Runtime.InteropServices;
using System.Text;

namespace Norva.Engine;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content
/// under its name, never a mix: write a temporary file beside it, flush it to the disk, keep
/// the old file as the backup, rename the new one over it, then flush the folder so the
/// rename itself survives a power cut.
/// </summary>
internal static class DurableFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> durably.</summary>
    /// <param name="backupPath">Gets the replaced file, when <paramref name="keepBackup"/> and one exists.</param>
    /// <returns>False when only the backup could not be refreshed (the write itself landed).</returns>
    public static bool Replace(string path, string tempPath, string backupPath, bool keepBackup, byte[] bytes, out string backupError)
    {
        backupError = "";
        using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        bool backupOk = true;
        if (keepBackup && File.Exists(path))
        {
            try
            {
                RefreshBackup(path, backupPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An older backup is still a sound file; losing the newest save would be worse.
                backupOk = false;
                backupError = ex.Message;
            }
        }

        File.Move(tempPath, path, overwrite: true);
        FlushFolder(Path.GetDirectoryName(path)!);
        return backupOk;
    }

    /// <summary>Points the backup at the current file without a moment where neither is whole.</summary>
    private static void RefreshBackup(string path, string backupPath)
    {
        var staging = backupPath + ".new";
        if (File.Exists(staging))
        {
            File.Delete(staging);
        }
        // A hard link costs no copy; file systems without links get a plain copy.
        if (Native.Available && Native.Call(() => Native.link(Utf8Z(path), Utf8Z(staging))) == 0)
        {
            File.Move(staging, backupPath, overwrite: true);
            return;
        }
        File.Copy(path, staging, overwrite: true);
        using (var s = new FileStream(staging, FileMode.Open, FileAccess.ReadWrite))
        {
            s.Flush(flushToDisk: true);
        }
        File.Move(staging, backupPath, overwrite: true);
    }

    /// <summary>fsync on the folder: on Linux a rename is durable only once its folder is flushed.</summary>
    public static void FlushFolder(string folder)
    {
        // NTFS journals the rename and a folder cannot be opened for flushing there anyway.
        if (!Native.Available)
        {
            return;
        }
        int fd = Native.Call(() => Native.open(Utf8Z(folder), 0 /* O_RDONLY */));
        if (fd == Native.Missing)
        {
            return;
        }
        if (fd < 0)
        {
            throw new IOException($"cannot open folder {folder} to flush it (errno {Marshal.GetLastPInvokeError()})");
        }
        try
        {
            // Some file systems refuse fsync on folders (EINVAL); the data is as safe as they allow.
            Native.fsync(fd);
        }
        finally
        {
            Native.close(fd);
        }
    }

    private static byte[] Utf8Z(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    private static class Native
    {
        public const int Missing = int.MinValue;

        private static volatile bool s_missing = OperatingSystem.IsWindows();

        public static bool Available => !s_missing;

        /// <summary>Runs a libc call; a C library that cannot be found (an unusual libc) turns the extras off.</summary>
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

        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int link(byte[] oldPath, byte[] newPath);
    }
}
