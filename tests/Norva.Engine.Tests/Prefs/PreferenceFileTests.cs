/*
 * Runs a preference store against a real temporary folder and checks what reaches the disk: exact
 * values after a reopen, the JSON layout, the moment a write lands, and the backup. The tests
 * write through a store from PrefsTestFolder or through a running engine, then read back through a
 * second store, through OnDisk or through ParseFile. Those reads follow a Flush, a Dispose or an
 * engine frame, which are the points where pending values are expected in the file.
 */
using System.Text;

namespace Norva.Engine.Tests.Prefs;

/// <summary>Values through the disk: the file's form, when writes land, the backup.</summary>
public class PreferenceFileTests
{
    /// <summary>
    /// None of these keys equals Score, score, Level or level, and the entry count in the restart
    /// test relies on that. The "json" text looks like the file's own form of an integer entry and
    /// must still come back as text.
    /// </summary>
    private static readonly (string Key, string Text)[] OddTexts =
    [
        ("Player_name", "Zoë 😀 Ünïcödé ∑"),
        ("quotes", "say \"hi\" and 'bye' \\ back\\slash"),
        ("lines", "one\ntwo\r\nthree\ttab"),
        ("empty", ""),
        ("control", "\u0000\u0001\u001f\u2028\u2029"),
        ("json", "{\"int\":3}"),
        ("", "the empty key"),
        (" spaced key ", "  both sides  "),
    ];

    [Fact]
    public void Values_keep_key_case_type_and_exact_text_across_a_restart()
    {
        using var folder = new PrefsTestFolder();
        // The inner block closes this store before the folder is opened again, so the values read
        // below come from the file and not from memory.
        using (var store = folder.Open())
        {
            store.SetInt("Score", -50);
            store.SetInt("score", int.MaxValue);
            store.SetString("Level", "3");
            store.SetInt("level", 3);
            foreach (var (key, text) in OddTexts)
            {
                store.SetString(key, text);
            }
            Assert.True(store.Flush());
        }

        using var reopened = folder.Open();
        // Both stores log to the same folder log, so this covers the save as well as the reload.
        Assert.Empty(folder.LogLines);
        Assert.Equal(-50, reopened.GetInt("Score"));
        Assert.Equal(int.MaxValue, reopened.GetInt("score"));
        // ToDictionary throws on a repeated key and compares case, so "Level" and "level" must
        // come back as two entries.
        var types = reopened.Entries().ToDictionary(e => e.Key, e => e.Type);
        Assert.Equal(PreferenceType.Text, types["Level"]);
        Assert.Equal(PreferenceType.Int, types["level"]);
        foreach (var (key, text) in OddTexts)
        {
            Assert.Equal(text, reopened.GetString(key, "missing"));
        }
        // The 4 are Score, score, Level and level; with eight odd texts that makes 12. Keys merged
        // by case would give fewer.
        Assert.Equal(OddTexts.Length + 4, reopened.Entries().Count);
    }

