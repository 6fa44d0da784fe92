using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Randomness;

namespace Doorbound.Engine.Particles;

/// <summary>
/// A particle system: on Play it throws a burst, and a rate per second while it plays, from its
/// object's position into a cone around the object's up direction; particles fall under gravity,
/// slow with drag, spin, change colour over their life and expire. The particles live in a pool made
/// on the first Play, so playing again allocates nothing. The renderer reads Particles.
/// </summary>
public sealed class ParticleEmitter : Component, Doorbound.Engine.Rendering.IParticleView
{
    /// <summary>The name of a preset in World.ParticlePresets ("confetti"), applied at creation, or at the next Play when set later; or empty.</summary>
    [Named(PresetKind)] public string preset = "";

    /// <summary>The kind of name preset holds, for the content check.</summary>
    public const string PresetKind = "particle preset";

    /// <summary>Particles thrown at once on Play.</summary>
    public int burstCount = 30;

    /// <summary>Particles per second while playing.</summary>
    public float rate;

    /// <summary>Seconds the rate emission lasts after Play; 0 emits until Stop.</summary>
    public float duration;

    /// <summary>Seconds each particle lives.</summary>
    public float lifetime = 2f;

    /// <summary>Speed at emission, units per second.</summary>
    public float startSpeed = 5f;

    /// <summary>Half-angle in degrees of the cone around the object's up direction.</summary>
    public float coneAngle = 25f;

    /// <summary>Downward acceleration, units per second squared.</summary>
    public float gravity;

    /// <summary>Fraction of its speed a particle loses per second.</summary>
    public float drag;

    /// <summary>Edge length of a particle.</summary>
    public float startSize = 0.1f;

    /// <summary>Each particle starts with one of these, drawn at random.</summary>
    public Rgba[] startColors = { Rgba.White };

    /// <summary>Colours spread evenly over a particle's life, multiplied onto its start colour; empty for none.</summary>
    // new Rgba[0], not Array.Empty: the framework's generic method over our value type is in no precompiled image.
    public Rgba[] colorOverLifetime = new Rgba[0];

    /// <summary>Largest spin in degrees per second; each particle draws its own, either way round.</summary>
    public float spinSpeed;

    /// <summary>Size of the pool: emission beyond it is dropped.</summary>
    public int maxParticles = 500;

    /// <summary>Seed of the emitter's own random numbers (the world's generator is left alone).</summary>
    public int seed;

    private Particle[] _pool = new Particle[0];
    private int _count;
    private bool _playing;
    private float _playTime;
    private float _owed;
    private SeededRandom? _random;
    private string _appliedPreset = "";

    /// <summary>The live particles, read-only; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => new(_pool, 0, _count);

    /// <summary>Number of live particles.</summary>
    public int AliveCount => _count;

    int Doorbound.Engine.Rendering.IParticleView.ParticleCount => _count;
    Vec3 Doorbound.Engine.Rendering.IParticleView.ParticlePosition(int i) => _pool[i].Position;
    Rgba Doorbound.Engine.Rendering.IParticleView.ParticleColor(int i) => _pool[i].Color;
    float Doorbound.Engine.Rendering.IParticleView.ParticleSize(int i) => _pool[i].Size;
    Quat Doorbound.Engine.Rendering.IParticleView.ParticleRotation(int i) => _pool[i].Rotation;

    /// <summary>From Play until Stop, or until the emission is over and every particle has expired.</summary>
    public bool IsPlaying => _playing && (IsEmitting || _count > 0);

    /// <summary>Whether the rate emission is still running.</summary>
    public bool IsEmitting => _playing && rate > 0f && (duration <= 0f || _playTime < duration);

    /// <summary>Throws the burst and starts the rate emission; particles still alive stay.</summary>
    public void Play()
    {
        if (preset != _appliedPreset) ApplyPreset();
        if (_pool.Length != Math.Max(0, maxParticles))
        {
            var pool = new Particle[Math.Max(0, maxParticles)];
            int keep = Math.Min(_count, pool.Length);
            System.Array.Copy(_pool, pool, keep);
            _pool = pool;
            _count = keep;
        }
        _random ??= new SeededRandom(seed);
        _playing = true;
        _playTime = 0f;
        _owed = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _playing = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <inheritdoc/>
    protected internal override void OnCreate() => ApplyPreset();

    private void ApplyPreset()
    {
        _appliedPreset = preset;
        if (preset.Length > 0 && !World.ParticlePresets.Apply(this, preset))
            Log.Warning($"ParticleEmitter on '{Owner.Path}' has no preset \"{preset}\"");
    }

    /// <inheritdoc/>
    protected internal override void OnLateFrame() => Simulate(World.Clock.DeltaTime);

    /// <summary>Ages, moves and emits for dt seconds.</summary>
    internal void Simulate(float dt)
    {
        float keepSpeed = MathF.Max(0f, 1f - drag * dt);
        var fall = new Vec3(0, -gravity * dt, 0);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + fall) * keepSpeed;
            p.Position += p.Velocity * dt;
            if (p.Spin != 0f) p.Rotation = (Quat.AngleAxis(p.Spin * dt, p.SpinAxis) * p.Rotation).Normalized;
            p.Color = Tint(p.StartColor, p.Age / p.Lifetime);
        }

        if (IsEmitting)
        {
            _owed += rate * dt;
            int n = (int)_owed;
            _owed -= n;
            Emit(n);
        }
        if (_playing) _playTime += dt;
    }

    private void Emit(int n)
    {
        var random = _random!;
        var origin = Owner.Position;
        var turn = Owner.Rotation;
        float cosCone = MathF.Cos(Scalar.Clamp(coneAngle, 0f, 180f) * Scalar.Deg2Rad);
        for (int k = 0; k < n && _count < _pool.Length; k++)
        {
            // Uniform over the cap of the cone, not bunched at its axis.
            float cosT = Scalar.Lerp(1f, cosCone, random.Value());
            float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
            float phi = random.Range(0f, 2f * MathF.PI);
            var dir = turn * new Vec3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi));
            var start = startColors.Length > 0 ? startColors[random.Range(0, startColors.Length)] : Rgba.White;
            float spin = spinSpeed * random.Range(0.5f, 1f) * (random.Value() < 0.5f ? -1f : 1f);
            _pool[_count++] = new Particle
            {
                Position = origin,
                Velocity = dir * startSpeed,
                Rotation = spinSpeed != 0f ? Quat.Euler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f)) : Quat.Identity,
                SpinAxis = RandomAxis(random),
                Spin = spin,
                Size = startSize,
                StartColor = start,
                Color = Tint(start, 0f),
                Age = 0f,
                Lifetime = MathF.Max(1e-3f, lifetime),
            };
        }
    }

    private static Vec3 RandomAxis(SeededRandom random)
    {
        float y = random.Range(-1f, 1f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        float phi = random.Range(0f, 2f * MathF.PI);
        return new Vec3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
    }

    private Rgba Tint(Rgba start, float life)
    {
        var g = colorOverLifetime;
        if (g.Length == 0) return start;
        Rgba k;
        if (g.Length == 1) k = g[0];
        else
        {
            float x = Scalar.Clamp01(life) * (g.Length - 1);
            int i = Math.Min((int)x, g.Length - 2);
            k = Rgba.Lerp(g[i], g[i + 1], x - i);
        }
        return new Rgba(start.R * k.R, start.G * k.G, start.B * k.B, start.A * k.A);
    }
}
