using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Norva.Engine.Prefs;

/// <summary>The data folder is held by another running game (or another writer of the store).</summary>
public sealed class DataFolderInUseException(string folder, int? holder)
    : IOException($"another Norva{(holder is int pid ? $" (process {pid})" : "")} is using the data folder {folder}")
{
    public string Folder { get; } = folder;

    /// <summary>The holder's process id when it could be read.</summary>
    public int? Holder { get; } = holder;
}

/// <summary>Who takes the data folder's lock: a game holds it for its whole run, a command only for a moment.</summary>
public enum LockHolderKind
{
    Game,
    Command,
}

/// <summary>
/// One writer per data folder: an advisory lock on prefs.lock, held for as long as the store
/// is open and dropped by the system when the process ends however it ends, so a killed game
/// never leaves the folder locked. The file holds the holder's process id and kind ("game" or
/// "command"), for messages and so a starting game knows a command will soon let go. The lock
/// is opened without following links and only as a regular file: taking it never writes
/// through a link into another file, nor blocks on a FIFO.
/// </summary>
internal sealed class FolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    // Lock files held by this process. A lock that names this process but is not among them is
    // held for an instant by a child being started (it holds copies of the parent's files until
    // it runs its program), and is let go at once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> s_heldHere = new(StringComparer.Ordinal);

    private readonly SafeFileHandle _handle;
    private readonly string _path;
    private readonly FileIdentity? _identity;
    private bool _registered;

    private FolderLock(SafeFileHandle handle, string path)
    {
        _handle = handle;
        _path = path;
        _identity = RegularFile.IdentityOf(handle);
    }

    public enum Result
    {
        Taken,
        HeldElsewhere,
        Unavailable,
        // Asked for a new lock file, and someone else made one first.
        MadeMeanwhile,
    }

    /// <summary>Who holds a lock, as far as its file tells; <see cref="Briefly"/> when it will let go in a moment.</summary>
    public readonly record struct Holder(int? Pid, bool IsCommand, bool Briefly);

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (creating the folder); never waits. With
    /// <paramref name="createNew"/> the lock file must not exist yet (the folder vanished and
    /// is being made again: a lock file there means another writer came first).
    /// </summary>
    public static Result TryTake(string folder, LockHolderKind kind, bool createNew, out FolderLock? taken, out Holder holder, out string error)
    {
        taken = null;
        holder = default;
        error = "";
        var path = Path.Combine(folder, FileName);
        // The file can be removed between opening and locking it (a folder deleted meanwhile):
        // a lock on a name that is gone locks nothing, so try again on the new one.
        for (int attempt = 0; ; attempt++)
        {
            SafeFileHandle handle;
            try
            {
                Directory.CreateDirectory(folder);
                handle = RegularFile.OpenLock(path, createNew);
            }
            catch (NotARegularFileException ex)
            {
                error = $"the lock {path} is refused: {ex.Message}; remove it to save again";
                return Result.Unavailable;
            }
            catch (AlreadyThereException)
            {
                return Result.MadeMeanwhile;
            }
            catch (IOException ex) when (IsHeld(ex))
            {
                // Windows, or a machine without the C library: the share lock is the lock.
                holder = ReadHolder(path);
                return Result.HeldElsewhere;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = File.Exists(folder) ? $"{folder} is a file, not a folder" : ex.Message;
                return Result.Unavailable;
            }
            if (Libc.Available && !OperatingSystem.IsWindows())
            {
                int rc = Libc.Call(() => Libc.flock(handle.DangerousGetHandle(), Libc.LOCK_EX | Libc.LOCK_NB));
                // Only "held" counts: a file system without flock (some network shares) still gets its saves.
                if (rc != 0 && rc != Libc.Missing && Libc.LastError().Errno is 11 or 35)
                {
                    handle.Dispose();
                    holder = ReadHolder(path);
                    return Result.HeldElsewhere;
                }
            }
            var candidate = new FolderLock(handle, path);
            if (!candidate.StillInPlace(out _) && attempt < 3)
            {
                candidate.Dispose();
                createNew = false;
                continue;
            }
            candidate.WriteHolder(kind);
            s_heldHere[path] = 0;
            candidate._registered = true;
            taken = candidate;
            return Result.Taken;
        }
    }

    /// <summary>
    /// Whether the file this lock holds is still the lock file of the folder: a folder removed
    /// and made again leaves the holder with a lock on a file nobody else can see.
    /// <paramref name="missing"/> tells that nothing is at the path now.
    /// </summary>
    public bool StillInPlace(out bool missing)
    {
        var at = RegularFile.IdentityAt(_path, out missing);
        if (missing)
        {
            return false;
        }
        var held = RegularFile.IdentityOf(_handle) ?? _identity;
        // Where files cannot be told apart, the lock is taken for what it says.
        return held is not { } h || at is not { } a || (h.SameFile(a) && h.Links > 0);
    }

    private void WriteHolder(LockHolderKind kind)
    {
        var text = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + (kind == LockHolderKind.Command ? " command\n" : " game\n");
        try
        {
            RandomAccess.SetLength(_handle, 0);
            RandomAccess.Write(_handle, Encoding.ASCII.GetBytes(text), 0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The id is for messages only; the lock itself is what counts.
        }
    }

    // EWOULDBLOCK on Linux (11) and macOS (35); sharing and lock violations on Windows.
    private static bool IsHeld(IOException ex) =>
        ex.GetType() == typeof(IOException) && ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    private static Holder ReadHolder(string path)
    {
        try
        {
            var words = Encoding.ASCII.GetString(RegularFile.Read(path, 64)).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            int? pid = words.Length > 0 && int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int p) ? p : null;
            bool command = words.Length > 1 && words[1] == "command";
            return new Holder(pid, command, command || (pid == Environment.ProcessId && !s_heldHere.ContainsKey(path)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    public void Dispose()
    {
        if (_registered)
        {
            _registered = false;
            s_heldHere.TryRemove(_path, out _);
        }
        _handle.Dispose();
    }
}
