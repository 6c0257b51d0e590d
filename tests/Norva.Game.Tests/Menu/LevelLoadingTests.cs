/*
 * Opens the menu with the stunt mode stored, shows the loading panel and checks that the stunt
 * scene is prepared while the menu is still the current scene. It then waits for the scene to open
 * and checks that it uses the prepared objects.
 */
using Norva.Game.Core;
using Norva.Game.Modes.Stunt;
using Norva.Game.Scenes;
using Norva.Game.Tests.Gameplay;

namespace Norva.Game.Tests.Menu;

[Collection(GameplayStatics.Name)]
public sealed class LevelLoadingTests
{
    [Fact]
    public void The_level_is_built_behind_the_loading_bar_and_opens_as_it_was_built()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        e.Prefs.SetString(PrefKeys.Mode, PrefKeys.ModeStunt);
        e.Scenes.LoadImmediately(SceneList.Menu);
        host.Step();

        e.FindIncludingInactive("GameLoadingPanel")!.SetActive(true);
        host.Step(2);
        // The bar has shown; the level is built ahead while it fills, and the menu stays up.
        Assert.Equal(e.Scenes.IndexOf(NorvaStuntScene.Name), e.Scenes.PreparedIndex);
        Assert.Equal(SceneList.Menu, e.Scenes.CurrentName);
        // Keeping one prepared object lets the end of the test tell opening from rebuilding: a
        // second build would hold different instances.
        var built = e.Scenes.PreparedObjects[0];

        host.RunUntil(() => e.Scenes.CurrentName == NorvaStuntScene.Name, 2000, "the stunt scene to open");
        Assert.Contains(built, e.AllObjects);
        // An index of -1 means no scene is prepared any longer.
        Assert.Equal(-1, e.Scenes.PreparedIndex);
    }
}
