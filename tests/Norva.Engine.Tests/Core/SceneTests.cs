/*
 * Checks how the scene manager swaps scenes, by loading small registered scenes in a headless host
 * and stepping frames. Recorder components write their lifecycle calls into one shared event list,
 * which tests clear before the part they care about and then compare in order. LoadScene and
 * ReloadScene wait for the end of the stepped frame, while LoadImmediately acts inside the call.
 * The later tests use Prepare, which builds a scene ahead of its load, and compare the outcome
 * with an ordinary build.
 */
namespace Norva.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = [];
    /// <summary>
    /// Counts runs of the build callbacks, which tells a scene that was built again from one that
    /// was reused.
    /// </summary>
    private int _builds;

    /// <summary>
    /// Registration order gives the indexes the tests rely on: Splash 0, Menu 1, NorvaWash 2.
    /// </summary>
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
        // The child carries no recorder, so the event list shows the root's calls alone.
        e.Create(name + "Child", root);
    }

    [Fact]
    public void LoadRequestedInAFrameTakesEffectAtItsEnd()
    {
        Scenes.LoadImmediately(0);
        Assert.Equal((0, "Splash"), (Scenes.CurrentIndex, Scenes.CurrentName));
        // The load has already woken the scene; this frame gets its Start calls out of the way
        // before the list is cleared.
        _host.Step();
        _events.Clear();

        bool sawOldSceneInLateUpdate = false;
        Engine.Create("Loader").AddComponent(new Hook { OnUpdate = h => h.Scenes.LoadScene("Menu") });
        // LateUpdate runs after the Update that asks for the load, so this sees whether the old
        // scene is still whole later in the same frame.
        Engine.Create("Watcher").AddComponent(new LateWatcher(() =>
            sawOldSceneInLateUpdate = Engine.Find("SplashRoot") is not null && Scenes.CurrentName == "Splash"));
        _host.Step();

        Assert.True(sawOldSceneInLateUpdate);
        Assert.Equal((1, "Menu"), (Scenes.CurrentIndex, Scenes.CurrentName));
        Assert.Null(Engine.Find("SplashRoot"));
        Assert.Null(Engine.Find("Loader"));
        Assert.NotNull(Engine.Find("MenuRootChild"));
        // The old scene is disabled and destroyed before the new one wakes, and the new scene's
        // Start waits for the next frame.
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
        // A reload must build new objects, not reset the old ones, so the earlier root is kept to
        // compare with.
        Assert.NotSame(firstRoot, reloaded);
        Assert.True(firstRoot!.IsDestroyed);

        Scenes.LoadScene(2);
        _host.Step();
        Assert.Equal((2, "NorvaWash"), (Scenes.CurrentIndex, Scenes.CurrentName));
        Scenes.LoadScene("Splash");
        _host.Step();
        Assert.Equal(0, Scenes.CurrentIndex);
        // Menu, its reload, NorvaWash and Splash make four builds and four loads.
        Assert.Equal(4, _builds);
        Assert.Equal(4, Scenes.LoadCount);
        // One parentless object left means no root of an earlier scene survived.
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
            // Only the parent is marked, yet the Banner child is expected to survive with it.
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
        // The suffix matches both Update and LateUpdate. Anything else from the kept object, such
        // as a second Awake or an OnDisable, would mean a load had disturbed it.
        Assert.DoesNotContain(_events, e => e.StartsWith("Ads.", StringComparison.Ordinal) && !e.EndsWith("Update", StringComparison.Ordinal));
        // The frames stepped are 2 + 1 + 2 = 5, and the sequence advances once in each, so it
        // neither stopped nor restarted across the two loads.
        Assert.Equal(5, ticks);
    }

    [Fact]
    public void ObjectsMadeWhileTheOldSceneGoesDoNotLeakIntoTheNext()
    {
        Scenes.LoadImmediately(0);
        // The hook creates an object in the middle of the teardown, when it could easily be taken
        // for part of the next scene.
        _host.BuildScene(e => e.Create("Dying").AddComponent(new Hook { OnDestroyed = h => h.Engine.Create("Spark") }));
        Scenes.LoadImmediately(1);
        Assert.Null(Engine.FindIncludingInactive("Spark"));
        Assert.Null(Engine.FindIncludingInactive("Dying"));
        Assert.NotNull(Engine.Find("MenuRoot"));
    }

    [Fact]
    public void BadRequestsAreLoggedAndLeaveTheSceneRunning()
    {
        // This has to come before the first load, as it needs a manager with no current scene.
        Assert.Contains("no scene is loaded to reload", Log(() => Scenes.ReloadScene()));
        Scenes.LoadImmediately(1);

        Assert.Contains("scene NorvaParking is not in the build list", Log(() => Scenes.LoadScene("NorvaParking")));
        Assert.Contains("scene index 7 is not in the build list", Log(() => Scenes.LoadScene(7)));
        // An immediate load with a bad index throws, whereas the queued requests above only log.
        // Registering a name twice throws too, even at another index.
        Assert.Throws<ArgumentOutOfRangeException>(() => Scenes.LoadImmediately(-1));
        Assert.Throws<ArgumentException>(() => Scenes.Register("Menu", _ => { }));
        Assert.Throws<ArgumentException>(() => Scenes.RegisterAt(5, "Menu", _ => { }));
        // A frame is stepped so that a bad request left in the queue would have its chance to
        // replace Menu.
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
        // The builder's exception doesn't escape the load: the scene becomes current with the
        // objects made before the throw.
        Scenes.LoadImmediately("Broken");
        Assert.Contains("scene Broken failed to build: missing prefab", Engine.Log.LinesSince(0));
        Assert.Contains("Half.Awake", _events);
        Assert.Equal("Broken", Scenes.CurrentName);
    }

    /// <summary>
    /// Returns just the lines logged while the action runs, by noting the count beforehand. Checks
    /// against this list match whole lines, not parts of them.
    /// </summary>
    private List<string> Log(Action act)
    {
        int from = Engine.Log.Count;
        act();
        return Engine.Log.LinesSince(from);
    }

    // ---- scenes built ahead ----

    private void Showroom(GameEngine e)
    {
        _builds++;
        // These two settings belong to the engine rather than to an object, so a build ahead could
        // leak them into the running scene.
        e.RenderSettings.FogEnabled = true;
        e.UI.KeyboardNavigation = true;
        var root = e.Create("ShowRoot");
        root.Tag = "Stage";
        root.AddComponent(new Recorder(_events, "ShowRoot"));
        root.AddComponent<Marker>();
        var off = e.Create("ShowOff", root);
        off.AddComponent(new Recorder(_events, "ShowOff"));
        // The recorder is added while the object is still active, yet no Awake is expected:
        // objects wake after the build has finished, and by then this one is off.
        off.SetActive(false);
    }

    [Fact]
    public void SceneBuiltAheadStaysUnseenUntilItsLoadThenWakesAsAFreshBuildWould()
    {
        int showroom = Scenes.Register("Showroom", Showroom);
        Scenes.LoadImmediately("Splash");
        _host.Step();
        _events.Clear();
        _builds = 0;

        Scenes.Prepare(showroom);
        // The second request for the same scene must change nothing; the build count of 1 below
        // shows it.
        Scenes.Prepare(showroom);
        _host.Step();

        Assert.Equal(1, _builds);
        Assert.Equal(showroom, Scenes.PreparedIndex);
        // The prepared list holds children and switched-off objects too, in the order they were
        // created.
        Assert.Equal(["ShowRoot", "ShowOff"], Scenes.PreparedObjects.Select(o => o.Name));
        // Nothing of it has woken, no find reaches it, and the running scene keeps its look.
        Assert.Equal(["SplashRoot.Update", "SplashRoot.LateUpdate"], _events);
        Assert.Null(Engine.Find("ShowRoot"));
        Assert.Null(Engine.FindIncludingInactive("ShowRoot"));
        Assert.Null(Engine.FindWithTag("Stage"));
        Assert.Null(Engine.FindObjectOfType<Marker>());
        Assert.False(Engine.RenderSettings.FogEnabled);
        Assert.False(Engine.UI.KeyboardNavigation);
        Assert.Equal("Splash", Scenes.CurrentName);

        _events.Clear();
        Engine.Create("Loader").AddComponent(new Hook { OnUpdate = h => h.Scenes.LoadScene("Showroom") });
        _host.Step();
        // Still one build, so the load took over the prepared objects instead of running the
        // builder again. The index of -1 means nothing is prepared any more.
        Assert.Equal(1, _builds);
        Assert.Equal(-1, Scenes.PreparedIndex);
        Assert.Equal("Showroom", Scenes.CurrentName);
        Assert.Equal(["SplashRoot.Update", "SplashRoot.LateUpdate", "SplashRoot.OnDisable", "SplashRoot.OnDestroy", "ShowRoot.Awake", "ShowRoot.OnEnable"], _events);
        Assert.NotNull(Engine.FindWithTag("Stage"));
        Assert.NotNull(Engine.FindObjectOfType<Marker>());
        Assert.True(Engine.RenderSettings.FogEnabled);
        Assert.True(Engine.UI.KeyboardNavigation);

        _events.Clear();
        _host.Step();
        Assert.Equal(["ShowRoot.Start", "ShowRoot.Update", "ShowRoot.LateUpdate"], _events);
        // The child that was built switched off wakes when it is switched on, as in any scene.
        _events.Clear();
        Engine.FindIncludingInactive("ShowOff")!.SetActive(true);
        Assert.Equal(["ShowOff.Awake", "ShowOff.OnEnable"], _events);
    }

    [Fact]
    public void SceneBuiltAheadFindsWhatItBuildsAndWhatIsKeptAcrossLoadsButNotTheSceneOnScreen()
    {
        var kept = Engine.Create("Kept");
        Engine.DontDestroyOnLoad(kept);
        var seen = new List<string?>();
        int lookup = Scenes.Register("Lookup", e =>
        {
            Showroom(e);
            seen.Add(e.Find("ShowRoot")?.Name);
            seen.Add(e.FindWithTag("Stage")?.Name);
            seen.Add(e.FindObjectOfType<Marker>()?.GameObject.Name);
            seen.Add(e.FindIncludingInactive("ShowOff")?.Name);
            seen.Add(e.Find("Kept")?.Name);
            // The "none" marks that the lookup failed as it should: the scene on screen is hidden
            // from the build even though it is still alive.
            seen.Add(e.Find("SplashRoot")?.Name ?? "none");
            // SplashRoot has a Recorder as well, so getting ShowRoot here proves that searches by
            // type leave out the running scene too.
            seen.Add(e.FindObjectOfType<Recorder>()?.GameObject.Name);
        });
        Scenes.LoadImmediately("Splash");
        _host.Step();

        Scenes.Prepare(lookup);
        // Copied straight after the call, which works because Prepare runs the builder before it
        // returns.
        var ahead = seen.ToList();
        seen.Clear();
        // Loading Splash drops the prepared scene, so the next load has to run the builder and
        // fill the list anew. Without this step the prepared objects would be used and the list
        // would stay empty.
        Scenes.LoadImmediately("Splash");
        Scenes.LoadImmediately("Lookup");

        // A build ahead sees what a build at the load sees.
        Assert.Equal(["ShowRoot", "ShowRoot", "ShowRoot", "ShowOff", "Kept", "none", "ShowRoot"], ahead);
        Assert.Equal(ahead, seen);
        // And the scene on screen is found as before once the build ahead is done.
        Scenes.LoadImmediately("Splash");
        Scenes.Prepare(lookup);
        Assert.Equal("SplashRoot", Engine.FindObjectOfType<Recorder>()?.GameObject.Name);
        Assert.NotNull(Engine.Find("SplashRoot"));
    }

    [Fact]
    public void LoadingAnotherSceneDropsTheOneBuiltAheadUnwoken()
    {
        int showroom = Scenes.Register("Showroom", Showroom);
        Scenes.LoadImmediately("Splash");
        Scenes.Prepare(showroom);
        var early = Scenes.PreparedObjects[0];
        _events.Clear();

        Scenes.LoadImmediately("Menu");
        Assert.True(early.IsDestroyed);
        Assert.Equal(-1, Scenes.PreparedIndex);
        // Objects that never woke get no OnDisable or OnDestroy either; they go without a single
        // event.
        Assert.DoesNotContain(_events, e => e.StartsWith("ShowRoot", StringComparison.Ordinal));

        _builds = 0;
        Scenes.LoadImmediately("Showroom");
        Assert.Equal(1, _builds);
        Assert.NotSame(early, Engine.FindWithTag("Stage"));
    }

    [Fact]
    public void SceneThatFailsToBuildAheadIsLoggedAndBuiltAgainAtItsLoad()
    {
        // The builder reads this flag on each run, so the same scene can fail when built ahead and
        // succeed at its load.
        bool fail = true;
        int broken = Scenes.Register("Broken", e =>
        {
            e.Create("BrokenRoot").AddComponent(new Recorder(_events, "BrokenRoot"));
            if (fail)
            {
                throw new InvalidOperationException("no stage");
            }
        });
        Scenes.LoadImmediately("Splash");
        Scenes.Prepare(broken);
        // Unlike a failure during a load, which keeps the half-built scene, a failed build ahead
        // leaves nothing prepared.
        Assert.Equal(-1, Scenes.PreparedIndex);
        Assert.Contains("scene Broken failed to build ahead: no stage", Engine.Log.LinesSince(0));

        fail = false;
        _events.Clear();
        Scenes.LoadImmediately(broken);
        Assert.Equal(["SplashRoot.OnDisable", "SplashRoot.OnDestroy", "BrokenRoot.Awake", "BrokenRoot.OnEnable"], _events);
        // A second BrokenRoot would be a leftover of the failed attempt.
        Assert.Single(Engine.AllObjects, o => o.Name == "BrokenRoot");
    }
}
