using Norva.Game.Menu;
using Norva.Game.Modes.Parking;
using Norva.Game.Modes.Stunt;
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;
using Norva.Game.Scenes.Menus;

namespace Norva.Game.Tests.Menu;

/// <summary>
/// The menu scene, headless, with the gameplay scenes registered as empty stand-ins so a start
/// can be followed to the scene it opens without building the town.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    private MenuFixture(HeadlessHost host, MenuSceneParts parts)
    {
        Host = host;
        Parts = parts;
    }

    public HeadlessHost Host { get; }

    public MenuSceneParts Parts { get; }

    public GameEngine Engine => Host.Engine;

    public PreferenceStore Prefs => Host.Engine.Prefs;

    public UI_Manager Menu => Parts.Menu;

    /// <summary>Stores the prefs first (the menu reads them as it starts), then opens the menu and runs its first frame.</summary>
    public static MenuFixture Open(Action<PreferenceStore>? prefs = null)
    {
        Gameplay.GameplayStatics.Reset();
        var host = new HeadlessHost(fixedStep: 1f / 50f);
        // The analytics texts are what these tests read back from the log.
        Norva.Ads.AnalyticsLogger.For(host.Engine).IsOnline = () => true;
        prefs?.Invoke(host.Engine.Prefs);
        MenuSceneParts parts = null!;
        host.Engine.Scenes.Register(SceneList.Splash, _ => { });
        host.Engine.Scenes.Register(SceneList.Menu, e => parts = MenuScene.Compose(e));
        foreach (var name in new[] { NorvaWashScene.Name, NorvaStuntScene.Name, NorvaParkingScene.Name })
        {
            host.Engine.Scenes.Register(name, _ => { });
        }
        host.Engine.Scenes.LoadImmediately(SceneList.Menu);
        host.Step();
        return new MenuFixture(host, parts);
    }

    public GameObject Object(string name) =>
        Engine.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object named {name}");

    public bool Active(string name) => Engine.Find(name) is not null;

    public Button Button(string name) =>
        Engine.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no active button named {name}");

    /// <summary>A press and release on the button, outside any frame.</summary>
    public void Click(string name) => Engine.UI.Click(Button(name));

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Step();
        }
    }

    /// <summary>Steps whole frames until this many seconds of game time have passed.</summary>
    public void Wait(float seconds) => Frames((int)MathF.Ceiling(seconds * 50f - 1e-3f));

    /// <summary>The analytics events sent so far, without the event name's prefix.</summary>
    public List<string> Analytics() =>
        [.. Engine.Log.LinesSince(0).Where(l => l.StartsWith(Prefix, StringComparison.Ordinal)).Select(l => l[Prefix.Length..])];

    private const string Prefix = "analytics event Mode_started_";

    /// <summary>Opens the showroom through the chain (hold skipped, bars filled at once).</summary>
    public void ToShowroom()
    {
        Object("MenuLoadingPanel").SetActive(false);
        Object("HoldToStartPanel").SetActive(false);
        Object("MainMenuPanel").SetActive(true);
        Click("Play");
        Wait(3.6f);
    }

    public void Dispose() => Host.Dispose();
}
