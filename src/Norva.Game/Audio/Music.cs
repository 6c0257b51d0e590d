using static Norva.Game.Audio.Synth;

namespace Norva.Game.Audio;

/// <summary>
/// The two music loops, eight bars each. Every note is written modulo the loop's length, so a
/// tail that rings past the end sounds at the start: the loop joins itself without a seam.
/// </summary>
internal static class Music
{
    private readonly record struct Chord(int Bass, int A, int B, int C);

    /// <summary>A held note on a table, with a linear attack and release, wrapped into the loop.</summary>
    private static void Hold(float[] buf, float[] table, int start, int length, float hz, float attack, float release, float gain)
    {
        int a = Math.Max(1, Samples(attack));
        int r = Math.Max(1, Samples(release));
        int total = length + r;
        uint step = StepOf(hz);
        uint phase = 0;
        int n = buf.Length;
        int at = start % n;
        float inA = 1f / a, inR = 1f / r;
        for (int i = 0; i < total; i++)
        {
            float env = i < a ? i * inA : i < length ? 1f : 1f - (i - length) * inR;
            buf[at] += ReadFixed(table, phase) * env * gain;
            phase += step;
            if (++at == n)
            {
                at = 0;
            }
        }
    }

    /// <summary>
    /// A struck note decaying away, wrapped into the loop. The same note recurs all through a
    /// tune, so each is made once and added in again.
    /// </summary>
    private static void Strike(float[] buf, Dictionary<(float, float), float[]> made, float[] table, int start, float hz, float decay, float gain)
    {
        if (!made.TryGetValue((hz, decay), out var note))
        {
            int total = Samples(decay * 5f);
            note = new float[total];
            uint step = StepOf(hz);
            uint phase = 0;
            float k = MathF.Exp(-1f / (decay * Rate));
            float env = 1f;
            int attack = Samples(0.004f);
            for (int i = 0; i < total; i++)
            {
                note[i] = ReadFixed(table, phase) * (i < attack ? env * i / attack : env);
                phase += step;
                env *= k;
            }
            made[(hz, decay)] = note;
        }
        int n = buf.Length;
        int at = start % n;
        for (int i = 0; i < note.Length; i++)
        {
            buf[at] += note[i] * gain;
            if (++at == n)
            {
                at = 0;
            }
        }
    }

    private static void Add(float[] buf, float[] sound, int start)
    {
        int n = buf.Length;
        int at = start % n;
        for (int i = 0; i < sound.Length; i++)
        {
            buf[at] += sound[i];
            if (++at == n)
            {
                at = 0;
            }
        }
    }

    private static void Drum(float[] buf, int start, int length, Func<int, float> sample)
    {
        int n = buf.Length;
        for (int i = 0; i < length; i++)
        {
            buf[(start + i) % n] += sample(i);
        }
    }

    private static readonly float[] s_bell = Table((1, 1f, 0f), (2, 0.3f, 0.2f), (3, 0.12f, 0.5f));

    // A round tone with a little edge: the menu's pad, one oscillator a note.
    private static readonly float[] s_pad = Table((1, 1f, 0f), (2, 0.18f, 0f), (3, 0.09f, 0f), (4, 0.05f, 0f), (5, 0.03f, 0f));

    public static float[] Drive()
    {
        const float beat = 0.5f; // 120 beats a minute
        Chord[] chords = [new(45, 57, 60, 64), new(41, 53, 57, 60), new(48, 55, 60, 64), new(43, 55, 59, 62)];
        int beatLen = Samples(beat);
        int n = beatLen * 32;
        var bass = new float[n];
        var padL = new float[n];
        var padR = new float[n];
        var topL = new float[n];
        var topR = new float[n];
        var drums = new float[n];
        var hats = new float[n];
        var rng = new Noise(97);
        var made = new Dictionary<(float, float), float[]>();
        // One kick and one snare, laid in on every beat they play.
        var kick = new float[Samples(0.3f)];
        double kph = 0;
        for (int i = 0; i < kick.Length; i++)
        {
            float t = i / (float)Rate;
            kph += (45f + 70f * MathF.Exp(-t / 0.03f)) / Rate;
            kick[i] = Read(Sine, kph) * MathF.Exp(-t / 0.12f) * 0.8f;
        }
        var snare = new float[Samples(0.2f)];
        for (int i = 0; i < snare.Length; i++)
        {
            float t = i / (float)Rate;
            snare[i] = (rng.Next() * 0.5f + MathF.Sin(MathF.Tau * 190f * t) * 0.3f) * MathF.Exp(-t / 0.06f);
        }
        for (int bar = 0; bar < 8; bar++)
        {
            var ch = chords[bar / 2];
            int barStart = bar * 4 * beatLen;
            if (bar % 2 == 0)
            {
                // The chord spread across the stereo: its lowest note left, its top right, the middle in both.
                Hold(padL, SoftSaw, barStart, beatLen * 8 - Samples(0.1f), Note(ch.A), 0.25f, 0.3f, 0.22f);
                Hold(padR, SoftSaw, barStart, beatLen * 8 - Samples(0.1f), Note(ch.C), 0.25f, 0.3f, 0.22f);
                Hold(padL, SoftSaw, barStart, beatLen * 8 - Samples(0.1f), Note(ch.B), 0.25f, 0.3f, 0.11f);
                Hold(padR, SoftSaw, barStart, beatLen * 8 - Samples(0.1f), Note(ch.B), 0.25f, 0.3f, 0.11f);
            }
            for (int e = 0; e < 8; e++)
            {
                int at = barStart + e * beatLen / 2;
                int note = ch.Bass + (e == 7 ? 12 : 0);
                Hold(bass, SoftSaw, at, beatLen / 2 - Samples(0.03f), Note(note), 0.005f, 0.03f, 0.5f);
                int[] arp = [ch.A + 12, ch.B + 12, ch.C + 12, ch.B + 12];
                if (bar >= 4)
                {
                    // The bells answer each other from side to side.
                    Strike(e % 2 == 0 ? topL : topR, made, s_bell, at, Note(arp[e % 4]), 0.12f, 0.16f);
                }
                // Hats on every eighth, the off-beats stronger.
                float hat = e % 2 == 1 ? 0.22f : 0.12f;
                Drum(hats, at, Samples(0.04f), i => rng.Next() * hat * MathF.Exp(-i / (0.008f * Rate)));
            }
            for (int b = 0; b < 4; b++)
            {
                int at = barStart + b * beatLen;
                Add(drums, kick, at);
                if (b % 2 == 1)
                {
                    Add(drums, snare, at);
                }
            }
        }
        bass = FilterLoop(bass, x => LowPass(x, 700f, 2));
        padL = FilterLoop(padL, x => LowPass(x, 1400f));
        padR = FilterLoop(padR, x => LowPass(x, 1400f));
        var mix = new float[2 * n];
        for (int i = 0; i < n; i++)
        {
            // Bass and drums in the middle (half in each side, so left plus right is the balance a
            // single channel had), the hats a little to the right.
            float centre = (bass[i] * 0.9f + drums[i] * 0.55f) * Centre;
            mix[2 * i] = centre + padL[i] + topL[i] + topR[i] * 0.3f + hats[i] * 0.25f;
            mix[2 * i + 1] = centre + padR[i] + topR[i] + topL[i] * 0.3f + hats[i] * 0.35f;
        }
        return NormalizeLoudness(mix, LoopLufs);
    }

