/*
 * Exercises the log, the user folder lookup and the link opener through their visible results. The
 * log tests write through a Log, then compare what it holds in memory with the text read back from
 * the file or from captured console writers. File contents are read only after the log is disposed
 * or flushed, because lines reach the disk from a queue. The folder and link tests pass in their
 * own environment lookup and opener, so neither the machine's settings nor a real browser plays a
 * part.
 */
namespace Norva.Engine.Tests.Core;

public sealed class LogAndPlatformTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: the log has to create the folders it needs, and Dispose must
    /// allow for tests that never touch the disk. xUnit makes a new instance per test case, so
    /// cases don't share a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "norva-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// Leading, trailing and doubled spaces, an empty line and non-ASCII text would each show up
    /// any trimming, skipping or wrong encoding.
    /// </summary>
    private static readonly string[] Lines =
    [
        " GamePlay  Home",
        "Mode_started_Wash ",
        "  two  leading,  doubled  and trailing  ",
        "",
        "ünïcode ✓",
    ];

    [Fact]
    public void LinesAreKeptExactlyInMemoryAndInTheFile()
    {
        var path = Path.Combine(_dir, "state", "norva", "norva.log");
        // The inner scope disposes the log before the file is read, which gets the queued lines
        // written out first.
        using (var log = new Log(path, toConsole: false))
        {
            foreach (var line in Lines)
            {
                log.Write(line);
            }
            log.Error("delayed call X failed", new InvalidOperationException("why"));
            Assert.Equal([.. Lines, "delayed call X failed"], log.LinesSince(0));
            Assert.True(log.Contains(" GamePlay  Home"));
            Assert.False(log.Contains("GamePlay Home"));
            // The argument is a zero-based line index: the five sample lines take 0 to 4 and the
            // error takes 5, so 4 returns the last sample and the error.
            Assert.Equal(["ünïcode ✓", "delayed call X failed"], log.LinesSince(4));
        }
        // In the file, after each line's time and process id; the run's header comes first.
        var written = Texts(path);
        Assert.StartsWith(LogFile.HeaderMark, written[0]);
        // Dropping the header lines the file up with the sample array, so the error sits at index
        // 5 and its stack starts at 6.
        written = written[1..];
        Assert.Equal(Lines, written.Take(Lines.Length));
        Assert.Equal("delayed call X failed", written[Lines.Length]);
        // The stack goes to the file only, after the line.
        Assert.Contains("InvalidOperationException: why", written[Lines.Length + 1]);

        // A second run appends rather than overwriting the last run's log.
        using (var again = new Log(path, toConsole: false))
        {
            again.Write("next run");
        }
        var both = Texts(path);
        // Index 0 is the first run's header. Finding that run's first line at 1, and a second
        // header just before the last line, proves the file was appended to.
        Assert.Equal(" GamePlay  Home", both[1]);
        Assert.StartsWith(LogFile.HeaderMark, both[^2]);
        Assert.Equal("next run", both[^1]);
    }

    private static string[] Texts(string path) => [.. File.ReadAllLines(path).Select(LogFile.TextOf)];

    /// <summary>
    /// Expected output is joined with a bar, so "diagnostic|said" means two lines in that order.
    /// With the console off nothing is printed, not even errors, and verbose doesn't override that.
    /// </summary>
    [Theory]
    // console on, verbose, with a file -> what standard output and standard error show
    [InlineData(true, false, true, "said", "warned|failed")]
    [InlineData(true, true, true, "diagnostic|said", "warned|failed")]
    [InlineData(false, true, true, "", "")]
    // Without a file the console is the only place a diagnostic can go.
    [InlineData(true, false, false, "diagnostic|said", "warned|failed")]
    public void The_console_gets_warnings_errors_and_promised_lines_and_verbose_mirrors_the_rest(bool console, bool verbose, bool withFile, string stdout, string stderr)
    {
        var path = withFile ? Path.Combine(_dir, "route.log") : null;
        var output = new StringWriter();
        var error = new StringWriter();
        using (var log = new Log(path, console, verbose, output, error))
        {
            log.Write("diagnostic");
            log.Say("said");
            log.Warn("warned");
            log.Error("failed", new InvalidOperationException("stack"));
            // Memory receives all four lines in the order written, whatever the console settings
            // are.
            Assert.Equal(["diagnostic", "said", "warned", "failed"], log.LinesSince(0));
        }
        static string Lines(StringWriter w) => string.Join('|', w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(stdout, Lines(output));
        Assert.Equal(stderr, Lines(error));
        if (path is not null)
        {
            // The range skips the header and stops before the stack lines that follow "failed".
            Assert.Equal(["diagnostic", "said", "warned", "failed"], Texts(path)[1..5]);
        }
    }

    [Fact]
    public void LongSessionsKeepTheNewestLinesInMemoryAndAllInTheFile()
    {
        var path = Path.Combine(_dir, "long.log");
        using var log = new Log(path, toConsole: false);
        int total = Log.MaxKeptLines + 500;
        for (int i = 0; i < total; i++)
        {
            log.Write($"line {i}");
        }
        // Count goes on counting lines that memory has dropped, so indexes taken from it stay
        // valid as starting points after old lines are gone.
        Assert.Equal(total, log.Count);
        Assert.Equal([$"line {total - 2}", $"line {total - 1}"], log.LinesSince(total - 2));
        // The start index is inclusive: searching from the last line finds that line but not the
        // one before it.
        Assert.True(log.Contains($"line {total - 1}", from: total - 1));
        Assert.False(log.Contains($"line {total - 2}", from: total - 1));
        // The file is written from a queue: every line is there once it has drained.
        Assert.True(log.Flush());
        // The extra line is the run's header.
        Assert.Equal(total + 1, File.ReadLines(path).Count());
    }

    [Fact]
    public void UnwritableLogFileFallsBackToMemoryAndConsole()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where the log's parent folder should be, so the log can't be opened
        // there. The constructor must survive that without throwing.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        using var log = new Log(Path.Combine(blocker, "norva.log"), toConsole: false);
        log.Write("still here");
        Assert.True(log.Contains("still here"));
    }

    /// <summary>
    /// An unset, empty or relative variable is ignored in favour of the default under the home
    /// folder; only an absolute path is taken.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/state", "/xdg/data/norva", "/xdg/state/norva")]
    [InlineData(null, null, "/home/p/.local/share/norva", "/home/p/.local/state/norva")]
    [InlineData("", "", "/home/p/.local/share/norva", "/home/p/.local/state/norva")]
    [InlineData("relative/data", "./state", "/home/p/.local/share/norva", "/home/p/.local/state/norva")]
    public void FoldersFollowTheXdgRules(string? dataHome, string? stateHome, string expectedData, string expectedState)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["XDG_STATE_HOME"] = stateHome };
        string? Lookup(string name) => env.GetValueOrDefault(name);
        Assert.Equal(expectedData, UserFolders.XdgDataDir(Lookup, "/home/p"));
        Assert.Equal(expectedState, UserFolders.XdgStateDir(Lookup, "/home/p"));
    }

    [Theory]
    [InlineData("https://example.org/norva?id=1", true)]
    [InlineData("http://example.org/privacy", true)]
    [InlineData("", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org/no-scheme", false)]
    public void OnlyWebAddressesReachTheLinkOpener(string url, bool opened)
    {
        using var log = new Log(toConsole: false);
        var platform = new PlatformServices(log);
        var seen = new List<string>();
        platform.LinkOpener = seen.Add;
        platform.OpenUrl(url);
        Assert.Equal(opened ? 1 : 0, seen.Count);
        // Single also checks that one call logs exactly one line, whether the link was opened or
        // refused.
        var line = log.LinesSince(0).Single();
        if (opened)
        {
            Assert.Equal($"open link {url}", line);
        }
        else
        {
            Assert.StartsWith("link not opened (", line, StringComparison.Ordinal);
            Assert.EndsWith($": \"{url}\"", line, StringComparison.Ordinal);
        }
    }
}
