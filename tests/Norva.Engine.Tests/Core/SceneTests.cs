namespace Norva.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = [];
    private int _builds;

    public SceneTests()
    {
        Scenes.Register("Splash", e => Root(e, "SplashRoot"));
        Scenes.Register("Menu", e => Root(e, "MenuRoot"));
        Scenes.Register("NorvaWash", e => Root(e, "WashRoot"));
    }

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    private SceneManager Scenes => _host.Engine.Scenes;

    private void Root(GameEngine e, string name)
    {
        _builds++;
        var root = e.Create(name);
        root.AddComponent(new Recorder(_events, name));
        e.Create(name + "Child", root);
    }

    [Fact]
    public void LoadRequestedInAFrameTakesEffectAtItsEnd()
    {
        Scenes.LoadImmediately(0);
        Assert.Equal((0, "Splash"), (Scenes.CurrentIndex, Scenes.CurrentName));
        _host.Step();
        _events.Clear();

        bool sawOldSceneInLateUpdate = false;
        Engine.Create("Loader").AddComponent(new Hook { OnUpdate = h => h.Scenes.LoadScene("Menu") });
        Engine.Create("Watcher").AddComponent(new LateWatcher(() =>
            sawOldSceneInLateUpdate = Engine.Find("SplashRoot") is not null && Scenes.CurrentName == "Splash"));
        _host.Step();

        Assert.True(sawOldSceneInLateUpdate);
        Assert.Equal((1, "Menu"), (Scenes.CurrentIndex, Scenes.CurrentName));
        Assert.Null(Engine.Find("SplashRoot"));
        Assert.Null(Engine.Find("Loader"));
        Assert.NotNull(Engine.Find("MenuRootChild"));
        Assert.Equal(["SplashRoot.Update", "SplashRoot.LateUpdate", "SplashRoot.OnDisable", "SplashRoot.OnDestroy", "MenuRoot.Awake", "MenuRoot.OnEnable"], _events);

        _events.Clear();
        _host.Step();
        Assert.Equal(["MenuRoot.Start", "MenuRoot.Update", "MenuRoot.LateUpdate"], _events);
    }

    private sealed class LateWatcher(Action check) : Component
    {
        protected internal override void LateUpdate() => check();
    }

    [Fact]
    public void LoadByIndexByNameAndReload()
    {
        Scenes.LoadImmediately("Menu");
        var firstRoot = Engine.Find("MenuRoot");

        Scenes.ReloadScene();
        _host.Step();
        Assert.Equal("Menu", Scenes.CurrentName);
        var reloaded = Engine.Find("MenuRoot");
        Assert.NotNull(reloaded);
        Assert.NotSame(firstRoot, reloaded);
        Assert.True(firstRoot!.IsDestroyed);

        Scenes.LoadScene(2);
        _host.Step();
        Assert.Equal((2, "NorvaWash"), (Scenes.CurrentIndex, Scenes.CurrentName));
        Scenes.LoadScene("Splash");
        _host.Step();
        Assert.Equal(0, Scenes.CurrentIndex);
        Assert.Equal(4, _builds);
        Assert.Equal(4, Scenes.LoadCount);
        Assert.Single(Engine.AllObjects, o => o.Parent is null);
    }

    [Fact]
    public void ObjectsMarkedToSurviveKeepTheirStateAcrossLoads()
    {
        Scenes.LoadImmediately(0);
        GameObject manager = null!;
        int ticks = 0;
        IEnumerator<object?> Counting()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        _host.BuildScene(e =>
        {
            manager = e.Create("AdsManager");
            manager.AddComponent(new Recorder(_events, "Ads"));
            e.Create("Banner", manager);
            manager.AddComponent(new Hook { OnStart = h => h.StartSequence(Counting()) });
            e.DontDestroyOnLoad(manager);
        });
        _host.Step(2);
        _events.Clear();

        Scenes.LoadScene("Menu");
        _host.Step();
        Scenes.ReloadScene();
        _host.Step(2);

        Assert.False(manager.IsDestroyed);
        Assert.Same(manager, Engine.Find("AdsManager"));
        Assert.NotNull(Engine.Find("Banner"));
        Assert.DoesNotContain(_events, e => e.StartsWith("Ads.", StringComparison.Ordinal) && !e.EndsWith("Update", StringComparison.Ordinal));
        Assert.Equal(5, ticks);
    }

    [Fact]
    public void ObjectsMadeWhileTheOldSceneGoesDoNotLeakIntoTheNext()
    {
        Scenes.LoadImmediately(0);
        _host.BuildScene(e => e.Create("Dying").AddComponent(new Hook { OnDestroyed = h => h.Engine.Create("Spark") }));
        Scenes.LoadImmediately(1);
        Assert.Null(Engine.FindIncludingInactive("Spark"));
        Assert.Null(Engine.FindIncludingInactive("Dying"));
        Assert.NotNull(Engine.Find("MenuRoot"));
    }

    [Fact]
    public void BadRequestsAreLoggedAndLeaveTheSceneRunning()
    {
        Assert.Contains("no scene is loaded to reload", Log(() => Scenes.ReloadScene()));
        Scenes.LoadImmediately(1);

        Assert.Contains("scene NorvaParking is not in the build list", Log(() => Scenes.LoadScene("NorvaParking")));
        Assert.Contains("scene index 7 is not in the build list", Log(() => Scenes.LoadScene(7)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Scenes.LoadImmediately(-1));
        Assert.Throws<ArgumentException>(() => Scenes.Register("Menu", _ => { }));
        Assert.Throws<ArgumentException>(() => Scenes.RegisterAt(5, "Menu", _ => { }));
        _host.Step();

        Assert.False(Scenes.HasPendingLoad);
        Assert.Equal("Menu", Scenes.CurrentName);
        Assert.NotNull(Engine.Find("MenuRoot"));
    }

    [Fact]
    public void SceneThatFailsToBuildIsLoggedAndWhatItBuiltStillWakes()
    {
        Scenes.Register("Broken", e =>
        {
            Root(e, "Half");
            throw new InvalidOperationException("missing prefab");
        });
        Scenes.LoadImmediately("Broken");
        Assert.Contains("scene Broken failed to build: missing prefab", Engine.Log.LinesSince(0));
        Assert.Contains("Half.Awake", _events);
        Assert.Equal("Broken", Scenes.CurrentName);
    }

    private List<string> Log(Action act)
    {
        int from = Engine.Log.Count;
        act();
        return Engine.Log.LinesSince(from);
    }
}
