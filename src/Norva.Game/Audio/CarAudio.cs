using System.Numerics;
using Norva.Vehicle;

namespace Norva.Game.Audio;

/// <summary>
/// The player car's sound: three engine layers crossfaded and pitched by engine speed and made
/// louder by throttle, a clunk at each gear change, tyre squeal by slip, a thump or a crunch by
/// the strength of a hit, a rush and a thump when the car is put back on its wheels, and the horn
/// while H is held. All of it is placed at the car.
/// </summary>
public sealed class CarAudio : Component
{
    public CarController car = null!;
    public AudioSource idle = null!;
    public AudioSource mid = null!;
    public AudioSource high = null!;
    public AudioSource squeal = null!;
    public AudioSource horn = null!;
    public AudioSource hits = null!;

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
            car = carObject.GetComponent<CarController>() ?? throw new InvalidOperationException($"{carObject.Name} has no car controller"),
            idle = Source("EngineIdle", SoundNames.EngineIdle, true),
            mid = Source("EngineMid", SoundNames.EngineMid, true),
            high = Source("EngineHigh", SoundNames.EngineHigh, true),
            squeal = Source("Squeal", SoundNames.TyreSqueal, true),
            horn = Source("Horn", SoundNames.Horn, true),
            hits = Source("Hits", SoundNames.ImpactSoft, false),
        });
        audio.hits.Volume = 1f;
        audio.horn.Volume = 0.8f;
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
        _gear = car.Gear;
        car.CollisionStarted += OnHit;
        car.PutUpright += OnPutUpright;
        foreach (var layer in new[] { idle, mid, high })
        {
            layer.Volume = 0f;
            layer.Play();
        }
    }

    private void OnPutUpright() => hits.PlayOneShot(SoundLibrary.Get(SoundNames.CarReset));

    protected override void OnDisable()
    {
        car.CollisionStarted -= OnHit;
        car.PutUpright -= OnPutUpright;
        foreach (var s in new[] { idle, mid, high, squeal, horn })
        {
            s.Stop();
        }
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        var h = car.Handling;
        Rpm = Math.Clamp(car.EngineRpm, h.IdleRpm * 0.9f, h.MaxRpm);
        // The throttle opens and closes the sound quickly but not in one frame.
        _load += (car.ThrottleInput - _load) * MathUtil.Clamp01(dt * 8f);
        float loud = EngineVolume * (0.45f + 0.55f * _load) * (0.85f + 0.15f * Rpm / h.MaxRpm);
        var (wi, wm, wh) = LayerMix(Rpm);
        Set(idle, wi * loud, Rpm / CarSounds.IdleRpm);
        Set(mid, wm * loud, Rpm / CarSounds.MidRpm);
        Set(high, wh * loud, Rpm / CarSounds.HighRpm);

        if (car.Gear != _gear)
        {
            if (_gear != 0 && car.SpeedKmh > 5f)
            {
                hits.PlayOneShot(SoundLibrary.Get(SoundNames.GearShift), 0.5f);
            }
            _gear = car.Gear;
        }

        Squeal(dt);
        Horn();
    }

    private static void Set(AudioSource s, float volume, float pitch)
    {
        s.Volume = volume;
        s.Pitch = pitch;
    }

    private void Squeal(float dt)
    {
        float slip = 0f;
        foreach (var w in car.Wheels)
        {
            if (w is { IsGrounded: true })
            {
                slip = MathF.Max(slip, w.SlipAngle);
            }
        }
        float speed = MathUtil.Clamp01((car.SpeedKmh / 3.6f - 2f) / 6f);
        float target = MathUtil.Clamp01((slip - 8f) / 18f) * speed;
        if (car.HandbrakeInput && car.SpeedKmh > 18f)
        {
            target = MathF.Max(target, 0.6f);
        }
        // Quick to start, a little slower to die away.
        float rate = target > _slip ? 10f : 5f;
        _slip += (target - _slip) * MathUtil.Clamp01(dt * rate);
        if (_slip > 0.03f)
        {
            if (!squeal.IsPlaying)
            {
                squeal.Play();
            }
            squeal.Volume = 0.6f * _slip;
            squeal.Pitch = 0.9f + 0.25f * _slip;
        }
        else if (squeal.IsPlaying)
        {
            squeal.Stop();
        }
    }

    private void Horn()
    {
        bool held = Engine.Input.GetKey(Key.H);
        if (held && !horn.IsPlaying)
        {
            horn.Play();
        }
        else if (!held && horn.IsPlaying)
        {
            horn.Stop();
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
            hits.PlayOneShot(SoundLibrary.Get(SoundNames.ImpactHard), MathUtil.Clamp01(0.5f + strength / 20f));
        }
        else
        {
            hits.PlayOneShot(SoundLibrary.Get(SoundNames.ImpactSoft), MathUtil.Clamp01(0.25f + strength / CrunchSpeed * 0.6f));
        }
    }
}
