/*
 * Checks that a recorder fed at arbitrary frame times keeps poses on fixed ticks, holds only the
 * latest ones when its ring is full, and allocates nothing while recording. The position along x
 * is a known function of time, so the right value of a kept pose can be worked out.
 */
using System.Numerics;
using Norva.Game.Progress;

namespace Norva.Game.Tests.Progress;

public sealed class RunRecorderTests
{
    private static GhostFrame At(float x) => new(new Vector3(x, 0f, 0f), Quaternion.Identity, default, default, default, default);

    [Theory]
    [InlineData(1f / 50f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.1f)]
    public void Poses_land_on_the_30_Hz_ticks_whatever_the_frame_rate(float frame)
    {
        // A car at 10 m/s along x: the pose at tick k must be at x = 10 k / 30.
        var recorder = new RunRecorder();
        // The small allowance lets the last frame near 4 s through although the summed float is
        // inexact. At 0.1 s a frame spans three ticks, so poses between frames must be filled in.
        for (float t = 0f; t <= 4f + 1e-4f; t += frame)
        {
            recorder.Sample(t, At(10f * t));
        }

        var run = recorder.Run("Stunt", 1, 0)!;

        Assert.InRange(run.Frames.Count, 4 * GhostRun.Rate, 4 * GhostRun.Rate + 2);
        for (int k = 0; k < run.Frames.Count; k++)
        {
            Assert.Equal(10f * k / GhostRun.Rate, run.Frames[k].Position.X, 0.01f);
        }
    }

    [Fact]
    public void A_run_longer_than_the_ring_keeps_its_last_seconds_for_a_replay_but_makes_no_ghost()
    {
        var recorder = new RunRecorder(capacity: 15 * GhostRun.Rate);
        // Twenty seconds make 601 ticks, but the ring holds 450, so the start of the run is lost.
        for (int f = 0; f <= 20 * 60; f++)
        {
            recorder.Sample(f / 60f, At(f / 60f));
        }

        var last = recorder.Last(ReplayDirector.Seconds);

        Assert.Null(recorder.Run("Stunt", 1, 0));
        // Both ends count: ticks from 10 s to 20 s are 301 poses.
        Assert.Equal(10 * GhostRun.Rate + 1, last.Length);
        Assert.Equal(20f, last[^1].Position.X, 0.01f);
        Assert.Equal(10f, last[0].Position.X, 0.05f);
        Assert.True(Enumerable.Range(1, last.Length - 1).All(i => last[i].Position.X > last[i - 1].Position.X), "oldest first, in order");
    }

    [Fact]
    public void A_frame_of_recording_allocates_nothing()
    {
        var recorder = new RunRecorder();
        // The first sample comes before the count is read, so one-time costs are left out.
        recorder.Sample(0f, At(0f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 1; f < 3000; f++)
        {
            recorder.Sample(f / 60f, At(f));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
