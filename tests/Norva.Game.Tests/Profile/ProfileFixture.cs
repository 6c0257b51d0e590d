using Norva.Engine;
using Norva.Game.Menu.Profile;
using Norva.Game.Scenes;
using Norva.Game.Scenes.Profile;
using Norva.Game.Tests.Gameplay;

namespace Norva.Game.Tests.Profile;

/// <summary>The profile scene, headless, with the menu scene registered as an empty stand-in at its index.</summary>
internal sealed class ProfileFixture : IDisposable
{
    private ProfileFixture(HeadlessHost host, ProfileSceneParts parts)
    {
        Host = host;
        Parts = parts;
    }

    public HeadlessHost Host { get; }

    public ProfileSceneParts Parts { get; }

    public GameEngine Engine => Host.Engine;

    public PreferenceStore Prefs => Host.Engine.Prefs;

    public main_menu Menu => Parts.Menu;

    public car_selection Cars => Parts.Cars;

    public car_modification Garage => Parts.Garage;

    /// <summary>Stores the prefs first, then opens the profile scene and runs its first frame.</summary>
    public static ProfileFixture Open(Action<PreferenceStore>? prefs = null)
    {
        GameplayStatics.Reset();
        var host = new HeadlessHost(fixedStep: 1f / 50f);
        prefs?.Invoke(host.Engine.Prefs);
        ProfileSceneParts parts = null!;
        host.Engine.Scenes.Register(SceneList.Splash, _ => { });
        host.Engine.Scenes.Register(SceneList.Menu, _ => { });
        host.Engine.Scenes.Register(ProfileScene.Name, e => parts = ProfileScene.Compose(e));
        host.Engine.Scenes.LoadImmediately(ProfileScene.Name);
        host.Step();
        return new ProfileFixture(host, parts);
    }

    /// <summary>A returning player: the profile saved before, the privacy notice accepted.</summary>
    public static ProfileFixture Returning(Action<PreferenceStore>? prefs = null) => Open(p =>
    {
        p.SetInt("isGameStart", 1);
        p.SetString("privacy", "true");
        prefs?.Invoke(p);
    });

    public bool Active(string name) => Engine.Find(name) is not null;

    public Button Button(string name) =>
        Engine.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no active button named {name}");

    public void Click(string name)
    {
        Engine.UI.Click(Button(name));
        Host.Step();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Step();
        }
    }

    /// <summary>Clicks played on the profile object's sound source since <paramref name="from"/>.</summary>
    public int ClicksSince(int from) => Engine.Audio.Started.Skip(from).Count(s => s.OneShot && s.Source == "ProfileMenu");

    public void Dispose() => Host.Dispose();
}
