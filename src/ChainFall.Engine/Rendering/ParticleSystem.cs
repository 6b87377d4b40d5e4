using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape { Sphere, Hemisphere, Cone, Point }

/// <summary>A burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// Particles simulated on the CPU and drawn as camera-facing soft dots: bursts and continuous emission
/// over a cycle of <see cref="Duration"/> seconds (repeated when <see cref="Looping"/>), with start
/// speed, size, colour and lifetime ranges, gravity, and colour and size blending over each particle's
/// life. <see cref="SimulationSpeed"/> scales time (a fuse that burns out fast). Works the same headless.
/// </summary>
public sealed class ParticleSystem : RenderComponent
{
    private Particle[] _particles = new Particle[64];
    private readonly List<ParticleBurst> _bursts = new();
    private float _cycleTime;
    private float _emitDebt;
    private int _nextBurst;
    private Random _random = new();

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public int MaxParticles { get; set; } = 1000;

    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 2f;
    public float StartSpeedMax { get; set; } = 2f;
    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>A second start colour; each particle picks a blend between the two.</summary>
    public Color? StartColorAlt { get; set; }
    /// <summary>Colour multiplier at the end of a particle's life (alpha 0 fades it out).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Size multiplier at the end of a particle's life.</summary>
    public float EndSizeScale { get; set; } = 1f;
    /// <summary>Multiple of world gravity (9.81 units/s² downwards) pulling the particles.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of velocity kept per second (1 keeps it all).</summary>
    public float Drag { get; set; } = 1f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public IList<ParticleBurst> Bursts => _bursts;

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; } = 0.1f;
    /// <summary>Half-angle of the cone in degrees; cones open along the object's up axis.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Particles move with the object (local) or stay where they were born (world).</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    /// <summary>Time scale of the simulation: 1 normal, 15 fifteen times faster.</summary>
    public float SimulationSpeed { get; set; } = 1f;
    /// <summary>Same as <see cref="SimulationSpeed"/>.</summary>
    public float PlaybackSpeed { get => SimulationSpeed; set => SimulationSpeed = value; }

    /// <summary>Material drawing the particles (a soft additive dot when none).</summary>
    public Material? Material { get; set; }
    /// <summary>Draw order among transparent things.</summary>
    public int SortingOrder { get; set; }

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot cycle ended and its particles died.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Whether new particles are being made.</summary>
    public bool IsEmitting { get; private set; }
    public int ParticleCount { get; private set; }
    public bool IsAlive => IsPlaying || ParticleCount > 0;

    /// <summary>The live particles, in the system's space (see <see cref="SimulateInWorldSpace"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    /// <summary>Makes emission repeatable (tests and screenshots).</summary>
    public void SetRandomSeed(int seed) => _random = new Random(seed);

    /// <summary>Starts (or restarts) a cycle; particles already alive keep going.</summary>
    public void Play()
    {
        IsPlaying = true;
        IsEmitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
        _controlled = true;
        _bursts.Sort(BurstOrder);
        FireDueBursts();
    }

    private static readonly Comparison<ParticleBurst> BurstOrder = static (a, b) => a.Time.CompareTo(b.Time);
    private bool _controlled;

    /// <summary>Stops emitting; with <paramref name="clear"/> also removes the particles alive.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        IsEmitting = false;
        _controlled = true;
        if (clear) Clear();
    }

    public void Clear() => ParticleCount = 0;

    /// <summary>Makes <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    // Played on the first frame rather than at creation, so that settings made right after
    // AddComponent (bursts, rates) are in place; an explicit Play or Stop before then wins.
    protected internal override void Start()
    {
        if (PlayOnAwake && !_controlled) Play();
    }

    protected internal override void OnEnable()
    {
        RenderWorld.Of(Runtime).ParticleSystems.Add(this);
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Of(Runtime).ParticleSystems.Remove(this);
    }

    protected internal override void Update() => Simulate(Runtime.Time.DeltaTime * SimulationSpeed);

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds of particle time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        float keep = Drag >= 1f ? 1f : MathF.Pow(Math.Clamp(Drag, 0f, 1f), dt);
        int n = ParticleCount;
        for (int i = 0; i < n;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles[i] = _particles[--n]; continue; }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
        ParticleCount = n;

        if (!IsEmitting) { if (!Looping && ParticleCount == 0 && _cycleTime >= Duration) IsPlaying = false; return; }
        _cycleTime += dt;
        _emitDebt += EmissionRate * dt;
        while (_emitDebt >= 1f) { Spawn(); _emitDebt -= 1f; }
        FireDueBursts();
        if (_cycleTime >= Duration)
        {
            if (Looping) { _cycleTime -= Duration; _nextBurst = 0; FireDueBursts(); }
            else { IsEmitting = false; if (ParticleCount == 0) IsPlaying = false; }
        }
    }

    private void FireDueBursts()
    {
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= _cycleTime) Emit(_bursts[_nextBurst++].Count);
    }

    private void Spawn()
    {
        if (ParticleCount >= MaxParticles) return;
        if (ParticleCount == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var dir = Direction();
        var offset = Shape == ParticleShape.Point ? Vector3.Zero : dir * ShapeRadius * (float)_random.NextDouble();
        float speed = Range(StartSpeedMin, StartSpeedMax);
        ref var p = ref _particles[ParticleCount++];
        if (SimulateInWorldSpace)
        {
            p.Position = Transform.Position + Transform.TransformDirection(offset);
            p.Velocity = Transform.TransformDirection(dir) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.01f, Range(StartLifetimeMin, StartLifetimeMax));
        p.Size = Range(StartSizeMin, StartSizeMax);
        p.Color = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, (float)_random.NextDouble()) : StartColor;
    }

    private Vector3 Direction()
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
                {
                    float maxAngle = ConeAngle * MathUtil.Deg2Rad;
                    float cosA = 1f - (float)_random.NextDouble() * (1f - MathF.Cos(maxAngle));
                    float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
                    float phi = (float)_random.NextDouble() * MathF.Tau;
                    return new Vector3(sinA * MathF.Cos(phi), cosA, sinA * MathF.Sin(phi));
                }
            default:
                {
                    float y = (float)_random.NextDouble() * 2f - 1f;
                    if (Shape == ParticleShape.Hemisphere) y = MathF.Abs(y);
                    float phi = (float)_random.NextDouble() * MathF.Tau;
                    float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
                    return new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
                }
        }
    }

    private float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    /// <summary>Colour of a particle now, start colour blended towards <see cref="EndColor"/> over its life.</summary>
    public Color ColorOf(in Particle p) => p.Color * Color.Lerp(Color.White, EndColor, p.Age / p.Lifetime);

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) => p.Size * MathUtil.LerpUnclamped(1f, EndSizeScale, p.Age / p.Lifetime);
}
