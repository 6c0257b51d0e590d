namespace Norva.Game.Audio;

/// <summary>Small building blocks for sounds made in code: noise, wavetables, filters, envelopes, loop seams.</summary>
internal static class Synth
{
    public const int Rate = Norva.Engine.Audio.AudioClip.SampleRate;
    public const int TableSize = 4096;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Repeatable white noise in -1..1 (xorshift), so every run makes the same clips.</summary>
    public struct Noise(uint seed)
    {
        private uint _s = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }

    /// <summary>One period of a sum of harmonics: (harmonic number, amplitude, phase in cycles).</summary>
    public static float[] Table(params (int k, float amp, float phase)[] partials)
    {
        var t = new float[TableSize + 1];
        foreach (var (k, amp, phase) in partials)
        {
            for (int i = 0; i < TableSize; i++)
            {
                t[i] += amp * MathF.Sin(MathF.Tau * (k * i / (float)TableSize + phase));
            }
        }
        t[TableSize] = t[0];
        return t;
    }

    public static readonly float[] Sine = Table((1, 1f, 0f));

    /// <summary>A saw with its top rolled off: warm rather than buzzy.</summary>
    public static readonly float[] SoftSaw = Table([.. Enumerable.Range(1, 10).Select(k => (k, 0.55f / k * MathF.Exp(-k * 0.12f), 0f))]);

    public static readonly float[] SoftSquare = Table([.. Enumerable.Range(0, 6).Select(j => (2 * j + 1, 0.7f / (2 * j + 1) * MathF.Exp(-j * 0.25f), 0f))]);

    /// <summary>Reads a table at a phase in cycles (0..1), with linear interpolation.</summary>
    public static float Read(float[] table, double phase)
    {
        double p = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)p;
        float f = (float)(p - i);
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    /// <summary>Phase step per sample of a 32-bit phase (a whole turn is 2^32) for a frequency.</summary>
    public static uint StepOf(double hz) => (uint)(long)(hz / Rate * 4294967296.0);

    /// <summary>Reads a table at a 32-bit phase: the top 12 bits pick the entry, the rest interpolate. Wraps by itself.</summary>
    public static float ReadFixed(float[] table, uint phase)
    {
        int i = (int)(phase >> 20);
        float f = (phase & 0xFFFFF) * (1f / 1048576f);
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    /// <summary>Adds a table oscillator into a buffer from a start sample, wrapping past the end when asked (loops).</summary>
    public static void AddTone(float[] buf, float[] table, int start, int length, Func<float, float> hzAt, Func<float, float> envAt, float gain, bool wrap = false)
    {
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            int at = start + i;
            if (at >= buf.Length)
            {
                if (!wrap)
                {
                    break;
                }
                at %= buf.Length;
            }
            float t = i / (float)Rate;
            buf[at] += Read(table, phase) * envAt(t) * gain;
            phase += hzAt(t) / Rate;
        }
    }

    /// <summary>Attack then exponential decay, zero before 0.</summary>
    public static float Pluck(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A one-pole low-pass coefficient for a cut-off in Hz.</summary>
    public static float OnePole(float hz) => 1f - MathF.Exp(-MathF.Tau * hz / Rate);

    /// <summary>Low-pass in place.</summary>
    public static void LowPass(float[] buf, float hz, int passes = 1)
    {
        float a = OnePole(hz);
        for (int p = 0; p < passes; p++)
        {
            float y = 0f;
            for (int i = 0; i < buf.Length; i++)
            {
                y += a * (buf[i] - y);
                buf[i] = y;
            }
        }
    }

    /// <summary>High-pass in place (the signal minus its low-passed self).</summary>
    public static void HighPass(float[] buf, float hz)
    {
        float a = OnePole(hz);
        float y = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] -= y;
        }
    }

    /// <summary>
    /// A resonant band-pass (state-variable filter) in place; run over a periodic signal it
    /// settles into the same period, which keeps a loop seamless.
    /// </summary>
    public static void BandPass(float[] buf, float hz, float q)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, Rate / 6f) / Rate);
        float damp = 1f / MathF.Max(0.5f, q);
        float low = 0f, band = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float high = buf[i] - low - damp * band;
            band += f * high;
            low += f * band;
            buf[i] = band;
        }
    }

    /// <summary>
    /// Filters a loop so that it joins itself: the filter runs over the loop twice and the second
    /// pass is kept, so its state at the seam is what it would be one period on.
    /// </summary>
    public static float[] FilterLoop(float[] loop, Action<float[]> filter)
    {
        int n = loop.Length;
        var twice = new float[n * 2];
        loop.CopyTo(twice, 0);
        loop.CopyTo(twice, n);
        filter(twice);
        return twice[n..];
    }

    /// <summary>Periodic white noise: one loop's worth, so noise loops have no seam by construction.</summary>
    public static float[] NoiseLoop(int n, uint seed)
    {
        var noise = new Noise(seed);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            buf[i] = noise.Next();
        }
        return buf;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buf, float peak)
    {
        float max = 0f;
        foreach (var s in buf)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < buf.Length; i++)
            {
                buf[i] *= k;
            }
        }
        return buf;
    }

    /// <summary>Scales interleaved stereo to an integrated loudness in LUFS (a loop is measured once round).</summary>
    public static float[] NormalizeLoudness(float[] stereo, float lufs)
    {
        double now = Loudness.Integrated(stereo, Rate);
        if (double.IsFinite(now))
        {
            float k = (float)Math.Pow(10, (lufs - now) / 20);
            for (int i = 0; i < stereo.Length; i++)
            {
                stereo[i] *= k;
            }
        }
        return stereo;
    }

    /// <summary>Short fades at both ends of a one-shot, so it starts and ends at silence.</summary>
    public static float[] Edges(float[] buf, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int a = Math.Min(buf.Length / 2, Samples(fadeIn));
        int b = Math.Min(buf.Length / 2, Samples(fadeOut));
        for (int i = 0; i < a; i++)
        {
            buf[i] *= i / (float)a;
        }
        for (int i = 0; i < b; i++)
        {
            buf[buf.Length - 1 - i] *= i / (float)b;
        }
        return buf;
    }

    public static void Mul(float[] buf, Func<int, float> by)
    {
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] *= by(i);
        }
    }

    public static void Add(float[] into, float[] from, float gain = 1f, int offset = 0)
    {
        for (int i = 0; i < from.Length && i + offset < into.Length; i++)
        {
            into[i + offset] += from[i] * gain;
        }
    }

    /// <summary>Midi note number to Hz (69 is A 440).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
