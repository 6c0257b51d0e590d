/*
 * Builds small object trees in a headless host and checks which component callbacks the engine
 * makes, and in what order. Recorder components append entries such as "P.Awake" to the shared
 * _events list, and Take hands over what has gathered since the last check. A test builds its
 * scene through BuildScene, moves frames on with Step, and then compares the list exactly, so both
 * a missing and an extra callback fail it. Hook components run test code inside a callback, and
 * RecordingSystem does for engine systems what Recorder does for components.
 */
namespace Norva.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = [];

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    /// <summary>
    /// Copies before clearing, because the recorders keep writing to the same list instance;
    /// handing out _events itself would give the caller a list that empties at once.
    /// </summary>
    private List<string> Take()
    {
        var copy = _events.ToList();
        _events.Clear();
        return copy;
    }

    [Fact]
    public void ParentAndChildRunEveryMomentInOrder()
    {
        // Assigned inside the build callback, which has run by the time BuildScene returns, so the
        // null! is gone before parent is used below.
        GameObject parent = null!;
        _host.BuildScene(e =>
        {
            parent = e.Create("P");
            var child = e.Create("C", parent);
            // Added after the child exists: still woken before it, as the parent came first.
            parent.AddComponent(new Recorder(_events, "P"));
            child.AddComponent(new Recorder(_events, "C"));
            // Adding components inside the builder wakes nothing; the waking comes after the
            // callback ends, as the next assertion shows.
            Assert.Empty(_events);
        });
        Assert.Equal(["P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable"], Take());

        _host.Step();
        // A frame goes phase by phase over the whole tree, not object by object: both Starts, then
        // both Updates, then both LateUpdates, with the parent ahead of the child in each. The
        // second step shows that Start is not repeated.
        Assert.Equal(["P.Start", "C.Start", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate"], Take());
        _host.Step();
        Assert.Equal(["P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate"], Take());

        parent.SetActive(false);
        // No step lies between the switch and this check, so OnDisable has to come from within
        // SetActive itself.
        Assert.Equal(["P.OnDisable", "C.OnDisable"], Take());
        _host.Step(3);
        Assert.Empty(Take());

        parent.SetActive(true);
        Assert.Equal(["P.OnEnable", "C.OnEnable"], Take());
        _host.Step();
        Assert.Equal(["P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate"], Take());

        Engine.Destroy(parent);
        // Destruction makes two passes over the tree: P and C are both disabled before either gets
        // OnDestroy, and both passes are over when Destroy returns.
        Assert.Equal(["P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy"], Take());
        Assert.Null(Engine.FindIncludingInactive("C"));
        _host.Step();
        Assert.Empty(Take());
    }

    [Fact]
    public void ChildInactiveOnItsOwnStaysOutOfItsParentsActivationChanges()
    {
        GameObject parent = null!;
        GameObject child = null!;
        _host.BuildScene(e =>
        {
            parent = e.Create("P");
            parent.AddComponent(new Recorder(_events, "P"));
            child = e.Create("C", parent);
            child.AddComponent(new Recorder(_events, "C"));
            // Switched off while still building, so C has not woken when the scene starts and is
            // missing from the first frame's list.
            child.SetActive(false);
        });
        _host.Step();
        Assert.Equal(["P.Awake", "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate"], Take());

        parent.SetActive(false);
        parent.SetActive(true);
        // C is off by its own switch, so neither change of the parent alters whether it is active,
        // and it hears nothing.
        Assert.Equal(["P.OnDisable", "P.OnEnable"], Take());

        // Created once, when first active, and started before its first Update.
        child.SetActive(true);
        Assert.Equal(["C.Awake", "C.OnEnable"], Take());
        _host.Step();
        // C.Start comes ahead of P.Update although P is the parent, since the Start phase is
        // finished before the first Update of the frame.
        Assert.Equal(["C.Start", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate"], Take());

        // Switched on while its parent is off: nothing until the parent comes back.
        child.SetActive(false);
        parent.SetActive(false);
        child.SetActive(true);
        // C is already off when P goes off, so it gets one OnDisable and not two. Its own switch
        // is then turned back on, which adds no entry while the parent is off.
        Assert.Equal(["C.OnDisable", "P.OnDisable"], Take());
        parent.SetActive(true);
        Assert.Equal(["P.OnEnable", "C.OnEnable"], Take());
    }

    [Fact]
    public void NeverActiveObjectIsDestroyedWithoutCallbacks()
    {
        GameObject hidden = null!;
        _host.BuildScene(e =>
        {
            hidden = e.Create("Hidden");
            hidden.AddComponent(new Recorder(_events, "H"));
            hidden.SetActive(false);
        });
        _host.Step();
        Engine.Destroy(hidden);
        _host.Step();
        // Reads _events directly, as nothing may have been recorded since the test began: an
        // object that never woke gets neither OnDisable nor OnDestroy when it is destroyed.
        Assert.Empty(_events);
        Assert.True(hidden.IsDestroyed);
    }

    [Fact]
    public void ComponentSwitchGatesOnEnableStartAndUpdate()
    {
        // Switched off before it is added: a configured instance from a builder.
        var rec = new Recorder(_events, "R") { Enabled = false };
        _host.BuildScene(e => e.Create("Obj").AddComponent(rec));
        _host.Step(2);
        // Awake depends on the object being active and not on the component's switch, so it runs
        // here while OnEnable, Start and both updates are held back through two frames.
        Assert.Equal(["R.Awake"], Take());

        rec.Enabled = true;
        Assert.Equal(["R.OnEnable"], Take());
        _host.Step();
        Assert.Equal(["R.Start", "R.Update", "R.LateUpdate"], Take());

        rec.Enabled = false;
        _host.Step();
        rec.Enabled = true;
        _host.Step();
        // Start is missing the second time round, as it already ran after the first enabling; the
        // frame spent switched off leaves no update entries.
        Assert.Equal(["R.OnDisable", "R.OnEnable", "R.Update", "R.LateUpdate"], Take());

        // Switching the component while its object is off calls nothing; the object's return does.
        rec.GameObject.SetActive(false);
        rec.Enabled = false;
        rec.Enabled = true;
        rec.GameObject.SetActive(true);
        Assert.Equal(["R.OnDisable", "R.OnEnable"], Take());
    }

    [Fact]
    public void ComponentsAddedLaterStartOnTheNextFrame()
    {
        GameObject live = null!;
        _host.BuildScene(e =>
        {
            live = e.Create("Live");
            live.AddComponent(new Hook
            {
                OnUpdate = h =>
                {
                    // FrameCount is 0 during the first Step, so 1 is the second one. The test
                    // keeps Late from being added again in later frames.
                    if (h.Time.FrameCount == 1)
                    {
                        h.GameObject.AddComponent(new Recorder(_events, "Late"));
                    }
                },
            });
        });
        _host.Step();
        // The object is already live, so Awake and OnEnable run within AddComponent, while Start
        // waits for the next Step.
        live.AddComponent(new Recorder(_events, "Now"));
        Assert.Equal(["Now.Awake", "Now.OnEnable"], Take());

        _host.Step();
        // The hook comes first in update order and adds Late, which waits for the next frame.
        Assert.Equal(["Now.Start", "Late.Awake", "Late.OnEnable", "Now.Update", "Now.LateUpdate"], Take());
        _host.Step();
        // Late was added during frame 1, after that frame's Start phase, so it starts in frame 2
        // and then updates behind Now, which was added earlier.
        Assert.Equal(["Late.Start", "Now.Update", "Late.Update", "Now.LateUpdate", "Late.LateUpdate"], Take());
    }

    [Fact]
    public void AwakeThatSwitchesItsObjectOffDefersTheRest()
    {
        GameObject obj = null!;
        _host.BuildScene(e =>
        {
            obj = e.Create("Tip");
            // Comes before the recorder on the same object, so the object is already off when
            // Second's turn to wake arrives.
            obj.AddComponent(new Hook { OnAwake = h => h.GameObject.SetActive(false) });
            obj.AddComponent(new Recorder(_events, "Second"));
        });
        _host.Step();
        Assert.Empty(Take());
        obj.SetActive(true);
        _host.Step();
        // Reaching these entries also shows that the hook's Awake is not run again on
        // reactivation; a repeat would switch the object off once more and leave the list empty.
        Assert.Equal(["Second.Awake", "Second.OnEnable", "Second.Start", "Second.Update", "Second.LateUpdate"], Take());
    }

    [Fact]
    public void FaultInOneComponentIsLoggedAndOthersRunOn()
    {
        _host.BuildScene(e =>
        {
            var obj = e.Create("Broken");
            // Added first so that it throws before Next has its turn in the same update phase; the
            // other way round the test would prove nothing.
            obj.AddComponent(new Hook { OnUpdate = _ => throw new InvalidOperationException("boom") });
            obj.AddComponent(new Recorder(_events, "Next"));
        });
        _host.Step();
        Assert.Contains("Next.Update", _events);
        Assert.Contains(Engine.Log.LinesSince(0), l => l.Contains("Update of Hook on Broken failed") && l.Contains("boom"));
    }

    [Fact]
    public void CallbacksMayDestroyAndCreateWhileAHierarchyIsTornDown()
    {
        GameObject root = null!;
        _host.BuildScene(e =>
        {
            root = e.Create("Root");
            var a = e.Create("A", root);
            var b = e.Create("B", root);
            b.AddComponent(new Recorder(_events, "B"));
            // Changes the tree from inside its own teardown: a child is added under root during
            // the disable pass, and B, which is due to go in the same teardown, is destroyed by
            // its sibling.
            a.AddComponent(new Hook
            {
                OnDisabled = h => h.Engine.Create("SpawnedOnDisable", root),
                OnDestroyed = h => h.Engine.Destroy(b),
            });
        });
        _host.Step();
        _events.Clear();

        Engine.Destroy(root);
        // B is reached twice, through root and through the hook on A, yet gets each callback once.
        Assert.Equal(["B.OnDisable", "B.OnDestroy"], Take());
        Assert.All(Engine.AllObjects, o => Assert.NotEqual("B", o.Name));
        Assert.Null(Engine.Find("A"));
    }

    [Fact]
    public void SystemsHearOfActivationsAndLateComponents()
    {
        var system = new RecordingSystem();
        // Added before the scene is built, so that it hears of the first activation.
        Engine.AddSystem(system);
        GameObject built = null!;
        _host.BuildScene(e =>
        {
            built = e.Create("Built");
            built.AddComponent(new Marker());
            e.Create("Off", built).SetActive(false);
        });
        // Marker was there before Built became active, so the activation covers it and no separate
        // added entry comes. Off was switched off during the build and is not reported.
        Assert.Equal(["activated Built"], system.Take());

        var spawned = Engine.Create("Spawned");
        spawned.AddComponent(new Marker { Id = "first" });
        spawned.AddComponent(new Marker { Id = "second" });
        // Two components give one added entry: the first is covered by the activation, and the
        // second joins an object that is already active.
        Assert.Equal(["activated Spawned", "added Marker on Spawned"], system.Take());

        built.SetActive(false);
        Engine.Destroy(spawned);
        // Destroying an active object is reported to systems as a deactivation. Off stays
        // unmentioned again, as it was not active under Built.
        Assert.Equal(["deactivated Built", "deactivated Spawned"], system.Take());
        built.SetActive(true);
        Assert.Equal(["activated Built"], system.Take());
    }

    private sealed class RecordingSystem : IEngineSystem
    {
        private readonly List<string> _seen = [];

        public void ObjectActivated(GameObject obj) => _seen.Add($"activated {obj.Name}");

        public void ObjectDeactivated(GameObject obj) => _seen.Add($"deactivated {obj.Name}");

        /// <summary>
        /// Relies on the component's own text form, which reads "Marker on Spawned" in the expected
        /// entry.
        /// </summary>
        public void ComponentAdded(Component component) => _seen.Add($"added {component}");

        public List<string> Take()
        {
            var copy = _seen.ToList();
            _seen.Clear();
            return copy;
        }
    }
}
