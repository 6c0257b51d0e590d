/*
 * Repeats a set of hostile cases around the save folder and collects faults instead of stopping at
 * the first one. Each case takes a new folder from Fresh, drives child processes or an engine in
 * this process, and calls Fault for anything unexpected. Count wraps each case to keep totals by
 * group, and the test reports these before it asserts that no fault was recorded. Cases run one
 * after another and share the fault list and the counters.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Norva.Tests.Shared;

namespace Norva.Desktop.Tests.Cli;

/// <summary>
/// The long run of the files beside the save (scripts/soak beside): odd locks, a game starting
/// beside a polling reader, a data folder removed or made again under a running game, odd files
/// beside the save, and signals while saves fail, NORVA_SOAK_BESIDE_ROUNDS times (each a round
/// of every case). The tests of <see cref="BesideTheSaveTests"/> play each case once in CI; this
/// one runs only when scripts/soak asks for its figures.
/// </summary>
public sealed class BesideTheSaveSoakTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    /// <summary>
    /// These are the cases of the switch in OddLock; "folder" is the one its default branch
    /// handles.
    /// </summary>
    private static readonly string[] OddLocks = ["link", "dangling", "fifo", "folder"];
    /// <summary>
    /// A kind is either "fifo" or the path of a device that the file is made a link to.
    /// </summary>
    private static readonly (string Name, string Kind)[] OddFiles =
        [("analytics.jsonl", "fifo"), ("ads.json", "fifo"), ("ads.json", "/dev/zero"), ("prefs.lock", "fifo"), ("norva.log", "fifo"), ("norva.log", "/dev/full")];
    /// <summary>
    /// On Linux these are SIGHUP, SIGINT, SIGQUIT and SIGTERM.
    /// </summary>
    private static readonly int[] Signals = [1, 2, 3, 15];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "norva-beside-soak-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _faults = [];
    /// <summary>
    /// Counts finished cases, so while a case runs it holds that case's number, starting from 0.
    /// </summary>
    private int _cases;
    private int _n;

    [Fact]
    public void Nothing_beside_the_save_hangs_crashes_or_loses_what_was_acknowledged()
    {
        // Without the report variable the test returns at once and passes, which keeps it out of
        // ordinary runs.
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NORVA_SOAK_REPORT")))
        {
            return;
        }
        int rounds = Soak.Setting("BESIDE_ROUNDS", 1);
        var clock = Stopwatch.StartNew();
        var counts = new Dictionary<string, (int Cases, int Faults)>();
        // Credits a group with the faults its case added, by comparing the list's length before
        // and after. If the list grows from 3 to 5, the group gains one case and two faults.
        void Count(string what, Action run)
        {
            int before = _faults.Count;
            run();
            // A group seen for the first time starts from (0, 0), the default of the tuple.
            var (c, f) = counts.GetValueOrDefault(what);
            counts[what] = (c + 1, f + _faults.Count - before);
            _cases++;
        }
        // One round is 16 cases: 4 locks, 1 set of starts, 1 vanished folder, 6 odd files and 4
        // signals.
        for (int round = 0; round < rounds; round++)
        {
            foreach (var kind in OddLocks)
            {
                Count("locks", () => OddLock(kind));
            }
            Count("starts beside a reader", StartsBesideAReader);
            Count("vanished folders", VanishedFolder);
            foreach (var (name, kind) in OddFiles)
            {
                Count("odd files", () => OddFile(name, kind));
            }
            foreach (var signal in Signals)
            {
                Count("signals", () => Signal(signal));
            }
        }
        var figures = string.Join(", ", counts.Select(c => $"{c.Value.Cases} {c.Key} ({c.Value.Faults} faults)"));
        Soak.Report($"beside: {rounds} rounds, {_cases} cases: {figures}; {_faults.Count} faults in all, {clock.Elapsed.TotalSeconds:F0} s");
        // The report above has the full count, so the failure message stops at 20 faults to stay
        // readable.
        Assert.True(_faults.Count == 0, string.Join("\n", _faults.Take(20)));
    }

    /// <summary>
    /// Makes the next numbered case folder with an empty data folder in it. Each case calls this
    /// once, so the folder's number matches the one Fault prints.
    /// </summary>
    private string Fresh()
    {
        var dir = Path.Combine(_root, "case" + _n++);
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        return dir;
    }

    private void Fault(string what) => _faults.Add($"case {_cases}: {what}");

    /// <summary>
    /// Runs the program to its end. A run past the limit is recorded as a hang and gives null,
    /// which the callers' pattern tests skip, so one hang is not counted again as a wrong exit
    /// code.
    /// </summary>
    private (int Exit, string Out, string Err)? Norva(string state, params string[] args)
    {
        using var child = NorvaChild.Start(state, args);
        try
        {
            return child.Wait(Limit);
        }
        catch (Xunit.Sdk.XunitException ex)
        {
            Fault($"hang: norva {string.Join(' ', args.Take(4))}: {ex.Message.Split('\n')[0]}");
            return null;
        }
    }

    private void OddLock(string kind)
    {
        var dir = Fresh();
        var data = Path.Combine(dir, "data");
        var lockPath = Path.Combine(data, "prefs.lock");
        var victim = Path.Combine(dir, "victim");
        File.WriteAllText(victim, "kept");
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(lockPath, victim); break;
            case "dangling": File.CreateSymbolicLink(lockPath, Path.Combine(dir, "nowhere")); break;
            case "fifo": MakeFifo(lockPath); break;
            default: Directory.CreateDirectory(lockPath); break;
        }
        // With an odd lock the command must refuse with exit 1, and the game below must end with 3
        // because its progress cannot be saved.
        if (Norva(dir, "prefs", "set", "Score", "int", "1", "--data-dir", data) is { } set && set.Exit != 1)
        {
            Fault($"prefs set with a lock that is {kind}: exit {set.Exit}");
        }
        if (Norva(dir, "--headless", "--scene", "Menu", "--frames", "10", "--data-dir", data) is { } game && game.Exit != 3)
        {
            Fault($"a game with a lock that is {kind}: exit {game.Exit}");
        }
        // Opening the lock through a link would change the victim or create the dangling link's
        // target, so both are checked after the two runs.
        if (File.ReadAllText(victim) != "kept" || File.Exists(Path.Combine(dir, "nowhere")))
        {
            Fault($"a lock that is {kind} was written through");
        }
    }

    private void StartsBesideAReader()
    {
        var dir = Fresh();
        var data = Path.Combine(dir, "data");
        // The shell loop runs the same read again and again until the child is disposed, so every
        // start below meets a reader.
        using var poller = NorvaChild.Start(dir, ["prefs", "list", "--data-dir", data], shell: "while :; do \"$0\" \"$@\" >/dev/null 2>&1; done; :");
        for (int i = 0; i < 4; i++)
        {
            if (Norva(dir, "--headless", "--frames", "5", "--data-dir", data) is { } game && game.Exit != 0)
            {
                Fault($"a game beside a polling reader: exit {game.Exit}: {game.Err.Split('\n')[0]}");
            }
        }
    }

    /// <summary>
    /// Takes the data folder away from a running engine in two ways. A folder that is simply gone
    /// must be made again and saved to; a folder that another writer has put in its place must be
    /// left as it is.
    /// </summary>
    private void VanishedFolder()
    {
        var dir = Fresh();
        var data = Path.Combine(dir, "data");
        using var engine = new GameEngine(new EngineOptions { DataDir = data, LogToConsole = false });
        engine.Build(() => engine.Create("writer").AddComponent<EveryFrameWriter>());
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                engine.Frame(1f / 60f);
            }
        }
        Frames(5);
        Directory.Delete(data, recursive: true);
        Frames(5);
        using (var again = PreferenceStore.OpenReadOnly(data, new Log(null, false)))
        {
            // The key is raised in every frame, so a 0 read from the disk means that nothing was
            // saved after the folder went.
            if (again.GetInt("Frame") == 0)
            {
                Fault("a folder that vanished was not made again");
            }
        }
        // Made again by another writer, swapped in at once: what it saved must stay.
        var fresh = data + "-fresh";
        using (var other = PreferenceStore.Open(fresh, new Log(null, false), LockHolderKind.Command))
        {
            other.SetString("Acknowledged", "yes");
            other.Flush();
        }
        // The value -100 is AT_FDCWD and the flag 2 is RENAME_EXCHANGE, which swaps the two
        // folders in one step. Deleting and renaming would leave a gap in which the game could
        // make the folder itself.
        if (renameat2(-100, fresh, -100, data, 2) != 0)
        {
            Fault("the folders could not be swapped");
            return;
        }
        Frames(30);
        using var onDisk = PreferenceStore.OpenReadOnly(data, new Log(null, false));
        // The other writer never set "Frame", so finding it means the game saved into a folder
        // that is not its own.
        if (onDisk.GetString("Acknowledged") != "yes" || onDisk.HasKey("Frame"))
        {
            Fault("a game wrote over a folder made again by another writer");
        }
        if (engine.Prefs.SaveProblem is null)
        {
            Fault("a game that lost its folder did not say so");
        }
    }

    private void OddFile(string name, string kind)
    {
        var dir = Fresh();
        var data = Path.Combine(dir, "data");
        // The log lives under the state folder, not in the data folder with the others.
        var path = name == "norva.log" ? Path.Combine(dir, "norva", name) : Path.Combine(data, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (kind == "fifo")
        {
            MakeFifo(path);
        }
        else
        {
            File.CreateSymbolicLink(path, kind);
        }
        // Only the lock decides whether the game can save, so it alone leads to exit 3; the game
        // must do without the other files.
        int expected = name == "prefs.lock" ? 3 : 0;
        if (Norva(dir, "--headless", "--scene", "Menu", "--frames", "30", "--data-dir", data) is { } game && game.Exit != expected)
        {
            Fault($"{name} as {kind}: exit {game.Exit}: {game.Err.Split('\n')[0]}");
        }
    }

    /// <summary>
    /// Ends a game by signal while its saves fail. The exit code and the message must both still
    /// tell the player that progress was lost.
    /// </summary>
    private void Signal(int signal)
    {
        var dir = Fresh();
        var blocked = Path.Combine(dir, "blocked");
        // A plain file in the folder's place makes every save fail.
        File.WriteAllText(blocked, "a file where the data folder goes");
        using var game = NorvaChild.Start(dir, ["--headless", "--scene", "Menu", "--data-dir", blocked]);
        // The signal is sent only after the game has reported a failed save; sent earlier, it
        // could hit a game that is still starting.
        if (!game.WaitForError("could not be saved", Limit))
        {
            Fault($"signal {signal}: the game never said saves fail");
            return;
        }
        game.Signal(signal);
        try
        {
            var (exit, _, err) = game.Wait(Limit);
            if (exit != 3 || !err.Contains("progress was not saved", StringComparison.Ordinal))
            {
                Fault($"signal {signal}: exit {exit}, {(err.Contains("progress was not saved", StringComparison.Ordinal) ? "said" : "did not say")} progress was not saved");
            }
        }
        catch (Xunit.Sdk.XunitException)
        {
            Fault($"signal {signal}: the game did not end");
        }
    }

    /// <summary>
    /// Waits for mkfifo to end, so that the FIFO exists before a caller starts a game on it.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path])!;
        mkfifo.WaitForExit();
    }

    /// <summary>
    /// Linux only, and it returns 0 on success. The test returns before reaching it on other
    /// systems.
    /// </summary>
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int renameat2(int olddirfd, string oldpath, int newdirfd, string newpath, uint flags);

    /// <summary>
    /// When the test was skipped the folder was never made; the exception for that is an
    /// IOException and is swallowed here.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Writes a key every frame, as a game in play does.</summary>
public sealed class EveryFrameWriter : Component
{
    /// <summary>
    /// The value changes in each frame, so there is something new to save each time.
    /// </summary>
    protected override void Update() => Prefs.SetInt("Frame", Prefs.GetInt("Frame") + 1);
}
