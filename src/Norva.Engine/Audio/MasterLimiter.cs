using System.Numerics;

namespace Norva.Engine.Audio;

/// <summary>
/// The last stage of the mix: a look-ahead peak limiter that keeps the true peak (between the
/// samples too, as a converter would reconstruct it) under the ceiling. One gain for both
/// channels, so the stereo picture never shifts. A peak is seen coming <see cref="Lookahead"/>
/// frames early and the gain glides down to it in a straight line, then recovers over about a
/// tenth of a second; below the ceiling the sound passes untouched, only delayed by
/// <see cref="Latency"/> frames.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>The true peak it holds to, with room for what the short interpolator underestimates.</summary>
    public const float CeilingDb = -1.3f;

    /// <summary>Frames over which the gain ramps down ahead of a peak (about 1.5 ms).</summary>
    public const int Lookahead = 64;

    // The inter-sample estimate reads this many frames on each side of the interval it checks.
    private const int Half = 24;
    private const int Phases = 4;

    /// <summary>Frames from a sample going in to the same sample coming out.</summary>
    public const int Latency = Lookahead + Half - 1;

    private static readonly float Ceiling = MathF.Pow(10f, CeilingDb / 20f);
    private static readonly float[][] s_taps = MakeTaps();

    // Every ring holds a power of two, so an index wraps with a mask. The input rings are written
    // twice over (at i and i + Size), so the interpolator's span is always one unbroken run.
    private const int Size = 256;
    private const int Mask = Size - 1;
    private readonly float[] _left = new float[2 * Size];
    private readonly float[] _right = new float[2 * Size];
    private readonly float[] _wanted = new float[Size];
    private readonly float[] _lows = new float[Size];
    // The frames whose wanted gain is the lowest of the look-ahead so far, and every later one
    // lower than all after it: the front is the window's lowest (a monotonic queue).
    private readonly long[] _queue = new long[Size];
    private long _head;
    private long _tail;
    private long _t;
    private double _lowSum = Lookahead;
    private float _gain = 1f;
    private readonly float _release;

    public MasterLimiter(int rate = AudioClip.SampleRate)
    {
        Array.Fill(_wanted, 1f);
        Array.Fill(_lows, 1f);
        // Back to within 1/e of full gain in 80 ms: fast enough not to duck the sound after a hit, slow enough not to flutter.
        _release = 1f - MathF.Exp(-1f / (0.08f * rate));
        // As if silence had come first: every frame's ramp is then one that saw it coming, even a
        // stream that starts at full scale.
        Process(new float[2 * (Lookahead + Half)]);
    }

    /// <summary>The gain applied to the last frame out (1 while nothing is limited).</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved stereo in place (the output is the input <see cref="Latency"/> frames ago).</summary>
    public void Process(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            long t = _t++;
            int at = (int)(t & Mask);
            _left[at] = _left[at + Size] = stereo[2 * i];
            _right[at] = _right[at + Size] = stereo[2 * i + 1];

            // The interval from frame c to c + 1 is checked once frame c + Half has come in.
            long c = t - Half;
            int ci = (int)(c & Mask);
            float peak = MathF.Max(MathF.Abs(_left[ci]), MathF.Abs(_right[ci]));
            int from = (int)((c - Half + 1) & Mask);
            var left = _left.AsSpan(from, 2 * Half);
            var right = _right.AsSpan(from, 2 * Half);
            for (int p = 1; p < Phases; p++)
            {
                peak = MathF.Max(peak, MathF.Max(MathF.Abs(Dot(s_taps[p], left)), MathF.Abs(Dot(s_taps[p], right))));
            }
            float wanted = peak > Ceiling ? Ceiling / peak : 1f;
            _wanted[ci] = wanted;
            while (_tail > _head && _wanted[(int)(_queue[(int)((_tail - 1) & Mask)] & Mask)] >= wanted)
            {
                _tail--;
            }
            _queue[(int)(_tail++ & Mask)] = c;

            // The lowest gain wanted over the next Lookahead frames from frame o...
            long o = c - Lookahead + 1;
            while (_queue[(int)(_head & Mask)] < o)
            {
                _head++;
            }
            float low = _wanted[(int)(_queue[(int)(_head & Mask)] & Mask)];
            // ...averaged over the last Lookahead frames: every low in that average already knew of
            // a peak at o, so the average is at or under what o needs, and it moves in a straight line.
            int oi = (int)(o & Mask);
            _lowSum += low - _lows[(int)((o - Lookahead) & Mask)];
            _lows[oi] = low;
            float ramp = MathF.Min(1f, (float)(_lowSum / Lookahead));
            _gain = MathF.Min(ramp, _gain + (1f - _gain) * _release);

            stereo[2 * i] = _left[oi] * _gain;
            stereo[2 * i + 1] = _right[oi] * _gain;
        }
    }

    private static float Dot(float[] taps, ReadOnlySpan<float> x)
    {
        var sum = Vector<float>.Zero;
        int k = 0;
        for (; k + Vector<float>.Count <= x.Length; k += Vector<float>.Count)
        {
            sum += new Vector<float>(taps, k) * new Vector<float>(x[k..]);
        }
        float total = Vector.Sum(sum);
        for (; k < x.Length; k++)
        {
            total += taps[k] * x[k];
        }
        return total;
    }

    // taps[p][k]: the weight of frame c - Half + 1 + k for the point p/Phases of the way from c to c + 1.
    private static float[][] MakeTaps()
    {
        var taps = new float[Phases][];
        for (int p = 0; p < Phases; p++)
        {
            taps[p] = new float[2 * Half];
            double frac = p / (double)Phases;
            for (int k = 0; k < 2 * Half; k++)
            {
                double x = k - (Half - 1) - frac;
                double sinc = Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double w = (x + Half) / (2 * Half);
                double window = 0.42 - 0.5 * Math.Cos(2 * Math.PI * w) + 0.08 * Math.Cos(4 * Math.PI * w);
                taps[p][k] = (float)(sinc * window);
            }
        }
        return taps;
    }
}
