using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Norva.Engine.Platform;

/// <summary>A path that is not a regular file, or one too large to be what it claims to be.</summary>
public sealed class NotARegularFileException(string message) : IOException(message);

/// <summary>
/// Every file the game opens beside its save (settings, scenario scripts, analytics, the log,
/// the lock, files of its own such as ghosts) goes through here, without trusting what is at
/// the path: a FIFO would block the read or write forever, /dev/zero would never end, /dev/full
/// fails every write, and a file of hundreds of megabytes would exhaust memory. Only a regular
/// file up to a size cap is read or appended to; anything else fails at once with a message
/// that says what was found.
/// </summary>
public static class RegularFile
{
    // O_RDONLY | O_NONBLOCK | O_CLOEXEC on Linux: opening a FIFO must not wait for a writer.
    private const int OpenFlags = 0x800 | 0x80000;
    // O_WRONLY | O_CREAT | O_APPEND | O_NONBLOCK | O_CLOEXEC.
    private const int AppendFlags = 0x1 | 0x40 | 0x400 | 0x800 | 0x80000;
    // O_RDWR | O_CREAT | O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC (| O_EXCL to insist on a new file).
    private const int LockFlags = 0x2 | 0x40 | 0x800 | 0x20000 | 0x80000;
    private const int CreateNewFlag = 0x80;
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxNlink = 0x4;
    private const uint StatxIno = 0x100;
    private const uint StatxSize = 0x200;
    private const int RegularMode = 0x8000;
    private const int FileMode644 = 0x1A4;

    /// <summary>The whole file. Throws <see cref="FileNotFoundException"/> or <see cref="DirectoryNotFoundException"/> when nothing is there.</summary>
    public static byte[] Read(string path, long maxBytes)
    {
        if (Directory.Exists(path))
        {
            throw new NotARegularFileException("it is a folder, not a file");
        }
        using var handle = OpenChecked(path, maxBytes);
        return ReadAll(handle, maxBytes);
    }

