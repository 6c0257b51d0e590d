/*
 * Builds the car-service sounds as arrays of samples at Rate, mixed from filtered noise and
 * periodic tones. WaterJets, Brushes and FuelPump are one-second loops: their noise goes through
 * the loop variants and their tones turn a whole number of times in the second, so the end meets
 * the start. MudSplash and Wrench play through once, so they use plain noise and finish with
 * Edges. Each public method fills its own buffer and normalises the mix last, which sets the
 * clip's final level.
 */
using static Norva.Game.Audio.Synth;

namespace Norva.Game.Modes.Wash;

/// <summary>The car-service stations' clips: jets, brushes, mud, fuel pump, wrench and the parking fill.</summary>
internal static class StationSounds
{
    // Slow random swell for loops, made from periodic noise so it joins itself.
    private static float[] Swell(int n, uint seed, float hz)
    {
        var s = FilterLoop(NoiseLoop(n, seed), b => LowPass(b, hz, 2));
        return Normalize(s, 1f);
    }

    public static float[] WaterJets()
    {
        int n = Rate;
        var hiss = FilterLoop(NoiseLoop(n, 5), b => HighPass(b, 2500f));
        var spray = FilterLoop(NoiseLoop(n, 6), b => BandPass(b, 900f, 0.7f));
        var swell = Swell(n, 7, 6f);
        Normalize(hiss, 1f);
        Normalize(spray, 1f);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            // The hiss holds steady while the swell moves only the spray: with swell between -1
            // and 1, the spray's gain runs from 0.2 to 0.7, so the jets waver without cutting out.
            buf[i] = hiss[i] * 0.5f + spray[i] * (0.45f + 0.25f * swell[i]);
        }
        return Normalize(buf, 0.45f);
    }

    public static float[] Brushes()
    {
        int n = Rate;
        var bristle = FilterLoop(NoiseLoop(n, 11), b => BandPass(b, 700f, 1.2f));
        Normalize(bristle, 1f);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            // Two brushes turning at 3 and 4 swishes a second; the motor underneath.
            float swish = 0.35f + 0.4f * MathF.Pow(0.5f + 0.5f * Read(Sine, t * 3), 2f) + 0.3f * MathF.Pow(0.5f + 0.5f * Read(Sine, t * 4 + 0.3), 2f);
            float motor = Read(SoftSaw, t * 50) * 0.25f;
            buf[i] = bristle[i] * swish + motor;
        }
        buf = FilterLoop(buf, b => LowPass(b, 3500f));
        return Normalize(buf, 0.45f);
    }

    public static float[] MudSplash()
    {
        int n = Samples(0.9f);
        var buf = new float[n];
        var rng = new Noise(23);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            buf[i] = rng.Next() * Pluck(t, 0.01f, 0.18f);
        }
        LowPass(buf, 900f, 2);
        // Brings the filtered splash to a known level before the bubbles go in, so their 0.25
        // keeps its balance against it; the sum is levelled again at the end.
        Normalize(buf, 0.7f);
        // Bubbles: short rising blips as the mud settles.
        foreach (var (at, hz) in new[] { (0.12f, 220f), (0.25f, 300f), (0.33f, 180f), (0.47f, 260f), (0.6f, 340f) })
        {
            // The pitch climbs with time: 220 Hz reaches about 299 Hz after 0.09 s. The last blip
            // starts at 0.6 s and ends at 0.69 s, inside the 0.9 s buffer.
            AddTone(buf, Sine, Samples(at), Samples(0.09f), t => hz * (1f + 4f * t), t => Pluck(t, 0.004f, 0.03f), 0.25f);
        }
        return Edges(Normalize(buf, 0.7f));
    }

    public static float[] FuelPump()
    {
        int n = Rate;
        var gurgle = FilterLoop(NoiseLoop(n, 31), b => BandPass(b, 420f, 2f));
        Normalize(gurgle, 1f);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            float flow = 0.6f + 0.4f * Read(Sine, t * 6);
            buf[i] = Read(SoftSaw, t * 120) * 0.35f + gurgle[i] * 0.4f * flow + Read(Sine, t * 900) * 0.05f;
        }
        buf = FilterLoop(buf, b => LowPass(b, 2500f));
        return Normalize(buf, 0.4f);
    }

    public static float[] Wrench()
    {
        int n = Samples(1.3f);
        var buf = new float[n];
        var rng = new Noise(53);
        // Two bursts of the impact gun's hammer, 28 blows a second.
        foreach (var (from, to) in new[] { (0.0f, 0.45f), (0.65f, 1.05f) })
        {
            for (float at = from; at < to; at += 1f / 28f)
            {
                int s0 = Samples(at);
                // Blows start about 36 ms apart and last 30 ms, so they do not overlap; the test
                // against n guards the buffer's end.
                for (int i = 0; i < Samples(0.03f) && s0 + i < n; i++)
                {
                    float t = i / (float)Rate;
                    buf[s0 + i] += (rng.Next() * 0.5f + MathF.Sin(MathF.Tau * 2600f * t) * 0.5f) * Pluck(t, 0.0003f, 0.005f);
                }
            }
            // The air motor whining under the blows.
            AddTone(buf, SoftSaw, Samples(from), Samples(to - from), t => 180f + 40f * t, t => MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (to - from - t) / 0.03f), 0.2f);
        }
        return Edges(Normalize(buf, 0.6f));
    }

    public static float[] ParkFill()
    {
        // 0.5 s holds whole cycles of 440 and 660 Hz; the game raises its pitch as the bar fills.
        int n = Samples(0.5f);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            // In 0.5 s the three tones make 220, 440 and 330 whole cycles; a new length or pitch
            // must keep these whole or the loop clicks.
            buf[i] = Read(Sine, t * 440) * 0.6f + Read(Sine, t * 880) * 0.15f + Read(Sine, t * 660) * 0.2f;
        }
        return Normalize(buf, 0.3f);
    }
}
