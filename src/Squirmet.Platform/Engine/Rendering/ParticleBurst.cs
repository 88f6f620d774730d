using System.Numerics;

namespace Squirmet.Platform.Engine;

/// <summary>One live particle of a <see cref="ParticleBurst"/>, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color color;
    public float size;
    public float age;
    public float lifetime;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float normalizedAge => lifetime > 0 ? age / lifetime : 1f;
}

/// <summary>
/// Short bursts of particles (confetti, sparks). <see cref="Emit"/> spawns particles at the object's
/// world position with random directions, speeds, colours and lifetimes from the scene's seeded
/// random; the platform moves and ages them each frame. Particles live in a fixed pool of
/// <see cref="maxParticles"/>: a burst beyond it replaces the oldest, and nothing is allocated per frame.
/// </summary>
public sealed class ParticleBurst : Component
{
    public int maxParticles = 128;
    public float minLifetime = 0.6f;
    public float maxLifetime = 1.2f;
    public float minSpeed = 2f;
    public float maxSpeed = 5f;
    public float minSize = 0.08f;
    public float maxSize = 0.16f;

    /// <summary>World-space acceleration (for example (0, -9.8, 0) for falling confetti).</summary>
    public Vector3 gravity = new(0, -9.8f, 0);

    /// <summary>Main emission direction; <see cref="spread"/> 1 scatters over the whole sphere, 0 keeps to the direction.</summary>
    public Vector3 direction = Vector3.UnitY;
    public float spread = 1f;

    /// <summary>Colours chosen at random per particle; empty: white.</summary>
    public Color[] colors = Array.Empty<Color>();

    /// <summary>Fade out over the last part of each life.</summary>
    public bool fadeOut = true;

    [NotCopied] private Particle[] _particles = Array.Empty<Particle>();
    [NotCopied] private int _count;

    /// <summary>Live particles; read the first <see cref="particleCount"/> entries.</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    public int particleCount => _count;

    /// <summary>Pool size actually allocated (grows only when <see cref="maxParticles"/> grows).</summary>
    public int poolCapacity => _particles.Length;

    public bool isAlive => _count > 0;

    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsurePool();
        var rnd = RequireScene().random;
        var origin = sceneObject.position;
        var dir = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitY;
        for (int n = 0; n < count; n++)
        {
            int slot;
            if (_count < _particles.Length) slot = _count++;
            else slot = OldestIndex();
            var scatter = rnd.InsideUnitSphere();
            var v = dir * (1 - spread) + scatter * spread;
            if (v.LengthSquared() < 1e-6f) v = dir;
            v = Vector3.Normalize(v) * rnd.Range(minSpeed, maxSpeed);
            _particles[slot] = new Particle
            {
                position = origin,
                velocity = v,
                color = colors.Length > 0 ? colors[rnd.Range(0, colors.Length)] : Color.white,
                size = rnd.Range(minSize, maxSize),
                age = 0,
                lifetime = Math.Max(0.01f, rnd.Range(minLifetime, maxLifetime)),
            };
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    private void EnsurePool()
    {
        int size = Math.Max(1, maxParticles);
        if (_particles.Length != size)
        {
            var grown = new Particle[size];
            int keep = Math.Min(_count, size);
            Array.Copy(_particles, grown, keep);
            _particles = grown;
            _count = keep;
        }
    }

    private int OldestIndex()
    {
        int best = 0;
        float bestLeft = float.MaxValue;
        for (int i = 0; i < _count; i++)
        {
            float left = _particles[i].lifetime - _particles[i].age;
            if (left < bestLeft) { bestLeft = left; best = i; }
        }
        return best;
    }

    /// <summary>Moves and ages the particles; called by the scene in the timed phase of each frame.</summary>
    internal void Step(float dt)
    {
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            i++;
        }
    }

    /// <summary>Colour of a particle with its fade applied.</summary>
    public Color ColorOf(in Particle p)
    {
        if (!fadeOut) return p.color;
        float t = p.normalizedAge;
        float fade = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
        return p.color.WithAlpha(p.color.a * Math.Clamp(fade, 0f, 1f));
    }
}
