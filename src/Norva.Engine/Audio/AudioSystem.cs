namespace Norva.Engine.Audio;

/// <summary>A sound that started: when, what, on which source and bus.</summary>
public readonly record struct SoundStart(float Time, int Frame, string Clip, string Source, AudioBus Bus, bool Loop, bool OneShot);

/// <summary>
/// The process's audio: the master switch (the game's sound setting), the master and bus volumes,
/// the mixer that turns every playing source into one stereo stream, and a record of what started,
/// so headless runs and tests hear what a scene plays without a device.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    /// <summary>Starts kept in <see cref="Started"/>; older ones are dropped.</summary>
    public const int MaxRecorded = 4096;

    private readonly GameEngine _engine;
    private readonly List<SoundStart> _started = [];
    private readonly float[] _busVolumes = [1f, 1f, 1f];
    private float _masterVolume = 1f;

    internal AudioSystem(GameEngine engine)
    {
        _engine = engine;
        Mixer = new AudioMixer(engine, this);
        LogStarts = engine.Options.Verbose;
    }

    public AudioMixer Mixer { get; }

    /// <summary>The master switch: off silences everything (sources keep their place and come back when it is on).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>0..1, applied to all output (0 is silence); out-of-range values are clamped.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>
    /// A device pulls the mix each frame. Without one the mixer still moves every playhead on by
    /// the frame's real time, so clips end and loops run as they would with sound.
    /// </summary>
    public bool DeviceAttached { get; set; }

    /// <summary>Each sound that starts writes "sound: NAME" to the log; on with the engine's verbose switch.</summary>
    public bool LogStarts { get; set; }

    /// <summary>Every play request since the start.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The sounds started so far, oldest first (the last <see cref="MaxRecorded"/>).</summary>
    public IReadOnlyList<SoundStart> Started => _started;

    public float GetBusVolume(AudioBus bus) => _busVolumes[(int)bus];

    public void SetBusVolume(AudioBus bus, float volume) => _busVolumes[(int)bus] = float.IsNaN(volume) ? 0f : MathUtil.Clamp01(volume);

    /// <summary>How far the music is lowered while <see cref="MusicDucked"/> (-14 dB).</summary>
    public const float DuckGain = 0.2f;

    /// <summary>
    /// Lowers the music under something that has the player's attention (a full-screen ad); the
    /// mixer glides it down and back up over a block, so it never jumps.
    /// </summary>
    public bool MusicDucked { get; set; }

    /// <summary>What a source on <paramref name="bus"/> is multiplied by: bus × master (× the duck for music), 0 when switched off.</summary>
    public float GainOf(AudioBus bus) => !Enabled ? 0f
        : _busVolumes[(int)bus] * _masterVolume * (bus == AudioBus.Music && MusicDucked ? DuckGain : 1f);

    /// <summary>Times the clip named <paramref name="clip"/> started since the record's entry <paramref name="from"/>.</summary>
    public int CountStarts(string clip, int from = 0)
    {
        int n = 0;
        for (int i = Math.Max(0, from); i < _started.Count; i++)
        {
            if (_started[i].Clip == clip)
            {
                n++;
            }
        }
        return n;
    }

    internal void Start(AudioSource source, AudioClip clip, bool main, float scale)
    {
        PlayCount++;
        bool loop = main && source.Loop;
        if (_started.Count >= MaxRecorded)
        {
            _started.RemoveRange(0, MaxRecorded / 4);
        }
        _started.Add(new SoundStart(_engine.Time.UnscaledTime, _engine.Time.FrameCount, clip.Name, source.GameObject.Name, source.Bus, loop, !main));
        if (LogStarts)
        {
            _engine.Log.Write($"sound: {clip.Name}");
        }
        Mixer.Start(source, clip, main, scale);
    }

    void IEngineSystem.EndFrame()
    {
        if (!DeviceAttached)
        {
            Mixer.Advance(_engine.Time.UnscaledDeltaTime);
        }
    }
}
