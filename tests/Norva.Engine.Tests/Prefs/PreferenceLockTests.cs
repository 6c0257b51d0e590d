/*
 * Checks how the store takes and keeps the lock on its data folder. Some tests put an odd thing at
 * the lock's path or let two stores in this process compete for the folder. The others start a
 * game as a child process, follow the lines it prints, and remove or swap its folder while it is
 * saving. SkipDone and WaitForLog take lines from the same queue and drop those they don't want,
 * so the order in which a test calls them matters.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Norva.Engine.Tests.Prefs;

/// <summary>The folder's lock: never written through a link, never a FIFO, and never kept on a folder that was made again.</summary>
public class PreferenceLockTests
{
    /// <summary>
    /// The limit for WaitForLog as a whole, not for each line.
    /// </summary>
    private static readonly TimeSpan LineWait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The second value is the text expected after "is refused:" in SaveProblem. Both kinds of link
    /// share one reason, as the target makes no difference.
    /// </summary>
    public static TheoryData<string, string> OddLocks => new()
    {
        { "a link to another file", "a lock is never taken through a symbolic link" },
        { "a dangling link", "a lock is never taken through a symbolic link" },
        { "a FIFO", "it is a FIFO (named pipe)" },
        { "a folder", "it is a folder" },
    };

    [Theory]
    [MemberData(nameof(OddLocks))]
    public async Task A_lock_that_is_not_a_regular_file_is_refused_and_nothing_is_written_through_it(string kind, string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var folder = new PrefsTestFolder();
        var lockPath = folder.File("prefs.lock");
        var victim = folder.File("victim.txt");
        File.WriteAllText(victim, "a file of the player's own");
        switch (kind)
        {
            case "a link to another file":
                File.CreateSymbolicLink(lockPath, victim);
                break;
            case "a dangling link":
                // Opening this link to create a file would make "nowhere" at its far end, which is
                // checked for below.
                File.CreateSymbolicLink(lockPath, folder.File("nowhere"));
                break;
            case "a FIFO":
                await Fifo.Make(lockPath);
                break;
            default:
                Directory.CreateDirectory(lockPath);
                break;
        }

        // Opening a FIFO can block until its other end is opened, so this runs on its own thread
        // under a time limit. The store is closed inside, so the results are carried out as a
        // tuple.
        var open = Task.Run(() =>
        {
            using var store = folder.Open();
            store.SetInt("Score", 7);
            return (Saved: store.Flush(), Problem: store.SaveProblem);
        });
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))) == open, $"a lock that is {kind} hung the store");
        var (saved, problem) = await open;

        // The values stay in memory with the reason named; nothing is written anywhere else.
        Assert.False(saved);
        Assert.Contains($"the lock {lockPath} is refused: {reason}", problem);
        Assert.Equal("a file of the player's own", File.ReadAllText(victim));
        Assert.False(File.Exists(folder.File("nowhere")));
        Assert.False(File.Exists(folder.Main));

        // Once the odd lock is gone the store saves as ever.
        if (Directory.Exists(lockPath))
        {
            Directory.Delete(lockPath);
        }
        else
        {
            // Deleting a link removes the link and leaves its target, so the victim file can be
            // checked once more at the end.
            File.Delete(lockPath);
        }
        using (var store = folder.Open())
        {
            store.SetInt("Score", 8);
            Assert.True(store.Flush());
        }
        Assert.Equal("a file of the player's own", File.ReadAllText(victim));
    }

    [Fact]
    public async Task A_game_waits_a_moment_for_a_command_that_holds_the_folder_but_not_for_a_game()
    {
        using var folder = new PrefsTestFolder();
        var command = PreferenceStore.Open(folder.Path, folder.Log, LockHolderKind.Command);
        // The command lets go after about 300 ms on another thread, while the game is already
        // trying to open the folder.
        var release = Task.Delay(300).ContinueWith(_ => command.Dispose(), TaskScheduler.Default);
        var clock = Stopwatch.StartNew();
        using (var game = folder.Open())
        {
            // Less than 250 ms would mean the game got in while the command still held the folder;
            // the upper bound leaves room for a slow machine.
            Assert.InRange(clock.Elapsed.TotalMilliseconds, 250, 3000);
        }
        await release;

        using var first = folder.Open();
        clock.Restart();
        var refused = Assert.Throws<DataFolderInUseException>(() => PreferenceStore.Open(folder.Path, new Log(null, false)));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), "a game held by another game is refused at once");
        // Both stores live in this process, so the holder named is the test's own process id. The
        // lock therefore works within a process as well as between two.
        Assert.Equal(Environment.ProcessId, refused.Holder);
    }

    [Fact]
    public void A_game_whose_folder_vanishes_makes_it_again_and_saves_there()
    {
        using var folder = new PrefsTestFolder();
        using var child = PreferenceCrashTests.StartChild(folder.Path);
        var lines = PreferenceCrashTests.ReadLines(child);
        Assert.Equal("start 0", PreferenceCrashTests.Take(lines, child));
        // Five finished rounds make sure the child is well into saving before its folder is taken
        // away.
        SkipDone(lines, child, 5);

        DeleteWhileWritten(folder.Path);
        var said = WaitForLog(lines, child, "vanished while the game ran; making it again");
        Assert.Contains(folder.Path, said);
        // These rounds come after the log line, so they ran with the folder made again. The kill
        // that follows gives the child no chance of a closing save.
        SkipDone(lines, child, 5);
        child.Kill();
        child.WaitForExit();

        using var reopened = PreferenceStore.OpenReadOnly(folder.Path, new Log(null, false));
        Assert.True(reopened.GetInt("Next") > 0, "the game's values are saved in the folder made again");
    }

    [Fact]
    public void A_game_never_writes_over_a_folder_made_again_by_another_writer()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var folder = new PrefsTestFolder();
        using var child = PreferenceCrashTests.StartChild(folder.Path);
        var lines = PreferenceCrashTests.ReadLines(child);
        Assert.Equal("start 0", PreferenceCrashTests.Take(lines, child));
        SkipDone(lines, child, 5);

        // The folder is removed and made again by a command that saves a value and lets go; the
        // swap is atomic, so the game cannot slip a save in between.
        var fresh = folder.Path + "-fresh";
        // The new folder is built beside the old one, since a rename cannot cross file systems,
        // and its store is closed before the swap.
        using (var command = PreferenceStore.Open(fresh, new Log(null, false), LockHolderKind.Command))
        {
            command.SetString("Acknowledged", "yes");
            Assert.True(command.Flush());
        }
        // Both paths exist at every moment. Afterwards the command's folder is at the game's path,
        // and the game's old folder is at the "-fresh" path.
        Assert.Equal(0, renameat2(-100, fresh, -100, folder.Path, 2 /* RENAME_EXCHANGE */));

        var said = WaitForLog(lines, child, "was removed while the game ran");
        Assert.Contains("this run no longer saves", said);
        // Twenty more rounds show that the game plays on without saving, and give it ample chance
        // to write over the folder if it were going to.
        SkipDone(lines, child, 20);
        child.Kill();
        child.WaitForExit();
        // After the swap this is the game's old folder, which lies outside the test folder and
        // needs its own removal.
        Directory.Delete(fresh, recursive: true);

        using var onDisk = PreferenceStore.OpenReadOnly(folder.Path, new Log(null, false));
        Assert.Equal("yes", onDisk.GetString("Acknowledged"));
        Assert.False(onDisk.HasKey("Next"), "the game wrote over the folder made again");
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int renameat2(int olddirfd, string oldpath, int newdirfd, string newpath, uint flags);

    private static void DeleteWhileWritten(string path)
    {
        // The game keeps adding temporary files; try until the folder is gone.
        for (int attempt = 0; ; attempt++)
        {
            // A file added during the delete makes it fail with an IOException, so it is tried
            // again at once. From the hundredth retry on, such an error is let through and fails
            // the test.
            try
            {
                Directory.Delete(path, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 100)
            {
            }
            catch (DirectoryNotFoundException)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Lines of other kinds are thrown away, log lines too, so a log line that matters must be
    /// awaited before calling this.
    /// </summary>
    private static void SkipDone(BlockingCollection<string?> lines, Process child, int count)
    {
        for (int seen = 0; seen < count;)
        {
            if (PreferenceCrashTests.Take(lines, child).StartsWith("done ", StringComparison.Ordinal))
            {
                seen++;
            }
        }
    }

    /// <summary>
    /// Reads on until a log line contains the text, dropping "done" lines and keeping other log
    /// lines for the failure message. The deadline is looked at between lines only.
    /// </summary>
    private static string WaitForLog(BlockingCollection<string?> lines, Process child, string part)
    {
        var until = DateTime.UtcNow + LineWait;
        var seen = new List<string>();
        while (DateTime.UtcNow < until)
        {
            var line = PreferenceCrashTests.Take(lines, child);
            if (line.StartsWith("log ", StringComparison.Ordinal))
            {
                if (line.Contains(part, StringComparison.Ordinal))
                {
                    return line;
                }
                seen.Add(line);
            }
        }
        Assert.Fail($"the game never logged \"{part}\"; it logged: {string.Join(" | ", seen)}");
        // Assert.Fail throws, so this is never reached and just gives the method a value to
        // return.
        return "";
    }
}

/// <summary>Real named pipes for tests of files that are not what they claim.</summary>
internal static class Fifo
{
    public static async Task Make(string path)
    {
        // The path is passed as a list item, so a space in it does not split it into two
        // arguments.
        using var mkfifo = Process.Start("mkfifo", [path])!;
        await mkfifo.WaitForExitAsync();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
