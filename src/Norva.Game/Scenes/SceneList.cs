using Norva.Game.Modes;
using Norva.Game.Scenes.Dev;
using Norva.Game.Scenes.Menus;
using Norva.Game.Scenes.Profile;
using Norva.Game.Scenes.Track;

namespace Norva.Game.Scenes;

/// <summary>
/// The build list. Index 0 is the splash and 1 the menu, both loaded by index; the gameplay
/// scenes follow and are loaded by name, then the developers' look-at scenes.
/// </summary>
public static class SceneList
{
    public const string Splash = "Splash";
    public const string Menu = "Menu";
    public const int SplashIndex = 0;
    public const int MenuIndex = 1;

    /// <summary>Scene names in build order.</summary>
    public static readonly IReadOnlyList<string> Names =
        [Splash, Menu, .. ModeRegistry.Builtin.Select(m => m.SceneName), ProfileScene.Name, WidgetsScene.Name, TestTrackScene.Name];

    /// <summary>The engine's build list: the modes' scenes come from its mode registry, in its order.</summary>
    internal static IEnumerable<(string Name, Action<GameEngine> Build)> Entries(GameEngine engine)
    {
        yield return (Splash, SplashScene.Build);
        yield return (Menu, MenuScene.Build);
        foreach (var mode in ModeRegistry.For(engine).Modes)
        {
            yield return (mode.SceneName, mode.BuildScene);
        }
        yield return (ProfileScene.Name, ProfileScene.Build);
        yield return (WidgetsScene.Name, WidgetsScene.Build);
        yield return (TestTrackScene.Name, TestTrackScene.Build);
    }
}
