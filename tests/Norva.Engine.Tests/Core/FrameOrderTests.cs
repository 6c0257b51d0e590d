/*
 * Checks the order of moments inside one engine frame by having participants write into a shared
 * journal, and checks that a system can take over input and time before anything else reads them.
 * In the first test a probe, a trigger listener, a button and an engine system each note their
 * moment with the frame number; the frame of the click is then compared as a whole. In the second,
 * a system withholds input while a button and a key watcher wait underneath.
 */
using System.Collections;
using System.Numerics;
using Norva.Engine.Tests.Physics;
using Norva.Engine.Tests.UI;

namespace Norva.Engine.Tests.Core;

/// <summary>
/// The frame runs its moments in one order whatever the scene touched first: a click that
/// switches off a crate inside a trigger is heard before the physics step that reports the
/// crate's exit, and both before the components' updates.
/// </summary>
public sealed class FrameOrderTests
{
    /// <summary>
    /// Entries keep the order in which they were written, so Of returns one frame's moments as they
    /// happened.
    /// </summary>
    private sealed class Journal
    {
        public List<(int Frame, string What)> Entries { get; } = [];

        public void Add(GameEngine e, string what) => Entries.Add((e.Time.FrameCount, what));

        public List<string> Of(int frame) => [.. Entries.Where(x => x.Frame == frame).Select(x => x.What)];
    }

    private sealed class Probe : Component
    {
        public Journal Journal { get; set; } = null!;

        protected internal override void Start()
        {
            // The sequence and the delayed call both renew themselves, so they leave one entry per
            // frame and are present in whichever frame the click falls.
            StartSequence(EveryFrame());
            Invoke(nameof(Again), 0f);
        }

        protected internal override void FixedUpdate() => Journal.Add(Engine, "fixed update");

        protected internal override void Update() => Journal.Add(Engine, "update");

        protected internal override void LateUpdate() => Journal.Add(Engine, "late update");

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                // Waiting before the first entry and again after it gives up the frame; without a
                // yield the loop would never return.
                yield return new WaitSeconds(0f);
                Journal.Add(Engine, "sequence");
            }
        }

        private void Again()
        {
            Journal.Add(Engine, "delayed");
            Invoke(nameof(Again), 0f);
        }
    }

    private sealed class ExitListener : Component
    {
        public Journal Journal { get; set; } = null!;

        protected internal override void OnTriggerExit(Collider other) => Journal.Add(Engine, "trigger exit");
    }

    private sealed class EndOfFrameSystem(GameEngine engine, Journal journal) : IEngineSystem
    {
        void IEngineSystem.EndFrame() => journal.Add(engine, "end of frame");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frame_runs_ui_physics_updates_sequences_delayed_calls_late_updates_and_its_end_in_that_order(bool physicsFirst)
    {
        using var host = PhysicsKit.Host();
        var e = host.Engine;
        var journal = new Journal();
        // Both systems come into being on first use: touch them in the order under test.
        if (physicsFirst)
        {
            _ = e.Physics;
            _ = e.UI;
        }
        else
        {
            _ = e.UI;
            _ = e.Physics;
        }
        e.AddSystem(new EndOfFrameSystem(e, journal));
        GameObject crate = null!;
        host.BuildScene(_ =>
        {
            PhysicsKit.StaticBox(e, "Zone", Vector3.Zero, new Vector3(4), trigger: true).AddComponent<ExitListener>().Journal = journal;
            // Starts wholly inside the zone and without gravity, so it stays there until the click
            // switches it off.
            crate = PhysicsKit.DynamicBox(e, "Crate", Vector3.Zero, new Vector3(1), gravity: false);
            var canvas = UiFixture.Canvas(e);
            UiFixture.Button(e, canvas, "Drop", Vector2.Zero, () =>
            {
                journal.Add(e, "click");
                crate.SetActive(false);
            });
            e.Create("Probe").AddComponent<Probe>().Journal = journal;
        });
        // Gives physics some frames to register the overlap; without it there would be no exit to
        // report.
        host.Step(3);

        UiFixture.Click(host, new Vector2(640, 360));

        // Click runs the host itself, as no Step follows it here. Single also fails if the button
        // fired twice or not at all.
        int clickFrame = journal.Entries.Single(x => x.What == "click").Frame;
        Assert.Equal(
            ["click", "fixed update", "trigger exit", "update", "sequence", "delayed", "late update", "end of frame"],
            journal.Of(clickFrame));
    }

    /// <summary>Holds the whole screen while <see cref="Holding"/>, as a full-screen ad does.</summary>
    private sealed class ScreenHolder(GameEngine engine) : IEngineSystem
    {
        public bool Holding { get; set; }

        public int PressesSeen { get; private set; }

        void IEngineSystem.BeforeFrame()
        {
            if (!Holding)
            {
                return;
            }
            // Read before Withhold, so the holder can count a press that the UI and components
            // will not see.
            PressesSeen += engine.Input.RawPointerDown ? 1 : 0;
            // Set again in each held frame and not restored on release; whoever ends the hold sets
            // the scale back.
            engine.Time.TimeScale = 0f;
            engine.Input.Withhold();
        }
    }

    private sealed class KeyWatcher : Component
    {
        public int Seen { get; private set; }

        /// <summary>
        /// The condition covers both inputs, so a frame adds at most 1 even when key and pointer
        /// are down together.
        /// </summary>
        protected internal override void Update() => Seen += Engine.Input.GetKey(Key.W) || Engine.Input.PointerDown ? 1 : 0;
    }

    [Fact]
    public void A_system_holding_the_screen_takes_the_input_and_the_time_before_the_ui_and_the_clock_see_them()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var holder = new ScreenHolder(e);
        e.AddSystem(holder);
        int clicks = 0;
        KeyWatcher watcher = null!;
        host.BuildScene(_ =>
        {
            UiFixture.Button(e, UiFixture.Canvas(e), "Under", Vector2.Zero, () => clicks++);
            watcher = e.Create("Watcher").AddComponent<KeyWatcher>();
        });
        host.Step();
        holder.Holding = true;

        UiFixture.Click(host, new Vector2(640, 360));
        e.Input.SetKey(Key.W, true);
        host.Step();

        Assert.Equal(0, clicks);
        Assert.Equal(0, watcher.Seen);
        Assert.Equal(1, holder.PressesSeen);
        // The scale was set in BeforeFrame, ahead of the clock, so the held frame itself already
        // has no length.
        Assert.Equal(0f, e.Time.DeltaTime);

        holder.Holding = false;
        e.Time.TimeScale = 1f;
        host.Step();
        // W was never released, so the first free frame sees it: withholding hides a key but does
        // not forget it.
        Assert.Equal(1, watcher.Seen);
        // The same click now counts, which proves that the button was within reach before and only
        // the hold stopped it.
        UiFixture.Click(host, new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }
}
