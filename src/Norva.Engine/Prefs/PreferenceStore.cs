using System.Collections.Concurrent;
using System.Globalization;

namespace Norva.Engine;

/// <summary>
/// The player's saved progress: a flat map of case-sensitive keys to a 32-bit integer or a text.
/// Every write is visible to later reads at once; the engine calls <see cref="EndOfFrame"/>
/// after each frame, which puts what changed on disk before the next frame starts (see
/// <see cref="DurableFile"/>), so a crash loses at most the frame it happened in.
/// Files in the folder: prefs.json (format in <see cref="PrefsFileFormat"/>), prefs.json.bak (the
/// save before the last), prefs.json.tmp (a save on its way). A damaged or unreadable file is
/// renamed to prefs.json.damaged-YYYYMMDD-HHMMSS[-n] (UTC), never overwritten, and the backup or
/// the defaults take its place. A missing prefs.json beside a sound backup restores the backup;
/// to start afresh, remove both.
/// Reads and writes may come from any thread (the ads SDK calls back on its own).
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";

    private readonly object _gate = new();
    private readonly object _saveGate = new();
    // Written only under _gate (so a save sees one consistent set); read without it, as the game
    // reads a few keys every frame and the concurrent map's reads take no lock.
    private readonly ConcurrentDictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string? _folder;
    private readonly Func<DateTime> _clock;
    private bool _dirty;

    // Whether prefs.json is a file this store read soundly or wrote itself, and so may become the backup.
    private bool _mainIsGood;

    // A damaged prefs.json that could not be moved aside: nothing may be written over it.
    private string? _damagedInPlaceReason;
    private bool _failing;
    private bool _backupFailing;

    private PreferenceStore(Log log, string? folder, Func<DateTime> clock)
    {
        _log = log;
        _folder = folder;
        _clock = clock;
        if (folder is not null)
        {
            FilePath = Path.Combine(folder, FileName);
        }
    }

    /// <summary>Full path of prefs.json, or null for a store kept in memory.</summary>
    public string? FilePath { get; }

    private string BackupPath => FilePath + ".bak";

    private string TempPath => FilePath + ".tmp";

    /// <summary>A store that never touches the disk (tests, tools).</summary>
    public static PreferenceStore InMemory(Log log) => new(log, null, static () => DateTime.UtcNow);

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>, recovering from damage as it goes.</summary>
    public static PreferenceStore Open(string folder, Log log) => Open(folder, log, static () => DateTime.UtcNow);

    /// <summary>As <see cref="Open(string, Log)"/>, with the clock that names kept copies.</summary>
    internal static PreferenceStore Open(string folder, Log log, Func<DateTime> clock)
    {
        var store = new PreferenceStore(log, Path.GetFullPath(folder), clock);
        store.Load();
        return store;
    }

    /// <summary>The key made of a prefix and a number in plain decimal: ("StuntLevel", 10) gives StuntLevel10.</summary>
    public static string NumberedKey(string prefix, int number) => prefix + number.ToString(CultureInfo.InvariantCulture);

    // ---- reads and writes ----

    /// <summary>The integer under the key; a text reads as its decimal value when it is exactly one, else the default.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!TryRead(key, out var v))
        {
            return defaultValue;
        }
        if (!v.IsText)
        {
            return v.Int;
        }
        // Only the plain form: "3", "-3", "+3"; not " 3", "3x", "3.0" or a number out of range.
        return int.TryParse(v.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed) ? parsed : defaultValue;
    }

    /// <summary>The text under the key; an integer reads as its invariant decimal form.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (!TryRead(key, out var v))
        {
            return defaultValue;
        }
        return v.IsText ? v.Text! : v.Int.ToString(CultureInfo.InvariantCulture);
    }

    private bool TryRead(string key, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Stored keys are already clean and cleaning leaves a clean key as it is, so a key found as
        // given is the right one; only a miss needs the cleaned form.
        if (_values.TryGetValue(key, out value))
        {
            return true;
        }
        var clean = TextSafety.Clean(key);
        return !ReferenceEquals(clean, key) && _values.TryGetValue(clean, out value);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(TextSafety.Clean(key), PrefValue.FromInt(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Put(TextSafety.Clean(key), PrefValue.FromText(TextSafety.Clean(value)));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return TryRead(key, out _);
    }

    /// <summary>Removes the key; true when it was there.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.TryRemove(TextSafety.Clean(key), out _))
            {
                return false;
            }
            _dirty = true;
            return true;
        }
    }

    /// <summary>Every key with its type and value, sorted ordinally.</summary>
    public IReadOnlyList<PreferenceEntry> Entries()
    {
        lock (_gate)
        {
            var list = new List<PreferenceEntry>(_values.Count);
            foreach (var (key, v) in _values)
            {
                list.Add(v.IsText ? new PreferenceEntry(key, PreferenceType.Text, 0, v.Text!) : new PreferenceEntry(key, PreferenceType.Int, v.Int, ""));
            }
            list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return list;
        }
    }

    private void Put(string key, PrefValue value)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value)
            {
                return;
            }
            _values[key] = value;
            _dirty = true;
        }
    }

    // ---- durability ----

    /// <summary>Called by the engine after every frame: what changed during it goes to disk now.</summary>
    internal void EndOfFrame() => Flush();

    /// <summary>Writes pending changes; true when everything written so far is on disk.</summary>
    public bool Flush()
    {
        if (FilePath is null)
        {
            return true;
        }
        lock (_saveGate)
        {
            byte[] bytes;
            lock (_gate)
            {
                if (!_dirty)
                {
                    return !_failing;
                }
                var sorted = new List<KeyValuePair<string, PrefValue>>(_values);
                sorted.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
                bytes = PrefsFileFormat.Serialize(sorted);
                // Writes that arrive while this one is on its way mark the store dirty again.
                _dirty = false;
            }
            try
            {
                Save(bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                lock (_gate)
                {
                    _dirty = true;
                }
                if (!_failing)
                {
                    _failing = true;
                    _log.Warn($"preferences could not be saved to {FilePath} ({ex.Message}); keeping the values in memory and retrying every frame");
                }
                return false;
            }
            if (_failing)
            {
                _failing = false;
                _log.Warn($"preferences saved to {FilePath} again");
            }
            return true;
        }
    }

    private void Save(byte[] bytes)
    {
        Directory.CreateDirectory(_folder!);
        if (_damagedInPlaceReason is not null)
        {
            var kept = MoveAside(FilePath!);
            _log.Warn($"preferences file {FilePath} is damaged ({_damagedInPlaceReason}); moved it to {kept} before saving");
            _damagedInPlaceReason = null;
        }
        bool backupOk = DurableFile.Replace(FilePath!, TempPath, BackupPath, keepBackup: _mainIsGood, bytes, out var backupError);
        _mainIsGood = true;
        if (!backupOk && !_backupFailing)
        {
            _log.Warn($"preferences backup {BackupPath} could not be refreshed ({backupError}); the older backup stays");
        }
        _backupFailing = !backupOk;
    }

    // ---- loading and recovery ----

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
        if (main.Damage is not null)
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
        if (backup.Damage is not null)
        {
            // Left in place it would be replaced by the next save but one.
            backupKept = TryMoveAside(BackupPath, out _);
        }
        if (backup.Values is not null)
        {
            Adopt(backup.Values);
            // Rewrite prefs.json from the backup at the first chance.
            _dirty = true;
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
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(null, null);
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
    private string MoveAside(string path)
    {
        var stem = $"{path}.damaged-{_clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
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

    /// <summary>Flushes what is pending; the values stay readable.</summary>
    public void Dispose() => Flush();
}
