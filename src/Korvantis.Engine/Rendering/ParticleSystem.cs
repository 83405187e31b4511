using System.Numerics;

namespace Korvantis.Engine.Rendering;

/// <summary>How particles mix with what is behind them: glows add light, smoke covers.</summary>
public enum ParticleBlend
{
    /// <summary>Adds its colour to what is behind (sparks, glows).</summary>
    Additive,
    /// <summary>Covers what is behind by its alpha (smoke, dust).</summary>
    Alpha,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>Position in world space.</summary>
    public Vector3 position;
    /// <summary>Velocity in metres per second.</summary>
    public Vector3 velocity;
    /// <summary>Seconds since the particle was born.</summary>
    public float age;
    /// <summary>Seconds it lives in all.</summary>
    public float lifetime;
    /// <summary>Its own size factor, multiplied into the size over life.</summary>
    public float sizeScale;
}

/// <summary>
/// A pooled particle emitter. Bursts (<see cref="Emit"/>, or <see cref="burstCount"/> each time the
/// object is activated) and continuous emission (<see cref="rate"/> per second of game time while
/// <see cref="emitting"/>) share one fixed pool of <see cref="maxParticles"/>; when it is full new
/// particles are dropped, never allocated. Particles live in world space once born, so a moving
/// emitter leaves a trail. Each one fades from <see cref="startColor"/> to <see cref="endColor"/> and
/// grows from <see cref="startSize"/> to <see cref="endSize"/> over its life, falls with
/// <see cref="gravity"/> and slows with <see cref="drag"/>. Simulated in <c>Update</c> on game time
/// (so headless runs and slow motion see them too); the window host draws the live ones.
/// </summary>
public sealed class ParticleSystem : Component
{
    // ---- settings ----
    /// <summary>Size of the pool; particles beyond it are dropped.</summary>
    public int maxParticles = 64;
    /// <summary>Seconds a particle lives.</summary>
    public float lifetime = 1f;
    /// <summary>Each particle's lifetime is shortened by up to this fraction (0-1).</summary>
    public float lifetimeRandom = 0.3f;
    /// <summary>Speed a particle is born with, metres per second.</summary>
    public float startSpeed = 5f;
    /// <summary>Each particle's speed is changed by up to ± this fraction (0-1).</summary>
    public float speedRandom = 0.3f;
    /// <summary>Emission direction in the emitter's own space.</summary>
    public Vector3 direction = Vector3.UnitY;
    /// <summary>Half-angle of the emission cone in degrees; 180 sends particles every way.</summary>
    public float spread = 25f;
    /// <summary>Particles are born anywhere within this radius of the emitter.</summary>
    public float startRadius;
    /// <summary>Fraction of the emitter's own velocity (from its motion) a particle is born with.</summary>
    public float inheritVelocity;
    /// <summary>Size at birth and at the end of life, in metres.</summary>
    public float startSize = 0.5f, endSize = 0.1f;
    /// <summary>Each particle's size is scaled by 1 ± up to this fraction (0-1).</summary>
    public float sizeRandom = 0.2f;
    /// <summary>Colour at birth and at the end of life.</summary>
    public Color startColor = Color.white, endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Acceleration in world space (m/s²).</summary>
    public Vector3 gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    /// <summary>How the particles mix with what is behind them.</summary>
    public ParticleBlend blend = ParticleBlend.Additive;
    /// <summary>Particles per second while <see cref="emitting"/>.</summary>
    public float rate;
    /// <summary>Whether the emitter emits continuously at its rate.</summary>
    public bool emitting;
    /// <summary>Particles emitted at once each time the object is activated.</summary>
    public int burstCount;
    /// <summary>Run on real time (effects that go on while the game is slowed or paused).</summary>
    public bool useUnscaledTime;
    /// <summary>Destroy the object once nothing is alive and nothing more is emitted (one-shot effects).</summary>
    public bool destroyWhenDone;

