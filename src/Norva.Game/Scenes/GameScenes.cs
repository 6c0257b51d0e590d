namespace Norva.Game.Scenes;

/// <summary>
/// The game's one entry point for hosts: puts every scene in the engine's build list, in
/// build order, and the save notice and the quit card above them all. A scene a host registered already keeps
/// its place.
/// </summary>
public static class GameScenes
{
    public static void RegisterAll(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Audio.SoundSettings.Install(engine);
        Controls.ControlBindings.Install(engine);
        foreach (var (name, build) in SceneList.Entries(engine))
        {
            if (engine.Scenes.IndexOf(name) < 0)
            {
                engine.Scenes.Register(name, build);
            }
        }
        SaveNoticeCanvas.Install(engine);
        QuitCardCanvas.Install(engine);
    }
}