    private const float Centre = 0.5f;

    /// <summary>Both tunes are made this loud (integrated, stereo); the scenes set how far under that they play.</summary>
    public const float LoopLufs = -16f;

    public static float[] Menu()
    {
        const float beat = 0.6f; // 100 beats a minute
        Chord[] chords = [new(48, 60, 64, 67), new(45, 57, 60, 64), new(41, 57, 60, 65), new(43, 55, 59, 62)];
        int beatLen = Samples(beat);
        int n = beatLen * 32;
        var lowL = new float[n];
        var lowR = new float[n];
        var bass = new float[n];
        var topL = new float[n];
        var topR = new float[n];
        var shakerL = new float[n];
        var shakerR = new float[n];
        var rng = new Noise(13);
        var made = new Dictionary<(float, float), float[]>();
        for (int bar = 0; bar < 8; bar++)
        {
            var ch = chords[bar / 2];
            int barStart = bar * 4 * beatLen;
            if (bar % 2 == 0)
            {
                Hold(lowL, s_pad, barStart, beatLen * 8 - Samples(0.2f), Note(ch.A), 0.5f, 0.6f, 0.3f);
                Hold(lowR, s_pad, barStart, beatLen * 8 - Samples(0.2f), Note(ch.C), 0.5f, 0.6f, 0.3f);
                Hold(lowL, s_pad, barStart, beatLen * 8 - Samples(0.2f), Note(ch.B), 0.5f, 0.6f, 0.15f);
                Hold(lowR, s_pad, barStart, beatLen * 8 - Samples(0.2f), Note(ch.B), 0.5f, 0.6f, 0.15f);
            }
            for (int h = 0; h < 2; h++)
            {
                Hold(bass, SoftSaw, barStart + h * 2 * beatLen, beatLen * 2 - Samples(0.08f), Note(ch.Bass), 0.01f, 0.1f, 0.3f);
            }
            int[] arp = [ch.A + 12, ch.B + 12, ch.C + 12, ch.A + 24, ch.C + 12, ch.B + 12, ch.A + 12, ch.B + 12];
            for (int e = 0; e < 8; e++)
            {
                int at = barStart + e * beatLen / 2;
                Strike(e % 2 == 0 ? topL : topR, made, s_bell, at, Note(arp[e]), 0.25f, e == 0 ? 0.22f : 0.15f);
                float amp = e % 2 == 1 ? 0.06f : 0.035f;
                Drum(e % 4 < 2 ? shakerL : shakerR, at, Samples(0.06f), i => rng.Next() * amp * MathF.Min(1f, i / (0.01f * Rate)) * MathF.Exp(-i / (0.015f * Rate)));
            }
        }
        lowL = FilterLoop(lowL, x => LowPass(x, 1200f));
        lowR = FilterLoop(lowR, x => LowPass(x, 1200f));
        bass = FilterLoop(bass, x => LowPass(x, 1200f));
        shakerL = FilterLoop(shakerL, x => HighPass(x, 4000f));
        shakerR = FilterLoop(shakerR, x => HighPass(x, 4000f));
        var mix = new float[2 * n];
        for (int i = 0; i < n; i++)
        {
            mix[2 * i] = bass[i] * Centre + lowL[i] + topL[i] + topR[i] * 0.35f + shakerL[i] + shakerR[i] * 0.4f;
            mix[2 * i + 1] = bass[i] * Centre + lowR[i] + topR[i] + topL[i] * 0.35f + shakerR[i] + shakerL[i] * 0.4f;
        }
        return NormalizeLoudness(mix, LoopLufs);
    }
}
