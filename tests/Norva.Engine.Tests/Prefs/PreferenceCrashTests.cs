using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Text;
using Norva.Tests.Shared;
using Xunit.Abstractions;

namespace Norva.Engine.Tests.Prefs;

/// <summary>
/// Kills a game process (Norva.PrefsCrashChild) with SIGKILL at random points of its frames and
/// checks that every write it reported as past the end of a frame is on disk, whole. The child
/// writes K{n}, T{n % 13}, Pad, progress keys, every fourth frame a ghost file, and Next = n + 1
/// in frame n; each run resumes from Next.
/// The number of kills is NORVA_SOAK_KILL_ROUNDS (60 by default; scripts/soak runs 1,000).
/// </summary>
public class PreferenceCrashTests(ITestOutputHelper output)
{
    private const int Kills = 60;

    // The crash child's exit code when the folder is held (it is started, not referenced).
    private const int ChildHeldExit = 3;
    private static readonly TimeSpan LineWait = TimeSpan.FromSeconds(30);

    /// <summary>A breach found after a kill, by kind: the file is not whole, a write it acknowledged is gone, or it went back.</summary>
    private sealed class StoreFault(string kind, string message) : Exception(message)
    {
        public string Kind { get; } = kind;
    }

    [Fact]
    public void Every_write_reported_before_a_kill_is_on_disk_and_the_file_is_always_whole()
    {
        int rounds = Soak.Setting("KILL_ROUNDS", Kills);
        using var folder = new PrefsTestFolder();
        var rng = new Random(Soak.Setting("SEED", 20261223));
        var clock = Stopwatch.StartNew();
        var faults = new Dictionary<string, List<string>> { ["corrupt"] = [], ["lost"] = [], ["regression"] = [] };
        int reported = -1;
        int next = 0;

        for (int kill = 0; kill < rounds; kill++)
        {
            using var child = StartChild(folder.Path);
            var lines = ReadLines(child);
            // Now and then kill it while it is still starting, before it has said anything.
            bool early = kill % 8 == 7;
            if (!early)
            {
                var start = Take(lines, child);
                Assert.Equal($"start {next}", start);
                int frames = rng.Next(0, 40);
                for (int i = 0; i < frames; i++)
                {
                    Record(Take(lines, child), ref reported);
                }
                Thread.SpinWait(rng.Next(0, 100_000));
            }
            else
            {
                Thread.Sleep(rng.Next(0, 60));
            }
            child.Kill();
            child.WaitForExit();
            // Lines already written before the kill still count; a line cut short does not.
            Drain(lines, ref reported);

            try
            {
                next = Verify(folder, reported, kill);
            }
            catch (StoreFault fault)
            {
                faults[fault.Kind].Add(fault.Message);
                // A file that does not parse leaves nothing to resume from.
                if (fault.Kind == "corrupt")
                {
                    break;
                }
                next = OnDisk(folder)!["Next"].Int;
                reported = Math.Min(reported, next - 1);
            }
        }
        Soak.Report(
            $"kill: {rounds} rounds of the frame-loop writer, {reported + 1} frames acknowledged, {faults["corrupt"].Count} corrupt, {faults["lost"].Count} lost, {faults["regression"].Count} regressions, {clock.Elapsed.TotalSeconds:0} s",
            output.WriteLine);
        Assert.Empty(faults["corrupt"]);
        Assert.Empty(faults["lost"]);
        Assert.Empty(faults["regression"]);
        Assert.True(reported > rounds, $"the child got through only {reported + 1} frames in {rounds} runs");
        // A save cut off by a kill leaves its temporary file only until the next game saves.
        Assert.True(Directory.GetFiles(Path.Combine(folder.Path, "ghosts"), "*.tmp*").Length <= 2, "ghost temporary files pile up");
    }

