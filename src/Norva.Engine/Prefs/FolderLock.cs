namespace Norva.Engine.Prefs;

/// <summary>The data folder is held by another running game (or another writer of the store).</summary>
public sealed class DataFolderInUseException(string folder, int? holder)
    : IOException($"another Norva{(holder is int pid ? $" (process {pid})" : "")} is using the data folder {folder}")
{
    public string Folder { get; } = folder;

    /// <summary>The holder's process id when it could be read.</summary>
    public int? Holder { get; } = holder;
}

/// <summary>
/// One writer per data folder: an advisory lock on prefs.lock, held for as long as the store
/// is open and dropped by the system when the process ends however it ends, so a killed game
/// never leaves the folder locked. The file holds the holder's process id, for messages.
/// </summary>
internal sealed class FolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    private readonly FileStream _stream;

    private FolderLock(FileStream stream) => _stream = stream;

    public enum Result
    {
        Taken,
        HeldElsewhere,
        Unavailable,
    }

    /// <summary>Takes the lock of <paramref name="folder"/> (creating the folder); never waits.</summary>
    public static Result TryTake(string folder, out FolderLock? taken, out int? holder, out string error)
    {
        taken = null;
        holder = null;
        error = "";
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive flock on Unix and a share lock on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsHeld(ex))
        {
            holder = ReadHolder(path);
            return Result.HeldElsewhere;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = File.Exists(folder) ? $"{folder} is a file, not a folder" : ex.Message;
            return Result.Unavailable;
        }
        // .NET skips its own lock when DOTNET_SYSTEM_IO_DISABLEFILELOCKING is set: take it here too.
        if (Libc.Available && !OperatingSystem.IsWindows())
        {
            int rc = Libc.Call(() => Libc.flock(stream.SafeFileHandle.DangerousGetHandle(), Libc.LOCK_EX | Libc.LOCK_NB));
            // Only "held" counts: a file system without flock (some network shares) still gets its saves.
            if (rc != 0 && rc != Libc.Missing && Libc.LastError().Errno is 11 or 35)
            {
                stream.Dispose();
                holder = ReadHolder(path);
                return Result.HeldElsewhere;
            }
        }
        try
        {
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // The id is for messages only; the lock itself is what counts.
        }
        taken = new FolderLock(stream);
        return Result.Taken;
    }

    // EWOULDBLOCK on Linux (11) and macOS (35); sharing and lock violations on Windows.
    private static bool IsHeld(IOException ex) =>
        ex.GetType() == typeof(IOException) && ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    private static int? ReadHolder(string path)
    {
        try
        {
            var text = System.Text.Encoding.ASCII.GetString(RegularFile.Read(path, 64)).Trim();
            return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid) ? pid : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
