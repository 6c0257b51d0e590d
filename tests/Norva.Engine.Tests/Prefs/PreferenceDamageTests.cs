/*
 * Puts a damaged, missing, linked or special file where the store keeps its values, opens the
 * store over it, and checks what was read, logged and left on disk. Each test works in its own
 * PrefsTestFolder, which gives the paths, opens stores and gathers their log lines over every
 * opening in that folder. A store is closed before the same folder is opened again. The byte
 * arrays at the top are shared by the tests and only ever read. ExpectRecovered and ExpectKept
 * hold the checks that the big damage theory makes both before and after a restart.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;

namespace Norva.Engine.Tests.Prefs;

/// <summary>A damaged store file is kept aside untouched, said once in the log, and replaced by the backup or the defaults.</summary>
public class PreferenceDamageTests
{
    /// <summary>
    /// Score 77 differs from both the default 0 and the 1234 in RealMain, so the number a test
    /// reads back tells which source the store used.
    /// </summary>
    private static readonly byte[] SoundBackup = PrefsTestFolder.RealFile(s =>
    {
        s.SetInt("Score", 77);
        s.SetString("Mode", "Wash");
    });

    /// <summary>
    /// Level is a key the backup lacks, so finding it after a recovery proves that part of a
    /// damaged main file was read. The ë, the quotes and the nested key names give the cut test
    /// awkward places to stop in.
    /// </summary>
    private static readonly byte[] RealMain = PrefsTestFolder.RealFile(s =>
    {
        s.SetInt("Score", 1234);
        s.SetString("Level", "3");
        s.SetString("Player_name", "Zoë \"Z\"");
        s.SetString("Level10", "unlocked");
    });

    /// <summary>
    /// The names double as test arguments, so a failing case shows which damage it was. Bytes that
    /// no string literal can hold are spliced in: 0xC3 opens a two-byte UTF-8 sequence that 0x28
    /// cannot finish, and 0xFF occurs nowhere in UTF-8. The "random" bytes come from a formula (0,
    /// 151, 46, ...), so every run tests the same file. An entry added here is picked up by Cases
    /// without further work.
    /// </summary>
    private static readonly Dictionary<string, byte[]> DamagedFiles = new()
    {
        ["empty"] = [],
        ["all NUL"] = new byte[512],
        ["null document"] = Utf8("null"),
        ["array document"] = Utf8("[]"),
        ["integer as a JSON string"] = Utf8("""{"version":1,"entries":{"Score":{"int":"100"}}}"""),
        ["text as a JSON number"] = Utf8("""{"version":1,"entries":{"Mode":{"text":5}}}"""),
        ["integer too large"] = Utf8("""{"version":1,"entries":{"Score":{"int":99999999999}}}"""),
        ["integer with a fraction"] = Utf8("""{"version":1,"entries":{"Score":{"int":1.5}}}"""),
        ["entries as an array"] = Utf8("""{"version":1,"entries":[]}"""),
        ["entry as a bare value"] = Utf8("""{"version":1,"entries":{"Score":100}}"""),
        ["entry null"] = Utf8("""{"version":1,"entries":{"Score":null}}"""),
        ["entry with both types"] = Utf8("""{"version":1,"entries":{"Score":{"int":1,"text":"1"}}}"""),
        ["entry with neither type"] = Utf8("""{"version":1,"entries":{"Score":{}}}"""),
        ["entry with a misspelt type"] = Utf8("""{"version":1,"entries":{"Score":{"Int":1}}}"""),
        ["duplicate key"] = Utf8("""{"version":1,"entries":{"Score":{"int":1},"Score":{"int":2}}}"""),
        ["no entries"] = Utf8("""{"version":1}"""),
        ["version as text"] = Utf8("""{"version":"1","entries":{}}"""),
        ["another version"] = Utf8("""{"version":2,"entries":{}}"""),
        ["trailing junk"] = [.. Utf8("""{"version":1,"entries":{}}"""), .. Utf8(" x")],
        ["invalid UTF-8 in a text"] = [.. Utf8("""{"version":1,"entries":{"Mode":{"text":"W"""), 0xC3, 0x28, .. Utf8("""sh"}}}""")],
        ["invalid UTF-8 in a key"] = [.. Utf8("""{"version":1,"entries":{"Mo"""), 0xFF, .. Utf8("""de":{"text":"Wash"}}}""")],
        ["random bytes"] = [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 151 % 256))],
        ["entries null"] = Utf8("""{"version":1,"entries":null}"""),
        ["version null"] = Utf8("""{"version":null,"entries":{}}"""),
        ["entries as a text"] = Utf8("""{"version":1,"entries":"Score"}"""),
        ["text null"] = Utf8("""{"version":1,"entries":{"Mode":{"text":null}}}"""),
        ["deep nesting"] = Utf8("""{"version":1,"entries":{"Mode":{"text":""" + new string('[', 100_000) + "}}}"),
        ["lone surrogate escape"] = Utf8("""{"version":1,"entries":{"Mode":{"text":"\ud800"}}}"""),
        ["UTF-16 with a byte-order mark"] = [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("""{"version":1,"entries":{}}""")],
        ["only a byte-order mark"] = [0xEF, 0xBB, 0xBF],
    };

    /// <summary>What the log line says is wrong, for damage that used to be called a wrong type or crashed the start.</summary>
    public static TheoryData<string, string> Reasons => new()
    {
        { "entries null", "\"entries\" is null" },
        { "invalid UTF-8 in a text", "invalid UTF-8 in a text" },
        { "invalid UTF-8 in a key", "invalid UTF-8" },
        { "lone surrogate escape", "lone surrogate" },
        { "integer as a JSON string", "a value of the wrong type" },
    };

    /// <summary>
    /// No backup is written here, since only the wording matters; the names in Reasons must be keys
    /// of DamagedFiles or the lookup throws.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reasons))]
    public void The_log_line_says_what_is_wrong(string damage, string reason)
    {
        using var folder = new PrefsTestFolder();
        File.WriteAllBytes(folder.Main, DamagedFiles[damage]);
        using var store = folder.Open();
        // Assert.Single returns the one element it found, so this checks both that a single line
        // was logged and what it says.
        Assert.Contains(reason, Assert.Single(folder.LogLines));
    }

    /// <summary>Things at the path that a plain read would hang on or drown in.</summary>
    public static TheoryData<string, string> SpecialFiles => new()
    {
        { "a FIFO", "FIFO" },
        { "a link to /dev/zero", "character device" },
        { "a sparse file of 17 MiB", "larger than the 16 MiB" },
    };

    /// <summary>
    /// Builds the odd thing at the main path, puts a sound backup beside it and opens the store
    /// under a time limit. A FIFO with no writer would block a plain read, and /dev/zero never
    /// ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecialFiles))]
    [UnsupportedOSPlatform("windows")]
    public async Task A_special_file_is_refused_at_once_kept_aside_and_the_backup_used(string special, string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var folder = new PrefsTestFolder();
        switch (special)
        {
            case "a FIFO":
                // The exit has to be awaited before the pipe can be relied on, and a failed mkfifo
                // stops the test here instead of passing for a missing file later.
                using (var mkfifo = Process.Start("mkfifo", folder.Main)!)
                {
                    await mkfifo.WaitForExitAsync();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(folder.Main, "/dev/zero");
                break;
            default:
                using (var f = File.Create(folder.Main))
                {
                    // 17 << 20 is 17,825,792 bytes, one MiB over the limit named in the expected
                    // reason. Setting the length writes no data, so the test stays quick.
                    f.SetLength(17L << 20);
                }
                break;
        }
        File.WriteAllBytes(folder.Backup, SoundBackup);

        // Opening runs on another thread so that a hang shows as a failed assertion after ten
        // seconds and does not stall the whole run.
        var opening = Task.Run(folder.Open);
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))) == opening, $"opening the store over {special} did not return");
        // The task has finished by now; awaiting it hands over the store, or rethrows what the
        // opening threw.
        using var store = await opening;
        Assert.Equal(77, store.GetInt("Score"));
        var line = Assert.Single(folder.LogLines);
        Assert.Contains(reason, line);
        Assert.Contains(folder.Backup, line);
        // The thing itself is what was kept aside: the link still points where it did.
        var kept = folder.File(PrefsTestFolder.KeptStem);
        Assert.True(File.Exists(kept));
        if (special == "a link to /dev/zero")
        {
            // LinkTarget reads the link itself, so this tells a link that was moved from a copy
            // made of what it points at.
            Assert.Equal("/dev/zero", new FileInfo(kept).LinkTarget);
        }
        // With the odd thing moved away the main path is free, and an ordinary save must land
        // there as a regular file.
        store.SetInt("Coins", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, PreferenceFileTests.ParseFile(folder.Main)["Coins"].Int);
    }

    /// <summary>
    /// The main path is a link to a sound file in another folder. Two saves are made, because the
    /// first has to log the detour and the second has to stay silent and leave a backup of the
    /// first.
    /// </summary>
    [Fact]
    public void A_symlinked_file_is_written_through_the_link_so_the_save_never_splits()
    {
        using var folder = new PrefsTestFolder();
        var elsewhere = folder.File("synced");
        Directory.CreateDirectory(elsewhere);
        var real = Path.Combine(elsewhere, "norva-prefs.json");
        File.WriteAllBytes(real, SoundBackup);
        File.CreateSymbolicLink(folder.Main, real);

        using (var store = folder.Open())
        {
            Assert.Equal(77, store.GetInt("Score"));
            // Reading through the link is not worth a line; the line comes with the first save.
            Assert.Empty(folder.LogLines);
            store.SetInt("Score", 78);
            Assert.True(store.Flush());
            Assert.Contains($"saving through it to {real}", Assert.Single(folder.LogLines));
            store.SetInt("Score", 79);
            Assert.True(store.Flush());
            Assert.Single(folder.LogLines);
        }

        // A temporary file renamed onto the main path would have replaced the link with a regular
        // file, leaving the real one stale.
        Assert.Equal(real, new FileInfo(folder.Main).LinkTarget);
        Assert.Equal(79, PreferenceFileTests.ParseFile(real)["Score"].Int);
        // The backup is a copy of the previous save, not another link to the live file.
        Assert.Null(new FileInfo(folder.Backup).LinkTarget);
        // The saves were 78 and then 79, so the backup stays one step behind the live file.
        Assert.Equal(78, PreferenceFileTests.ParseFile(folder.Backup)["Score"].Int);
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp*"));
        using var reopened = folder.Open();
        Assert.Equal(79, reopened.GetInt("Score"));
    }

    /// <summary>
    /// Pairs each kind of damage with and without a backup. The folder case has no bytes, so its
    /// name is added here and deliberately missing from DamagedFiles.
    /// </summary>
    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in DamagedFiles.Keys.Append("a folder in its place"))
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_kept_aside_and_the_backup_or_defaults_are_used(string damage, bool withBackup)
    {
        using var folder = new PrefsTestFolder();
        // A name without an entry gives null, which from here on means "a folder". The empty file
        // is an array of length zero, not null, so the two are not confused.
        byte[]? damaged = DamagedFiles.GetValueOrDefault(damage);
        if (damaged is null)
        {
            Directory.CreateDirectory(folder.Main);
            File.WriteAllText(Path.Combine(folder.Main, "inside.txt"), "kept");
        }
        else
        {
            File.WriteAllBytes(folder.Main, damaged);
        }
        if (withBackup)
        {
            File.WriteAllBytes(folder.Backup, SoundBackup);
        }

        // The block closes the first store before the folder is opened again below, as a second
        // game is refused while the first one holds the folder.
        using (var store = folder.Open())
        {
            ExpectRecovered(store, withBackup);
            var kept = folder.File(PrefsTestFolder.KeptStem);
            var line = Assert.Single(folder.LogLines);
            Assert.Contains(folder.Main, line);
            Assert.Contains(kept, line);
            Assert.Contains(withBackup ? folder.Backup : "starting from defaults", line);
            Assert.Equal([PrefsTestFolder.KeptStem], folder.KeptCopies());
            ExpectKept(kept, damaged);

            // This save writes a new main file holding Coins along with the recovered values,
            // which is what the reopened store then reads.
            store.SetInt("Coins", 5);
            Assert.True(store.Flush());
        }

        // The next start reads the rewritten file without complaint, and the copy is still there.
        using var reopened = folder.Open();
        // The log is shared by both openings, so a count that is still one means the second start
        // added nothing.
        Assert.Single(folder.LogLines);
        ExpectRecovered(reopened, withBackup);
        Assert.Equal(5, reopened.GetInt("Coins"));
        ExpectKept(folder.File(PrefsTestFolder.KeptStem), damaged);
    }

    [Fact]
    public void A_file_cut_short_anywhere_is_kept_whole_and_the_backup_is_used()
    {
        // Every cut before the closing brace; only the final newline may go without damage.
        int end = Array.LastIndexOf(RealMain, (byte)'}');
        // The slice leaves out the byte at the cut: cut 0 gives an empty file, and cut == end
        // loses just the closing brace, the smallest loss that counts as damage.
        for (int cut = 0; cut <= end; cut++)
        {
            // A fresh folder for each cut keeps the log count at one and the kept copy under its
            // plain name, without a "-2" suffix.
            using var folder = new PrefsTestFolder();
            var truncated = RealMain[..cut];
            File.WriteAllBytes(folder.Main, truncated);
            File.WriteAllBytes(folder.Backup, SoundBackup);

            using var store = folder.Open();
            Assert.True(store.GetInt("Score") == 77, $"cut at {cut}: Score {store.GetInt("Score")}");
            Assert.False(store.HasKey("Level"), $"cut at {cut}: half a file was read");
            Assert.True(folder.LogLines.Count == 1, $"cut at {cut}: {folder.LogLines.Count} log lines");
            Assert.Equal(truncated, File.ReadAllBytes(folder.File(PrefsTestFolder.KeptStem)));
        }
    }

    /// <summary>
    /// Four copies compete for one name: the one already there keeps it, and the three damaged
    /// files get -2, -3 and -4 in the order they were found.
    /// </summary>
    [Fact]
    public void A_second_damage_never_overwrites_the_first_kept_copy()
    {
        using var folder = new PrefsTestFolder();
        byte[] first = Utf8("first damage");
        byte[] second = Utf8("{\"second\":");
        byte[] third = [];
        // A copy of the same name left by someone else, from an earlier run at the same second.
        File.WriteAllBytes(folder.File(PrefsTestFolder.KeptStem), Utf8("older copy"));

        File.WriteAllBytes(folder.Main, first);
        // Opening is what moves the damaged file aside; disposing at once lets the folder go for
        // the next round.
        folder.Open().Dispose();
        File.WriteAllBytes(folder.Main, second);
        folder.Open().Dispose();
        File.WriteAllBytes(folder.Main, third);
        folder.Open().Dispose();

        Assert.Equal(
            [PrefsTestFolder.KeptStem, PrefsTestFolder.KeptStem + "-2", PrefsTestFolder.KeptStem + "-3", PrefsTestFolder.KeptStem + "-4"],
            folder.KeptCopies());
        Assert.Equal(Utf8("older copy"), File.ReadAllBytes(folder.File(PrefsTestFolder.KeptStem)));
        Assert.Equal(first, File.ReadAllBytes(folder.File(PrefsTestFolder.KeptStem + "-2")));
        Assert.Equal(second, File.ReadAllBytes(folder.File(PrefsTestFolder.KeptStem + "-3")));
        Assert.Equal(third, File.ReadAllBytes(folder.File(PrefsTestFolder.KeptStem + "-4")));
        // One line for each of the three openings; the older copy is not reported.
        Assert.Equal(3, folder.LogLines.Count);
    }

    /// <summary>
    /// Both files are unusable, so the store starts from defaults, and each file must get a kept
    /// name of its own.
    /// </summary>
    [Fact]
    public void A_damaged_backup_is_kept_aside_too_so_a_later_save_cannot_replace_it()
    {
        using var folder = new PrefsTestFolder();
        File.WriteAllBytes(folder.Main, Utf8("{"));
        File.WriteAllBytes(folder.Backup, new byte[64]);

        using (var store = folder.Open())
        {
            Assert.Equal(0, store.GetInt("Score"));
            // The loss of both files is told in one line, not two.
            var line = Assert.Single(folder.LogLines);
            Assert.Contains(folder.Backup, line);
            Assert.Contains("starting from defaults", line);
            Assert.Equal(["prefs.json.bak.damaged-20261223-040506", PrefsTestFolder.KeptStem], folder.KeptCopies());

            // One save would not be enough: a backup is made from the save before it, so the later
            // rounds are the ones that write to the backup's path.
            for (int i = 1; i <= 3; i++)
            {
                store.SetInt("Score", i);
                Assert.True(store.Flush());
            }
        }
        Assert.Equal(new byte[64], File.ReadAllBytes(folder.File("prefs.json.bak.damaged-20261223-040506")));
        Assert.Equal(Utf8("{"), File.ReadAllBytes(folder.File(PrefsTestFolder.KeptStem)));
    }

    /// <summary>
    /// The main file is never created and nothing is set or flushed, so the file parsed at the end
    /// can only come from opening and closing the store.
    /// </summary>
    [Fact]
    public void A_missing_file_with_a_sound_backup_restores_the_backup()
    {
        using var folder = new PrefsTestFolder();
        File.WriteAllBytes(folder.Backup, SoundBackup);

        using (var store = folder.Open())
        {
            Assert.Equal(77, store.GetInt("Score"));
            var line = Assert.Single(folder.LogLines);
            Assert.Contains("missing", line);
            Assert.Contains(folder.Backup, line);
        }
        // Rewritten from the backup on the way out, so the next start needs it no more.
        Assert.Equal(77, PreferenceFileTests.ParseFile(folder.Main)["Score"].Int);
        // A missing file leaves nothing to keep, and the sound backup must not be moved aside.
        Assert.Empty(folder.KeptCopies());
    }

    [Fact]
    public void A_byte_order_mark_is_not_damage()
    {
        using var folder = new PrefsTestFolder();
        // EF BB BF is the UTF-8 byte-order mark. It is accepted before a sound document, while the
        // mark alone, or a UTF-16 file, counts as damage in DamagedFiles.
        File.WriteAllBytes(folder.Main, [0xEF, 0xBB, 0xBF, .. SoundBackup]);
        using var store = folder.Open();
        Assert.Equal(77, store.GetInt("Score"));
        Assert.Empty(folder.LogLines);
    }

    /// <summary>
    /// Without any permission bits the owner cannot read the file, but renaming it needs rights on
    /// the folder only, so it can still be moved aside.
    /// </summary>
    [FileModesFact]
    [UnsupportedOSPlatform("windows")]
    public void An_unreadable_file_is_moved_aside_and_the_backup_used()
    {
        using var folder = new PrefsTestFolder();
        File.WriteAllBytes(folder.Main, RealMain);
        File.SetUnixFileMode(folder.Main, UnixFileMode.None);
        File.WriteAllBytes(folder.Backup, SoundBackup);

        using var store = folder.Open();
        Assert.Equal(77, store.GetInt("Score"));
        Assert.Contains("cannot be read", Assert.Single(folder.LogLines));
        var kept = folder.File(PrefsTestFolder.KeptStem);
        // The moved file keeps its mode, so the test has to allow reading before it can compare
        // the bytes.
        File.SetUnixFileMode(kept, UnixFileMode.UserRead);
        Assert.Equal(RealMain, File.ReadAllBytes(kept));
    }

    /// <summary>
    /// Missing keys read as 0 and an empty text, which is how a start from defaults is recognised.
    /// </summary>
    private static void ExpectRecovered(PreferenceStore store, bool withBackup)
    {
        Assert.Equal(withBackup ? 77 : 0, store.GetInt("Score"));
        Assert.Equal(withBackup ? "Wash" : "", store.GetString("Mode"));
    }

    /// <summary>
    /// Null stands for the folder case, where the file inside must have moved along; otherwise the
    /// copy must match byte for byte.
    /// </summary>
    private static void ExpectKept(string kept, byte[]? damaged)
    {
        if (damaged is null)
        {
            Assert.True(Directory.Exists(kept));
            Assert.Equal("kept", File.ReadAllText(Path.Combine(kept, "inside.txt")));
        }
        else
        {
            Assert.Equal(damaged, File.ReadAllBytes(kept));
        }
    }

    /// <summary>
    /// GetBytes adds no byte-order mark, so the cases hold exactly the text written in them.
    /// </summary>
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
    /// <summary>
    /// The link's target lies in a folder that does not exist, so unlike a link to a real file it
    /// cannot be saved through. The store falls back to the backup's 40, and the 41 read at the end
    /// shows that the new main file is used.
    /// </summary>
    [Fact]
    public void A_link_to_nothing_is_kept_aside_as_damage_and_the_next_save_lands()
    {
        using var folder = new PrefsTestFolder();
        File.WriteAllBytes(folder.Backup, PrefsTestFolder.RealFile(s => s.SetInt("Score", 40)));
        File.CreateSymbolicLink(folder.Main, folder.File("gone/prefs.json"));
        using (var store = folder.Open())
        {
            Assert.Equal(40, store.GetInt("Score"));
            Assert.Contains("is a symbolic link to", Assert.Single(folder.LogLines));
            store.SetInt("Score", 41);
            Assert.True(store.Flush());
        }
        // The link is kept under a new name, still pointing where it did; prefs.json is a file again.
        var kept = folder.File(PrefsTestFolder.KeptStem);
        Assert.Equal(folder.File("gone/prefs.json"), new FileInfo(kept).LinkTarget);
        // LinkTarget is null for anything but a link, so the save made a regular file here.
        Assert.Null(new FileInfo(folder.Main).LinkTarget);
        using var reopened = folder.Open();
        Assert.Equal(41, reopened.GetInt("Score"));
    }
}
