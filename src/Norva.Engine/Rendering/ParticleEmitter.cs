using System.Numerics;

namespace Norva.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// Sprays particles (rain, water jets, mud, fireworks). Simulated on game time in the engine, so
/// headless runs see the same particles a window draws.
/// </summary>
public sealed class ParticleEmitter : Component, IRegistered
{
    private readonly List<Particle> _particles = [];
    private float _toEmit;
    private Random _random = new(1234);

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 50f;

    public float Lifetime { get; set; } = 1.5f;

    public float Speed { get; set; } = 5f;

    /// <summary>Half-angle of the spray cone around the object's forward, in degrees.</summary>
    public float SpreadDegrees { get; set; } = 15f;

    /// <summary>Emission area: a box of this size around the object (rain falls from a wide box).</summary>
    public Vector3 BoxSize { get; set; } = Vector3.Zero;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public float StartSize { get; set; } = 0.1f;

    public float EndSize { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Drawn as thin streaks along their velocity (rain) instead of round puffs.</summary>
    public bool Streaks { get; set; }

    public int MaxParticles { get; set; } = 2000;

    public bool Emitting { get; set; } = true;

    /// <summary>When set, a particle is born only where this says yes (world position), e.g. rain kept out from under roofs.</summary>
    public Func<Vector3, bool>? SpawnFilter { get; set; }

    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>The live particles without an enumerator, for the renderer; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> ParticleSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_particles);

    public void Play() => Emitting = true;

    public void Stop() => Emitting = false;

    /// <summary>Throws out a burst at once (fireworks).</summary>
    public void Burst(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    public void Seed(int seed) => _random = new Random(seed);

    int IRegistered.Slot { get; set; } = -1;

    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Emitters.Add(this);

    protected internal override void OnDisable()
    {
        _particles.Clear();
        RenderRegistry.Of(Engine).Emitters.Remove(this);
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Size = StartSize + (EndSize - StartSize) * (p.Age / p.Lifetime);
            _particles[i] = p;
        }
        if (Emitting)
        {
            _toEmit += Rate * dt;
            while (_toEmit >= 1f)
            {
                _toEmit -= 1f;
                Spawn();
            }
        }
    }

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Lifetime > 0 ? p.Age / p.Lifetime : 1f);

    private void Spawn()
    {
        if (_particles.Count >= MaxParticles)
        {
            return;
        }
        float R() => (float)_random.NextDouble() * 2f - 1f;
        var offset = new Vector3(R() * BoxSize.X / 2f, R() * BoxSize.Y / 2f, R() * BoxSize.Z / 2f);
        if (SpawnFilter is { } allowed && !allowed(Transform.TransformPoint(offset)))
        {
            return;
        }
        float spread = SpreadDegrees * MathUtil.Deg2Rad;
        var local = Vector3.Normalize(new Vector3(R() * MathF.Tan(spread), R() * MathF.Tan(spread), -1f));
        _particles.Add(new Particle
        {
            Position = Transform.TransformPoint(offset),
            Velocity = Transform.TransformDirection(local) * Speed * (0.8f + 0.4f * (float)_random.NextDouble()),
            Lifetime = Lifetime * (0.8f + 0.4f * (float)_random.NextDouble()),
            Size = StartSize,
        });
    }
}
