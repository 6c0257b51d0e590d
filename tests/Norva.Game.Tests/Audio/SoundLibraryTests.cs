using Norva.Game.Audio;

namespace Norva.Game.Tests.Audio;

public class SoundLibraryTests
{
    public static TheoryData<string> Clips => [.. SoundLibrary.Names];

    private static float At(float[] s, int i) => s[((i % s.Length) + s.Length) % s.Length];

    // Largest first (step) or second (bend) difference inside the clip, away from the seam.
    private static float Largest(float[] s, Func<float[], int, float> measure)
    {
        float max = 0f;
        for (int i = 1; i < s.Length - 2; i++)
        {
            max = MathF.Max(max, measure(s, i));
        }
        return max;
    }

    private static float Step(float[] s, int i) => MathF.Abs(At(s, i + 1) - At(s, i));

    private static float Bend(float[] s, int i) => MathF.Abs(At(s, i + 1) - 2f * At(s, i) + At(s, i - 1));

    private static float Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++)
        {
            sum += s[i] * s[i];
        }
        return (float)Math.Sqrt(sum / count);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_finite_and_clear_of_clipping(string name)
    {
        var clip = SoundLibrary.Get(name);
        var s = clip.ToFloats()!;
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.03f, 30f);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, 0.95f);
        if (!SoundLibrary.IsLoop(name))
        {
            // A one-shot starts and ends at silence, so it never clicks in or out.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} ends at {s[0]} / {s[^1]}");
        }
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_loop_runs_into_its_own_start_without_a_step_or_a_fade(string name)
    {
        if (!SoundLibrary.IsLoop(name))
        {
            return;
        }
        var clip = SoundLibrary.Get(name);
        // Each channel on its own: a stereo tune must join itself on both sides.
        for (int ch = 0; ch < clip.Channels; ch++)
        {
            var s = Channel(clip, ch);
            // The join from the last sample to the first neither jumps nor bends more than anywhere inside the clip.
            int n = s.Length;
            foreach (var (what, measure) in new (string, Func<float[], int, float>)[] { ("step", Step), ("bend", Bend) })
            {
                float seam = MathF.Max(measure(s, n - 1), measure(s, n));
                float inside = Largest(s, measure);
                Assert.True(seam <= 1.2f * inside, $"{name} channel {ch}: {what} {seam} at the seam, at most {inside} inside");
            }
        }
        // And the loop is as loud at its end as at its start (no fade that would dip at the join).
        var both = Channel(clip, -1);
        int ms20 = 882;
        float head = Rms(both, 0, ms20), tail = Rms(both, both.Length - ms20, ms20);
        Assert.InRange(tail / head, 0.33f, 3f);
    }

    // One channel, or with -1 all of them summed.
    private static float[] Channel(AudioClip clip, int ch)
    {
        var all = clip.ToFloats()!;
        var one = new float[clip.Frames];
        for (int i = 0; i < one.Length; i++)
        {
            for (int c = 0; c < clip.Channels; c++)
            {
                one[i] += ch < 0 || c == ch ? all[i * clip.Channels + c] : 0f;
            }
        }
        return one;
    }

    [Theory]
    [InlineData(SoundNames.MenuMusic)]
    [InlineData(SoundNames.DriveMusic)]
    public void The_tunes_are_in_stereo_at_the_loudness_they_are_made_for(string name)
    {
        var clip = SoundLibrary.Get(name);
        Assert.Equal(2, clip.Channels);
        var s = clip.ToFloats()!;
        // Not one channel copied into two: the sides differ by more than a trace of the middle.
        double side = 0, middle = 0;
        for (int i = 0; i < s.Length; i += 2)
        {
            side += (s[i] - s[i + 1]) * (s[i] - s[i + 1]);
            middle += (s[i] + s[i + 1]) * (s[i] + s[i + 1]);
        }
        Assert.InRange(10 * Math.Log10(side / middle), -20.0, -1.0);
        Assert.Equal(-16.0, Loudness.Integrated(s), 1);
    }
}
