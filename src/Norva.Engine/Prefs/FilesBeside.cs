using System.Globalization;

namespace Norva.Engine.Prefs;

/// <summary>
/// A damaged file beside the save (the save itself, a ghost) is moved aside rather than deleted,
/// so whatever it still holds can be looked at. Reading and writing such files go through
/// <see cref="RegularFile"/>.
/// </summary>
public static class FilesBeside
{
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
