/*
 * Checks calls scheduled by method name on a component: when they run, in what order, and what
 * happens to faulty ones. A test schedules through Invoke, advances the host in 0.1 s frames and
 * reads the Calls list, where some entries carry the frame number. Frames count from 0, so the
 * first step is frame 0. The test runner makes a new instance of the class per test, which gives
 * each one its own host and clock.
 */
namespace Norva.Engine.Tests.Core;

public sealed class DelayedCallTests : IDisposable
{
    private readonly HeadlessHost _host = new(fixedStep: 0.1f);

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    private class BaseCaller : Component
    {
        public List<string> Calls { get; } = [];

        public void ScheduleRest(float delay) => Invoke(nameof(Rest), delay);

        // Private to the base class: a subclass instance must still find it.
        private void Rest() => Calls.Add($"Rest{Time.FrameCount}");
    }

    private sealed class Caller : BaseCaller
    {
        public void Fire() => Calls.Add($"Fire{Time.FrameCount}");

        public void Early() => Calls.Add("Early");

        public void Late() => Calls.Add("Late");

        public void Again()
        {
            Calls.Add($"Again{Time.FrameCount}");
            // Scheduled from inside the running call; were it run in the same frame, it would
            // never come to an end.
            Invoke(nameof(Again), 0f);
        }

        public void Throws() => throw new InvalidOperationException("no fuel");
    }

    private Caller BuildCaller(GameObject? parent = null)
    {
        Caller caller = null!;
        _host.BuildScene(e => caller = e.Create("Caller", parent).AddComponent(new Caller()));
        return caller;
    }

    [Fact]
    public void CallRunsAfterItsGameTimeEvenWhenItsObjectWasSwitchedOff()
    {
        GameObject parent = null!;
        _host.BuildScene(e => parent = e.Create("Parent"));
        var caller = BuildCaller(parent);
        // Due at 1 s: nine steps reach 0.9 s and the tenth, frame 9, runs it. Neither the inactive
        // parent nor the disabled component cancels it.
        caller.Invoke(nameof(Caller.Fire), 1f);
        _host.Step(5);
        parent.SetActive(false);
        caller.Enabled = false;
        _host.Step(4);
        Assert.Empty(caller.Calls);
        _host.Step();
        Assert.Equal(["Fire9"], caller.Calls);
        Assert.Equal(0, Engine.Delayed.Count);
    }

    [Fact]
    public void TimeScaleZeroHoldsPendingCalls()
    {
        var caller = BuildCaller();
        caller.Invoke(nameof(Caller.Fire), 0.35f);
        _host.Step(2);
        Engine.Time.TimeScale = 0f;
        _host.Step(50);
        Assert.Empty(caller.Calls);
        Engine.Time.TimeScale = 1f;
        // 0.2 s had passed before the freeze, so the call needs two more frames to get beyond 0.35
        // s. Frames 0-1 and the 50 frozen ones come first, which makes it frame 53.
        _host.Step(2);
        Assert.Equal(["Fire53"], caller.Calls);
    }

    [Fact]
    public void CallsDueInOneFrameRunInTheOrderTheirTimesCameUp()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        Caller caller = null!;
        host.BuildScene(e => caller = e.Create("C").AddComponent(new Caller()));
        // The later call is scheduled first, so scheduling order alone would give the wrong
        // result.
        caller.Invoke(nameof(Caller.Late), 0.08f);
        caller.Invoke(nameof(Caller.Early), 0.05f);
        host.Step();
        Assert.Equal(["Early", "Late"], caller.Calls);
    }

    [Fact]
    public void ZeroDelayRunsNextFrameAndARescheduleWaitsAnotherFrame()
    {
        var caller = BuildCaller();
        _host.Step();
        caller.Invoke(nameof(Caller.Again), 0f);
        _host.Step(3);
        Assert.Equal(["Again1", "Again2", "Again3"], caller.Calls);
    }

    [Fact]
    public void PrivateOperationOfABaseClassIsFound()
    {
        var caller = BuildCaller();
        // The instance is a Caller, and .NET reflection on a derived type does not list private
        // methods of its base, so a lookup on Caller alone would miss Rest.
        caller.ScheduleRest(0.1f);
        _host.Step();
        Assert.Equal(["Rest0"], caller.Calls);
    }

    [Fact]
    public void UnknownNameFaultAndDestroyedOwnerAreLoggedOrSkipped()
    {
        var caller = BuildCaller();
        // An unknown name is reported at once, without throwing and without leaving a pending
        // entry.
        caller.Invoke("Refuel", 0.1f);
        Assert.Contains("delayed call Refuel not found on Caller", Engine.Log.LinesSince(0));
        Assert.Equal(0, Engine.Delayed.Count);

        caller.Invoke(nameof(Caller.Throws), 0.1f);
        // The exception ends up in the log and does not escape from Step.
        _host.Step();
        Assert.Contains("delayed call Throws on Caller on Caller failed: no fuel", Engine.Log.LinesSince(0));

        caller.Invoke(nameof(Caller.Fire), 0.1f);
        Engine.Destroy(caller.GameObject);
        _host.Step(2);
        Assert.Empty(caller.Calls);
    }
}
