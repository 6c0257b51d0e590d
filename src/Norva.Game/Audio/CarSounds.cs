using static Norva.Game.Audio.Synth;

namespace Norva.Game.Audio;

/// <summary>The car's clips: engine layers, gear change, tyre squeal, impacts and the horn.</summary>
internal static class CarSounds
{
    /// <summary>Engine speed each engine layer was made at: played at rpm / this, it follows the car.</summary>
    public const float IdleRpm = 900f, MidRpm = 3000f, HighRpm = 5520f;

    // Four cylinders, four strokes: two firings per turn. Every layer holds whole cycles in its
    // one-second loop (30, 100 and 184 Hz), so it loops without a seam.
    public static float Firing(float rpm) => rpm / 30f;

    public static float[] EngineLayer(float rpm, int harmonics, float brightness, float roar, uint seed)
    {
        int n = Rate;
        float f = Firing(rpm);
        var noiseRng = new Noise(seed);
        var partials = new (int, float, float)[harmonics];
        for (int k = 1; k <= harmonics; k++)
        {
            // A body resonance near 220 Hz over a falling slope; random phases keep it from buzzing.
            float hz = k * f;
            float body = 1f + 1.5f * MathF.Exp(-MathF.Pow((hz - 220f) / 120f, 2f));
            float amp = body * MathF.Pow(k, -brightness);
            partials[k - 1] = (k, amp, (noiseRng.Next() + 1f) * 0.5f);
        }
        var table = Table(partials);
        // The half-order wobble of uneven cylinders: whole cycles in the loop too.
        var wobble = Table((1, 1f, 0f));
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            double cycles = (double)i * f / Rate;
            float uneven = 1f + 0.12f * Read(wobble, cycles * 0.5);
            buf[i] = Read(table, cycles) * uneven;
        }
        // Combustion and intake noise, pulsing with the firings.
        var noise = NoiseLoop(n, seed * 7 + 1);
        for (int i = 0; i < n; i++)
        {
            double cycles = (double)i * f / Rate;
            float pulse = MathF.Pow(0.5f + 0.5f * Read(Sine, cycles), 3f);
            noise[i] *= 0.3f + pulse;
        }
        noise = FilterLoop(noise, b => BandPass(b, 500f + 900f * roar, 0.8f));
        Normalize(buf, 1f);
        Normalize(noise, 1f);
        for (int i = 0; i < n; i++)
        {
            buf[i] = buf[i] * (1f - 0.35f * roar) + noise[i] * (0.12f + 0.3f * roar);
        }
        return Normalize(buf, 0.6f);
    }

    public static float[] GearShift()
    {
        int n = Samples(0.18f);
        var buf = new float[n];
        var rng = new Noise(41);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float clunk = MathF.Sin(MathF.Tau * (90f - 120f * t) * t) * Pluck(t, 0.002f, 0.035f);
            float click = rng.Next() * Pluck(t, 0.0005f, 0.008f);
            buf[i] = clunk * 0.8f + click * 0.5f;
        }
        LowPass(buf, 2500f);
        return Edges(Normalize(buf, 0.5f));
    }

    public static float[] TyreSqueal()
    {
        int n = Rate; // one second; its wobble holds whole cycles (3 and 5 Hz).
        var noise = FilterLoop(NoiseLoop(n, 77), b =>
        {
            BandPass(b, 1700f, 6f);
            BandPass(b, 1700f, 3f);
        });
        Normalize(noise, 1f);
        var buf = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float hz = 1350f + 60f * MathF.Sin(MathF.Tau * 3f * t) + 25f * MathF.Sin(MathF.Tau * 5f * t);
            buf[i] = Read(Sine, phase) * 0.5f + Read(Sine, phase * 2.0) * 0.12f + noise[i] * 0.5f;
            phase += hz / Rate;
        }
        // The wobbles average out over whole periods, so the tone ends on a whole number of cycles.
        return Normalize(buf, 0.5f);
    }

    public static float[] Impact(bool hard)
    {
        int n = Samples(hard ? 0.7f : 0.3f);
        var buf = new float[n];
        var rng = new Noise(hard ? 91u : 19u);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float hz = 45f + 90f * MathF.Exp(-t / 0.04f);
            float thump = Read(Sine, ph) * Pluck(t, 0.001f, hard ? 0.09f : 0.07f);
            ph += hz / Rate;
            float grit = rng.Next() * Pluck(t, 0.0005f, hard ? 0.05f : 0.015f);
            buf[i] = thump + grit * (hard ? 0.6f : 0.25f);
        }
        LowPass(buf, hard ? 6000f : 1500f);
        if (hard)
        {
            // Panel metal: inharmonic partials ringing out, and a few rattles after the hit.
            foreach (var (hz, amp, decay) in new[] { (310f, 0.22f, 0.18f), (523f, 0.16f, 0.12f), (877f, 0.12f, 0.09f), (1390f, 0.08f, 0.06f) })
            {
                AddTone(buf, Sine, 0, n, _ => hz, t => Pluck(t, 0.001f, decay), amp);
            }
            foreach (float at in new[] { 0.09f, 0.16f, 0.27f })
            {
                int s0 = Samples(at);
                for (int i = 0; i < Samples(0.03f) && s0 + i < n; i++)
                {
                    buf[s0 + i] += rng.Next() * 0.25f * Pluck(i / (float)Rate, 0.0005f, 0.008f);
                }
            }
        }
        return Edges(Normalize(buf, hard ? 0.85f : 0.7f));
    }

    public static float[] Horn()
    {
        // Two reeds about a major third apart; 0.5 s holds whole cycles of both (210 of 420 Hz, 262 of 524 Hz).
        int n = Samples(0.5f);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            buf[i] = Read(SoftSquare, t * 420) + Read(SoftSquare, t * 524) * 0.85f;
        }
        buf = FilterLoop(buf, b => LowPass(b, 2200f));
        return Normalize(buf, 0.55f);
    }
}
