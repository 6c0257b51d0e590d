using Norva.Engine;

namespace Norva.Game.Scenes;

/// <summary>The game's one entry point for hosts: puts every scene in the engine's build list.</summary>
public static class GameScenes
{
    public static void RegisterAll(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var (name, build) in SceneList.Entries())
        {
            engine.Scenes.Register(name, build);
        }
    }
}
