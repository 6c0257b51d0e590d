using Raylib_cs;
using Norva.Engine;

namespace Norva.Desktop.Audio;

/// <summary>
/// Plays the engine's sound requests through raylib's audio device: each source has one main
/// voice (its clip, looping while its Loop is on) and any number of one-shots over it, all at the
/// source's live volume (volume × master volume, 0 when muted). Without a sound device it says
/// so once and stays silent.
/// </summary>
public sealed class AudioDevice : IDisposable
{
    private sealed class Voice
    {
        public required AudioSource Source;
        public required Sound Sound;
        public AudioClip? Clip;
        public bool Main;
    }

    private readonly Log _log;
    private readonly AssetPaths _assets;
    private sealed class Loaded
    {
        public Sound? Sound;
        public int LastFrame;
    }

    /// <summary>Frames a clip may go unplayed before its samples are freed (scene reloads make new clips).</summary>
    public const int EvictAfterFrames = 1800;

    private readonly Dictionary<AudioClip, Loaded> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = [];
    private bool _muted;
    private int _frame;

    public AudioDevice(Log log, AssetPaths assets, bool muted)
    {
        _log = log;
        _assets = assets;
        _muted = muted;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            log.Warn("audio: no sound device found; the game runs silent");
            return;
        }
        Raylib.SetMasterVolume(muted ? 0f : 1f);
    }

    /// <summary>A sound device was opened.</summary>
    public bool Ready { get; }

    /// <summary>Silences everything (the --mute switch), on top of the game's own volumes.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (Ready)
            {
                Raylib.SetMasterVolume(value ? 0f : 1f);
            }
        }
    }

    /// <summary>Voices sounding now, for checks.</summary>
    public int ActiveVoices => _voices.Count;

    /// <summary>Takes this frame's requests and keeps the playing voices in step with their sources.</summary>
    public void Update(GameEngine engine)
    {
        var pending = engine.Audio.TakePending();
        if (!Ready)
        {
            return;
        }
        _frame++;
        foreach (var e in pending)
        {
            switch (e.Kind)
            {
                case AudioEventKind.Stop:
                    StopSource(e.Source);
                    break;
                case AudioEventKind.OneShot when e.Clip is not null:
                    Start(e.Source, e.Clip, main: false);
                    break;
                case AudioEventKind.Play when e.Clip is not null:
                    StopMain(e.Source);
                    Start(e.Source, e.Clip, main: true);
                    break;
            }
        }
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var s = v.Source;
            if (s.IsDestroyed || !s.IsActiveAndEnabled)
            {
                Release(i);
                continue;
            }
            if (!Raylib.IsSoundPlaying(v.Sound))
            {
                if (v.Main && s.Loop && s.IsPlaying)
                {
                    Raylib.PlaySound(v.Sound);
                }
                else
                {
                    Release(i);
                    continue;
                }
            }
            Raylib.SetSoundVolume(v.Sound, s.EffectiveVolume);
            Raylib.SetSoundPitch(v.Sound, s.Pitch > 0.01f ? s.Pitch : 1f);
            if (v.Clip is not null && _clips.TryGetValue(v.Clip, out var held))
            {
                held.LastFrame = _frame;
            }
        }
        if (_frame % 300 == 0)
        {
            Evict();
        }
    }

    private void Evict()
    {
        List<AudioClip>? stale = null;
        foreach (var (clip, loaded) in _clips)
        {
            if (_frame - loaded.LastFrame > EvictAfterFrames)
            {
                (stale ??= []).Add(clip);
            }
        }
        foreach (var clip in stale ?? [])
        {
            // A voice still sounding keeps its clip (its last-frame mark is fresh), so this is safe.
            if (_clips[clip].Sound is { } sound)
            {
                Raylib.UnloadSound(sound);
            }
            _clips.Remove(clip);
        }
    }

    private void Start(AudioSource source, AudioClip clip, bool main)
    {
        if (source.IsDestroyed || !source.IsActiveAndEnabled || SoundFor(clip) is not { } sound)
        {
            return;
        }
        // An alias shares the samples, so one clip can sound several times at once.
        var voice = Raylib.LoadSoundAlias(sound);
        if (!Raylib.IsSoundValid(voice))
        {
            return;
        }
        Raylib.SetSoundVolume(voice, source.EffectiveVolume);
        Raylib.SetSoundPitch(voice, source.Pitch > 0.01f ? source.Pitch : 1f);
        Raylib.PlaySound(voice);
        _voices.Add(new Voice { Source = source, Sound = voice, Clip = clip, Main = main });
    }

    private void StopMain(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Main && ReferenceEquals(_voices[i].Source, source))
            {
                Release(i);
            }
        }
    }

    private void StopSource(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_voices[i].Source, source))
            {
                Release(i);
            }
        }
    }

    private void Release(int index)
    {
        var v = _voices[index];
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
        _voices.RemoveAt(index);
    }

    private Sound? SoundFor(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var loaded))
        {
            // A clip that fails to load is remembered too, so it is reported once.
            loaded = new Loaded { Sound = Load(clip) };
            _clips[clip] = loaded;
        }
        loaded.LastFrame = _frame;
        return loaded.Sound;
    }

    private unsafe Sound? Load(AudioClip clip)
    {
        Sound sound;
        if (clip.Samples is { Length: > 0 } samples)
        {
            fixed (float* p = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = AudioClip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = p,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        else if (clip.FilePath is { } file && _assets.Resolve(file) is { } path)
        {
            sound = Raylib.LoadSound(path);
        }
        else
        {
            _log.Warn($"audio: clip {clip.Name} has no samples and no readable file ({clip.FilePath}); it stays silent");
            return null;
        }
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warn($"audio: clip {clip.Name} could not be decoded; it stays silent");
            return null;
        }
        return sound;
    }

    public void Dispose()
    {
        if (!Ready)
        {
            Raylib.CloseAudioDevice();
            return;
        }
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            Release(i);
        }
        foreach (var loaded in _clips.Values)
        {
            if (loaded.Sound is { } sound)
            {
                Raylib.UnloadSound(sound);
            }
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
