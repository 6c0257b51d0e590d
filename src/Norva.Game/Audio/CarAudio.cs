using System.Numerics;
using Norva.Vehicle;

namespace Norva.Game.Audio;

/// <summary>
/// The player car's sound: three engine layers crossfaded and pitched by engine speed and made
/// louder by throttle, a clunk at each gear change, tyre squeal by slip, a thump or a crunch by
/// the strength of a hit, and the horn while H is held. All of it is placed at the car.
/// </summary>
public sealed class CarAudio : Component
{
    public CarController Car = null!;
    public AudioSource Idle = null!;
    public AudioSource Mid = null!;
    public AudioSource High = null!;
    public AudioSource Squeal = null!;
    public AudioSource Horn = null!;
    public AudioSource Hits = null!;

    /// <summary>Loudness of the engine at full throttle.</summary>
    public float EngineVolume = 0.62f;

    /// <summary>Closing speed (m/s) below which a touch makes no sound, and above which a hit is a crunch.</summary>
    public float ThumpSpeed = 1.2f;
    public float CrunchSpeed = 6f;

    private float _load;
    private float _slip;
    private int _gear;
    private float _lastHit = float.NegativeInfinity;

    /// <summary>Engine speed the layers were last set for (for checks).</summary>
    public float Rpm { get; private set; }

    /// <summary>Puts the sound on a car: a child object with one source per layer, placed at the car.</summary>
    public static CarAudio Fit(GameObject carObject)
    {
        var e = carObject.Engine;
        var holder = e.Create("CarSound", carObject);
        AudioSource Source(string name, string clip, bool loop)
        {
            var o = e.Create(name, holder);
            var s = o.AddComponent<AudioSource>();
            s.Clip = SoundLibrary.Get(clip);
            s.Loop = loop;
            s.Spatial = true;
            s.MinDistance = 10f;
            s.MaxDistance = 120f;
            s.Volume = 0f;
            return s;
        }
        var audio = carObject.AddComponent(new CarAudio
        {
            Car = carObject.GetComponent<CarController>() ?? throw new InvalidOperationException($"{carObject.Name} has no car controller"),
            Idle = Source("EngineIdle", SoundNames.EngineIdle, true),
            Mid = Source("EngineMid", SoundNames.EngineMid, true),
            High = Source("EngineHigh", SoundNames.EngineHigh, true),
            Squeal = Source("Squeal", SoundNames.TyreSqueal, true),
            Horn = Source("Horn", SoundNames.Horn, true),
            Hits = Source("Hits", SoundNames.ImpactSoft, false),
        });
        audio.Hits.Volume = 1f;
        audio.Horn.Volume = 0.8f;
        return audio;
    }

    /// <summary>Share of each engine layer at an engine speed: equal-power crossfades between the speeds they were made at.</summary>
    public static (float idle, float mid, float high) LayerMix(float rpm)
    {
        float x = MathF.Log(MathF.Max(rpm, 1f));
        float a = MathF.Log(CarSounds.IdleRpm), b = MathF.Log(CarSounds.MidRpm), c = MathF.Log(CarSounds.HighRpm);
        if (x <= b)
        {
            float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
            return (MathF.Cos(t * MathF.PI / 2f), MathF.Sin(t * MathF.PI / 2f), 0f);
        }
        float u = Math.Clamp((x - b) / (c - b), 0f, 1f);
        return (0f, MathF.Cos(u * MathF.PI / 2f), MathF.Sin(u * MathF.PI / 2f));
    }

    protected override void OnEnable()
    {
        _gear = Car.Gear;
        Car.CollisionStarted += OnHit;
        foreach (var layer in new[] { Idle, Mid, High })
        {
            layer.Volume = 0f;
            layer.Play();
        }
    }

    protected override void OnDisable()
    {
        Car.CollisionStarted -= OnHit;
        foreach (var s in new[] { Idle, Mid, High, Squeal, Horn })
        {
            s.Stop();
        }
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        var h = Car.Handling;
        Rpm = Math.Clamp(Car.EngineRpm, h.IdleRpm * 0.9f, h.MaxRpm);
        // The throttle opens and closes the sound quickly but not in one frame.
        _load += (Car.ThrottleInput - _load) * MathUtil.Clamp01(dt * 8f);
        float loud = EngineVolume * (0.45f + 0.55f * _load) * (0.85f + 0.15f * Rpm / h.MaxRpm);
        var (wi, wm, wh) = LayerMix(Rpm);
        Set(Idle, wi * loud, Rpm / CarSounds.IdleRpm);
        Set(Mid, wm * loud, Rpm / CarSounds.MidRpm);
        Set(High, wh * loud, Rpm / CarSounds.HighRpm);

        if (Car.Gear != _gear)
        {
            if (_gear != 0 && Car.SpeedKmh > 5f)
            {
                Hits.PlayOneShot(SoundLibrary.Get(SoundNames.GearShift), 0.5f);
            }
            _gear = Car.Gear;
        }

        PlaySqueal(dt);
        PlayHorn();
    }

    private static void Set(AudioSource s, float volume, float pitch)
    {
        s.Volume = volume;
        s.Pitch = pitch;
    }

    private void PlaySqueal(float dt)
    {
        float slip = 0f;
        foreach (var w in Car.Wheels)
        {
            if (w is { IsGrounded: true })
            {
                slip = MathF.Max(slip, w.SlipAngle);
            }
        }
        float speed = MathUtil.Clamp01((Car.SpeedKmh / 3.6f - 2f) / 6f);
        float target = MathUtil.Clamp01((slip - 8f) / 18f) * speed;
        if (Car.HandbrakeInput && Car.SpeedKmh > 18f)
        {
            target = MathF.Max(target, 0.6f);
        }
        // Quick to start, a little slower to die away.
        float rate = target > _slip ? 10f : 5f;
        _slip += (target - _slip) * MathUtil.Clamp01(dt * rate);
        if (_slip > 0.03f)
        {
            if (!Squeal.IsPlaying)
            {
                Squeal.Play();
            }
            Squeal.Volume = 0.6f * _slip;
            Squeal.Pitch = 0.9f + 0.25f * _slip;
        }
        else if (Squeal.IsPlaying)
        {
            Squeal.Stop();
        }
    }

    private void PlayHorn()
    {
        bool held = Engine.Input.IsHeld(InputAction.Horn);
        if (held && !Horn.IsPlaying)
        {
            Horn.Play();
        }
        else if (!held && Horn.IsPlaying)
        {
            Horn.Stop();
        }
    }

    private void OnHit(Collision hit)
    {
        float strength = MathF.Abs(Vector3.Dot(hit.RelativeVelocity, hit.Normal));
        if (strength < ThumpSpeed || Time.UnscaledTime - _lastHit < 0.12f)
        {
            return;
        }
        _lastHit = Time.UnscaledTime;
        if (strength >= CrunchSpeed)
        {
            Hits.PlayOneShot(SoundLibrary.Get(SoundNames.ImpactHard), MathUtil.Clamp01(0.5f + strength / 20f));
        }
        else
        {
            Hits.PlayOneShot(SoundLibrary.Get(SoundNames.ImpactSoft), MathUtil.Clamp01(0.25f + strength / CrunchSpeed * 0.6f));
        }
    }
}
