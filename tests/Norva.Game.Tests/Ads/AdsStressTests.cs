/*
 * Floods the ad manager with events from eight threads, standing for the SDK's own, while the main
 * thread keeps running frames, and then compares exact counts. Some events are handled where they
 * are raised, and others go through the SDK's main-thread queue, whose steps schedule delayed
 * calls. The order matters: settle, go offline, take the baselines, stop game time, run the storm,
 * join the workers, run one more frame, and only then count. Restarting time at the end lets the
 * delayed calls drain.
 */
using System.Collections.Concurrent;
using Norva.Ads.Sdk;
using Norva.Game.Ads;

namespace Norva.Game.Tests.Ads;

[Collection(AdsStatics.Name)]
public sealed class AdsStressTests
{
    private const int Threads = 8;
    /// <summary>
    /// Must divide evenly by Kinds, because the checks expect exactly 100,000 / 8 = 12,500 events
    /// of each kind.
    /// </summary>
    private const int Total = 100_000;
    private const int Kinds = 8;

    [Fact]
    public void Eight_sdk_threads_raising_a_hundred_thousand_events_lose_none_and_run_each_queued_step_once_on_the_main_thread()
    {
        using var rig = new AdsRig();
        RewardReceiver receiver = null!;
        rig.Host.BuildScene(e => receiver = e.Create("RewardButton").AddComponent<RewardReceiver>());
        receiver.PendingType = RewardReceiver.Coins;
        rig.Settle();
        // Offline from here: the reloads the queued steps schedule stop at their first check.
        rig.Online = false;
        var m = rig.Manager;
        var lines = new ConcurrentDictionary<string, int>();
        // Lines can be written from several threads at once, hence the concurrent dictionary and
        // its atomic AddOrUpdate.
        rig.Engine.Log.LineWritten += l => lines.AddOrUpdate(l, 1, (_, n) => n + 1);
        int main = Environment.CurrentManagedThreadId;
        var queuedThreads = new ConcurrentDictionary<int, int>();
        int ownQueued = 0;
        // Start-up has already used the queue and may have left delayed calls, so the checks
        // compare differences from these two figures.
        long executedBefore = rig.Sdk.Queue.Executed;
        int delayedBefore = rig.Engine.Delayed.Count;
        // Time stands still during the storm, so every delayed step it schedules is still pending after it.
        rig.Engine.Time.TimeScale = 0f;
        var none = EventArgs.Empty;
        var failure = new AdFailedToLoadEventArgs(LoadAdError.NoFillError());

        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            // Worker t takes t, t + 8, t + 16 and so on. As Threads equals Kinds, i % Kinds stays
            // equal to t, and each thread raises a single kind of event: worker 3 raises nothing
            // but high-price interstitial failures.
            for (int i = t; i < Total; i += Threads)
            {
                switch (i % Kinds)
                {
                    case 0: m.HandleBannerOnAdLoadedHighPrices(null, none); break;
                    case 1: m.UserRewardCallBack(null, RewardedAd.UnitReward); break;
                    case 2: m.HandleOnMediumBannerAdLoadedMediumPrices(null, none); break;
                    case 3: m.HandleOnFailedLoadHighPrices(null, failure); break;
                    case 4: m.HandleOnAdClosed(null, none); break;
                    case 5: m.OnAdClosedHighPrices(null, none); break;
                    case 6: m.OnAdFailedToLoadEventMediumPrices(null, failure); break;
                    default:
                        Interlocked.Increment(ref ownQueued);
                        // Records the thread that runs the step, not the one that queues it.
                        rig.Sdk.Queue.ExecuteInUpdate(() => queuedThreads.AddOrUpdate(Environment.CurrentManagedThreadId, 1, (_, n) => n + 1));
                        break;
                }
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // The main thread keeps running frames, and so the queue, while the events pour in.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (workers.Any(w => w.IsAlive))
        {
            Assert.True(DateTime.UtcNow < deadline, "the SDK threads did not finish: a deadlock?");
            rig.Host.Step();
        }
        workers.ForEach(w => Assert.True(w.Join(TimeSpan.FromSeconds(10))));
        // Steps queued after the loop's last frame would still be pending; this frame runs them.
        rig.Host.Step();

        int each = Total / Kinds;
        const int queuedKinds = 5;
        // Four kinds of manager event plus the test's own step pass through the queue: 5 * 12,500
        // = 62,500.
        Assert.Equal(queuedKinds * each, rig.Sdk.Queue.Executed - executedBefore);
        Assert.Equal(0, rig.Sdk.Queue.Pending);
        Assert.Equal(each, ownQueued);
        Assert.Equal(each, queuedThreads.GetValueOrDefault(main));
        // A single key means that no step ran on a worker.
        Assert.Single(queuedThreads);
        // Every queued step of the manager scheduled exactly one delayed call.
        Assert.Equal(4 * each, rig.Engine.Delayed.Count - delayedBefore);

        Assert.Equal(each, lines.GetValueOrDefault("Banner HandleAdLoaded event received High Prices"));
        Assert.Equal(each, receiver.RewardsReceived);
        Assert.Equal(each, lines.GetValueOrDefault("reward received: coins"));
        Assert.Equal(each, lines.GetValueOrDefault("MediumBanner:Loaded"));
        // Only medium loads were raised for the rectangle, so its flag alone may be set.
        Assert.True(m.IsLoadMediumMediumRectangle && !m.IsLoadHighMediumRectangle && !m.IsLoadNormalMediumRectangle);
        Assert.Equal(each, lines.GetValueOrDefault("Handle Interstitial Ad Loaded Failed received High Prices"));
        Assert.Equal(each, lines.GetValueOrDefault("Handle Ad Closed event received "));
        Assert.Equal(each, lines.GetValueOrDefault("Handle Ad OnAdClosed event received"));
        Assert.Equal(each, lines.GetValueOrDefault(" Medium Prices Handle Ad Failed event received"));

        // The delayed steps all run once time moves on, and leave nothing behind.
        rig.Engine.Time.TimeScale = 1f;
        // At 0.02 s a frame this is 60 frames, enough to pass the one-second delays.
        rig.Run(1.2f);
        Assert.Equal(delayedBefore, rig.Engine.Delayed.Count);
    }
}
