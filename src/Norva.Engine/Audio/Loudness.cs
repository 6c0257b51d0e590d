namespace Norva.Engine.Audio;

/// <summary>
/// Programme loudness of a stereo recording as broadcasters measure it: K-weighted (a high shelf
/// for the head, a high pass below 38 Hz), mean square over 400 ms blocks every 100 ms, blocks
/// under -70 LUFS gated out and then those 10 LU under the loudness of the rest; and the true
/// peak, read from the signal upsampled four times.
/// </summary>
public static class Loudness
{
    /// <summary>A measurement; loudness is -infinity for silence.</summary>
    public readonly record struct Figures(double IntegratedLufs, double TruePeakDb, double SamplePeakDb, double Seconds);

    /// <summary>Measures interleaved stereo at <paramref name="rate"/> Hz.</summary>
    public static Figures Measure(ReadOnlySpan<float> stereo, int rate = AudioClip.SampleRate)
    {
        int frames = stereo.Length / 2;
        return new Figures(Integrated(stereo, rate), ToDb(TruePeak(stereo)), ToDb(SamplePeak(stereo)), frames / (double)rate);
    }

    public static double ToDb(double linear) => linear > 0 ? 20.0 * Math.Log10(linear) : double.NegativeInfinity;

    /// <summary>Integrated loudness in LUFS.</summary>
    public static double Integrated(ReadOnlySpan<float> stereo, int rate = AudioClip.SampleRate)
    {
        int frames = stereo.Length / 2;
        int step = rate / 10;
        int block = step * 4;
        if (frames < block)
        {
            return double.NegativeInfinity;
        }
        // Squared K-weighted samples summed over each 100 ms step; a block is four steps.
        var steps = new double[frames / step];
        var left = new KWeighting(rate);
        var right = new KWeighting(rate);
        for (int s = 0; s < steps.Length; s++)
        {
            double sum = 0;
            for (int i = s * step, end = i + step; i < end; i++)
            {
                double l = left.Next(stereo[2 * i]);
                double r = right.Next(stereo[2 * i + 1]);
                sum += l * l + r * r;
            }
            steps[s] = sum;
        }
        var blocks = new List<double>(steps.Length);
        for (int s = 0; s + 4 <= steps.Length; s++)
        {
            blocks.Add((steps[s] + steps[s + 1] + steps[s + 2] + steps[s + 3]) / block);
        }
        static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10.0 * Math.Log10(meanSquare) : double.NegativeInfinity;
        double absolute = Math.Pow(10, (-70.0 + 0.691) / 10.0);
        var loud = blocks.Where(b => b > absolute).ToList();
        if (loud.Count == 0)
        {
            return double.NegativeInfinity;
        }
        double relative = Math.Pow(10, (Lufs(loud.Average()) - 10.0 + 0.691) / 10.0);
        var kept = loud.Where(b => b > relative).ToList();
        return kept.Count == 0 ? double.NegativeInfinity : Lufs(kept.Average());
    }

    public static double SamplePeak(ReadOnlySpan<float> samples)
    {
        double peak = 0;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        return peak;
    }

    /// <summary>The highest magnitude of either channel upsampled four times (a 48-tap windowed-sinc interpolator a phase).</summary>
    public static double TruePeak(ReadOnlySpan<float> stereo)
    {
        int frames = stereo.Length / 2;
        double peak = SamplePeak(stereo);
        var taps = s_taps.Value;
        int half = Taps / 2;
        for (int ch = 0; ch < 2; ch++)
        {
            // Only where the interpolator sees a whole span: past either end of a recording the
            // signal is unknown, and taking it for silence would ring at a cut.
            for (int n = half - 1; n + half < frames; n++)
            {
                for (int phase = 1; phase < Oversample; phase++)
                {
                    double acc = 0;
                    var t = taps[phase];
                    for (int k = 0; k < Taps; k++)
                    {
                        acc += t[k] * stereo[2 * (n - half + 1 + k) + ch];
                    }
                    peak = Math.Max(peak, Math.Abs(acc));
                }
            }
        }
        return peak;
    }

    private const int Oversample = 4;
    private const int Taps = 48;

    // taps[p][k]: the weight of sample n - 23 + k for the point p/4 of the way from n to n + 1.
    private static readonly Lazy<double[][]> s_taps = new(() =>
    {
        var taps = new double[Oversample][];
        int half = Taps / 2;
        for (int p = 0; p < Oversample; p++)
        {
            taps[p] = new double[Taps];
            double frac = p / (double)Oversample;
            for (int k = 0; k < Taps; k++)
            {
                double x = k - (half - 1) - frac;
                double sinc = Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
                // Kaiser-like taper (Blackman) over the span of the filter.
                double w = (x + half) / Taps;
                double window = 0.42 - 0.5 * Math.Cos(2 * Math.PI * w) + 0.08 * Math.Cos(4 * Math.PI * w);
                taps[p][k] = sinc * window;
            }
        }
        return taps;
    });

    /// <summary>The two K-weighting biquads in series, designed for any sample rate.</summary>
    private sealed class KWeighting
    {
        private readonly double _b0, _b1, _b2, _a1, _a2;
        private readonly double _c0, _c1, _c2, _d1, _d2;
        private double _x1, _x2, _y1, _y2, _u1, _u2, _z1, _z2;

        public KWeighting(int rate)
        {
            // The head's high shelf: +4 dB above about 1.7 kHz.
            double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate);
            double vh = Math.Pow(10.0, gain / 20.0);
            double vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1.0 + k / q + k * k;
            _b0 = (vh + vb * k / q + k * k) / a0;
            _b1 = 2.0 * (k * k - vh) / a0;
            _b2 = (vh - vb * k / q + k * k) / a0;
            _a1 = 2.0 * (k * k - 1.0) / a0;
            _a2 = (1.0 - k / q + k * k) / a0;
            // The low cut: a second-order high pass at 38 Hz.
            f0 = 38.13547087602444;
            q = 0.5003270373238773;
            k = Math.Tan(Math.PI * f0 / rate);
            a0 = 1.0 + k / q + k * k;
            _c0 = 1.0;
            _c1 = -2.0;
            _c2 = 1.0;
            _d1 = 2.0 * (k * k - 1.0) / a0;
            _d2 = (1.0 - k / q + k * k) / a0;
        }

        public double Next(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            double z = _c0 * y + _c1 * _u1 + _c2 * _u2 - _d1 * _z1 - _d2 * _z2;
            _u2 = _u1;
            _u1 = y;
            _z2 = _z1;
            _z1 = z;
            return z;
        }
    }
}