    private Particle[] _pool = Array.Empty<Particle>();
    private int _alive;
    private float _rateCarry;
    private Vector3 _lastPosition;
    private Vector3 _emitterVelocity;
    private bool _placed;

    /// <summary>The live particles, <c>[0, particleCount)</c>.</summary>
    public ReadOnlySpan<Particle> particles => _pool.AsSpan(0, _alive);

    /// <summary>Live particles.</summary>
    public int particleCount => _alive;

    /// <summary>A particle's colour at its age.</summary>
    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, Life(p));

    /// <summary>A particle's size at its age.</summary>
    public float SizeAt(in Particle p) => (startSize + (endSize - startSize) * Life(p)) * p.sizeScale;

    private static float Life(in Particle p) => p.lifetime > 0f ? Math.Clamp(p.age / p.lifetime, 0f, 1f) : 1f;

    private void EnsurePool()
    {
        int cap = Math.Max(1, maxParticles);
        if (_pool.Length != cap)
        {
            var pool = new Particle[cap];
            int keep = Math.Min(_alive, cap);
            Array.Copy(_pool, pool, keep);
            _pool = pool;
            _alive = keep;
        }
    }

    /// <inheritdoc/>
    protected internal override void Awake() => EnsurePool();

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        RenderRegistry.For(world).particles.Add(this);
        _placed = false;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => RenderRegistry.For(world).particles.Remove(this);

    /// <summary>Starts continuous emission.</summary>
    public void Play() => emitting = true;

    /// <summary>Stops continuous emission; live particles run out their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _alive = 0;

    /// <summary>Emits up to <paramref name="count"/> particles now (fewer when the pool is full).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var origin = transform.position;
        var rot = transform.rotation;
        var axis = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Transform(direction, rot)) : Vector3.UnitY;
        for (int i = 0; i < count && _alive < _pool.Length; i++)
        {
            ref var p = ref _pool[_alive++];
            var dir = ConeDirection(axis, spread);
            float speed = startSpeed * (1f + Rng.Range(-speedRandom, speedRandom));
            p.position = origin + (startRadius > 0f ? RandomInSphere() * startRadius : Vector3.Zero);
            p.velocity = dir * speed + _emitterVelocity * inheritVelocity;
            p.age = 0f;
            p.lifetime = MathF.Max(0.01f, lifetime * (1f - Rng.Range(0f, Math.Clamp(lifetimeRandom, 0f, 0.99f))));
            p.sizeScale = 1f + Rng.Range(-sizeRandom, sizeRandom);
        }
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        var here = transform.position;
        if (_placed && dt > 0f) _emitterVelocity = (here - _lastPosition) / dt;
        else _emitterVelocity = Vector3.Zero;
        _lastPosition = here;
        _placed = true;
        Simulate(dt);
        if (emitting && rate > 0f && dt > 0f)
        {
            _rateCarry += rate * dt;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            if (n > 0) Emit(n);
        }
        if (destroyWhenDone && _alive == 0 && !emitting) Destroy(gameObject);
    }

    /// <summary>Advances every live particle by <paramref name="dt"/> seconds and drops the expired ones.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        int i = 0;
        while (i < _alive)
        {
            ref var p = ref _pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // swap the last live particle into this slot: order does not matter
                _pool[i] = _pool[--_alive];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private static Vector3 ConeDirection(Vector3 axis, float halfAngleDegrees)
    {
        if (halfAngleDegrees >= 179.9f) return RandomOnSphere();
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * MathF.PI / 180f);
        float cos = 1f - Rng.value * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Rng.value * MathF.Tau;
        var t = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var b = Vector3.Cross(axis, t);
        return axis * cos + (t * MathF.Cos(phi) + b * MathF.Sin(phi)) * sin;
    }

    private static Vector3 RandomOnSphere()
    {
        float z = Rng.Range(-1f, 1f);
        float phi = Rng.value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
    }

    private static Vector3 RandomInSphere() => RandomOnSphere() * MathF.Cbrt(Rng.value);
}
