using System.Collections.Concurrent;
using System.Globalization;

namespace Norva.Engine.Prefs;

/// <summary>
/// The player's saved progress: a flat map of case-sensitive keys to a 32-bit integer or a text.
/// Every write is visible to later reads at once; the engine calls <see cref="EndOfFrame"/>
/// after each frame, which puts what changed on disk before the next frame starts (see
/// <see cref="DurableFile"/>), so a crash loses at most the frame it happened in.
/// Files in the folder: prefs.json (format in <see cref="PrefsFileFormat"/>), prefs.json.bak (the
/// save before the last), prefs.json.tmp-* (a save on its way), prefs.lock (held by the one
/// writer, see <see cref="FolderLock"/>). A damaged, unreadable or special file (a FIFO, a
/// device, anything over <see cref="MaxFileBytes"/>) is renamed to
/// prefs.json.damaged-YYYYMMDD-HHMMSS[-n] (UTC), never overwritten, and the backup or the
/// defaults take its place. A missing prefs.json beside a sound backup restores the backup; to
/// start afresh, remove both. A prefs.json that is a symbolic link is written through, so the
/// link and its file stay one save.
/// Reads and writes may come from any thread (the ads SDK calls back on its own).
/// </summary>
public sealed partial class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>No save comes near this; a file larger than it is not one of ours.</summary>
    public const long MaxFileBytes = 16L << 20;

    // How long a starting game waits for a command (prefs set) to let go of the folder.
    private static readonly TimeSpan CommandWait = TimeSpan.FromSeconds(3);

    // Saves that keep failing are tried again after 1, 2, 4 ... frames, at most this many apart.
    private const int MaxBackoffFrames = 64;

    private readonly object _gate = new();
    private readonly object _saveGate = new();
    // Written only under _gate (so a save sees one consistent set); read without it, as the game
    // reads a few keys every frame and the concurrent map's reads take no lock.
    private readonly ConcurrentDictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string? _folder;
    private readonly Func<DateTime> _clock;
    private readonly bool _readOnly;
    private FolderLock? _lock;
    private LockHolderKind _kind;
    // The folder was removed and made again by another writer while this store held it: what this
    // store has is older than what was acknowledged there, so it is never written over it.
    private string? _folderLost;
    private bool _folderLostSaid;
    private bool _dirty;

    // Whether prefs.json is a file this store read soundly or wrote itself, and so may become the backup.
    private bool _mainIsGood;

    // A damaged prefs.json that could not be moved aside: nothing may be written over it.
    private string? _damagedInPlaceReason;
    private volatile string? _saveProblem;
    private DateTime _failingSince;
    private bool _backupFailing;
    private bool _flushFailing;
    private string? _linkNoted;
    private int _backoff;
    private int _framesToSkip;

    private PreferenceStore(Log log, string? folder, Func<DateTime> clock, bool readOnly)
    {
        _log = log;
        _folder = folder;
        _clock = clock;
        _readOnly = readOnly;
        if (folder is not null)
        {
            FilePath = Path.Combine(folder, FileName);
        }
    }

    /// <summary>Full path of prefs.json, or null for a store kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Opened to read only: nothing is ever written, moved or locked.</summary>
    public bool IsReadOnly => _readOnly;

    /// <summary>True once this store will never save again in this run (its folder was made again by another writer).</summary>
    public bool SavesStopped => _folderLost is not null;

    /// <summary>Why the last save failed, while saves fail; null when everything is on disk or on its way.</summary>
    public string? SaveProblem => _saveProblem;

    /// <summary>When the current streak of failed saves began (UTC); meaningful while <see cref="SaveProblem"/> is set.</summary>
    public DateTime FailingSince => _failingSince;

    /// <summary>Raised (on the saving thread) when saves start failing, with the reason, and when they work again, with null.</summary>
    public event Action<string?>? SaveStateChanged;

    /// <summary>
    /// Raised with the key after a write changed its value or a delete removed it, on the
    /// writer's thread, after the store's own lock is released.
    /// </summary>
    public event Action<string>? KeyChanged;

    /// <summary>Saves tried so far, failed ones included: the back-off shows in how slowly it grows.</summary>
    internal int SaveAttempts { get; private set; }

    /// <summary>Flushes the folder after every save in place of the system's own flush (null: the system's).</summary>
    internal Action<string>? FlushFolder { get; set; }

    private string BackupPath => FilePath + ".bak";

    /// <summary>A store that never touches the disk (tests, tools).</summary>
    public static PreferenceStore InMemory(Log log) => new(log, null, static () => DateTime.UtcNow, readOnly: false);

    /// <summary>
    /// Opens (or starts) the store in <paramref name="folder"/> as its one writer, recovering from
    /// damage as it goes. Throws <see cref="DataFolderInUseException"/> when another process
    /// (or another open store) is writing there; it waits a moment for a command that holds the
    /// folder (a <c>prefs set</c>) before it gives up.
    /// </summary>
    public static PreferenceStore Open(string folder, Log log, LockHolderKind kind = LockHolderKind.Game) =>
        Open(folder, log, static () => DateTime.UtcNow, kind);

    /// <summary>As <see cref="Open(string, Log, LockHolderKind)"/>, with the clock that names kept copies.</summary>
    internal static PreferenceStore Open(string folder, Log log, Func<DateTime> clock, LockHolderKind kind = LockHolderKind.Game)
    {
        var store = new PreferenceStore(log, Path.GetFullPath(folder), clock, readOnly: false) { _kind = kind };
        var full = store._folder!;
        var waitUntil = DateTime.UtcNow + CommandWait;
        while (true)
        {
            var result = FolderLock.TryTake(full, kind, createNew: false, out var taken, out var holder, out var error);
            if (result == FolderLock.Result.HeldElsewhere)
            {
                // A command holds the folder for a moment only; a game holds it for good.
                if (holder.Briefly && DateTime.UtcNow < waitUntil)
                {
                    Thread.Sleep(20);
                    continue;
                }
                throw new DataFolderInUseException(full, holder.Pid);
            }
            if (result == FolderLock.Result.Taken)
            {
                store._lock = taken;
                store.RemoveStaleTemporaries();
            }
            else if (error.Length > 0)
            {
                // A folder that cannot be made or written, or a lock refused: the values load, and saves say why they fail.
                log.Write($"preferences in {full} cannot be locked for writing yet: {error}");
            }
            break;
        }
        try
        {
            store.Load();
        }
        catch
        {
            store._lock?.Dispose();
            throw;
        }
        return store;
    }

    /// <summary>
    /// Reads the store in <paramref name="folder"/> without writing anything (while a game holds
    /// the folder, say): damage is reported and the backup read, but nothing is moved or saved.
    /// </summary>
    public static PreferenceStore OpenReadOnly(string folder, Log log)
    {
        var store = new PreferenceStore(log, Path.GetFullPath(folder), static () => DateTime.UtcNow, readOnly: true);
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

    /// <summary>The type the key holds, or null when it is absent (for readers that accept either type).</summary>
    public PreferenceType? TypeOf(string key) =>
        TryRead(key, out var v) ? (v.IsText ? PreferenceType.Text : PreferenceType.Int) : null;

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
        }
        KeyChanged?.Invoke(TextSafety.Clean(key));
        return true;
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
        KeyChanged?.Invoke(key);
    }

    /// <summary>Flushes what is pending and lets go of the folder; the values stay readable.</summary>
    public void Dispose()
    {
        Flush();
        lock (_saveGate)
        {
            _lock?.Dispose();
            _lock = null;
        }
    }
}
