namespace Norva.Engine.Prefs;

public sealed partial class PreferenceStore
{
    private void Load()
    {
        var main = Read(FilePath!);
        if (main.Values is not null)
        {
            Adopt(main.Values);
            _mainIsGood = true;
            return;
        }

        string? mainKept = null;
        if (main.Damage is not null && _readOnly)
        {
            main = main with { Damage = $"{main.Damage}; left in place, as this run only reads" };
        }
        else if (main.Damage is not null)
        {
            mainKept = TryMoveAside(FilePath!, out var moveError);
            if (mainKept is null)
            {
                _damagedInPlaceReason = main.Damage;
                main = main with { Damage = $"{main.Damage}; it cannot be moved aside ({moveError}), so nothing will be saved over it" };
            }
        }

        var backup = Read(BackupPath);
        string? backupKept = null;
        if (backup.Damage is not null && !_readOnly)
        {
            // Left in place it would be replaced by the next save but one.
            backupKept = TryMoveAside(BackupPath, out _);
        }
        if (backup.Values is not null)
        {
            Adopt(backup.Values);
            // Rewrite prefs.json from the backup at the first chance.
            _dirty = !_readOnly;
        }

        if (main.Damage is null && backup.Damage is null && backup.Values is null)
        {
            // A first start: nothing to say.
            return;
        }

        string outcome = backup.Values is not null
            ? $"restored the values from the backup {BackupPath}"
            : backup.Damage is not null
                ? $"the backup {BackupPath} is damaged too ({backup.Damage}){Kept(backupKept)}; starting from defaults"
                : "starting from defaults";
        if (main.Damage is not null)
        {
            _log.Warn($"preferences file {FilePath} is damaged ({main.Damage}){Kept(mainKept)}; {outcome}");
        }
        else if (backup.Values is not null)
        {
            _log.Warn($"preferences file {FilePath} is missing; {outcome}");
        }
        else
        {
            _log.Warn($"preferences backup {BackupPath} is damaged ({backup.Damage}){Kept(backupKept)}; starting from defaults");
        }
    }

    private static string Kept(string? keptPath) => keptPath is null ? "" : $"; moved it to {keptPath}";

    private void Adopt(Dictionary<string, PrefValue> values)
    {
        foreach (var (key, v) in values)
        {
            // Files edited by hand may hold text that this store would have cleaned on the way in.
            _values[TextSafety.Clean(key)] = v.IsText ? PrefValue.FromText(TextSafety.Clean(v.Text!)) : v;
        }
    }

    private readonly record struct ReadResult(Dictionary<string, PrefValue>? Values, string? Damage);

    /// <summary>Values of a sound file; a damage reason for anything else there; neither when nothing is there.</summary>
    private static ReadResult Read(string path)
    {
        if (Directory.Exists(path))
        {
            return new(null, "a folder is in its place");
        }
        byte[] bytes;
        try
        {
            bytes = RegularFile.Read(path, MaxFileBytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            // A link to nothing is no first start: every save through it would fail, run after run.
            return new FileInfo(path).LinkTarget is { } target
                ? new(null, $"it is a symbolic link to {target}, which is not there")
                : new(null, null);
        }
        catch (NotARegularFileException ex)
        {
            return new(null, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new(null, "it cannot be read: " + ex.Message);
        }
        var values = PrefsFileFormat.TryParse(bytes, out var reason);
        return values is null ? new(null, reason) : new(values, null);
    }

    private string? TryMoveAside(string path, out string error)
    {
        try
        {
            error = "";
            return MoveAside(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>Renames a damaged file (or folder) to a fresh name beside it; never replaces an earlier copy.</summary>
    private string MoveAside(string path) => FilesBeside.MoveAside(path, _clock());
}
