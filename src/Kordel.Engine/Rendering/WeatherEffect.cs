using System.Numerics;

namespace Kordel.Engine;

public enum WeatherKind { Rain, Snow }

/// <summary>
/// Rain or snow around a camera: a fixed number of drops or flakes fall through a box centred on
/// the camera; one that leaves the box comes back in on the far side, so the weather follows the
/// camera wherever it goes without making or dropping a particle. Drawn as the particles of a
/// <see cref="ParticleBurst"/> on the same object (streaks for rain, soft dots for snow).
/// </summary>
public sealed class WeatherEffect : Behaviour
{
    private ParticleBurst? _burst;
    private float _time;
    private bool _seeded;

    public WeatherKind kind { get; set; } = WeatherKind.Rain;

    /// <summary>Drops or flakes in the box.</summary>
    public int count { get; set; } = 600;

    /// <summary>Half the box's width and depth around the camera.</summary>
    public float halfExtent { get; set; } = 12f;

    /// <summary>How far the box reaches above and below the camera.</summary>
    public float above { get; set; } = 10f;
    public float below { get; set; } = 6f;

    /// <summary>Falling speed in units per second (rain about 12, snow about 1.2).</summary>
    public float fallSpeed { get; set; } = 12f;

    /// <summary>Horizontal drift (wind) in units per second.</summary>
    public Vector3 wind { get; set; } = new(0.8f, 0f, 0.3f);

    public Color color { get; set; } = new(0.75f, 0.82f, 0.95f, 0.55f);

    public float size { get; set; } = 0.025f;

    /// <summary>The camera followed; the main camera when not set.</summary>
    public Camera? target { get; set; }

    /// <summary>The burst that draws the weather (made on wake when the object has none).</summary>
    public ParticleBurst? burst => _burst;

    /// <summary>Centre of the box this frame.</summary>
    public Vector3 centre { get; private set; }

    /// <summary>Snow settings: slow, white, larger flakes that sway.</summary>
    public void UseSnow()
    {
        kind = WeatherKind.Snow;
        fallSpeed = 1.2f;
        size = 0.11f;
        color = new Color(1f, 1f, 1f, 0.9f);
        wind = new Vector3(0.3f, 0f, 0.1f);
        if (_burst is not null) _burst.shape = ParticleShape.Billboard;
    }

    protected internal override void Awake()
    {
        _burst = gameObject.GetComponent<ParticleBurst>() ?? gameObject.AddComponent<ParticleBurst>();
        _burst.simulate = false;
        _burst.burstCount = 0;
        _burst.emissionRate = 0f;
        _burst.fadeOut = false;
    }

    protected internal override void Start()
    {
        if (_burst is null) return;
        _burst.shape = kind == WeatherKind.Rain ? ParticleShape.Streak : ParticleShape.Billboard;
        _burst.maxParticles = Math.Max(_burst.maxParticles, count);
    }

    protected internal override void LateUpdate()
    {
        if (_burst is null) return;
        var cam = target ?? Camera.main;
        centre = cam?.transform.position ?? transform.position;
        float dt = Time.deltaTime;
        _time += dt;
        _burst.maxParticles = Math.Max(_burst.maxParticles, count);
        var ps = _burst.ParticlesForWriting(count);
        var rnd = World.Current.Random;
        if (!_seeded || ps.Length != count)
        {
            for (int i = 0; i < ps.Length; i++) Spawn(ref ps[i], rnd, anywhere: true);
            _seeded = true;
        }
        float w = 2f * halfExtent, h = above + below;
        var velocity = new Vector3(wind.X, -fallSpeed, wind.Z);
        bool snow = kind == WeatherKind.Snow;
        for (int i = 0; i < ps.Length; i++)
        {
            ref var p = ref ps[i];
            var v = velocity;
            // Flakes sway on their own phase.
            if (snow) v += new Vector3(MathF.Sin(_time * 1.3f + p.angle) * 0.4f, 0f, MathF.Cos(_time * 1.1f + p.angle) * 0.4f);
            p.velocity = v;
            p.position += v * dt;
            var rel = p.position - centre;
            if (rel.Y < -below)
            {
                // A fresh drop at the top, somewhere new, so no pattern repeats.
                Spawn(ref p, rnd, anywhere: false);
                continue;
            }
            if (rel.Y > above) p.position.Y -= h;
            p.position.X = centre.X + Wrap(rel.X, halfExtent, w);
            p.position.Z = centre.Z + Wrap(rel.Z, halfExtent, w);
        }
    }

    private void Spawn(ref Particle p, RandomSource rnd, bool anywhere)
    {
        float y = anywhere ? rnd.Range(-below, above) : above - rnd.Range(0f, 0.5f);
        p.position = centre + new Vector3(rnd.Range(-halfExtent, halfExtent), y, rnd.Range(-halfExtent, halfExtent));
        p.velocity = new Vector3(wind.X, -fallSpeed, wind.Z);
        p.axis = Vector3.UnitY;
        p.angle = rnd.Range(0f, 6.2831855f);
        p.spin = 0f;
        p.age = 0f;
        p.lifetime = float.MaxValue;
        p.size = size * rnd.Range(0.7f, 1.3f);
        p.color = color;
    }

    private static float Wrap(float x, float half, float span)
    {
        if (x < -half) return x + span * MathF.Ceiling((-half - x) / span);
        if (x > half) return x - span * MathF.Ceiling((x - half) / span);
        return x;
    }
}
