/*
 * Runs the real program in child processes and checks that the lock, the log and other files near
 * the save can neither hang it nor hide a failed save. Each test prepares the folder, starts the
 * game through NorvaChild with a time limit, then checks the exit code and the text on stderr.
 * Exit 0 means a normal run and exit 3 a run whose progress was not saved. The tests need Linux
 * and return early elsewhere.
 */
using System.Diagnostics;

namespace Norva.Desktop.Tests.Cli;

/// <summary>The files around the save, against the real program in processes of its own.</summary>
public sealed class BesideTheSaveTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "norva-beside-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so none of them sees another's
    /// files.
    /// </summary>
    public BesideTheSaveTests()
    {
        Directory.CreateDirectory(_root);
        DataDir = Path.Combine(_root, "data");
        Directory.CreateDirectory(DataDir);
    }

    private string DataDir { get; }

    /// <summary>
    /// The children get the root as their state folder and keep their log in "norva" below it.
    /// </summary>
    private string LogFile => Path.Combine(_root, "norva", "norva.log");

    [Fact]
    public void A_game_starts_while_reads_run_and_waits_a_moment_for_a_command()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // A read makes no lock and leaves one that is a link alone.
        var victim = Path.Combine(_root, "victim.txt");
        File.WriteAllText(victim, "kept");
        File.CreateSymbolicLink(Path.Combine(DataDir, "prefs.lock"), victim);
        // Exit 1 is the answer for a key that is not there, which shows that the read got past the
        // odd lock.
        Assert.Equal(1, NorvaChild.Run(_root, RunLimit, "prefs", "get", "Score", "--data-dir", DataDir).Exit);
        Assert.Equal("kept", File.ReadAllText(victim));
        // The link has to go before the next part, because a game does take the lock and would be
        // refused.
        File.Delete(Path.Combine(DataDir, "prefs.lock"));

        // A backup tool polling the save all the time never keeps a game out.
        using var poller = NorvaChild.Start(_root, ["prefs", "list", "--data-dir", DataDir],
            shell: "while :; do \"$0\" \"$@\" >/dev/null 2>&1; done; :");
        for (int i = 0; i < 6; i++)
        {
            var game = NorvaChild.Run(_root, RunLimit, "--headless", "--frames", "5", "--data-dir", DataDir);
            Assert.True(game.Exit == 0, $"start {i + 1} beside the reader: exit {game.Exit}\n{game.Err}");
        }
        // Ends the reader here so that the next part tests the command's hold alone. The using
        // disposes it again at the end of the test.
        poller.Dispose();

        // A command holding the folder for a moment (a prefs set) delays a game, but does not refuse it.
        using (var log = new Log(null, toConsole: false))
        {
            // The test process itself holds the folder, in the role of a running command.
            var command = PreferenceStore.Open(DataDir, log, LockHolderKind.Command);
            using var game = NorvaChild.Start(_root, ["--headless", "--frames", "5", "--data-dir", DataDir]);
            // Gives the game 700 ms to start and meet the held folder before it is let go.
            Thread.Sleep(700);
            command.Dispose();
            var outcome = game.Wait(RunLimit);
            Assert.True(outcome.Exit == 0, $"exit {outcome.Exit}\n{outcome.Err}");
        }
    }

    [Theory]
    [InlineData(1)] // SIGHUP: the terminal was closed
    [InlineData(3)] // SIGQUIT: Ctrl+\
    public void A_signal_to_end_with_saves_failing_still_says_progress_was_not_saved(int signal)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var blocked = Path.Combine(_root, "blocked");
        File.WriteAllText(blocked, "a file where the data folder goes");
        using var game = NorvaChild.Start(_root, ["--headless", "--scene", "Menu", "--data-dir", blocked], defaultSignals: true);
        // Waiting for this line makes sure a save has already failed when the signal arrives.
        Assert.True(game.WaitForError("could not be saved", RunLimit), game.Err);
        game.Signal(signal);
        var (exit, _, err) = game.Wait(RunLimit);
        Assert.Equal(3, exit);
        Assert.Contains("norva: progress was not saved: ", err);
    }

    [Fact]
    public void A_save_past_the_file_size_limit_is_a_failed_save_not_a_silent_death()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using (var log = new Log(null, toConsole: false))
        using (var store = PreferenceStore.Open(DataDir, log))
        {
            // The 40,000 characters make the existing save larger than the limit set for the game
            // below, so writing it again must fail.
            store.SetString("Pad", new string('x', 40_000));
            Assert.True(store.Flush());
        }
        // 16 KiB: the menu's first-start save cannot be written whole.
        using var game = NorvaChild.Start(_root, ["--headless", "--scene", "Menu", "--frames", "30", "--data-dir", DataDir], shell: "ulimit -f 16");
        var (exit, _, err) = game.Wait(RunLimit);
        Assert.True(exit == 3, $"exit {exit}\n{err}");
        Assert.Contains("norva: progress was not saved: ", err);
        using var onDisk = PreferenceStore.OpenReadOnly(DataDir, new Log(null, false));
        // The failed save must leave the earlier file whole, not cut off at the limit.
        Assert.Equal(40_000, onDisk.GetString("Pad").Length);
    }

    /// <summary>
    /// Each row holds the file's name, its kind (a FIFO or a link's target), the exit code and the
    /// text expected on stderr. The {0} is filled with the file's path, and an empty text means
    /// that none is checked.
    /// </summary>
    public static TheoryData<string, string, int, string> OddFiles => new()
    {
        { "analytics.jsonl", "fifo", 0, "" },
        { "ads.json", "fifo", 0, "" },
        { "ads.json", "/dev/zero", 0, "" },
        { "prefs.lock", "fifo", 3, "the lock {0} is refused: it is a FIFO (named pipe)" },
        { "norva.log", "fifo", 0, "log file {0} cannot be opened: it is a FIFO (named pipe)" },
        { "norva.log", "/dev/full", 0, "log file {0} cannot be opened: it is a character device, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task A_file_beside_the_save_that_is_not_a_regular_file_neither_hangs_nor_crashes_the_game(string name, string kind, int exit, string said)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var path = name == "norva.log" ? LogFile : Path.Combine(DataDir, name);
        // The log's folder does not exist yet at this point; for files in the data folder this
        // changes nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (kind == "fifo")
        {
            using var mkfifo = Process.Start("mkfifo", [path])!;
            await mkfifo.WaitForExitAsync();
        }
        else
        {
            File.CreateSymbolicLink(path, kind);
        }
        // Run has its own time limit, so a game stuck on opening the file fails the test instead
        // of stalling it.
        var outcome = NorvaChild.Run(_root, RunLimit, "--headless", "--scene", "Menu", "--frames", "30", "--data-dir", DataDir);
        Assert.True(outcome.Exit == exit, $"exit {outcome.Exit}\n{outcome.Err}");
        if (said.Length > 0)
        {
            Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, said, path), outcome.Err);
        }
        // The refused lock is left out, as that run has more to say about its lost progress.
        if (exit == 0)
        {
            // Only what the player must know reaches the console, once.
            Assert.True(outcome.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 1, outcome.Err);
        }
    }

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
