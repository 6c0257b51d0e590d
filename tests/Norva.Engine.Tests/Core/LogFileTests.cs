using System.Text.RegularExpressions;

namespace Norva.Engine.Tests.Core;

/// <summary>The log file's lines (time, process, the text as written), each run's header, rotation with a cap, and whole lines from two writers.</summary>
public sealed partial class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("norva-logfile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d (\d+) (.*)$")]
    private static partial Regex FileLine();

    [Fact]
    public void Every_line_carries_its_time_and_process_and_each_run_starts_with_a_header()
    {
        var path = Path.Combine(_dir, "norva.log");
        var at = new DateTimeOffset(2027, 1, 3, 19, 35, 12, 345, TimeSpan.FromHours(1));
        for (int run = 0; run < 2; run++)
        {
            using var log = new Log(path, toConsole: false, clock: () => at);
            log.Write("  two  leading,  doubled  and trailing  ");
            log.Error("it failed", new InvalidOperationException("why"));
        }

        var lines = File.ReadAllLines(path);
        Assert.All(lines, l => Assert.Matches(FileLine(), l));
        Assert.StartsWith($"2027-01-03T19:35:12.345+01:00 {Environment.ProcessId} ", lines[0]);
        var texts = lines.Select(LogFile.TextOf).ToList();
        var headers = texts.Where(t => t.StartsWith(LogFile.HeaderMark, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, headers.Count);
        Assert.Contains($"starts, process {Environment.ProcessId}: ", headers[0]);
        Assert.Contains(".NET ", headers[0]);
        Assert.Equal(["  two  leading,  doubled  and trailing  ", "it failed"], texts[1..3]);
        // The stack's lines each carry the time and process too, so nothing in the file is unattributed.
        Assert.Contains(texts, t => t.Contains("InvalidOperationException: why", StringComparison.Ordinal));
        // A line without a stamp reads as it is.
        Assert.Equal("plain", LogFile.TextOf("plain"));
    }

    [Fact]
    public void A_full_log_is_turned_over_keeping_three_older_files_each_opening_with_a_header()
    {
        var path = Path.Combine(_dir, "norva.log");
        const long cap = 4096;
        int written = 0;
        for (int run = 0; run < 3; run++)
        {
            using var log = new Log(path, toConsole: false, rotateBytes: cap);
            for (int i = 0; i < 150; i++)
            {
                log.Write($"run {run} line {written++} " + new string('x', 20));
            }
        }

        string[] files = [path, LogFile.Old(path, 1), LogFile.Old(path, 2), LogFile.Old(path, 3)];
        Assert.All(files, f => Assert.True(File.Exists(f), f));
        Assert.False(File.Exists(LogFile.Old(path, 4)));
        foreach (var f in files)
        {
            Assert.InRange(new FileInfo(f).Length, 1, cap + 512);
            var texts = File.ReadAllLines(f).Select(LogFile.TextOf).ToList();
            Assert.StartsWith(LogFile.HeaderMark, texts[0]);
        }
        // Oldest to newest, the kept lines run on without a gap: only the oldest files went.
        var numbers = files.Reverse().SelectMany(File.ReadAllLines).Select(LogFile.TextOf)
            .Where(t => t.StartsWith("run ", StringComparison.Ordinal)).Select(t => int.Parse(t.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(written - 1, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void Two_writers_on_one_log_never_split_each_others_lines()
    {
        // Two games on one state folder: two logs, each with a file handle of its own.
        var path = Path.Combine(_dir, "norva.log");
        using var a = new Log(path, toConsole: false);
        using var b = new Log(path, toConsole: false);
        var line = new string('a', 300);
        Parallel.For(0, 2, w =>
        {
            var log = w == 0 ? a : b;
            for (int i = 0; i < 2000; i++)
            {
                log.Write($"{w}:{i}:{line}");
            }
        });
        Assert.True(a.Flush() && b.Flush());

        var texts = File.ReadAllLines(path).Select(LogFile.TextOf).Where(t => !t.StartsWith(LogFile.HeaderMark, StringComparison.Ordinal)).ToList();
        Assert.Equal(4000, texts.Count);
        Assert.All(texts, t => Assert.Matches(@"^[01]:\d+:a{300}$", t));
    }
}
