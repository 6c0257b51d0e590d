using Norva.Engine;
using Norva.Game.Scenes;

namespace Norva.Game.Tests.Menu;

/// <summary>
/// The stand-in menu scene, headless, with the gameplay scenes registered as empty stand-ins so
/// a level press can be followed to the scene it opens without building the town.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    private MenuFixture(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public PreferenceStore Prefs => Host.Engine.Prefs;

    public StartMenu Menu => Engine.FindObjectsOfType<StartMenu>().Single();

    /// <summary>Stores the prefs first (the menu reads them as it starts), then opens the menu and runs its first frame.</summary>
    public static MenuFixture Open(Action<PreferenceStore>? prefs = null)
    {
        var host = new HeadlessHost(fixedStep: 1f / 50f);
        prefs?.Invoke(host.Engine.Prefs);
        host.Engine.Scenes.Register(SceneList.Splash, _ => { });
        host.Engine.Scenes.Register(SceneList.Menu, PlaceholderScenes.Menu);
        foreach (var name in new[] { NorvaWashScene.Name, NorvaStuntScene.Name, NorvaParkingScene.Name })
        {
            host.Engine.Scenes.Register(name, _ => { });
        }
        host.Engine.Scenes.LoadImmediately(SceneList.Menu);
        host.Step();
        return new MenuFixture(host);
    }

    public Button Button(string name) =>
        Engine.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no active button named {name}");

    /// <summary>A press and release on the button, outside any frame.</summary>
    public void Click(string name) => Engine.UI.Click(Button(name));

    public void Dispose() => Host.Dispose();
}
