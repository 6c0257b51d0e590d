namespace Norva.Game.Audio;

/// <summary>
/// A sound tied to something the scene can see: a loop that plays while <see cref="When"/>
/// holds (the jets while the water runs), or a one-shot each time it turns true (a splash, a
/// sting), repeated every <see cref="RepeatEvery"/> seconds of game time while it holds when set.
/// The scene builder says what to watch, so the mission code stays as it is.
/// </summary>
public sealed class SoundCue : Component
{
    public AudioClip Clip = null!;
    public Func<bool> When = () => false;
    public bool Loop = true;
    public float Volume = 1f;
    public float RepeatEvery;

    /// <summary>Pitch to play the loop at, read each frame while it plays (the parking fill rises).</summary>
    public Func<float>? PitchOf;

    private AudioSource _source = null!;
    private bool _was;
    private float _next;

    public AudioSource Source => _source;

    /// <summary>A cue on its own object under <paramref name="parent"/>: placed there in the world unless it is an interface sound.</summary>
    public static SoundCue Add(GameObject parent, string clip, Func<bool> when, bool loop = true, AudioBus bus = AudioBus.Effects, float volume = 1f, float minDistance = 8f)
    {
        var o = parent.Engine.Create(clip, parent);
        var source = o.AddComponent<AudioSource>();
        source.Bus = bus;
        source.Spatial = bus == AudioBus.Effects;
        source.MinDistance = minDistance;
        source.Loop = loop;
        source.Volume = volume;
        return o.AddComponent(new SoundCue { Clip = SoundLibrary.Get(clip), When = when, Loop = loop, Volume = volume });
    }

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _source.Clip = Clip;
    }

    protected override void OnEnable() => _was = false;

    protected override void Update()
    {
        bool now = When();
        if (now && !_was)
        {
            if (Loop)
            {
                _source.Clip = Clip;
                _source.Loop = true;
                _source.Volume = Volume;
                _source.Play();
            }
            else
            {
                _source.PlayOneShot(Clip, Volume);
                _next = Time.Time + RepeatEvery;
            }
        }
        else if (now && !Loop && RepeatEvery > 0f && Time.Time >= _next)
        {
            _source.PlayOneShot(Clip, Volume);
            _next = Time.Time + RepeatEvery;
        }
        else if (!now && _was && Loop)
        {
            _source.Stop();
        }
        if (now && Loop && PitchOf is not null)
        {
            _source.Pitch = PitchOf();
        }
        _was = now;
    }
}
