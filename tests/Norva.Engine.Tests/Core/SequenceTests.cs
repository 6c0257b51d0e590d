/*
 * Checks the engine's timed sequences: iterators started on a component that pause at each yield
 * and go on in a later frame. Most routines write a name and the current frame number into
 * _events, so an expected entry such as "b1" says both what ran and when. The tests cover waits of
 * zero and of some seconds, time scale, nesting, faults, and the rule that a sequence ends when
 * its object goes inactive or is destroyed. Tests that depend on the step length create a host of
 * their own, and those whose routines record frame numbers set _clock to its engine.
 */
using System.Collections;

namespace Norva.Engine.Tests.Core;

public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = [];

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    // Tests with a host of their own step size point this at it.
    private GameEngine? _clock;

    /// <summary>
    /// Read at the moment a routine runs. Without _clock it counts the frames of the shared host,
    /// which stand still while another host is stepped.
    /// </summary>
    private int Frame => (_clock ?? Engine).Time.FrameCount;

    /// <summary>
    /// Starts the routine from OnStart, so its first part runs in frame 0 of the first Step. The
    /// hook is assigned inside the build callback, which has run before the return.
    /// </summary>
    private Hook BuildStarter(Func<Hook, IEnumerator> routine, string name = "Seq")
    {
        Hook hook = null!;
        _host.BuildScene(e => hook = e.Create(name).AddComponent(new Hook { OnStart = h => h.StartSequence(routine(h)) }));
        return hook;
    }

    [Fact]
    public void WaitOfZeroResumesOnTheNextFrame()
    {
        IEnumerator Routine(Hook h)
        {
            _events.Add($"a{Frame}");
            yield return null;
            _events.Add($"b{Frame}");
            yield return 0f;
            _events.Add($"c{Frame}");
            yield return new WaitSeconds(0);
            _events.Add($"d{Frame}");
        }
        BuildStarter(Routine);
        _host.Step(5);
        // Each of the three pauses, null, a plain 0f and WaitSeconds(0), costs exactly one frame;
        // none goes on within the frame it began in.
        Assert.Equal(["a0", "b1", "c2", "d3"], _events);
    }

    /// <summary>
    /// From OnStart in frame 0, 3 s at 1/60 s is 180 frames. A sequence started in Awake begins one
    /// step earlier in game time, before frame 0, and so resumes in frame 179.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, false, 180)]
    [InlineData(1f / 60f, true, 179)]
    [InlineData(0.02f, false, 150)]
    [InlineData(1f / 30f, false, 90)]
    [InlineData(0.1f, false, 30)]
    public void ThreeSecondWaitResumesOnTheFirstFrameThreeGameSecondsLater(float step, bool startWhileBuilding, int expectedFrame)
    {
        using var host = new HeadlessHost(fixedStep: step);
        // Values of -1 mean "not reached yet", as times and frame numbers here start at 0 or
        // above.
        float startedAt = -1f, resumedAt = -1f;
        int resumedFrame = -1;
        IEnumerator Routine(Component c)
        {
            startedAt = c.Time.Time;
            yield return new WaitSeconds(3f);
            resumedAt = c.Time.Time;
            resumedFrame = c.Time.FrameCount;
        }
        host.BuildScene(e => e.Create("Timer").AddComponent(new Hook
        {
            OnAwake = h => { if (startWhileBuilding) { h.StartSequence(Routine(h)); } },
            OnStart = h => { if (!startWhileBuilding) { h.StartSequence(Routine(h)); } },
        }));
        // Frames count from 0, so this runs frames 0 to expectedFrame - 1, and the single step
        // after it is the expected frame itself.
        host.Step(expectedFrame);
        Assert.Equal(-1, resumedFrame);
        host.Step();
        Assert.Equal(expectedFrame, resumedFrame);
        // Compared to three decimals, since the clock adds up float steps that are not exact.
        Assert.Equal(3f, resumedAt - startedAt, 3);
    }

    [Fact]
    public void SequencesRunSideBySideInStartOrder()
    {
        IEnumerator Ticker(string name, float wait, int count)
        {
            for (int i = 0; i < count; i++)
            {
                _events.Add($"{name}{Frame}");
                yield return new WaitSeconds(wait);
            }
        }
        using var host = new HeadlessHost(fixedStep: 0.1f);
        _clock = host.Engine;
        host.BuildScene(e => e.Create("Two").AddComponent(new Hook
        {
            OnStart = h =>
            {
                h.StartSequence(Ticker("slow", 0.2f, 3));
                h.StartSequence(Ticker("fast", 0.1f, 4));
            },
        }));
        host.Step(6);
        // With steps of 0.1 s, slow waits two frames and fast one. In frame 2 both are due, and
        // slow goes first because it was started first.
        Assert.Equal(["slow0", "fast0", "fast1", "slow2", "fast2", "fast3", "slow4"], _events);
        // Frames 0 to 5 have run. The last wait of fast ended in frame 4, while that of slow,
        // begun in frame 4, ends in frame 6, which the next step runs.
        Assert.Equal(1, host.Engine.Sequences.Count);
        host.Step();
        Assert.Equal(0, host.Engine.Sequences.Count);
    }

    [Fact]
    public void TimeScaleZeroHoldsWaitsAndTheRemainderRunsAfter()
    {
        int nextFrameSteps = 0;
        IEnumerator Routine(Hook h)
        {
            yield return new WaitSeconds(1f);
            _events.Add($"done{Frame}");
        }
        IEnumerator EveryFrame()
        {
            while (true)
            {
                nextFrameSteps++;
                yield return null;
            }
        }
        _host.BuildScene(e => e.Create("Seq").AddComponent(new Hook
        {
            OnStart = h =>
            {
                h.StartSequence(Routine(h));
                h.StartSequence(EveryFrame());
            },
        }));
        // The wait begins in frame 0, so frames 1 to 29 use up 29 of its 60 steps.
        _host.Step(30);
        Engine.Time.TimeScale = 0f;
        _host.Step(200);
        Assert.Empty(_events);
        // A wait for the next frame is no wait in game time: it still comes every frame.
        Assert.Equal(230, nextFrameSteps);
        Engine.Time.TimeScale = 1f;
        _host.Step(31);
        // Frames 30 to 229 pass without game time. The remaining 31 steps are frames 230 to 260,
        // so the wait ends in the last of them.
        Assert.Equal(["done260"], _events);
    }

    /// <summary>
    /// Three ways for the child that owns the sequence to go: switched off itself, switched off
    /// through its parent, or destroyed along with its parent.
    /// </summary>
    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    public void SequenceEndsWithItsObject(string how)
    {
        GameObject parent = null!;
        Hook hook = null!;
        IEnumerator Forever()
        {
            while (true)
            {
                _events.Add("tick");
                yield return null;
            }
        }
        _host.BuildScene(e =>
        {
            parent = e.Create("Parent");
            hook = e.Create("Child", parent).AddComponent(new Hook { OnStart = h => h.StartSequence(Forever()) });
        });
        _host.Step(3);
        Assert.Equal(3, _events.Count);

        switch (how)
        {
            case "deactivate":
                hook.GameObject.SetActive(false);
                break;
            case "deactivate parent":
                parent.SetActive(false);
                break;
            default:
                Engine.Destroy(parent);
                break;
        }
        _host.Step(3);
        Assert.Equal(3, _events.Count);
        // The sequence is removed and not merely paused, so an object that comes back has nothing
        // to resume.
        Assert.Equal(0, Engine.Sequences.Count);

        // Coming back does not revive it; a new one may be started.
        if (how != "destroy")
        {
            // Switches both on, so that the same lines undo either of the two deactivation cases.
            parent.SetActive(true);
            hook.GameObject.SetActive(true);
            _host.Step(2);
            Assert.Equal(3, _events.Count);
            hook.StartSequence(Forever());
            // No step is needed: StartSequence runs the routine up to its first yield before it
            // returns, which gives the fourth tick.
            Assert.Equal(4, _events.Count);
        }
    }

    [Fact]
    public void SequenceSwitchingItsOwnObjectOffStopsThere()
    {
        IEnumerator Routine(Hook h)
        {
            _events.Add("before");
            // The running code still gets as far as its next yield, but the sequence has ended by
            // then and "after" is not reached.
            h.GameObject.SetActive(false);
            yield return null;
            _events.Add("after");
        }
        BuildStarter(Routine);
        _host.Step(3);
        Assert.Equal(["before"], _events);
    }

    [Fact]
    public void NestedIteratorsAndSequencesRunToTheirEndBeforeTheOuterGoesOn()
    {
        IEnumerator Inner(string name)
        {
            _events.Add($"{name}-in{Frame}");
            yield return new WaitSeconds(0.5f);
            _events.Add($"{name}-out{Frame}");
        }
        IEnumerator Empty()
        {
            // Ends without a single pause, so the outer routine goes on in the same frame:
            // "a-out5" and "between5" share their number.
            yield break;
        }
        IEnumerator Outer(Hook h)
        {
            _events.Add($"outer{Frame}");
            yield return Inner("a");
            yield return Empty();
            _events.Add($"between{Frame}");
            // Yields the handle of a separately started sequence and waits for it to finish, just
            // as yielding an iterator directly does above.
            yield return h.StartSequence(Inner("b"));
            _events.Add($"end{Frame}");
        }
        using var host = new HeadlessHost(fixedStep: 0.25f);
        _clock = host.Engine;
        host.BuildScene(e => e.Create("N").AddComponent(new Hook { OnStart = h => h.StartSequence(Outer(h)) }));
        host.Step(12);
        // Frame steps of 0.25 s are capped at 0.1 s of game time.
        Assert.Equal(["outer0", "a-in0", "a-out5", "between5", "b-in5", "b-out10", "end10"], _events);
    }

    [Fact]
    public void FaultInASequenceIsLoggedAndEndsOnlyThatSequence()
    {
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        IEnumerator Good()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return null;
                _events.Add($"good{Frame}");
            }
        }
        _host.BuildScene(e => e.Create("S").AddComponent(new Hook
        {
            OnStart = h =>
            {
                // Started first, so in frame 1 it throws before Good has its turn, and Good must
                // still run in that same frame.
                h.StartSequence(Bad());
                h.StartSequence(Good());
            },
        }));
        _host.Step(5);
        Assert.Equal(["good1", "good2", "good3"], _events);
        // The log line names the component, its object and the exception's message, which is how a
        // stopped sequence can be traced.
        Assert.Contains(Engine.Log.LinesSince(0), l => l.Contains("timed sequence of Hook on S stopped: bad step"));
    }

    [Fact]
    public void SequenceOnAnInactiveObjectDoesNotRun()
    {
        Hook hook = null!;
        _host.BuildScene(e =>
        {
            hook = e.Create("Off").AddComponent(new Hook());
            // Switched off during the build, so the hook is inactive when the test starts a
            // sequence on it from outside.
            hook.GameObject.SetActive(false);
        });
        IEnumerator Routine()
        {
            _events.Add("ran");
            yield break;
        }
        var seq = hook.StartSequence(Routine());
        // The caller gets a handle that is already done, not null and not an exception.
        Assert.True(seq.IsDone);
        // Not even the part before the first yield has run, unlike a start on an active object.
        Assert.Empty(_events);
        Assert.Contains("timed sequence not started: Hook on Off is inactive", Engine.Log.LinesSince(0));
    }
}
