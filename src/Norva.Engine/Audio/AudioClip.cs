namespace Norva.Engine.Audio;

/// <summary>A sound: a file the window loads, or samples made in code (floats at 44.1 kHz, mono or interleaved stereo).</summary>
public sealed class AudioClip
{
    private AudioClip(string name, string? path, float[]? samples, int channels = 1)
    {
        Name = name;
        FilePath = path;
        Samples = samples;
        Channels = channels;
    }

    public const int SampleRate = 44100;

    public string Name { get; }

    public string? FilePath { get; }

    /// <summary>The samples; with two channels, left and right in turn.</summary>
    public float[]? Samples { get; }

    /// <summary>1 (mono: placed and panned by its source) or 2 (stereo: its own left and right).</summary>
    public int Channels { get; }

    /// <summary>Sample frames (one sample of each channel).</summary>
    public int Frames => Samples is null ? 0 : Samples.Length / Channels;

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
