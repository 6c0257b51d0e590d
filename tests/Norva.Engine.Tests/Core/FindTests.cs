/*
 * Checks the engine's searches by name, tag and component type, and the child lookup on an object.
 * Engine-wide finds leave out objects that are inactive themselves or through a parent, and answer
 * in the order the objects were created. The tests ask, change the scene and ask again, often
 * without a step between, so an answer kept from before a change would show up as a failure. Child
 * lookup follows other rules: it works within one parent and does see inactive children.
 */
namespace Norva.Engine.Tests.Core;

public sealed class FindTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    [Fact]
    public void FindsSkipInactiveAndTakeTheFirstInCreationOrder()
    {
        GameObject off = null!, first = null!, second = null!, underOff = null!;
        _host.BuildScene(e =>
        {
            off = e.Create("Car");
            first = e.Create("Car");
            second = e.Create("Car");
            var hiddenParent = e.Create("Hidden");
            // Active in itself but under a parent that gets switched off, so it must stay hidden
            // without its own switch being touched.
            underOff = e.Create("Car", hiddenParent);
            hiddenParent.SetActive(false);
            // All four share name and tag, which leaves activity and creation order as the only
            // things that can decide.
            foreach (var o in new[] { off, first, second, underOff })
            {
                o.Tag = "Player";
            }
            // Components added out of object order: the object's creation still decides.
            second.AddComponent(new Marker { Id = "second" });
            first.AddComponent(new Marker { Id = "first" });
            off.AddComponent(new Marker { Id = "off" });
            underOff.AddComponent(new Marker { Id = "underOff" });
            off.SetActive(false);
        });

        Assert.Same(first, Engine.Find("Car"));
        Assert.Same(first, Engine.FindWithTag("Player"));
        Assert.Equal("first", Engine.FindObjectOfType<Marker>()!.Id);
        Assert.Equal([first, second], Engine.FindAllWithTag("Player"));
        Assert.Equal(["first", "second"], Engine.FindObjectsOfType<Marker>().Select(m => m.Id));

        first.SetActive(false);
        Assert.Same(second, Engine.Find("Car"));
        Assert.Same(second, Engine.FindWithTag("Player"));
        Assert.Equal("second", Engine.FindObjectOfType<Marker>()!.Id);

        Engine.Destroy(second);
        // first is inactive, second destroyed, off still switched off and underOff hidden by its
        // parent, so nothing is left to find.
        Assert.Null(Engine.Find("Car"));
        Assert.Null(Engine.FindWithTag("Player"));
        Assert.Null(Engine.FindObjectOfType<Marker>());

        // Switching the oldest object back on makes it findable again; it did not lose its place
        // by having been inactive.
        off.SetActive(true);
        Assert.Same(off, Engine.Find("Car"));
        // Names and tags are compared with case.
        Assert.Null(Engine.Find("car"));
        Assert.Null(Engine.FindWithTag("player"));
    }

    [Fact]
    public void TypeFindsFollowEveryHierarchyChangeAfterAnEarlierAnswer()
    {
        GameObject root = null!, branch = null!, leaf = null!, parkedParent = null!;
        _host.BuildScene(e =>
        {
            root = e.Create("Root");
            branch = e.Create("Branch", root);
            leaf = e.Create("Leaf", branch);
            leaf.AddComponent(new Marker { Id = "leaf" });
            parkedParent = e.Create("Parked");
            parkedParent.SetActive(false);
        });
        // Asks the engine anew on each call, so it can be used after each change below.
        string[] Ids() => [.. Engine.FindObjectsOfType<Marker>().Select(m => m.Id)];

        Assert.Equal(["leaf"], Ids());
        // A caller may change the list it got back; the next answer must not see that.
        Engine.FindObjectsOfType<Marker>().Clear();
        Assert.Equal(["leaf"], Ids());

        // The switch is thrown two levels above the marker: leaf and branch keep their own state,
        // and only the hierarchy makes leaf inactive.
        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.Empty(Ids());
        Assert.Null(Engine.FindObjectOfType<Marker>());
        root.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.Equal(["leaf"], Ids());

        // Moving a branch under an inactive parent hides it just as switching it off would, and
        // moving it back restores it.
        branch.SetParent(parkedParent);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.Empty(Ids());
        branch.SetParent(root);
        Assert.Equal(["leaf"], Ids());

        root.AddComponent(new Marker { Id = "root" });
        // The root marker was added last but is listed first, because its object is older than
        // leaf.
        Assert.Equal(["root", "leaf"], Ids());
        Assert.Equal("root", Engine.FindObjectOfType<Marker>()!.Id);

        Engine.Destroy(branch);
        // Destroying branch takes its child along at once, before another step runs.
        Assert.True(leaf.IsDestroyed);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.Equal(["root"], Ids());

        // A disabled switch is still found; the answer for one type says nothing of another.
        root.GetComponent<Marker>()!.Enabled = false;
        Assert.Equal(["root"], Ids());
        // Asked once while no Recorder exists, so that the empty answer is shown not to outlive
        // the AddComponent that follows.
        Assert.Null(Engine.FindObjectOfType<Recorder>());
        root.AddComponent(new Recorder([], "r"));
        Assert.NotNull(Engine.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void TagFindsKeepCreationOrderWhateverOrderTheTagsWereGiven()
    {
        GameObject a = null!, b = null!, c = null!;
        _host.BuildScene(e =>
        {
            a = e.Create("A");
            b = e.Create("B");
            c = e.Create("C");
        });
        // Tags are given in the order c, a, b, so a list kept in tagging order would come out
        // wrong.
        c.Tag = "Target";
        a.Tag = "Target";
        b.Tag = "Target";
        Assert.Equal([a, b, c], Engine.FindAllWithTag("Target"));
        Assert.Same(a, Engine.FindWithTag("Target"));

        // Giving a new tag removes the object from the old one's results, and the next oldest
        // takes over as first.
        a.Tag = "Player";
        Assert.Same(b, Engine.FindWithTag("Target"));
        Assert.Same(a, Engine.FindWithTag("Player"));
        b.Tag = "Untagged";
        Assert.Equal([b], Engine.FindAllWithTag("Untagged"));
        Assert.Equal([c], Engine.FindAllWithTag("Target"));

        // Created after the others were tagged, it still comes last in creation order.
        var d = Engine.Create("D");
        d.Tag = "Target";
        // c leaves the results immediately; the step further down shows that the answer is the
        // same once a frame has run.
        Engine.Destroy(c);
        Assert.Equal([d], Engine.FindAllWithTag("Target"));
        _host.Step();
        Assert.Same(d, Engine.FindWithTag("Target"));
        Assert.Null(Engine.FindWithTag("Nothing"));
    }

    [Fact]
    public void AnObjectFoundDuringTheFrameThatSwitchesItOffIsGoneForLaterComponents()
    {
        var seen = new List<string>();
        GameObject target = null!;
        _host.BuildScene(e =>
        {
            target = e.Create("Target");
            target.AddComponent(new Marker { Id = "t" });
            // First is created before Second and updates before it, so its change falls between
            // the two searches of one frame. It records the marker and then switches the target
            // off.
            e.Create("First").AddComponent(new Hook
            {
                OnUpdate = h =>
                {
                    seen.Add(h.Engine.FindObjectOfType<Marker>()?.Id ?? "none");
                    target.SetActive(false);
                },
            });
            e.Create("Second").AddComponent(new Hook { OnUpdate = h => seen.Add(h.Engine.FindObjectOfType<Marker>()?.Id ?? "none") });
        });

        _host.Step();

        Assert.Equal(["t", "none"], seen);
    }

    [Fact]
    public void ComponentOfADisabledSwitchIsStillFoundOnAnActiveObject()
    {
        _host.BuildScene(e => e.Create("Obj").AddComponent(new Marker { Id = "m", Enabled = false }));
        Assert.Equal("m", Engine.FindObjectOfType<Marker>()!.Id);
    }

    [Fact]
    public void ChildrenAreLookedUpByIndexAndNameActiveOrNot()
    {
        GameObject ui = null!;
        _host.BuildScene(e =>
        {
            ui = e.Create("Canvas");
            ui.Tag = "UI";
            e.Create("LevelCompletePanel", ui).SetActive(false);
            e.Create("TimeOverPanel", ui).SetActive(false);
            var hud = e.Create("Hud", ui);
            e.Create("PausePanel", ui).SetActive(false);
            // A grandchild of the canvas: it is not counted among the four children and can only
            // be reached by the path Hud/Timer.
            e.Create("Timer", hud);
        });

        Assert.Equal(4, ui.ChildCount);
        Assert.Equal("LevelCompletePanel", ui.GetChild(0).Name);
        Assert.Equal("TimeOverPanel", ui.GetChild(1).Name);
        // Index 2 is Hud; inactive panels keep their index like active ones.
        Assert.Equal("PausePanel", ui.GetChild(3).Name);
        Assert.Same(ui.GetChild(3), ui.FindChild("PausePanel"));
        Assert.Equal("Timer", ui.FindChild("Hud/Timer")!.Name);
        Assert.Null(ui.FindChild("Timer"));
        Assert.Null(ui.FindChild("Missing"));
        // A bad index throws, while an unknown name gives null.
        Assert.Throws<ArgumentOutOfRangeException>(() => ui.GetChild(4));

        // A destroyed child leaves the list at once; later ones move up.
        Engine.Destroy(ui.GetChild(0));
        Assert.Equal("TimeOverPanel", ui.GetChild(0).Name);
        Assert.Equal(3, ui.ChildCount);
    }
}
