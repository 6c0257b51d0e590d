/*
 * Checks which thread the ads SDK calls back on, in what order, and what happens when a callback
 * throws. Load and initialisation callbacks are raised on the SDK's own thread, so each test calls
 * WaitIdle before it looks at what they wrote. Actions given to the queue run on the thread that
 * steps the host, so those are driven by Host.Step.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

using Norva.Ads.Sdk;

namespace Norva.Ads.Tests;

public sealed class SdkThreadTests
{
    [Fact]
    public void Events_arrive_on_the_sdks_own_thread_after_their_latency()
    {
        // The number after the @ is the latency in seconds, so this ad answers 0.2 s after it is
        // asked for.
        using var f = new SdkFixture("always@0.2");
        int main = Environment.CurrentManagedThreadId;
        // The handler adds from the SDK's thread while the test reads from its own, hence a
        // concurrent bag.
        var seen = new ConcurrentBag<(int Thread, bool OnSdk)>();
        var clock = Stopwatch.StartNew();
        var ad = new InterstitialAd(f.Sdk, "unit/i");
        ad.OnAdLoaded += (_, _) => seen.Add((Environment.CurrentManagedThreadId, f.Sdk.OnEventThread));
        ad.LoadAd(AdRequest.Plain);
        // With 0.2 s still to wait, LoadAd must return before the ad is there.
        Assert.False(ad.IsLoaded());

        Assert.True(f.Sdk.WaitIdle());

        // The bound is 0.19 s and not 0.2 s, which leaves 10 ms for the coarseness of timers.
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.19), $"answered after {clock.Elapsed}");
        // Single also proves that the event was raised once and not twice.
        var (thread, onSdk) = Assert.Single(seen);
        Assert.NotEqual(main, thread);
        Assert.True(onSdk);
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void Initialisation_lists_the_adapters_on_the_sdk_thread()
    {
        using var f = new SdkFixture();
        InitializationStatus? status = null;
        bool onSdk = false;
        f.Sdk.Initialize(s =>
        {
            status = s;
            onSdk = f.Sdk.OnEventThread;
        });
        Assert.True(f.Sdk.WaitIdle());
        Assert.True(onSdk);
        Assert.Contains(status!.Adapters, a => a.InitializationState == AdapterState.Ready);
        Assert.Contains(status.Adapters, a => a.InitializationState == AdapterState.NotReady);
    }

    [Fact]
    public void The_main_thread_queue_runs_in_order_once_a_frame_and_survives_a_faulty_action()
    {
        using var f = new SdkFixture();
        var ran = new List<string>();
        int main = Environment.CurrentManagedThreadId;
        var threads = new ConcurrentBag<int>();
        f.Sdk.Queue.ExecuteInUpdate(() => ran.Add("a"));
        f.Sdk.Queue.ExecuteInUpdate(() => throw new InvalidOperationException("boom"));
        f.Sdk.Queue.ExecuteInUpdate(() =>
        {
            ran.Add("b");
            threads.Add(Environment.CurrentManagedThreadId);
            // Queued from a queued action: it waits for the next frame.
            f.Sdk.Queue.ExecuteInUpdate(() => ran.Add("c"));
        });
        // Queueing alone runs nothing, even though the caller is already on the main thread.
        Assert.Empty(ran);

        f.Host.Step();
        Assert.Equal(["a", "b"], ran);
        Assert.Equal(main, Assert.Single(threads));
        Assert.Contains(f.Engine.Log.LinesSince(0), l => l.Contains("queued action failed", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));

        f.Host.Step();
        Assert.Equal(["a", "b", "c"], ran);
        // The action that threw counts as executed too: a, the fault, b and c make 4.
        Assert.Equal(4, f.Sdk.Queue.Executed);
    }

    [Fact]
    public void A_faulty_event_handler_does_not_stop_later_events()
    {
        using var f = new SdkFixture();
        var first = new InterstitialAd(f.Sdk, "unit/a");
        first.OnAdLoaded += (_, _) => throw new InvalidOperationException("handler fault");
        var second = new InterstitialAd(f.Sdk, "unit/b");
        bool secondLoaded = false;
        second.OnAdLoaded += (_, _) => secondLoaded = true;
        // The faulty ad is loaded first, so its handler throws before the second ad's event is
        // due.
        first.LoadAd(AdRequest.Plain);
        second.LoadAd(AdRequest.Plain);
        Assert.True(f.Sdk.WaitIdle());
        Assert.True(secondLoaded);
        Assert.Contains(f.Engine.Log.LinesSince(0), l => l.Contains("handler fault", StringComparison.Ordinal));
    }
}
