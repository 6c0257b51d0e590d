namespace Norva.Engine.Audio;

/// <summary>A sound: a file the window loads, or samples made in code (mono floats at 44.1 kHz).</summary>
public sealed class AudioClip
{
    private AudioClip(string name, string? path, float[]? samples)
    {
        Name = name;
        FilePath = path;
        Samples = samples;
    }

    public const int SampleRate = 44100;

    public string Name { get; }

    public string? FilePath { get; }

    public float[]? Samples { get; }

    public float Length => Samples is null ? 0f : Samples.Length / (float)SampleRate;

    public static AudioClip FromFile(string path, string? name = null) => new(name ?? Path.GetFileNameWithoutExtension(path), path, null);

    public static AudioClip FromSamples(string name, float[] samples) => new(name, null, samples);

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