    [Fact]
    public void A_second_writer_is_refused_while_the_first_runs_and_a_reader_never_sees_a_partial_file()
    {
        using var folder = new PrefsTestFolder();
        var problems = new ConcurrentQueue<string>();
        int reads = 0;
        using var stop = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            bool seen = false;
            while (!stop.IsCancellationRequested)
            {
                byte[] bytes;
                try
                {
                    bytes = File.ReadAllBytes(folder.Main);
                }
                catch (FileNotFoundException)
                {
                    if (seen)
                    {
                        problems.Enqueue("prefs.json was missing");
                    }
                    continue;
                }
                catch (IOException ex)
                {
                    problems.Enqueue("prefs.json could not be read: " + ex.Message);
                    continue;
                }
                seen = true;
                reads++;
                if (PrefsFileFormat.TryParse(bytes, out var reason) is null)
                {
                    problems.Enqueue($"prefs.json of {bytes.Length} bytes: {reason}");
                }
            }
        })
        { IsBackground = true };
        reader.Start();

        int reported = -1;
        using (var first = StartChild(folder.Path))
        {
            var lines = ReadLines(first);
            Assert.Equal("start 0", Take(lines, first));
            for (int i = 0; i < 20; i++)
            {
                Record(Take(lines, first), ref reported);
            }
            // A second game started on the folder while the first is writing says so and leaves it alone.
            for (int attempt = 0; attempt < 3; attempt++)
            {
                using var second = StartChild(folder.Path);
                var said = Take(ReadLines(second), second);
                Assert.StartsWith($"held another Norva (process {first.Id}) is using the data folder {folder.Path}", said);
                Assert.True(second.WaitForExit(30_000));
                Assert.Equal(ChildHeldExit, second.ExitCode);
                for (int i = 0; i < 10; i++)
                {
                    Record(Take(lines, first), ref reported);
                }
            }
            first.Kill();
            first.WaitForExit();
            Drain(lines, ref reported);
        }
        int next = Verify(folder, reported, 0);

        // Once the first is gone the folder is free, and nothing it acknowledged is lost.
        using (var second = StartChild(folder.Path))
        {
            var lines = ReadLines(second);
            Assert.Equal($"start {next}", Take(lines, second));
            for (int i = 0; i < 20; i++)
            {
                Record(Take(lines, second), ref reported);
            }
            second.Kill();
            second.WaitForExit();
            Drain(lines, ref reported);
        }
        Verify(folder, reported, 1);

        stop.Cancel();
        reader.Join();
        Assert.Empty(problems);
        Assert.True(reads > 20, $"the reader got through only {reads} reads");
        // Every save had a temporary file of its own, and none is left behind.
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.json.tmp*"));
    }

    private static void Drain(BlockingCollection<string?> lines, ref int reported)
    {
        while (lines.TryTake(out var line, LineWait) && line is not null)
        {
            if (!line.StartsWith("start ", StringComparison.Ordinal))
            {
                Record(line, ref reported);
            }
        }
    }

    /// <summary>Checks the file on disk is one whole end-of-frame state that holds every reported write; returns its Next.</summary>
    private static int Verify(PrefsTestFolder folder, int reported, int kill)
    {
        string context = $"after kill {kill + 1} (reported up to frame {reported})";
        if (!File.Exists(folder.Main))
        {
            if (reported >= 0)
            {
                throw new StoreFault("corrupt", $"{context}: prefs.json is missing");
            }
            return 0;
        }
        var values = OnDisk(folder) ?? throw new StoreFault("corrupt", $"{context}: prefs.json does not parse");

        int next = values["Next"].Int;
        if (next <= reported)
        {
            throw new StoreFault("regression", $"{context}: Next is {next}");
        }
        for (int n = 0; n < next; n++)
        {
            if (!values.TryGetValue("K" + n, out var k) || k.IsText || k.Int != n)
            {
                throw new StoreFault("lost", $"{context}: K{n} is lost or wrong");
            }
        }
        if (values.ContainsKey("K" + next))
        {
            throw new StoreFault("corrupt", $"{context}: K{next} was saved without its Next");
        }
        int last = next - 1;
        if (values["T" + (last % 13)].Text != $"v{last} \"é\"\n😀" || values["Pad"].Text!.Length != last * 7919 % 20000
            || values.Count != next + Math.Min(next, 13) + 2 + 2 * Math.Min(next, 10))
        {
            throw new StoreFault("corrupt", $"{context}: the file is not the state at the end of frame {last}");
        }
        // The progress keys hold what the last frame that wrote each of them wrote.
        for (int m = last; m >= 0 && m > last - 10; m--)
        {
            int level = m % 10 + 1;
            if (values[$"BestTime.Stunt.{level}"].Int != m + 1 || values[$"Stars.Stunt.{level}"].Int != m % 3 + 1)
            {
                throw new StoreFault("lost", $"{context}: the best time or the stars of stunt level {level} are not frame {m}'s");
            }
        }
        VerifyGhosts(folder, reported, next, context);

        // The store itself opens the same state without a word of recovery.
        int logBefore = folder.Log.Count;
        using (var store = folder.Open())
        {
            if (store.GetInt("Next") != next || folder.Log.Count != logBefore)
            {
                throw new StoreFault("corrupt", $"{context}: the store opened it with {string.Join(" / ", folder.Log.LinesSince(logBefore))}");
            }
        }
        return next;
    }

    /// <summary>
    /// Each ghost file is whole (its CRC-32 trailer holds) and at least as new as the last frame
    /// reported that wrote it: frame n writes the ghost of level n / 4 % 3 + 1 in car n when n % 4 == 0.
    /// </summary>
    private static void VerifyGhosts(PrefsTestFolder folder, int reported, int next, string context)
    {
        var ghosts = Path.Combine(folder.Path, "ghosts");
        for (int level = 1; level <= 3; level++)
        {
            int expected = -1;
            for (int m = reported - reported % 4; m >= 0; m -= 4)
            {
                if (m / 4 % 3 + 1 == level)
                {
                    expected = m;
                    break;
                }
            }
            var path = Path.Combine(ghosts, $"Stunt-{level}.ghost");
            if (!File.Exists(path))
            {
                if (expected >= 0)
                {
                    throw new StoreFault("lost", $"{context}: the ghost of level {level} (frame {expected}) is missing");
                }
                continue;
            }
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < 24 || System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4)) != BitConverter.ToUInt32(bytes, bytes.Length - 4))
            {
                throw new StoreFault("corrupt", $"{context}: the ghost of level {level} is not whole ({bytes.Length} bytes)");
            }
            int car = BitConverter.ToInt32(bytes, 12);
            if (car < expected || car > next || car % 4 != 0 || car / 4 % 3 + 1 != level)
            {
                throw new StoreFault(car < expected ? "lost" : "corrupt", $"{context}: the ghost of level {level} is frame {car}'s, not at least frame {expected}'s");
            }
        }
    }

    private static Dictionary<string, PrefValue>? OnDisk(PrefsTestFolder folder) =>
        PrefsFileFormat.TryParse(File.ReadAllBytes(folder.Main), out _);

    private static void Record(string line, ref int reported)
    {
        Assert.False(line.StartsWith("log ", StringComparison.Ordinal), $"the child logged: {line}");
        Assert.StartsWith("done ", line);
        int frame = int.Parse(line.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(frame > reported, $"frame {frame} reported after {reported}");
        reported = frame;
    }

    internal static string Take(BlockingCollection<string?> lines, Process child)
    {
        if (!lines.TryTake(out var line, LineWait) || line is null)
        {
            Assert.Fail($"the crash child stopped talking (exited: {child.HasExited}; stderr: {(child.HasExited ? child.StandardError.ReadToEnd() : "")})");
        }
        return line!;
    }

    /// <summary>Complete lines of the child's output; null at the end. A last line without its newline is dropped.</summary>
    internal static BlockingCollection<string?> ReadLines(Process child)
    {
        var lines = new BlockingCollection<string?>();
        var stream = child.StandardOutput.BaseStream;
        new Thread(() =>
        {
            var pending = new List<byte>();
            var buffer = new byte[8192];
            try
            {
                int read;
                while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
                {
                    for (int i = 0; i < read; i++)
                    {
                        if (buffer[i] == (byte)'\n')
                        {
                            lines.Add(Encoding.UTF8.GetString([.. pending]));
                            pending.Clear();
                        }
                        else
                        {
                            pending.Add(buffer[i]);
                        }
                    }
                }
            }
            catch (IOException)
            {
            }
            lines.Add(null);
        })
        { IsBackground = true }.Start();
        return lines;
    }

    internal static Process StartChild(string dataDir)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // Kept open for the child's life: a test host that dies closes it, and the child leaves too.
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ChildPath());
        info.ArgumentList.Add(dataDir);
        return Process.Start(info)!;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }
        return "dotnet";
    }

    private static string ChildPath()
    {
        const string name = "Norva.PrefsCrashChild.dll";
        var candidates = new List<string> { Path.Combine(AppContext.BaseDirectory, name) };
        foreach (var meta in typeof(PreferenceCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (meta.Key == "PrefsCrashChild" && meta.Value is not null)
            {
                candidates.Insert(0, Path.GetFullPath(meta.Value));
            }
        }
        var found = candidates.FirstOrDefault(File.Exists);
        Assert.True(found is not null, $"the crash child is not built; looked for {string.Join(", ", candidates)}");
        return found!;
    }
}