    [Fact]
    public void The_file_records_each_type_in_readable_json()
    {
        using var folder = new PrefsTestFolder();
        using (var store = folder.Open())
        {
            store.SetInt("Score", 100);
            store.SetString("Mode", "Wash");
        }
        var text = File.ReadAllText(folder.Main, Encoding.UTF8);
        // Score was set first but Mode is listed first, so the file does not follow the order of
        // writes. The whole text is compared, so a new field or another indent fails here; line
        // endings are evened out first.
        Assert.Equal(
            "{\n  \"version\": 1,\n  \"entries\": {\n    \"Mode\": {\n      \"text\": \"Wash\"\n    },\n    \"Score\": {\n      \"int\": 100\n    }\n  }\n}\n",
            text.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_lone_surrogate_is_stored_as_a_replacement_character_in_memory_and_on_disk()
    {
        using var folder = new PrefsTestFolder();
        using (var store = folder.Open())
        {
            // Half of a surrogate pair has no UTF-8 form. Replacing it on the way in keeps memory
            // equal to what a restart would read.
            store.SetString("name", "a\ud800b");
            store.SetString("k\udc00", "x");
            Assert.Equal("a\ufffdb", store.GetString("name"));
            Assert.Equal("x", store.GetString("k\ufffd"));
            // The same key, however it was spelled, so the file can never hold it twice.
            store.SetString("k\ufffd", "y");
            // The lookup key is replaced in the same way, so it finds the entry that was just
            // changed from "x" to "y".
            Assert.Equal("y", store.GetString("k\udc00"));
        }
        using var reopened = folder.Open();
        Assert.Empty(folder.LogLines);
        Assert.Equal("a\ufffdb", reopened.GetString("name"));
        Assert.Equal("y", reopened.GetString("k\ufffd"));
    }

    [Fact]
    public void A_write_during_a_frame_is_on_disk_when_the_frame_ends()
    {
        using var folder = new PrefsTestFolder();
        using var engine = new GameEngine(new EngineOptions { DataDir = folder.Path, LogToConsole = false });
        engine.Build(() => engine.Create("writer").AddComponent<ScoreWriter>());
        // Build adds the component, but no Update has written a value yet, so there is no file.
        Assert.False(File.Exists(folder.Main));

        engine.Frame(1f / 60f);
        // Update read the absent Score as 0 and stored 1. A separate read-only store sees it while
        // the engine still has its own open.
        Assert.Equal(1, OnDisk(folder).GetInt("Score"));
        engine.Frame(1f / 60f);
        Assert.Equal(2, OnDisk(folder).GetInt("Score"));

        // Written between frames, for instance by an SDK callback: on disk after the next frame.
        engine.Prefs.SetString("Mode", "Stunt");
        engine.Frame(1f / 60f);
        Assert.Equal("Stunt", OnDisk(folder).GetString("Mode"));
    }

    [Fact]
    public void Dispose_writes_what_is_pending()
    {
        using var folder = new PrefsTestFolder();
        var store = folder.Open();
        store.SetString("Hold", "no");
        // Closed by hand because the file has to be read after the store has gone; no Flush comes
        // before it.
        store.Dispose();
        Assert.Equal("no", OnDisk(folder).GetString("Hold"));
    }

    [Fact]
    public void The_backup_holds_the_previous_save_and_an_unchanged_store_writes_nothing()
    {
        using var folder = new PrefsTestFolder();
        using var store = folder.Open();
        store.SetInt("Score", 1);
        Assert.True(store.Flush());
        // The first save has no earlier file to keep.
        Assert.False(File.Exists(folder.Backup));

        store.SetInt("Score", 2);
        Assert.True(store.Flush());
        Assert.Equal(1, ParseFile(folder.Backup)["Score"].Int);
        Assert.Equal(2, ParseFile(folder.Main)["Score"].Int);

        // The same value again is no change: the backup stays one real change behind.
        var stamp = File.GetLastWriteTimeUtc(folder.Main);
        // Bytes alone would not show a rewrite of the same content, so the write time is compared
        // too. A second save would also have pushed 2 into the backup.
        var before = File.ReadAllBytes(folder.Main);
        store.SetInt("Score", 2);
        store.EndOfFrame();
        Assert.Equal(before, File.ReadAllBytes(folder.Main));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(folder.Main));
        Assert.Equal(1, ParseFile(folder.Backup)["Score"].Int);
    }

    [Fact]
    public void A_store_in_memory_never_touches_the_disk()
    {
        using var store = PreferenceStore.InMemory(new Log(null, false));
        store.SetInt("Score", 5);
        // Flush reports success although there is no file to write.
        Assert.True(store.Flush());
        Assert.Null(store.FilePath);
    }

    /// <summary>
    /// Reads a file through the format parser without opening a store, so main and backup can be
    /// checked separately. A null result fails the test with the parser's reason.
    /// </summary>
    internal static Dictionary<string, PrefValue> ParseFile(string path)
    {
        var values = PrefsFileFormat.TryParse(File.ReadAllBytes(path), out var reason);
        Assert.True(values is not null, $"{path} does not parse: {reason}");
        return values!;
    }

    private static PreferenceStore OnDisk(PrefsTestFolder folder) => PreferenceStore.OpenReadOnly(folder.Path, new Log(null, false));

    private sealed class ScoreWriter : Component
    {
        /// <summary>
        /// An absent Score reads as 0, so the value equals the number of frames run.
        /// </summary>
        protected internal override void Update() => Prefs.SetInt("Score", Prefs.GetInt("Score") + 1);
    }
}
