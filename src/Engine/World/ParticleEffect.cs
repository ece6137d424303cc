using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// A particle emitter simulated on the game clock. <see cref="Play"/> releases a burst of
/// <see cref="count"/> particles and emits <see cref="rate"/> more per second for <see cref="duration"/>
/// seconds (for ever, with a new burst each cycle, when <see cref="loop"/>). Particles live in world
/// space from where they were born, fall by <see cref="gravity"/> and die after their lifetime.
/// The live particles are read through <see cref="particles"/>; their storage is reused.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private const int OverlappingPlays = 4;

    public bool playOnAwake = true;
    public bool loop;
    public float duration = 1f;
    public int count = 10;
    public float rate;
    public Color color = Color.white;
    public float lifetime = 1f;
    public float speed = 2f;
    public float size = 0.2f;
    public ParticleShape shape = ParticleShape.Sphere;
    /// <summary>Radius of the emitting ball, disc or ring.</summary>
    public float radius = 0.1f;
    /// <summary>Half-angle of the cone, in degrees.</summary>
    public float angle = 25f;
    /// <summary>Downward acceleration, units per second squared.</summary>
    public float gravity;
    public int maxParticles = 500;

    /// <summary>
    /// A purely decorative effect (a celebration's confetti) draws its particles from a random source of its own,
    /// so showing it never changes what the game's seeded random source gives the game next.
    /// </summary>
    public bool cosmetic;

    private const int CosmeticSeed = 20_261_225;

    private RandomSource? _ownRandom;
    private Particle[] _particles = [];
    private int _count;
    private float _elapsed;
    private float _emitDebt;

    /// <summary>True from <see cref="Play"/> while emitting, and while any particle is still alive.</summary>
    public bool isPlaying => isEmitting || _count > 0;

    public bool isEmitting { get; private set; }

    public int particleCount => _count;

    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting again from the beginning, with a new burst; living particles carry on.</summary>
    public void Play()
    {
        isEmitting = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        Emit(count);
        if (isActiveAndEnabled) Engine.Require.Particles.Wake(this);
    }

    /// <summary>Stops emitting; the particles already out live to the end of their lifetime.</summary>
    public void Stop() => isEmitting = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>True while the engine's particle stepper holds this effect.</summary>
    internal bool IsStepped { get; set; }

    protected internal override void OnEnable()
    {
        Reserve();
        Engine.Require.Particles.Enabled();
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Engine.Require.Particles.Disabled();
        Stop();
        Clear();
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!isEmitting) return;
        _elapsed += dt;
        var cycle = duration > 0f ? duration : float.PositiveInfinity;
        if (rate > 0f)
        {
            var emitTime = loop ? dt : MathF.Max(0f, dt - MathF.Max(0f, _elapsed - cycle));
            _emitDebt += rate * emitTime;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        if (_elapsed < cycle) return;
        if (loop)
        {
            _elapsed -= cycle;
            Emit(count);
        }
        else
        {
            isEmitting = false;
        }
    }

    private void Age(float dt)
    {
        var fall = new Vector3(0f, -gravity * dt, 0f);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity += fall;
            p.position += p.velocity * dt;
            i++;
        }
    }

    // Room for a few overlapping plays (a soldier struck by several at once), each a burst and what it emits
    // over a lifetime, made as the effect comes into play, so the bursts of a fight allocate nothing.
    private void Reserve()
    {
        var cap = Math.Max(0, maxParticles);
        var emitted = Math.Min(cap, MathF.Ceiling(Math.Max(0f, rate) * Math.Max(0f, lifetime)));
        var room = (int)Math.Min(cap, (Math.Max(0, count) + (long)emitted) * OverlappingPlays);
        if (_particles.Length < room) Array.Resize(ref _particles, room);
    }

    private void Emit(int n)
    {
        if (n <= 0 || lifetime <= 0f) return;
        var capacity = Math.Max(0, maxParticles);
        // The store grows with what the effect emits (doubling, up to its cap), not to the cap at the first burst.
        var needed = Math.Min(capacity, _count + n);
        if (_particles.Length < needed) Array.Resize(ref _particles, Math.Min(capacity, Math.Max(needed, _particles.Length * 2)));
        var random = cosmetic ? _ownRandom ??= new RandomSource(CosmeticSeed) : Engine.Require.Random;
        var origin = transform.position;
        var rotation = transform.rotation;
        for (var k = 0; k < n && _count < capacity; k++)
        {
            var (offset, direction) = Sample(random);
            _particles[_count++] = new Particle
            {
                position = origin + Vector3.Transform(offset, rotation),
                velocity = Vector3.Transform(direction, rotation) * speed,
                age = 0f,
                lifetime = lifetime,
                size = size,
                color = color,
            };
        }
    }

    // A birth offset and a unit flight direction in the object's own frame.
    private (Vector3 offset, Vector3 direction) Sample(RandomSource random)
    {
        switch (shape)
        {
            case ParticleShape.Cone:
            {
                var disc = random.insideUnitCircle * radius;
                var spread = MathF.Tan(Math.Clamp(angle, 0f, 89f) * MathF.PI / 180f);
                var tilt = random.insideUnitCircle * spread;
                return (new Vector3(disc.X, disc.Y, 0f), Vector3.Normalize(new Vector3(tilt.X, tilt.Y, 1f)));
            }
            case ParticleShape.Circle:
            {
                var a = random.Range(0f, MathF.Tau);
                var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                return (outward * radius, outward);
            }
            default:
            {
                var direction = UnitDirection(random);
                return (direction * (radius * MathF.Cbrt(random.value)), direction);
            }
        }
    }

    private static Vector3 UnitDirection(RandomSource random)
    {
        var z = random.Range(-1f, 1f);
        var a = random.Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
