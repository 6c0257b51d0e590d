using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Norva.Engine.Platform;

/// <summary>A path that is not a regular file, or one too large to be what it claims to be.</summary>
public sealed class NotARegularFileException(string message) : IOException(message);

/// <summary>
/// Reads files that come from outside (saves, scenario scripts) without trusting what is at the
/// path: a FIFO would block the read forever, /dev/zero would never end, and a file of hundreds
/// of megabytes would exhaust memory. Only a regular file up to a size cap is read; anything
/// else fails at once with a message that says what was found.
/// </summary>
public static class RegularFile
{
    // O_RDONLY | O_NONBLOCK | O_CLOEXEC on Linux: opening a FIFO must not wait for a writer.
    private const int OpenFlags = 0x800 | 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;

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

    private static void CheckType(SafeFileHandle handle, int fd, long maxBytes)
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
            return;
        }
        // struct statx: stx_mode (u16) at byte 28, stx_size (u64) at byte 40, in the machine's byte order.
        int mode = MemoryMarshal.Read<ushort>(buffer.AsSpan(28)) & 0xF000;
        string? kind = mode switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a FIFO (named pipe)",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "a special file",
        };
        if (kind is not null)
        {
            throw new NotARegularFileException($"it is {kind}, not a regular file");
        }
        long size = (long)MemoryMarshal.Read<ulong>(buffer.AsSpan(40));
        if (size > maxBytes)
        {
            throw TooLarge(size, maxBytes);
        }
    }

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
        _ => new IOException($"'{path}' cannot be opened: {error.Text}"),
    };
}
