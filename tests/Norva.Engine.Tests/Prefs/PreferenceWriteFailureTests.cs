using System.Runtime.Versioning;

namespace Norva.Engine.Tests.Prefs;

/// <summary>When the disk refuses a save the game goes on from memory, says so once, and saves as soon as it can.</summary>
public class PreferenceWriteFailureTests
{
    /// <summary>Ways to make saving fail that hold even for root, each with its repair.</summary>
    public static TheoryData<string> Breakages => ["a folder where prefs.json goes", "a file where the data folder goes"];

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_failing_save_is_logged_once_retried_with_back_off_and_lands_after_repair(string breakage)
    {
        using var parent = new PrefsTestFolder();
        var dataDir = parent.File("data");
        var main = Path.Combine(dataDir, PreferenceStore.FileName);
        Action breakIt;
        Action repair;
        if (breakage == "a folder where prefs.json goes")
        {
            breakIt = () => Directory.CreateDirectory(main);
            repair = () => Directory.Delete(main);
        }
        else
        {
            breakIt = () => File.WriteAllText(dataDir, "not a folder");
            repair = () => File.Delete(dataDir);
        }
        if (breakage == "a file where the data folder goes")
        {
            breakIt();
        }
        using var engine = new GameEngine(new EngineOptions { DataDir = dataDir, LogToConsole = false });
        if (breakage == "a folder where prefs.json goes")
        {
            // Found at the start it would be moved aside as damage; this one comes while the game runs.
            breakIt();
        }
        int logBefore = engine.Log.Count;
        engine.Prefs.SetInt("Score", 100);
        engine.Frame(1f / 60f);
        var line = Assert.Single(engine.Log.LinesSince(logBefore));
        Assert.Contains(main, line);
        Assert.Contains("retrying", line);
        Assert.NotNull(engine.Prefs.SaveProblem);
        Assert.Equal(100, engine.Prefs.GetInt("Score"));

        // Still failing: later writes stay in memory too, the streak is not logged again, and the
        // retries back off instead of rewriting the file every frame.
        engine.Prefs.SetString("Mode", "Wash");
        int attempts = engine.Prefs.SaveAttempts;
        for (int i = 0; i < 300; i++)
        {
            engine.Frame(1f / 60f);
        }
        Assert.Single(engine.Log.LinesSince(logBefore));
        Assert.InRange(engine.Prefs.SaveAttempts - attempts, 4, 15);
        Assert.Equal("Wash", engine.Prefs.GetString("Mode"));

        repair();
        int frames = 0;
        while (engine.Prefs.SaveProblem is not null && frames < 200)
        {
            engine.Frame(1f / 60f);
            frames++;
        }
        Assert.True(frames <= 66, $"the save landed {frames} frames after the repair: {engine.Prefs.SaveProblem}");
        Assert.Contains("again", engine.Log.LinesSince(logBefore)[^1]);
        Assert.Equal(logBefore + 2, engine.Log.Count);
        Assert.True(engine.Prefs.Flush());
        using (var onDisk = PreferenceStore.OpenReadOnly(dataDir, new Log(null, false)))
        {
            Assert.Equal(100, onDisk.GetInt("Score"));
            Assert.Equal("Wash", onDisk.GetString("Mode"));
        }

        // A new streak is a new line, tried at once.
        File.Delete(main);
        Directory.CreateDirectory(main);
        engine.Prefs.SetInt("Score", 101);
        engine.Frame(1f / 60f);
        Assert.Equal(logBefore + 3, engine.Log.Count);
    }

    [Fact]
    public void A_save_whose_rename_landed_is_a_success_even_when_its_folder_cannot_be_flushed()
    {
        // A folder that can be written but not read cannot be opened to flush it; the save is on disk all the same.
        using var folder = new PrefsTestFolder();
        using var store = folder.Open();
        int flushes = 0;
        store.FlushFolder = dir =>
        {
            flushes++;
            throw new IOException($"cannot open folder {dir} to flush it (Permission denied)");
        };
        store.SetInt("Score", 5);
        Assert.True(store.Flush());
        Assert.Null(store.SaveProblem);
        Assert.Equal(5, PreferenceFileTests.ParseFile(folder.Main)["Score"].Int);
        Assert.Contains("power cut", Assert.Single(folder.LogLines));

        // Nothing pending, so nothing is written again, and the warning is not repeated.
        int before = flushes;
        store.EndOfFrame();
        store.EndOfFrame();
        Assert.Equal(before, flushes);
        store.SetInt("Score", 6);
        Assert.True(store.Flush());
        Assert.Single(folder.LogLines);
    }

    [FileModesFact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_keeps_values_in_memory_until_it_is_writable_again()
    {
        using var folder = new PrefsTestFolder();
        using var store = folder.Open();
        store.SetInt("Score", 1);
        Assert.True(store.Flush());

        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        store.SetInt("Score", 2);
        store.EndOfFrame();
        store.EndOfFrame();
        Assert.Contains("could not be saved", Assert.Single(folder.LogLines));
        Assert.Equal(2, store.GetInt("Score"));
        Assert.Equal(1, PreferenceFileTests.ParseFile(folder.Main)["Score"].Int);

        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.True(store.Flush());
        Assert.Equal(2, PreferenceFileTests.ParseFile(folder.Main)["Score"].Int);
        Assert.Equal(2, folder.LogLines.Count);
    }
}
