namespace Norva.Engine;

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

/// <summary>What a sound source asked the audio device to do this frame.</summary>
public readonly record struct AudioEvent(AudioSource Source, AudioClip Clip, bool OneShot);

/// <summary>The process's audio: master volume and the requests the window's audio device plays.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioEvent> _events = [];

    /// <summary>0..1, applied to all output (0 is silence).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Every play request since the start, in order (the device drains <see cref="TakePending"/>).</summary>
    public int PlayCount { get; private set; }

    internal void Request(AudioEvent e)
    {
        _events.Add(e);
        PlayCount++;
    }

    /// <summary>The requests made since the last call, for the audio device.</summary>
    public List<AudioEvent> TakePending()
    {
        var list = new List<AudioEvent>(_events);
        _events.Clear();
        return list;
    }
}

/// <summary>Plays clips: a looping engine hum, one-shot clicks.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public bool Mute { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The last clip started through this source, for checks.</summary>
    public AudioClip? LastPlayed { get; private set; }

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        IsPlaying = true;
        LastPlayed = Clip;
        Engine.Audio.Request(new AudioEvent(this, Clip, false));
    }

    public void PlayOneShot(AudioClip clip)
    {
        LastPlayed = clip;
        Engine.Audio.Request(new AudioEvent(this, clip, true));
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => IsPlaying = false;
}
