/*
 * Builds damaged preference files from a seeded random generator and opens each one with the
 * store, beside a sound backup, in a temporary folder of its own. Generate makes the whole list
 * first, then parallel workers pass each case to Run. Run takes PrefsFileFormat.TryParse as the
 * judge: bytes that parse must be loaded as they are, and whatever does not must give way to the
 * backup. Failures are collected in three queues and asserted on only after the last case, so one
 * run shows them together.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Norva.Tests.Shared;
using Xunit.Abstractions;

namespace Norva.Engine.Tests.Prefs;

/// <summary>
/// Damaged files made from a seed: a real file cut at every byte, bytes flipped, values of the
/// wrong type, nulls, deep nesting, other encodings and broken UTF-8, and special files. Each
/// case is opened beside a sound backup and must neither crash nor hang, must come up with the
/// file's values when it still parses (or the backup's when it does not), keep the damaged file
/// aside, and save and reopen cleanly. NORVA_SOAK_DAMAGE_CASES sets how many (400 by default;
/// scripts/soak runs 10,000).
/// </summary>
public class PreferenceDamageSoakTests(ITestOutputHelper output)
{
    /// <summary>
    /// Bounds only the opening of the store; the save and the reopening in Run have no limit of
    /// their own.
    /// </summary>
    private static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Its Score of 77 and its Mode key occur in none of the Bases, so a store that came up from
    /// the backup cannot be mistaken for one that read the main file.
    /// </summary>
    private static readonly byte[] Backup = PrefsTestFolder.RealFile(s =>
    {
        s.SetInt("Score", 77);
        s.SetString("Mode", "Wash");
    });

    /// <summary>
    /// The first entry is the one cut byte by byte, and its non-ASCII text, quotes and line breaks
    /// put escapes and multi-byte characters in the way of cuts and flips. The last has no entries
    /// at all, a case Encode has to treat separately. Cases share these arrays, so a builder must
    /// copy before it changes a byte.
    /// </summary>
    private static readonly byte[][] Bases =
    [
        PrefsTestFolder.RealFile(s =>
        {
            s.SetInt("Score", 1234);
            s.SetString("Level", "3");
            s.SetString("Player_name", "Zoë \"Z\" 😀 ∑");
            s.SetString("Level10", "unlocked");
            s.SetInt("SelectedVehicle", -2);
            s.SetString("lines", "one\ntwo\tthree");
        }),
        PrefsTestFolder.RealFile(s => s.SetInt("Score", 5)),
        Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{}}"),
    ];

    /// <summary>
    /// Each name except "special file" needs its own arm in Generate's switch, because a name
    /// without one falls through to Special. The summary also counts cases by these exact strings.
    /// </summary>
    private static readonly string[] Kinds = ["truncation", "flip", "wrong type", "null", "nesting", "encoding", "special file"];

    /// <summary>
    /// Either Bytes or MakeSpecial is set, and the other is null. Run reads null Bytes as "nothing
    /// to parse, expect the backup". Index is the position in the list and is also the value Run
    /// saves as SoakMark.
    /// </summary>
    private sealed record Case(int Index, string Kind, string What, byte[]? Bytes, Action<string>? MakeSpecial);

    [Fact]
    public void No_damaged_file_crashes_hangs_or_loses_what_is_saved()
    {
        int count = Soak.Setting("DAMAGE_CASES", 400);
        int seed = Soak.Setting("SEED", 20261225);
        var clock = Stopwatch.StartNew();
        // Generated on one thread before the parallel loop, because Random is not thread-safe and
        // the draws must come in the same order for a seed to give the same cases again.
        var cases = Generate(count, seed);
        var crashes = new ConcurrentQueue<string>();
        var hangs = new ConcurrentQueue<string>();
        var lost = new ConcurrentQueue<string>();

        // Half the processors, but at least two workers: 8 processors give 4, and a single one
        // still gives 2.
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, c =>
        {
            try
            {
                var problem = Run(c, out bool hung);
                // Checked before problem, because a hung case returns null there just as a good
                // one does.
                if (hung)
                {
                    hangs.Enqueue($"case {c.Index} ({c.Kind}: {c.What}): opening the store did not return");
                }
                else if (problem is not null)
                {
                    lost.Enqueue($"case {c.Index} ({c.Kind}: {c.What}): {problem}");
                }
            }
            catch (Exception ex)
            {
                // An exception thrown while opening comes out of the task's Wait, so it is listed
                // here as an AggregateException with the real message inside.
                crashes.Enqueue($"case {c.Index} ({c.Kind}: {c.What}): {ex.GetType().Name}: {ex.Message}");
            }
        });

        var byKind = string.Join(", ", Kinds.Select(k => $"{cases.Count(c => c.Kind == k)} {k}s"));
        // Reported before the assertions, so the counts are printed for a failing run too.
        Soak.Report(
            $"damage: {cases.Count} cases ({byKind}), {crashes.Count} crashes, {hangs.Count} hangs, {lost.Count} lost, {clock.Elapsed.TotalSeconds:0} s",
            output.WriteLine);
        Assert.True(crashes.IsEmpty, string.Join("\n", crashes.Take(10)));
        Assert.True(hangs.IsEmpty, string.Join("\n", hangs.Take(10)));
        Assert.True(lost.IsEmpty, string.Join("\n", lost.Take(10)));
    }

    /// <summary>Opens one case; null when all held, else what went wrong.</summary>
    private static string? Run(Case c, out bool hung)
    {
        hung = false;
        using var folder = new PrefsTestFolder();
        File.WriteAllBytes(folder.Backup, Backup);
        if (c.MakeSpecial is not null)
        {
            c.MakeSpecial(folder.Main);
        }
        else
        {
            File.WriteAllBytes(folder.Main, c.Bytes!);
        }
        // The parser decides what counts as damage, since a change can leave a valid file.
        // Flipping the lowest bit of the 4 in 1234 gives 1235, and the store must then show 1235
        // and not the backup. Special files are taken as damaged without being read, as reading
        // one might never end.
        var expected = c.Bytes is null ? null : PrefsFileFormat.TryParse(c.Bytes, out _);
        bool damaged = expected is null;
        // Parsed again for each case because SoakMark is added to this dictionary further down.
        expected ??= PrefsFileFormat.TryParse(Backup, out _)!;

        // Runs as a task so that the wait can give up. After a time-out the method returns without
        // touching Result, which would block until the opening ended.
        var opening = Task.Run(folder.Open);
        if (!opening.Wait(HangAfter))
        {
            hung = true;
            return null;
        }
        using (var store = opening.Result)
        {
            if (Describe(store) != Describe(expected))
            {
                return $"came up with {Describe(store)} instead of {Describe(expected)}";
            }
            var kept = folder.KeptCopies();
            // Damage must leave exactly one log line and one kept copy; a sound file, checked
            // next, must leave neither.
            if (damaged && (folder.LogLines.Count != 1 || kept.Count != 1))
            {
                return $"{folder.LogLines.Count} log lines and {kept.Count} kept copies: {string.Join(" / ", folder.LogLines)}";
            }
            if (!damaged && (folder.LogLines.Count != 0 || kept.Count != 0))
            {
                return $"a sound file was treated as damaged: {string.Join(" / ", folder.LogLines)}";
            }
            // kept[0] exists because the count was checked above. Special files are left out:
            // reading a kept FIFO would block, and /dev/zero has no end.
            if (damaged && c.Bytes is not null && !File.ReadAllBytes(folder.File(kept[0])).AsSpan().SequenceEqual(c.Bytes))
            {
                return "the kept copy is not the damaged file as it was";
            }
            // The mark gives the save something new to write, and finding this case's index on
            // reopening proves that this save was the one read.
            store.SetInt("SoakMark", c.Index);
            if (!store.Flush())
            {
                return $"the save after recovery failed: {store.SaveProblem}";
            }
        }
        // Counted after the store is closed, so lines logged by saving or closing are not blamed
        // on the reopening.
        int lines = folder.LogLines.Count;
        using var reopened = folder.Open();
        expected["SoakMark"] = PrefValue.FromInt(c.Index);
        if (Describe(reopened) != Describe(expected) || folder.LogLines.Count != lines)
        {
            return $"reopened as {Describe(reopened)} with {string.Join(" / ", folder.LogLines.Skip(lines))}";
        }
        return null;
    }

    /// <summary>
    /// Gives "Mode=text:Wash;Score=int:77" for the backup. Entries are taken in the order the store
    /// returns them, so they match the other overload only if the store lists its keys in ordinal
    /// order.
    /// </summary>
    private static string Describe(PreferenceStore store) =>
        string.Join(";", store.Entries().Select(e => $"{e.Key}={e.TypeName}:{e.ValueText}"));

    /// <summary>
    /// Sorts by ordinal key because a dictionary promises no order, and spells the types as the
    /// store's TypeName does. A change to either format must be made in both.
    /// </summary>
    private static string Describe(Dictionary<string, PrefValue> values) =>
        string.Join(";", values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={(p.Value.IsText ? "text:" + p.Value.Text : "int:" + p.Value.Int)}"));

    // ---- the generator ----

    private static List<Case> Generate(int count, int seed)
    {
        // All builders draw from this one generator, so an added, removed or moved draw changes
        // every later random case of the same seed.
        var rng = new Random(seed);
        var cases = new List<Case>(count);
        // Every cut of the first file comes first; the rest are drawn at random.
        var first = Bases[0];
        // Systematic cuts take at most a third of the cases, which leaves room for the other
        // kinds. With 400 cases the limit is 133, so the cuts run from 0, an empty file, to 132 at
        // most.
        for (int cut = 0; cut < first.Length && cases.Count < count / 3; cut++)
        {
            cases.Add(new Case(cases.Count, "truncation", $"cut at {cut} of {first.Length}", first[..cut], null));
        }
        while (cases.Count < count)
        {
            var kind = Kinds[rng.Next(Kinds.Length)];
            // Special files need Linux. Elsewhere the draw is thrown away and the loop goes on, so
            // the list still reaches the full count.
            if (kind == "special file" && !OperatingSystem.IsLinux())
            {
                continue;
            }
            var bytes = Bases[rng.Next(Bases.Length)];
            cases.Add(kind switch
            {
                "truncation" => Truncate(cases.Count, bytes, rng),
                "flip" => Flip(cases.Count, bytes, rng),
                "wrong type" => Replace(cases.Count, kind, bytes, rng, WrongType),
                "null" => Replace(cases.Count, kind, bytes, rng, static (_, _) => null),
                "nesting" => Nest(cases.Count, bytes, rng),
                "encoding" => Encode(cases.Count, bytes, rng),
                _ => Special(cases.Count, rng),
            });
        }
        return cases;
    }

    private static Case Truncate(int i, byte[] bytes, Random rng)
    {
        // The upper bound is exclusive, so at least one byte is lost, and a cut at 0 leaves an
        // empty file.
        int cut = rng.Next(bytes.Length);
        return new Case(i, "truncation", $"cut at {cut} of {bytes.Length}", bytes[..cut], null);
    }

    private static Case Flip(int i, byte[] bytes, Random rng)
    {
        // Cloned because the flips are made in place and the base array serves other cases.
        var copy = (byte[])bytes.Clone();
        int flips = 1 + rng.Next(4);
        var where = new List<string>();
        for (int f = 0; f < flips; f++)
        {
            int at = rng.Next(copy.Length);
            // Picks a single bit: a draw of 5 gives mask 32, which turns the S of "Score" into s
            // and leaves valid JSON with another key. The same bit drawn twice is restored.
            byte mask = (byte)(1 << rng.Next(8));
            copy[at] ^= mask;
            where.Add($"{at}^{mask}");
        }
        return new Case(i, "flip", string.Join(",", where), copy, null);
    }

    /// <summary>
    /// Draw 0 turns a number into a string or a string into a number. For other kinds of node it
    /// falls to the last arm, as draw 4 does, and gives an object with both an int and a text.
    /// </summary>
    private static JsonNode? WrongType(JsonNode? node, Random rng) => (node?.GetValueKind(), rng.Next(5)) switch
    {
        (System.Text.Json.JsonValueKind.Number, 0) => JsonValue.Create("12"),
        (System.Text.Json.JsonValueKind.String, 0) => JsonValue.Create(12),
        (_, 1) => new JsonArray(),
        (_, 2) => JsonValue.Create(true),
        (_, 3) => JsonValue.Create(1e40),
        _ => new JsonObject { ["int"] = 1, ["text"] = "1" },
    };

    /// <summary>Swaps one node of the document (the root, the version, the entries, an entry, a value) for another.</summary>
    private static Case Replace(int i, string kind, byte[] bytes, Random rng, Func<JsonNode?, Random, JsonNode?> swap)
    {
        var root = JsonNode.Parse(bytes)!;
        // The root goes in with no parent, which is how the code below knows that the whole
        // document is to be replaced.
        var nodes = new List<(JsonNode? Parent, string? Key, JsonNode? Node)> { (null, null, root) };
        Walk(root, nodes);
        var (parent, key, node) = nodes[rng.Next(nodes.Count)];
        // The swap gets a copy, because a JsonNode can have only one parent and the node itself is
        // still attached to the tree.
        var replacement = swap(node?.DeepClone(), rng);
        // Read before the swap, since a replaced node is detached and would no longer know its
        // path.
        string path = node?.GetPath() ?? "$";
        if (parent is JsonObject obj)
        {
            obj[key!] = replacement;
            return new Case(i, kind, $"{path} -> {replacement?.ToJsonString() ?? "null"}", Encoding.UTF8.GetBytes(root.ToJsonString()), null);
        }
        return new Case(i, kind, $"$ -> {replacement?.ToJsonString() ?? "null"}", Encoding.UTF8.GetBytes(replacement?.ToJsonString() ?? "null"), null);
    }

    /// <summary>
    /// Lists each property at any depth together with the object that owns it, so Replace can
    /// assign to it. Arrays are listed but not entered, and null values are listed too.
    /// </summary>
    private static void Walk(JsonNode node, List<(JsonNode?, string?, JsonNode?)> into)
    {
        if (node is JsonObject obj)
        {
            foreach (var (k, v) in obj)
            {
                into.Add((obj, k, v));
                if (v is not null)
                {
                    Walk(v, into);
                }
            }
        }
    }

    private static Case Nest(int i, byte[] bytes, Random rng)
    {
        // Half the draws give 1 to 80 levels and the rest 1,000 to 199,999, so both a depth limit
        // and a reader that recurses are put to the test.
        int depth = rng.Next(2) == 0 ? 1 + rng.Next(80) : rng.Next(1_000, 200_000);
        bool arrays = rng.Next(2) == 0;
        var text = Encoding.UTF8.GetString(bytes);
        int at = text.IndexOf("\"entries\":", StringComparison.Ordinal);
        // Points just behind the colon, or to the very start when the text does not hold the key
        // in exactly this spelling.
        at = at < 0 ? 0 : at + "\"entries\":".Length;
        var open = arrays ? new string('[', depth) : string.Concat(Enumerable.Repeat("{\"a\":", depth));
        var close = arrays ? new string(']', depth) : new string('}', depth);
        // The nested value goes in front of the old one, which stays. Two arrays in the empty base
        // give {"version":1,"entries":[[1]]{}}.
        var nested = text[..at] + open + "1" + close + text[at..];
        return new Case(i, "nesting", $"{depth} {(arrays ? "arrays" : "objects")}", Encoding.UTF8.GetBytes(nested), null);
    }

    /// <summary>
    /// Encode puts a row directly behind a quote byte, so a row must stay invalid whatever follows
    /// there. A row that merely starts a character qualifies, because no continuation byte can
    /// follow a quote in the bases.
    /// </summary>
    private static readonly byte[][] BadUtf8 = [[0xC3, 0x28], [0xFF], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xE2, 0x82], [0xF4, 0x90, 0x80, 0x80], [0x80]];

    private static Case Encode(int i, byte[] bytes, Random rng)
    {
        var text = Encoding.UTF8.GetString(bytes);
        switch (rng.Next(5))
        {
            case 0:
                return new Case(i, "encoding", "UTF-16LE with a mark", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(text)], null);
            case 1:
                return new Case(i, "encoding", "UTF-16BE without a mark", Encoding.BigEndianUnicode.GetBytes(text), null);
            case 2:
                return new Case(i, "encoding", "UTF-32", Encoding.UTF32.GetBytes(text), null);
            case 3:
                {
                    // Broken UTF-8 inside a key or a text.
                    var quotes = Enumerable.Range(0, bytes.Length).Where(k => bytes[k] == (byte)'"').ToList();
                    // Opening and closing quotes are both in the list, so the bytes land just
                    // inside a string or just behind one. The search runs over bytes, not
                    // characters, because the splice below needs byte offsets.
                    int at = quotes[rng.Next(quotes.Count)] + 1;
                    var bad = BadUtf8[rng.Next(BadUtf8.Length)];
                    return new Case(i, "encoding", $"{Convert.ToHexString(bad)} at {at}", [.. bytes[..at], .. bad, .. bytes[at..]], null);
                }
            default:
                {
                    // The doubled backslash writes the escape out as ASCII, so the file is valid
                    // UTF-8 and the fault shows only when the string is unescaped. The three forms
                    // are a high surrogate alone, a low one alone, and a high one followed by
                    // something else.
                    var escape = rng.Next(3) switch { 0 => "\\ud800", 1 => "\\udfff", _ => "\\ud83d x" };
                    var withEscape = text.Replace("\"Score\"", $"\"Sc{escape}ore\"", StringComparison.Ordinal);
                    if (withEscape == text)
                    {
                        withEscape = text.Replace("{}", $"{{\"k{escape}\":{{\"int\":1}}}}", StringComparison.Ordinal);
                    }
                    return new Case(i, "encoding", $"escape {escape}", Encoding.UTF8.GetBytes(withEscape), null);
                }
        }
    }

    /// <summary>
    /// Each case carries an action instead of bytes, which Run calls with the path of the main
    /// file. Nothing may exist there yet, since links and the FIFO cannot be made over an existing
    /// file.
    /// </summary>
    private static Case Special(int i, Random rng)
    {
        switch (rng.Next(8))
        {
            case 0:
                return new Case(i, "special file", "a FIFO", null, static path =>
                {
                    using var p = Process.Start("mkfifo", path)!;
                    // The store must not be opened before mkfifo has finished, or it would find no
                    // file instead of a FIFO.
                    p.WaitForExit();
                });
            case 1:
                return new Case(i, "special file", "a link to /dev/zero", null, static path => File.CreateSymbolicLink(path, "/dev/zero"));
            case 2:
                return new Case(i, "special file", "a link to /dev/urandom", null, static path => File.CreateSymbolicLink(path, "/dev/urandom"));
            case 3:
                return new Case(i, "special file", "a link to /dev/null", null, static path => File.CreateSymbolicLink(path, "/dev/null"));
            case 4:
                // The link names itself, so resolving it can never arrive at a file.
                return new Case(i, "special file", "a link loop", null, static path => File.CreateSymbolicLink(path, path));
            case 5:
                return new Case(i, "special file", "a folder", null, static path => Directory.CreateDirectory(path));
            case 6:
                return new Case(i, "special file", "a link to a folder", null, static path => File.CreateSymbolicLink(path, Path.GetDirectoryName(path)!));
            default:
                return new Case(i, "special file", "a sparse file over the cap", null, static path =>
                {
                    using var f = File.Create(path);
                    // One byte more than the store's limit. The length is set without writing
                    // data, so the case costs little disk space where sparse files are supported.
                    f.SetLength(PreferenceStore.MaxFileBytes + 1);
                });
        }
    }
}
