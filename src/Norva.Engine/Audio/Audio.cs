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

public enum AudioEventKind
{
    /// <summary>Start the source's clip (restarting it if it was already playing); loops while the source's Loop is on.</summary>
    Play,

    /// <summary>Play the clip once over whatever the source plays.</summary>
    OneShot,

    /// <summary>Stop what the source plays (its one-shots included).</summary>
    Stop,
}

/// <summary>
/// What a sound source asked the audio device to do. The device reads the source's live
/// <see cref="AudioSource.EffectiveVolume"/>, Pitch and Loop each frame for what it plays.
/// </summary>
public readonly record struct AudioEvent(AudioSource Source, AudioClip? Clip, bool OneShot, AudioEventKind Kind = AudioEventKind.Play);

/// <summary>The process's audio: master volume and the requests the window's audio device plays.</summary>
public sealed class AudioSystem
{
    private static readonly List<AudioEvent> s_none = [];
    private readonly List<AudioEvent> _events = [];
    private float _masterVolume = 1f;

    /// <summary>0..1, applied to all output (0 is silence); out-of-range values are clamped.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>Every play request since the start, in order (the device drains <see cref="TakePending"/>).</summary>
    public int PlayCount { get; private set; }

    internal void Request(AudioEvent e)
    {
        _events.Add(e);
        if (e.Kind != AudioEventKind.Stop)
        {
            PlayCount++;
        }
    }

    /// <summary>The requests made since the last call, in order, for the audio device. Do not modify the list.</summary>
    public List<AudioEvent> TakePending()
    {
        if (_events.Count == 0)
        {
            s_none.Clear();
            return s_none;
        }
        var list = new List<AudioEvent>(_events);
        _events.Clear();
        return list;
    }
}

/// <summary>Plays clips: a looping engine hum, one-shot clicks.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private double _endsAt = double.PositiveInfinity;

    public AudioClip? Clip { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    public bool Loop { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    public float Pitch { get; set; } = 1f;

    public bool PlayOnAwake { get; set; }

    /// <summary>Loudness to play at now: 0 when muted, otherwise the source's volume times the master volume.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * Engine.Audio.MasterVolume;

    /// <summary>The clip is playing: a loop until stopped, a clip of known length until it has run out (real time).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_playing && !Loop && Time.UnscaledTime >= _endsAt)
            {
                _playing = false;
            }
            return _playing;
        }
    }

    private bool _playing;

    // Something was sent to the device since the last stop (one-shots count), so a stop is worth sending.
    private bool _sent;

    /// <summary>The last clip started through this source, for checks.</summary>
    public AudioClip? LastPlayed { get; private set; }

    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        _playing = true;
        float pitch = Pitch > 0.01f ? Pitch : 1f;
        _endsAt = Clip.Length > 0 ? Time.UnscaledTime + Clip.Length / pitch : double.PositiveInfinity;
        LastPlayed = Clip;
        _sent = true;
        Engine.Audio.Request(new AudioEvent(this, Clip, false));
    }

    public void PlayOneShot(AudioClip clip)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        LastPlayed = clip;
        _sent = true;
        Engine.Audio.Request(new AudioEvent(this, clip, true, AudioEventKind.OneShot));
    }

    public void Stop()
    {
        if (!_playing && !_sent)
        {
            return;
        }
        _playing = false;
        _sent = false;
        Engine.Audio.Request(new AudioEvent(this, Clip, false, AudioEventKind.Stop));
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();
}