    /// <summary>The whole file as UTF-8 text (a byte-order mark dropped), under the same checks as <see cref="Read"/>.</summary>
    public static string ReadText(string path, long maxBytes)
    {
        var bytes = Read(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        return System.Text.Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// Opens (creating) a regular file to append to, and gives its size now. Refuses anything
    /// else at the path (a FIFO, a device, a folder) and a file already at or over
    /// <paramref name="maxBytes"/>. Never waits: a FIFO is refused, not opened.
    /// </summary>
    public static SafeFileHandle OpenAppend(string path, long maxBytes, out long size)
    {
        if (Directory.Exists(path))
        {
            throw new NotARegularFileException("it is a folder, not a file");
        }
        if (Libc.LinuxAvailable)
        {
            int fd = Libc.Call(() => Libc.open(Libc.Utf8Z(path), AppendFlags, FileMode644));
            if (fd != Libc.Missing)
            {
                if (fd < 0)
                {
                    throw OpenError(path, Libc.LastError());
                }
                var handle = new SafeFileHandle(fd, ownsHandle: true);
                try
                {
                    size = CheckType(handle, fd, long.MaxValue);
                    if (size >= maxBytes)
                    {
                        throw TooLarge(size, maxBytes);
                    }
                    return handle;
                }
                catch
                {
                    handle.Dispose();
                    throw;
                }
            }
        }
        var portable = File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        size = RandomAccess.GetLength(portable);
        if (size >= maxBytes)
        {
            portable.Dispose();
            throw TooLarge(size, maxBytes);
        }
        return portable;
    }

    /// <summary>
    /// Refuses a path that something other than a regular file holds (a FIFO would hold up the
    /// opening, a device would swallow or refuse the writes), before a file is made there. Nothing
    /// there, or a regular file (also through a link), passes.
    /// </summary>
    public static void CheckWritable(string path)
    {
        if (Directory.Exists(path))
        {
            throw new NotARegularFileException("it is a folder, not a file");
        }
        if (!Libc.LinuxAvailable)
        {
            return;
        }
        var buffer = new byte[256];
        int rc = Libc.Call(() => Libc.statx(AtFdCwd, Libc.Utf8Z(path), 0, StatxType, buffer));
        if (rc == 0 && (MemoryMarshal.Read<ushort>(buffer.AsSpan(28)) & 0xF000) is var mode and not RegularMode)
        {
            throw new NotARegularFileException($"it is {KindOf(mode)}, not a regular file");
        }
    }

    /// <summary>
    /// Writes a file of the game's own durably (temporary file, flush, rename), refusing content
    /// over <paramref name="maxBytes"/>; a crash leaves the old file or the new one, never a mix.
    /// </summary>
    public static void WriteDurably(string path, byte[] bytes, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.LongLength > maxBytes)
        {
            throw TooLarge(bytes.LongLength, maxBytes);
        }
        if (Directory.Exists(path))
        {
            throw new NotARegularFileException("it is a folder, not a file");
        }
        var full = Path.GetFullPath(path);
        Prefs.DurableFile.Replace(full, full + ".bak", keepBackup: false, bytes);
    }

    /// <summary>
    /// Opens a lock file for reading and writing without following a link: a lock that is a
    /// symbolic link, a FIFO or a device is refused, so taking a lock never writes anywhere else.
    /// With <paramref name="createNew"/> the file must not exist yet.
    /// </summary>
    internal static SafeFileHandle OpenLock(string path, bool createNew)
    {
        if (Libc.LinuxAvailable)
        {
            int fd = Libc.Call(() => Libc.open(Libc.Utf8Z(path), LockFlags | (createNew ? CreateNewFlag : 0), FileMode644));
            if (fd != Libc.Missing)
            {
                if (fd < 0)
                {
                    var error = Libc.LastError();
                    throw error.Errno switch
                    {
                        40 => new NotARegularFileException("a lock is never taken through a symbolic link"),
                        6 => new NotARegularFileException("it is a FIFO (named pipe), not a regular file"),
                        17 => new AlreadyThereException($"'{path}' was made by someone else meanwhile"),
                        _ => OpenError(path, error),
                    };
                }
                var handle = new SafeFileHandle(fd, ownsHandle: true);
                try
                {
                    CheckType(handle, fd, long.MaxValue);
                    return handle;
                }
                catch
                {
                    handle.Dispose();
                    throw;
                }
            }
        }
        if (new FileInfo(path).LinkTarget is not null)
        {
            throw new NotARegularFileException("a lock is never taken through a symbolic link");
        }
        try
        {
            return File.OpenHandle(path, createNew ? FileMode.CreateNew : FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (createNew && File.Exists(path))
        {
            throw new AlreadyThereException($"'{path}' was made by someone else meanwhile");
        }
    }

    /// <summary>Which file an open handle is (device, inode) and how many names it still has; null where that cannot be told.</summary>
    internal static FileIdentity? IdentityOf(SafeFileHandle handle)
    {
        if (!Libc.LinuxAvailable)
        {
            return null;
        }
        int fd = (int)handle.DangerousGetHandle();
        var buffer = new byte[256];
        return Libc.Call(() => Libc.statx(fd, [0], AtEmptyPath, StatxNlink | StatxIno, buffer)) == 0 ? Identity(buffer) : null;
    }

    /// <summary>Which file is at the path, the link itself for a link; null when nothing is there or it cannot be told.</summary>
    internal static FileIdentity? IdentityAt(string path, out bool missing)
    {
        missing = false;
        if (!Libc.LinuxAvailable)
        {
            return null;
        }
        var buffer = new byte[256];
        int rc = Libc.Call(() => Libc.statx(AtFdCwd, Libc.Utf8Z(path), AtSymlinkNoFollow, StatxNlink | StatxIno, buffer));
        if (rc == 0)
        {
            return Identity(buffer);
        }
        missing = rc != Libc.Missing && Libc.LastError().Errno is 2 or 20;
        return null;
    }

    // struct statx: stx_nlink (u32) at byte 16, stx_ino (u64) at 32, stx_dev_major/minor (u32) at 136/140.
    private static FileIdentity Identity(byte[] b) => new(
        ((ulong)MemoryMarshal.Read<uint>(b.AsSpan(136)) << 32) | MemoryMarshal.Read<uint>(b.AsSpan(140)),
        MemoryMarshal.Read<ulong>(b.AsSpan(32)),
        MemoryMarshal.Read<uint>(b.AsSpan(16)));

    /// <summary>The cap as people say it: 8 MiB, 512 KiB.</summary>
    public static string Describe(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KiB"
        : $"{bytes} bytes";

    private static SafeFileHandle OpenChecked(string path, long maxBytes)
    {
        if (Libc.LinuxAvailable)
        {
            int fd = Libc.Call(() => Libc.open(Libc.Utf8Z(path), OpenFlags));
            if (fd != Libc.Missing)
            {
                if (fd < 0)
                {
                    throw OpenError(path, Libc.LastError());
                }
                var handle = new SafeFileHandle(fd, ownsHandle: true);
                try
                {
                    CheckType(handle, fd, maxBytes);
                    return handle;
                }
                catch
                {
                    handle.Dispose();
                    throw;
                }
            }
        }
        // Elsewhere only the size can be checked before reading.
        var portable = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        long length = RandomAccess.GetLength(portable);
        if (length > maxBytes)
        {
            portable.Dispose();
            throw TooLarge(length, maxBytes);
        }
        return portable;
    }

    /// <summary>Refuses anything but a regular file of at most <paramref name="maxBytes"/>; gives its size.</summary>
    private static long CheckType(SafeFileHandle handle, int fd, long maxBytes)
    {
        var buffer = new byte[256];
        int rc = Libc.Call(() => Libc.statx(fd, [0], AtEmptyPath, StatxType | StatxSize, buffer));
        if (rc != 0)
        {
            // No statx (an old kernel): fall back to the size .NET sees; the read stays capped.
            long length = RandomAccess.GetLength(handle);
            if (length > maxBytes)
            {
                throw TooLarge(length, maxBytes);
            }
            return length;
        }
        // struct statx: stx_mode (u16) at byte 28, stx_size (u64) at byte 40, in the machine's byte order.
        int mode = MemoryMarshal.Read<ushort>(buffer.AsSpan(28)) & 0xF000;
        if (mode != RegularMode)
        {
            throw new NotARegularFileException($"it is {KindOf(mode)}, not a regular file");
        }
        long size = (long)MemoryMarshal.Read<ulong>(buffer.AsSpan(40));
        if (size > maxBytes)
        {
            throw TooLarge(size, maxBytes);
        }
        return size;
    }
    private static string KindOf(int mode) => mode switch
    {
        0x4000 => "a folder",
        0x1000 => "a FIFO (named pipe)",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "a special file",
    };

    private static byte[] ReadAll(SafeFileHandle handle, long maxBytes)
    {
        // The file may grow while it is read; never past the cap.
        var chunks = new MemoryStream();
        var buffer = new byte[64 * 1024];
        long offset = 0;
        while (true)
        {
            int read = RandomAccess.Read(handle, buffer, offset);
            if (read == 0)
            {
                return chunks.ToArray();
            }
            offset += read;
            if (offset > maxBytes)
            {
                throw TooLarge(offset, maxBytes);
            }
            chunks.Write(buffer, 0, read);
        }
    }

    private static NotARegularFileException TooLarge(long size, long maxBytes) =>
        new($"it is {size} bytes or more, larger than the {Describe(maxBytes)} such a file can be");

    private static Exception OpenError(string path, (int Errno, string Text) error) => error.Errno switch
    {
        2 => new FileNotFoundException($"Could not find file '{path}'.", path),
        20 => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
        13 or 1 => new UnauthorizedAccessException($"Access to the path '{path}' is denied ({error.Text})."),
        40 => new NotARegularFileException($"it is a loop of symbolic links ({error.Text})"),
        6 => new NotARegularFileException("it is a FIFO (named pipe) with nobody reading it, not a regular file"),
        21 => new NotARegularFileException("it is a folder, not a file"),
        _ => new IOException($"'{path}' cannot be opened: {error.Text}"),
    };
}

/// <summary>A file that was to be made new is already there.</summary>
internal sealed class AlreadyThereException(string message) : IOException(message);

/// <summary>Which file a name or a handle refers to; <see cref="Links"/> is 0 once every name of it is gone.</summary>
internal readonly record struct FileIdentity(ulong Device, ulong Inode, uint Links)
{
    public bool SameFile(FileIdentity other) => Device == other.Device && Inode == other.Inode;
}
