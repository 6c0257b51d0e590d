namespace Norva.Engine.Tests.Audio;

/// <summary>The loudness meter against the broadcast standard's reference signals, and the master limiter against hot mixes.</summary>
public class LoudnessTests
{
    private const int Rate = AudioClip.SampleRate;

    private static float[] Stereo(double seconds, Func<int, (double L, double R)> at)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            var (l, r) = at(i);
            s[2 * i] = (float)l;
            s[2 * i + 1] = (float)r;
        }
        return s;
    }

    private static double Sine(int i, double hz, double amplitude, double phase = 0) => amplitude * Math.Sin(2 * Math.PI * hz * i / Rate + phase);

    private static double Db(double db) => Math.Pow(10, db / 20);

    [Fact]
    public void The_meter_reads_the_standards_sine_and_gates_out_silence()
    {
        // A 1 kHz sine at -23 dBFS in both channels reads -23 LUFS; in one channel 3 LU less.
        var both = Stereo(5, i => (Sine(i, 1000, Db(-23)), Sine(i, 1000, Db(-23))));
        var one = Stereo(5, i => (Sine(i, 1000, Db(-23)), 0));
        Assert.Equal(-23.0, Loudness.Integrated(both), 1);
        Assert.Equal(-26.0, Loudness.Integrated(one), 1);
        // Silence, and a long quiet stretch, count for nothing: the gates keep them out.
        var withGap = Stereo(10, i => i < 5 * Rate ? (Sine(i, 1000, Db(-23)), Sine(i, 1000, Db(-23))) : (Sine(i, 1000, Db(-80)), 0));
        // (The blocks that straddle the edge count, a little lower, as the standard has it.)
        Assert.InRange(Loudness.Integrated(withGap), -23.2, -22.9);
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[Rate * 4]));
        // The low cut: 20 Hz counts for far less than 1 kHz of the same level.
        var rumble = Stereo(5, i => (Sine(i, 20, Db(-23)), Sine(i, 20, Db(-23))));
        Assert.True(Loudness.Integrated(rumble) < -33);
    }

    [Fact]
    public void The_true_peak_is_found_between_the_samples()
    {
        // A quarter of the sample rate, a eighth of a turn off: every sample sits at 0.707, the wave reaches 1.
        var between = Stereo(1, i => (Sine(i, Rate / 4.0, 1.0, Math.PI / 4), 0));
        var figures = Loudness.Measure(between);
        Assert.Equal(-3.01, figures.SamplePeakDb, 1);
        Assert.InRange(figures.TruePeakDb, -0.2, 0.2);
    }

    public static TheoryData<string, float[]> Hot => new()
    {
        { "a sine far over full scale", Stereo(2, i => (Sine(i, 440, 3), Sine(i, 440, 3))) },
        { "peaks between the samples", Stereo(2, i => (Sine(i, Rate / 4.0, 1.2, Math.PI / 4), Sine(i, Rate / 4.0 - 3, 1.2, Math.PI / 4))) },
        { "loud noise", Stereo(2, i => (Noise(i) * 2.5, Noise(i + 7919) * 2.5)) },
        { "a square with hits on top", Stereo(2, i => ((i / 100 % 2 == 0 ? 0.9 : -0.9) + (i % 4410 < 40 ? 1.5 : 0), 0.5)) },
    };

    private static double Noise(int i)
    {
        uint x = (uint)i * 2654435761u;
        x ^= x >> 13;
        x *= 0x5bd1e995;
        x ^= x >> 15;
        return (x & 0xFFFF) / 32768.0 - 1.0;
    }

    [Theory]
    [MemberData(nameof(Hot))]
    public void The_limiter_holds_every_hot_mix_under_minus_one_dbtp(string what, float[] stereo)
    {
        var limiter = new MasterLimiter();
        // In blocks of a device's size, as the mixer feeds it.
        for (int at = 0; at < stereo.Length; at += 4096)
        {
            limiter.Process(stereo.AsSpan(at, Math.Min(4096, stereo.Length - at)));
        }

        double truePeak = Loudness.Measure(stereo).TruePeakDb;
        Assert.True(truePeak <= -1.0, $"{what}: true peak {truePeak:0.00} dBTP");
        Assert.True(truePeak > -4.0, $"{what}: limited far more than needed, to {truePeak:0.00} dBTP");
    }

    [Fact]
    public void Under_the_ceiling_the_sound_passes_untouched_only_delayed_and_a_hit_is_ramped()
    {
        var input = Stereo(1, i => (Sine(i, 440, 0.5), Sine(i, 660, 0.4)));
        var output = (float[])input.Clone();
        new MasterLimiter().Process(output);
        int d = MasterLimiter.Latency;
        for (int i = 0; i + d < input.Length / 2; i++)
        {
            Assert.Equal(input[2 * i], output[2 * (i + d)]);
            Assert.Equal(input[2 * i + 1], output[2 * (i + d) + 1]);
        }

        // A lone loud click on a quiet tone: the gain glides down and back, never in a step.
        var limiter = new MasterLimiter();
        var tone = Stereo(1, i => (Sine(i, 220, 0.3) + (i == 10000 ? 3.0 : 0), Sine(i, 220, 0.3)));
        float lastGain = 1f, biggestStep = 0f;
        for (int i = 0; i < tone.Length; i += 2)
        {
            limiter.Process(tone.AsSpan(i, 2));
            biggestStep = MathF.Max(biggestStep, MathF.Abs(limiter.Gain - lastGain));
            lastGain = limiter.Gain;
        }
        Assert.True(biggestStep < 0.02f, $"the gain stepped by {biggestStep}");
        Assert.Equal(1f, lastGain, 2);
    }
}
