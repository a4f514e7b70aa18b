using System.Numerics;

namespace Kordel.Engine;

/// <summary>How a backend draws the particles of a burst.</summary>
public enum ParticleShape
{
    /// <summary>Soft squares facing the camera that shrink as they age (sparkles).</summary>
    Billboard,
    /// <summary>Flat spinning paper squares (confetti).</summary>
    Confetti,
    /// <summary>Small spinning cubes.</summary>
    Cube,
    /// <summary>Thin lines along each particle's velocity, facing the camera (rain).</summary>
    Streak,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Vector3 axis;
    public float angle;
    public float spin;
    public float age;
    public float lifetime;
    public float size;
    public Color color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => lifetime > 0f ? MathF.Min(1f, age / lifetime) : 1f;
}

/// <summary>
/// A simple particle emitter: bursts (<see cref="Emit"/>, <see cref="Play"/>) or a steady rate,
/// particles thrown out of a sphere or a cone around the object's up, pulled by gravity and
/// slowed by drag, on game time. Particles live in world space once emitted.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _rateCarry;
    private float _emitTime;
    private World? _world;

    public ParticleShape shape { get; set; } = ParticleShape.Confetti;

    /// <summary>How many particles <see cref="Play"/> throws out at once.</summary>
    public int burstCount { get; set; } = 40;

    /// <summary>Particles per second while playing (0 for bursts only).</summary>
    public float emissionRate { get; set; }

    /// <summary>Seconds a steady emission lasts after <see cref="Play"/> (0 for no limit until <see cref="Stop"/>).</summary>
    public float duration { get; set; }

    public bool playOnAwake { get; set; }

    /// <summary>When false the burst leaves its particles as written (an effect that moves them itself).</summary>
    public bool simulate { get; set; } = true;

    /// <summary>Seconds of motion a <see cref="ParticleShape.Streak"/> shows as its length.</summary>
    public float streakSeconds { get; set; } = 0.04f;

    public int maxParticles { get; set; } = 512;

    public float lifetimeMin { get; set; } = 1.2f;
    public float lifetimeMax { get; set; } = 2f;
    public float speedMin { get; set; } = 3f;
    public float speedMax { get; set; } = 6f;
    public float sizeMin { get; set; } = 0.08f;
    public float sizeMax { get; set; } = 0.14f;

    /// <summary>Radius of the sphere the particles start in.</summary>
    public float radius { get; set; }

    /// <summary>Half-angle in degrees of the cone around the object's up; 180 throws in every direction.</summary>
    public float spreadAngle { get; set; } = 35f;

    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag { get; set; } = 0.6f;

    /// <summary>Degrees per second of the fastest spin.</summary>
    public float maxSpin { get; set; } = 540f;

    /// <summary>Colours picked at random per particle; <see cref="startColor"/> when empty.</summary>
    public Color[] palette { get; set; } = [];

    public Color startColor { get; set; } = Color.white;

    /// <summary>Fade the alpha out over the last part of each life.</summary>
    public bool fadeOut { get; set; } = true;

    /// <summary>True while particles are alive or a steady emission is running.</summary>
    public bool isPlaying => _count > 0 || isEmitting;

    public bool isEmitting { get; private set; }

    public int particleCount => _count;

    /// <summary>The live particles (the first <see cref="particleCount"/> entries).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void Awake()
    {
        _world = World.Current;
        if (playOnAwake) Play();
    }

    protected internal override void OnEnable() => RenderRegistry.For(_world ??= World.Current).Set(this, true);

    protected internal override void OnDisable() => RenderRegistry.For(_world ??= World.Current).Set(this, false);

    /// <summary>Throws out a burst, and starts the steady emission when it has a rate.</summary>
    public void Play()
    {
        if (burstCount > 0) Emit(burstCount);
        if (emissionRate > 0f)
        {
            isEmitting = true;
            _emitTime = 0f;
        }
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => isEmitting = false;

    /// <summary>Removes every particle and stops.</summary>
    public void Clear()
    {
        _count = 0;
        isEmitting = false;
    }

    /// <summary>
    /// Makes exactly <paramref name="count"/> particles live (at most <see cref="maxParticles"/>),
    /// keeping the ones already there, and returns them for the caller to write.
    /// </summary>
    public Span<Particle> ParticlesForWriting(int count)
    {
        count = Math.Clamp(count, 0, maxParticles);
        if (_particles.Length < count) Array.Resize(ref _particles, count);
        _count = count;
        return _particles.AsSpan(0, count);
    }

    /// <summary>Throws out <paramref name="count"/> particles now (fewer when the pool is full).</summary>
    public void Emit(int count)
    {
        var rnd = (_world ??= World.Current).Random;
        var t = transform;
        var origin = t.position;
        var up = t.up;
        count = Math.Min(count, maxParticles - _count);
        if (count <= 0) return;
        if (_particles.Length < _count + count) Array.Resize(ref _particles, Math.Min(maxParticles, Math.Max(_particles.Length * 2, _count + count)));
        for (int i = 0; i < count; i++)
        {
            ref var p = ref _particles[_count++];
            var dir = RandomInCone(rnd, up, spreadAngle);
            p.position = origin + (radius > 0f ? RandomUnit(rnd) * (radius * MathF.Cbrt(rnd.Value)) : Vector3.Zero);
            p.velocity = dir * rnd.Range(speedMin, speedMax);
            p.axis = RandomUnit(rnd);
            p.angle = rnd.Range(0f, 360f);
            p.spin = rnd.Range(-maxSpin, maxSpin);
            p.age = 0f;
            p.lifetime = rnd.Range(lifetimeMin, lifetimeMax);
            p.size = rnd.Range(sizeMin, sizeMax);
            p.color = palette.Length > 0 ? palette[rnd.Range(0, palette.Length)] : startColor;
        }
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (isEmitting)
        {
            _emitTime += dt;
            _rateCarry += emissionRate * dt;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            if (n > 0) Emit(n);
            if (duration > 0f && _emitTime >= duration) isEmitting = false;
        }
        if (simulate) Simulate(dt);
    }

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and drops the dead.</summary>
    public void Simulate(float dt)
    {
        float keep = MathF.Max(0f, 1f - drag * dt);
        var g = gravity * dt;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var p = _particles[r];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
            p.angle += p.spin * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    /// <summary>Colour of a particle now, with the fade applied.</summary>
    public Color ColorOf(in Particle p)
    {
        if (!fadeOut) return p.color;
        float t = p.normalizedAge;
        float fade = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
        return p.color.WithAlpha(p.color.a * fade);
    }

    private static Vector3 RandomUnit(RandomSource rnd)
    {
        float z = rnd.Range(-1f, 1f);
        float a = rnd.Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private static Vector3 RandomInCone(RandomSource rnd, Vector3 axis, float halfAngleDeg)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDeg, 0f, 180f) * MathUtil.Deg2Rad);
        float z = rnd.Range(cosMax, 1f);
        float a = rnd.Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var tangent = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
        var bitangent = Vector3.Cross(axis, tangent);
        return axis * z + tangent * (r * MathF.Cos(a)) + bitangent * (r * MathF.Sin(a));
    }
}
