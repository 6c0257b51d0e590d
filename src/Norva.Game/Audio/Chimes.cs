/*
 * Builds short mono clips by summing decaying tones and noise bursts into a new buffer, which
 * SoundLibrary.Build asks for by clip name. The note tunes go through Notes, which lays each note
 * in with Bell; Sting uses Bell for its rising run and adds its sustained tones itself. Layers
 * only ever add, so their gains set the balance between them, and the level is set once at the end
 * by Normalize, after any LowPass has changed the peak. Edges comes last.
 */
using static Norva.Game.Audio.Synth;

namespace Norva.Game.Audio;

/// <summary>Chimes, stings and the interface click.</summary>
internal static class Chimes
{
    /// <summary>
    /// Adds to what the buffer already holds and rings from its start time to the buffer's end, so
    /// notes overlap; the start must lie inside the buffer or the length passed on turns negative.
    /// </summary>
    private static void Bell(float[] buf, int midi, float at, float decay, float gain)
    {
        float hz = Note(midi);
        var table = Table((1, 1f, 0f), (2, 0.35f, 0.1f), (3, 0.15f, 0.3f), (5, 0.05f, 0.6f));
        AddTone(buf, table, Samples(at), buf.Length - Samples(at), _ => hz, t => Pluck(t, 0.003f, decay), gain);
    }

    /// <summary>
    /// Notes enter at equal gain, and the finished sum is scaled to the peak, so adding an
    /// overlapping note can make the others quieter.
    /// </summary>
    internal static float[] Notes(float seconds, float peak, params (int midi, float at, float decay)[] notes)
    {
        var buf = new float[Samples(seconds)];
        foreach (var (midi, at, decay) in notes)
        {
            Bell(buf, midi, at, decay, 1f);
        }
        return Edges(Normalize(buf, peak), 0.001f, 0.05f);
    }

    public static float[] Coin() => Notes(0.6f, 0.55f, (83, 0f, 0.06f), (88, 0.07f, 0.2f));

    /// <summary>The coin's two notes turned downwards and lower: coins taken away.</summary>
    public static float[] CoinsLost() => Notes(0.8f, 0.55f, (76, 0f, 0.1f), (71, 0.12f, 0.12f), (64, 0.26f, 0.3f));

    public static float[] Checkpoint() => Notes(0.9f, 0.55f, (79, 0f, 0.12f), (84, 0.09f, 0.15f), (88, 0.18f, 0.3f));

    public static float[] ParkComplete() => Notes(1.2f, 0.55f, (72, 0f, 0.2f), (76, 0.1f, 0.2f), (79, 0.2f, 0.25f), (84, 0.3f, 0.45f));

    public static float[] Tick(bool last)
    {
        var buf = new float[Samples(last ? 0.3f : 0.12f)];
        float hz = last ? 1480f : 1000f;
        AddTone(buf, Table((1, 1f, 0f), (3, 0.2f, 0f)), 0, buf.Length, _ => hz, t => Pluck(t, 0.002f, last ? 0.1f : 0.035f), 1f);
        return Edges(Normalize(buf, last ? 0.5f : 0.4f));
    }

    public static float[] Fireworks()
    {
        int n = Samples(1.8f);
        var buf = new float[n];
        // One seeded sequence feeds bang and crackle in turn, so an extra or reordered draw alters
        // all the noise after it.
        var rng = new Noise(61);
        // Launch whistle, bang, then crackle.
        AddTone(buf, Sine, 0, Samples(0.4f), t => 700f + 2600f * t, t => MathF.Min(1f, t / 0.05f) * (1f - t / 0.4f), 0.15f);
        int bang = Samples(0.42f);
        for (int i = 0; i + bang < n; i++)
        {
            float t = i / (float)Rate;
            buf[bang + i] += rng.Next() * Pluck(t, 0.001f, 0.12f) * 0.9f;
        }
        for (int p = 0; p < 70; p++)
        {
            // Maps a draw from -1..1 to a start between 0.55 and 1.65 s, after the bang at 0.42 s.
            float at = 0.55f + (rng.Next() + 1f) * 0.5f * 1.1f;
            int s0 = Samples(at);
            // Later crackles have a lower ceiling: about 0.51 at 0.55 s, 0.24 at 1.65 s.
            float amp = 0.2f + 0.25f * (rng.Next() + 1f) * 0.5f * (1.8f - at);
            for (int i = 0; i < Samples(0.006f) && s0 + i < n; i++)
            {
                buf[s0 + i] += rng.Next() * amp * Pluck(i / (float)Rate, 0.0002f, 0.0015f);
            }
        }
        LowPass(buf, 7000f);
        return Edges(Normalize(buf, 0.6f));
    }

    public static float[] Sting(bool success)
    {
        var buf = new float[Samples(success ? 1.8f : 1.7f)];
        if (success)
        {
            int[] run = [72, 76, 79, 84];
            for (int i = 0; i < run.Length; i++)
            {
                Bell(buf, run[i], i * 0.11f, 0.25f, 0.6f);
            }
            // The run's chord an octave lower, entering at 0.44 s, the next 0.11 s step after its
            // four notes.
            foreach (int m in new[] { 60, 64, 67, 72 })
            {
                float hz = Note(m);
                AddTone(buf, SoftSaw, Samples(0.44f), buf.Length - Samples(0.44f), _ => hz, t => MathF.Min(1f, t / 0.03f) * MathF.Exp(-t / 0.45f), 0.35f);
            }
        }
        else
        {
            // Three falling notes, the last one sagging further.
            var steps = new (int midi, float at, float len)[] { (67, 0f, 0.3f), (66, 0.32f, 0.3f), (65, 0.64f, 0.9f) };
            foreach (var (midi, at, len) in steps)
            {
                float hz = Note(midi);
                // Picked out by pitch, so changing the 65 in the list also means changing it here.
                bool last = midi == 65;
                // The sag is exponential: after 0.9 s the pitch is at 2^-0.315, about 0.80 of its
                // start.
                AddTone(buf, SoftSaw, Samples(at), Samples(len), t => hz * (last ? MathF.Pow(2f, -t * 0.35f) : 1f),
                    t => MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (len - t) / 0.06f) * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 5f * t)), 0.5f);
                // An octave below with the same sag, so the two stay in tune, but without the 5 Hz
                // tremolo.
                AddTone(buf, SoftSaw, Samples(at), Samples(len), t => hz * 0.5f * (last ? MathF.Pow(2f, -t * 0.35f) : 1f),
                    t => MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (len - t) / 0.06f), 0.3f);
            }
            LowPass(buf, 2200f);
        }
        return Edges(Normalize(buf, 0.6f), 0.002f, 0.1f);
    }

    public static float[] Click()
    {
        var buf = new float[Samples(0.045f)];
        var rng = new Noise(3);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            buf[i] = rng.Next() * Pluck(t, 0.0002f, 0.0015f) * 0.5f
                + MathF.Sin(MathF.Tau * 1900f * t) * Pluck(t, 0.0005f, 0.008f) * 0.6f
                + MathF.Sin(MathF.Tau * 620f * t) * Pluck(t, 0.001f, 0.012f) * 0.4f;
        }
        // The 0.05 s end that Notes uses would outlast this 0.045 s clip.
        return Edges(Normalize(buf, 0.45f), 0.0003f, 0.005f);
    }
}
