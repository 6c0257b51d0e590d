using static Norva.Game.Audio.Synth;

namespace Norva.Game.Audio;

/// <summary>The answers to what a player does that had none: the car put back, the view, pause, a purchase, an unlock, a reward.</summary>
internal static class ActionChimes
{
    /// <summary>A rising rush of air, then the car set down with a soft thump.</summary>
    public static float[] CarReset()
    {
        int n = Samples(0.55f);
        var air = NoiseLoop(n, 211);
        BandPass(air, 900f, 1.5f);
        Mul(air, i =>
        {
            float t = i / (float)Rate;
            return t < 0.35f ? 0.6f * MathF.Sin(MathF.PI * t / 0.35f) : 0f;
        });
        var buf = new float[n];
        Add(buf, air);
        AddTone(buf, Sine, Samples(0.33f), n - Samples(0.33f), t => 90f - 40f * t, t => Pluck(t, 0.004f, 0.06f), 0.8f);
        return Edges(Normalize(buf, 0.5f), 0.002f, 0.03f);
    }

    /// <summary>A camera's shutter: two short dry ticks.</summary>
    public static float[] CameraSwitch()
    {
        var buf = new float[Samples(0.12f)];
        var table = Table((1, 1f, 0f), (2, 0.5f, 0.2f), (4, 0.3f, 0.5f));
        AddTone(buf, table, 0, buf.Length, _ => 2300f, t => Pluck(t, 0.0005f, 0.006f), 1f);
        AddTone(buf, table, Samples(0.045f), buf.Length - Samples(0.045f), _ => 1700f, t => Pluck(t, 0.0005f, 0.008f), 0.8f);
        return Edges(Normalize(buf, 0.35f), 0.0005f, 0.01f);
    }

    /// <summary>Two soft notes, falling when the game stops and rising when it goes on.</summary>
    public static float[] Pause(bool resume) => resume
        ? Chimes.Notes(0.45f, 0.4f, (71, 0f, 0.08f), (76, 0.09f, 0.16f))
        : Chimes.Notes(0.45f, 0.4f, (76, 0f, 0.08f), (71, 0.09f, 0.16f));

    /// <summary>A bright chord over a shake of coins.</summary>
    public static float[] Purchase()
    {
        var buf = Chimes.Notes(1.0f, 0.5f, (84, 0f, 0.3f), (88, 0.06f, 0.3f), (91, 0.12f, 0.4f), (96, 0.12f, 0.4f));
        var rng = new Noise(37);
        for (int p = 0; p < 12; p++)
        {
            int at = Samples(0.01f + p * 0.018f);
            for (int i = 0; i < Samples(0.01f) && at + i < buf.Length; i++)
            {
                buf[at + i] += rng.Next() * 0.12f * Pluck(i / (float)Rate, 0.0003f, 0.003f);
            }
        }
        return Edges(Normalize(buf, 0.5f), 0.001f, 0.05f);
    }

    /// <summary>A quick climb of four notes.</summary>
    public static float[] Unlock() => Chimes.Notes(1.1f, 0.5f, (72, 0f, 0.15f), (76, 0.08f, 0.15f), (79, 0.16f, 0.15f), (84, 0.24f, 0.5f));

    /// <summary>Coins falling in, one after another.</summary>
    public static float[] Reward() => Chimes.Notes(1.2f, 0.5f, (83, 0f, 0.06f), (88, 0.07f, 0.15f), (83, 0.2f, 0.06f), (88, 0.27f, 0.15f), (91, 0.4f, 0.06f), (95, 0.47f, 0.3f));
}
