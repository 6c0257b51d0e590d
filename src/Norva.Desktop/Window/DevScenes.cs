using Norva.Engine;
using Norva.Game.Scenes.Dev;
using Norva.Game.Scenes.Track;

namespace Norva.Desktop;

/// <summary>Scenes for looking at the engine's pieces, opened by name (e.g. --scene widgets).</summary>
public static class DevScenes
{
    public static IReadOnlyList<string> Names { get; } = [WidgetsScene.Name, TestTrackScene.Name];

    /// <summary>
    /// Adds the dev scenes after the game's own, so a scenario can load them by name too
    /// ("scene widgets") and the game's first scene stays first.
    /// </summary>
    public static void Register(GameEngine engine)
    {
        if (engine.Scenes.IndexOf(WidgetsScene.Name) < 0)
        {
            engine.Scenes.Register(WidgetsScene.Name, WidgetsScene.Build);
        }
        if (engine.Scenes.IndexOf(TestTrackScene.Name) < 0)
        {
            engine.Scenes.Register(TestTrackScene.Name, TestTrackScene.Build);
        }
    }

    /// <summary>Registers the dev scenes and loads the named one; false when it is not a dev scene.</summary>
    public static bool TryOpen(GameEngine engine, string name)
    {
        if (!Names.Contains(name))
        {
            return false;
        }
        Register(engine);
        engine.Scenes.LoadImmediately(name);
        return true;
    }
}
