/*
 * Checks the save-failure notice from end to end on a headless engine. A plain file is put where
 * the data folder belongs, so writing preferences fails until the test deletes it. The test then
 * follows one notice card through its states: hidden, failing, recovered and hidden again, while
 * scenes change and game time stands still. At the end it reads the store back from disk to show
 * that the value set during the failure was kept and written.
 */
using Norva.Game.Core;
using Norva.Game.Scenes;
using Norva.Game.Tests.Gameplay;

namespace Norva.Game.Tests.Core;

/// <summary>The player sees, without play stopping, when progress cannot be saved and when it can again.</summary>
[Collection(GameplayStatics.Name)]
public sealed class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance keeps runs that overlap, or leftovers of an earlier run, from
    /// sharing a folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "norva-notice-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_notice_shows_while_saves_fail_lets_clicks_through_and_says_when_they_work_again()
    {
        Directory.CreateDirectory(_root);
        var dataDir = Path.Combine(_root, "data");
        // A file where the data folder goes: every save fails until it is gone.
        File.WriteAllText(dataDir, "not a folder");
        using var host = new HeadlessHost(new EngineOptions { DataDir = dataDir, LogToConsole = false }, 0.02f);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        e.Scenes.LoadImmediately(SceneList.Splash);
        var card = e.FindIncludingInactive(SaveNoticeCanvas.CardName)!;
        host.Step(5);
        Assert.False(card.ActiveInHierarchy);

        // Changing a preference gives the store something to write, and that failed write is what
        // brings the card up.
        e.Prefs.SetInt(PrefKeys.Score, 40);
        host.Step(2);
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal(SaveNotice.Failing, Text(e, "SaveNoticeTitle"));
        Assert.Contains("is a file, not a folder", Text(e, "SaveNoticeDetail"));
        Assert.Contains(SaveNotice.FailingHint, Text(e, "SaveNoticeDetail"));
        // Nothing under the card is covered for the pointer.
        Assert.True(e.UI.TryGetRect(card, out var rect));
        // Null passes in two cases: no widget under the card's centre, or a widget that belongs to
        // another canvas. A hit inside the notice's own canvas is the one thing that fails.
        Assert.Null(e.UI.WidgetAt(rect.Center) is { } hit && hit.GameObject.Root.Name == SaveNoticeCanvas.Name ? hit : null);

        // It stays across scene loads and while the game is paused.
        e.Scenes.LoadImmediately(SceneList.Menu);
        e.Time.TimeScale = 0f;
        host.Step(30);
        Assert.True(card.ActiveInHierarchy);

        File.Delete(dataDir);
        int frames = 0;
        // The frame cap ends the loop if recovery never comes, so the assert below reports it
        // instead of the test hanging. Time scale is still 0 here, so the notice must recover and
        // later hide without game time.
        while (Text(e, "SaveNoticeTitle") != SaveNotice.Recovered && frames++ < 200)
        {
            host.Step();
        }
        Assert.Equal(SaveNotice.Recovered, Text(e, "SaveNoticeTitle"));
        Assert.True(card.ActiveInHierarchy);
        host.RunFor(5.5f);
        Assert.False(card.ActiveInHierarchy);
        // A second, read-only store sees what is on disk, not the value the engine holds in
        // memory.
        using var onDisk = PreferenceStore.OpenReadOnly(dataDir, new Log(null, false));
        Assert.Equal(40, onDisk.GetInt(PrefKeys.Score));
    }

    private static string Text(GameEngine e, string name) => e.FindIncludingInactive(name)!.GetComponent<Label>()!.Text;

    public void Dispose()
    {
        try
        {
            // A test that stopped early leaves "data" as a file, while a finished one leaves it as
            // a folder.
            if (File.Exists(Path.Combine(_root, "data")))
            {
                File.Delete(Path.Combine(_root, "data"));
            }
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
