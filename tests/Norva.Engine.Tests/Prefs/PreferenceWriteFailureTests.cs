using System.Runtime.Versioning;

namespace Norva.Engine.Tests.Prefs;

/// <summary>When the disk refuses a save the game goes on from memory, says so once, and saves as soon as it can.</summary>
public class PreferenceWriteFailureTests
{
    /// <summary>Ways to make saving fail that hold even for root, each with its repair.</summary>
    public static TheoryData<string> Breakages => ["a folder where the temporary file goes", "a file where the data folder goes"];

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_failing_save_is_logged_once_retried_each_frame_and_lands_after_repair(string breakage)
    {
        using var parent = new PrefsTestFolder();
        var dataDir = parent.File("data");
        Action repair;
        if (breakage == "a folder where the temporary file goes")
        {
            Directory.CreateDirectory(dataDir);
            var temp = Path.Combine(dataDir, PreferenceStore.FileName + ".tmp");
            Directory.CreateDirectory(temp);
            repair = () => Directory.Delete(temp);
        }
        else
        {
            File.WriteAllText(dataDir, "not a folder");
            repair = () => File.Delete(dataDir);
        }

        using var engine = new GameEngine(new EngineOptions { DataDir = dataDir, LogToConsole = false });
        engine.Prefs.SetInt("Score", 100);
        for (int i = 0; i < 5; i++)
        {
            engine.Frame(1f / 60f);
        }
        var line = Assert.Single(engine.Log.LinesSince(0));
        Assert.Contains(Path.Combine(dataDir, PreferenceStore.FileName), line);
        Assert.Contains("retrying", line);
        Assert.False(engine.Prefs.Flush());
        Assert.Equal(100, engine.Prefs.GetInt("Score"));

        // Still failing: later writes stay in memory too, and the streak is not logged again.
        engine.Prefs.SetString("Mode", "Wash");
        engine.Frame(1f / 60f);
        Assert.Single(engine.Log.LinesSince(0));
        Assert.Equal("Wash", engine.Prefs.GetString("Mode"));

        repair();
        engine.Frame(1f / 60f);
        Assert.Equal(2, engine.Log.Count);
        Assert.Contains("again", engine.Log.LinesSince(1)[0]);
        Assert.True(engine.Prefs.Flush());
        using (var onDisk = PreferenceStore.Open(dataDir, new Log(null, false)))
        {
            Assert.Equal(100, onDisk.GetInt("Score"));
            Assert.Equal("Wash", onDisk.GetString("Mode"));
        }

        // A new streak is a new line.
        Directory.CreateDirectory(Path.Combine(dataDir, PreferenceStore.FileName + ".tmp"));
        engine.Prefs.SetInt("Score", 101);
        engine.Frame(1f / 60f);
        engine.Frame(1f / 60f);
        Assert.Equal(3, engine.Log.Count);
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
        store.EndOfFrame();
        Assert.Equal(2, PreferenceFileTests.ParseFile(folder.Main)["Score"].Int);
        Assert.Equal(2, folder.LogLines.Count);
    }
}
