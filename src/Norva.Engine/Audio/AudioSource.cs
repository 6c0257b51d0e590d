namespace Norva.Engine.Audio;

/// <summary>
/// Plays clips through the mixer: one main clip (looping while <see cref="Loop"/> is on) and any
/// number of one-shots over it. Volume, pitch, mute and position are read live while it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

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

    /// <summary>Playback rate: 2 is an octave up. Kept within 0.05..4.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 4f);
    }

    public bool PlayOnAwake { get; set; }

    /// <summary>The mixer group whose volume applies.</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    /// <summary>Placed in the world: panned and quietened by its place relative to the listener (the camera).</summary>
    public bool Spatial { get; set; }

    /// <summary>Full loudness up to this distance (metres), then falling off with distance.</summary>
    public float MinDistance { get; set; } = 5f;

    /// <summary>Silent from this distance on.</summary>
    public float MaxDistance { get; set; } = 90f;

    /// <summary>Loudness asked for now, before placement: 0 when muted or switched off, else source × bus × master volume.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * Engine.Audio.GainOf(Bus);

    /// <summary>The main clip is playing: a loop until stopped, a clip until it has run out.</summary>
    public bool IsPlaying => !IsDestroyed && GameObject is not null && Engine.Audio.Mixer.IsPlaying(this);

    /// <summary>The last clip started through this source, for checks.</summary>
    public AudioClip? LastPlayed { get; private set; }

    /// <summary>Starts the clip from its beginning (a clip already playing fades out under it).</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        LastPlayed = Clip;
        Engine.Audio.Start(this, Clip, main: true, 1f);
    }

    /// <summary>Plays the clip once over whatever the source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        LastPlayed = clip;
        Engine.Audio.Start(this, clip, main: false, MathUtil.Clamp01(volumeScale));
    }

    /// <summary>Fades out what the source plays, its one-shots included.</summary>
    public void Stop()
    {
        if (GameObject is not null && Engine.HasAudio)
        {
            Engine.Audio.Mixer.StopSource(this);
        }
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
