namespace Norva.Engine.Prefs;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content
/// under its name, never a mix: write a temporary file of its own name beside it, flush it to
/// the disk, keep the old file as the backup, rename the new one over it, then flush the folder
/// so the rename itself survives a power cut.
/// </summary>
internal static class DurableFile
{
    /// <summary>What went wrong after the new content was in place (null: nothing).</summary>
    public readonly record struct Outcome(string? BackupError, string? FolderFlushError);

    /// <summary>The name every temporary file of <paramref name="path"/> starts with.</summary>
    public static string TempPrefix(string path) => Path.GetFileName(path) + ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> durably. Throws when the new
    /// content did not land under the name (the old file is then untouched and no temporary file
    /// is left); once the rename has happened it only reports what else failed.
    /// </summary>
    /// <param name="backupPath">Gets the replaced file, when <paramref name="keepBackup"/> and one exists.</param>
    /// <param name="flushFolder">Flushes a folder (null: the system's own).</param>
    public static Outcome Replace(string path, string backupPath, bool keepBackup, byte[] bytes, Action<string>? flushFolder = null)
    {
        flushFolder ??= FlushFolder;
        var folder = Path.GetDirectoryName(path)!;
        // A name of its own: two writers (or a writer and a leftover of a killed one) never share a temporary file.
        var temp = Path.Combine(folder, $"{TempPrefix(path)}-{Environment.ProcessId}-{Guid.NewGuid():N}");
        string? backupError = null;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                try
                {
                    stream.Write(bytes);
                }
                catch (ArgumentOutOfRangeException ex)
                {
                    // .NET's word for EFBIG: past the file-size limit (ulimit -f) or the file system's.
                    throw new IOException($"the file would be larger than this system allows ({ex.Message})", ex);
                }
                stream.Flush(flushToDisk: true);
            }
            if (keepBackup && File.Exists(path))
            {
                try
                {
                    RefreshBackup(path, backupPath);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // An older backup is still a sound file; losing the newest save would be worse.
                    backupError = ex.Message;
                }
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        // The save is in place: a folder that cannot be flushed (one that can be written but not
        // read) only weakens it against a power cut.
        string? flushError = null;
        foreach (var dir in new[] { folder, Path.GetDirectoryName(backupPath)! }.Distinct(StringComparer.Ordinal))
        {
            try
            {
                flushFolder(dir);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                flushError ??= ex.Message;
            }
        }
        return new Outcome(backupError, flushError);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind, it is removed by the next writer that opens the folder.
        }
    }

    /// <summary>Points the backup at the current file without a moment where neither is whole.</summary>
    private static void RefreshBackup(string path, string backupPath)
    {
        var staging = backupPath + ".new";
        if (File.Exists(staging))
        {
            File.Delete(staging);
        }
        // A hard link costs no copy; file systems without links (or a file on another disk) get a plain copy.
        if (Libc.Available && Libc.Call(() => Libc.link(Libc.Utf8Z(path), Libc.Utf8Z(staging))) == 0)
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
        if (!Libc.Available)
        {
            return;
        }
        int fd = Libc.Call(() => Libc.open(Libc.Utf8Z(folder), 0 /* O_RDONLY */));
        if (fd == Libc.Missing)
        {
            return;
        }
        if (fd < 0)
        {
            throw new IOException($"cannot open folder {folder} to flush it ({Libc.LastError().Text})");
        }
        try
        {
            // Some file systems refuse fsync on folders (EINVAL); the data is as safe as they allow.
            Libc.fsync(fd);
        }
        finally
        {
            Libc.close(fd);
        }
    }
}
