/*
 * Gives a preference test its own data folder, log and fixed clock, and offers a fact attribute
 * for tests that depend on Unix file modes. A test creates the folder, opens one or more stores on
 * it, reads the files or log lines, and disposes the stores before the folder. The attribute
 * probes once whether a read-only folder really refuses a write, and skips its test if not.
 */
namespace Norva.Engine.Tests.Prefs;

/// <summary>A fresh data folder with a quiet log that records its lines; removed on dispose.</summary>
internal sealed class PrefsTestFolder : IDisposable
{
    /// <summary>
    /// The random name keeps tests that run side by side out of each other's files.
    /// </summary>
    public PrefsTestFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "norva-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Log = new Log(null, toConsole: false);
    }

    /// <summary>A clock frozen at one second, so kept copies of one test collide on purpose.</summary>
    public static readonly DateTime FixedTime = new(2026, 12, 23, 4, 5, 6, DateTimeKind.Utc);

    /// <summary>
    /// Carries FixedTime as date and time, 20261223-040506, so the two must change together.
    /// </summary>
    public const string KeptStem = "prefs.json.damaged-20261223-040506";

    /// <summary>
    /// This property and the File method hide the System.IO types of the same names in this class,
    /// so those are written out in full.
    /// </summary>
    public string Path { get; }

    public Log Log { get; }

    public string Main => System.IO.Path.Combine(Path, PreferenceStore.FileName);

    public string Backup => Main + ".bak";

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Each call makes a new store on the same folder and log, which is how a test plays a restart.
    /// </summary>
    public PreferenceStore Open() => PreferenceStore.Open(Path, Log, static () => FixedTime);

    public List<string> LogLines => Log.LinesSince(0);

    /// <summary>Names of the kept copies of damaged files, sorted.</summary>
    public List<string> KeptCopies() =>
        [.. Directory.EnumerateFileSystemEntries(Path, "prefs.json*.damaged-*").Select(p => System.IO.Path.GetFileName(p)).Order(StringComparer.Ordinal)];

    /// <summary>A store file written by the store itself, holding the given values.</summary>
    public static byte[] RealFile(Action<PreferenceStore> fill)
    {
        using var folder = new PrefsTestFolder();
        // The store must be closed before the read below, because Dispose is what writes the
        // values.
        using (var store = folder.Open())
        {
            fill(store);
        }
        return System.IO.File.ReadAllBytes(folder.Main);
    }

    public void Dispose()
    {
        Log.Dispose();
        try
        {
            // A test may leave the folder read-only, which would block the delete. Failures to
            // clean up are swallowed so they do not fail the test.
            MakeWritable(Path);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void MakeWritable(string dir)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(dir))
        {
            return;
        }
        // Comes before the listing, since a folder without read permission cannot be listed.
        System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var sub in Directory.EnumerateDirectories(dir))
        {
            MakeWritable(sub);
        }
    }
}

/// <summary>A fact that needs file modes to be honoured; skipped when running with privileges that ignore them (root).</summary>
internal sealed class FileModesFactAttribute : FactAttribute
{
    /// <summary>
    /// Probed on first use and shared by all uses of the attribute.
    /// </summary>
    private static readonly Lazy<bool> Honoured = new(Probe);

    public FileModesFactAttribute()
    {
        if (!Honoured.Value)
        {
            Skip = "file modes are not enforced for this user (root or a file system without them), so chmod cannot make a file unreadable or a folder read-only";
        }
    }

    /// <summary>
    /// A write that succeeds in a folder without write permission means modes are ignored, giving
    /// false; a refusal gives true.
    /// </summary>
    private static bool Probe()
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "norva-modes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            try
            {
                System.IO.File.WriteAllText(System.IO.Path.Combine(dir, "probe"), "x");
                return false;
            }
            catch (UnauthorizedAccessException)
            {
                return true;
            }
        }
        finally
        {
            // Write permission has to be back before the probe file can be deleted.
            System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(dir, recursive: true);
        }
    }
}
