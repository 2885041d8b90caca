using System.Numerics;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.UI;

/// <summary>One live particle, in the emitter's local space (canvas units, y up).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float Spin;

    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Emits simple particles while its object is active: switch it on and off with SetActive.
/// Particles are cosmetic, so they draw from their own seeded random source, never the game's,
/// and each switch-on replays the same pattern.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public Sprite? Sprite;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    public float StartSize = 32f;
    public float EndSize = 8f;
    /// <summary>Seconds a particle lives, give or take <see cref="LifetimeJitter"/>.</summary>
    public float Lifetime = 1f;
    public float LifetimeJitter = 0.2f;
    /// <summary>Canvas units per second, give or take <see cref="SpeedJitter"/>.</summary>
    public float Speed = 300f;
    public float SpeedJitter = 100f;
    /// <summary>Direction of travel in degrees (0 right, 90 up) and the cone's full width around it.</summary>
    public float Direction = 90f;
    public float Spread = 360f;
    /// <summary>Particles per second.</summary>
    public float Rate = 30f;
    public int MaxParticles = 128;
    /// <summary>Radius of the disc particles are born in.</summary>
    public float EmitRadius;
    public Vector2 Gravity;
    /// <summary>Degrees per second of spin, either way.</summary>
    public float MaxSpin = 180f;
    public int Seed = 1;

    Particle[] particles = Array.Empty<Particle>();
    int count;
    float pending;
    Random random = new(1);

    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected internal override void OnEnable()
    {
        random = new Random(Seed);
        count = 0;
        pending = 0;
    }

    protected internal override void OnDisable() => count = 0;

    /// <summary>Emits a number of particles at once (a burst).</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>Advances the particles by a time step and emits the ones due.</summary>
    public void Step(float dt)
    {
        if (dt <= 0) return;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        pending += Rate * dt;
        while (pending >= 1f)
        {
            pending -= 1f;
            Spawn();
        }
    }

    void Spawn()
    {
        int cap = Math.Max(1, MaxParticles);
        if (particles.Length != cap) Array.Resize(ref particles, cap);
        if (count >= cap) return;
        float angle = (Direction + (Next() - 0.5f) * Spread) * MathF.PI / 180f;
        float speed = MathF.Max(0, Speed + (Next() * 2f - 1f) * SpeedJitter);
        float r = EmitRadius * MathF.Sqrt(Next());
        float a = Next() * MathF.Tau;
        particles[count++] = new Particle
        {
            Position = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Lifetime = MathF.Max(0.05f, Lifetime + (Next() * 2f - 1f) * LifetimeJitter),
            Spin = (Next() * 2f - 1f) * MaxSpin,
            Rotation = Next() * 360f,
        };
    }

    float Next() => (float)random.NextDouble();

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);
    public float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * p.Progress;
}
