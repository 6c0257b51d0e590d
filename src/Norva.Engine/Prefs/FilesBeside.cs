using System.Globalization;

namespace Norva.Engine.Prefs;

/// <summary>
/// Files the game keeps beside its save (ghosts and the like) get the save's own care: read only
/// when a regular file under a size cap, written whole or not at all (temporary file, flush,
/// rename, folder flush), and a damaged one moved aside rather than deleted.
/// </summary>
public static class FilesBeside
{
    /// <summary>The whole file; throws <see cref="FileNotFoundException"/> when nothing is there and <see cref="NotARegularFileException"/> for anything but a regular file within the cap.</summary>
    public static byte[] Read(string path, long maxBytes) => RegularFile.Read(path, maxBytes);

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> so a crash leaves the old content or the new, never a mix.</summary>
    public static void Write(string path, byte[] bytes) => DurableFile.Replace(path, path, keepBackup: false, bytes);

    /// <summary>Renames a damaged file (or folder) to a fresh name beside it and returns that name; never replaces an earlier copy.</summary>
    public static string MoveAside(string path, DateTime now)
    {
        var stem = $"{path}.damaged-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (int n = 1; ; n++)
        {
            var target = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }
            try
            {
                if (Directory.Exists(path))
                {
                    Directory.Move(path, target);
                }
                else
                {
                    // Without overwrite the move fails rather than replace a copy made meanwhile.
                    File.Move(path, target, overwrite: false);
                }
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
                // Taken between the check and the move: try the next name.
                continue;
            }
            try
            {
                DurableFile.FlushFolder(Path.GetDirectoryName(path)!);
            }
            catch (IOException)
            {
                // The copy is kept either way; only its new name might not survive a power cut.
            }
            return target;
        }
    }
}
