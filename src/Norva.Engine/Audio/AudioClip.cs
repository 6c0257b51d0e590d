namespace Norva.Engine.Audio;

/// <summary>
/// A sound: a file the window loads, or samples made in code (44.1 kHz, mono or interleaved
/// stereo). Samples made in code are kept as 16-bit PCM, half the memory of floats: the game's
/// library is tens of seconds of sound, held for the whole process.
/// </summary>
public sealed class AudioClip
{
    /// <summary>What one step of a 16-bit sample is worth: full scale (1.0) is 32767.</summary>
    public const float PcmStep = 1f / 32767f;

    private AudioClip(string name, string? path, float[]? samples, int channels = 1)
    {
        Name = name;
        FilePath = path;
        Pcm = samples is null ? null : ToPcm(samples);
        Channels = channels;
    }

    public const int SampleRate = 44100;

    public string Name { get; }

    public string? FilePath { get; }

    /// <summary>The samples as 16-bit PCM (see <see cref="PcmStep"/>); with two channels, left and right in turn.</summary>
    public short[]? Pcm { get; }

    /// <summary>1 (mono: placed and panned by its source) or 2 (stereo: its own left and right).</summary>
    public int Channels { get; }

    /// <summary>Sample frames (one sample of each channel).</summary>
    public int Frames => Pcm is null ? 0 : Pcm.Length / Channels;

    public float Length => Frames / (float)SampleRate;

    public static AudioClip FromFile(string path, string? name = null) => new(name ?? Path.GetFileNameWithoutExtension(path), path, null);

    public static AudioClip FromSamples(string name, float[] samples) => new(name, null, samples);

    /// <summary>A stereo clip from interleaved left, right samples (an even count).</summary>
    public static AudioClip FromStereo(string name, float[] interleaved)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (interleaved.Length % 2 != 0)
        {
            throw new ArgumentException("stereo samples come in left, right pairs", nameof(interleaved));
        }
        return new(name, null, interleaved, 2);
    }

    /// <summary>A copy of the samples as floats (for tools and tests: the mixer reads <see cref="Pcm"/>).</summary>
    public float[]? ToFloats()
    {
        if (Pcm is not { } pcm)
        {
            return null;
        }
        var f = new float[pcm.Length];
        for (int i = 0; i < f.Length; i++)
        {
            f[i] = pcm[i] * PcmStep;
        }
        return f;
    }

    // Rounded to the nearest step; beyond full scale it is held there (the limiter is the mix's, not the clip's).
    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float x = samples[i];
            pcm[i] = (short)MathF.Round(float.IsNaN(x) ? 0f : Math.Clamp(x, -1f, 1f) * 32767f);
        }
        return pcm;
    }

    /// <summary>A short tone, handy for clicks and beeps made in code.</summary>
    public static AudioClip Tone(string name, float hz, float seconds, float volume = 0.4f)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float env = MathF.Min(1f, MathF.Min(i, n - i) / (SampleRate * 0.01f));
            s[i] = MathF.Sin(MathF.Tau * hz * i / SampleRate) * volume * env;
        }
        return FromSamples(name, s);
    }

    public override string ToString() => Name;
}

/// <summary>The mixer's groups, each with its own volume.</summary>
public enum AudioBus
{
    Music,
    Effects,
    Interface,
}
