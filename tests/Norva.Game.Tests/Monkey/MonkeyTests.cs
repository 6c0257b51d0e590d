/*
 * Plays one seeded run of random input for each listed scene and seed, with a fresh MonkeyRun that
 * is disposed when its row ends. The soak test plays the whole build list, while here a scene is
 * covered only if it has a row.
 */
using Norva.Game.Modes.Parking;
using Norva.Game.Modes.Stunt;
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;
using Norva.Game.Scenes.Dev;
using Norva.Game.Scenes.Track;
using Norva.Game.Tests.Gameplay;

namespace Norva.Game.Tests.Monkey;

/// <summary>Random input over every scene of the build list: nothing a player does may break the game.</summary>
[Collection(GameplayStatics.Name)]
public sealed class MonkeyTests
{
    private const int Frames = 3000;

    [Theory]
    [InlineData(SceneList.Splash, 1)]
    [InlineData(SceneList.Menu, 1)]
    [InlineData(SceneList.Menu, 2)]
    [InlineData(SceneList.Menu, 3)]
    [InlineData(NorvaWashScene.Name, 1)]
    [InlineData(NorvaWashScene.Name, 2)]
    [InlineData(NorvaWashScene.Name, 3)]
    [InlineData(NorvaStuntScene.Name, 1)]
    [InlineData(NorvaStuntScene.Name, 2)]
    [InlineData(NorvaStuntScene.Name, 3)]
    [InlineData(NorvaParkingScene.Name, 1)]
    [InlineData(NorvaParkingScene.Name, 2)]
    [InlineData(NorvaParkingScene.Name, 3)]
    [InlineData(WidgetsScene.Name, 1)]
    [InlineData(WidgetsScene.Name, 2)]
    [InlineData(TestTrackScene.Name, 1)]
    [InlineData(TestTrackScene.Name, 2)]
    public void Random_input_breaks_nothing(string scene, int seed)
    {
        using var run = new MonkeyRun(scene, seed);
        // Nothing is asserted afterwards, so a row fails only when an exception, such as a
        // MonkeyFault, leaves the run.
        run.Play(Frames);
    }
}
