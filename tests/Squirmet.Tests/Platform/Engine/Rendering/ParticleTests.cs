/*
 * Checks that a particle burst emits at its object's position, ages its particles as the headless
 * host steps, and never outgrows its pool. Burst builds the same emitter for both tests, with one
 * fixed lifetime so that the moment of death is exact.
 */
using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Platform.Engine;

public class ParticleTests
{
    private static ParticleBurst Burst(HeadlessHost host, int max)
    {
        var o = host.scene.CreateObject("Confetti");
        o.localPosition = new Vector3(0, 5, 0);
        var p = o.AddComponent<ParticleBurst>();
        p.maxParticles = max;
        p.minLifetime = p.maxLifetime = 0.5f;
        p.colors = new[] { Color.red, Color.yellow };
        return p;
    }

    [Fact]
    public void Particles_live_their_lifetime_inside_a_fixed_pool()
    {
        var host = new HeadlessHost();
        var burst = Burst(host, 16);
        burst.Emit(10);
        Assert.Equal(10, burst.particleCount);
        Assert.All(burst.particles.ToArray(), p => Assert.Equal(new Vector3(0, 5, 0), p.position));
        host.Step(0.1f);
        Assert.All(burst.particles.ToArray(), p => Assert.NotEqual(new Vector3(0, 5, 0), p.position));

        // Twenty particles do not fit in 16 places, so four of the first ten go and six stay
        // beside the ten new ones.
        burst.Emit(10); // beyond the pool: the oldest are replaced
        Assert.Equal(16, burst.particleCount);
        Assert.Equal(16, burst.poolCapacity);
        // The six older particles are now 0.55 s old and dead, while the newer ten are at 0.45 s
        // and still alive.
        host.Run(0.45f, 0.05f);
        Assert.Equal(10, burst.particleCount); // the first ten died at 0.5 s
        host.Run(0.2f, 0.05f);
        Assert.False(burst.isAlive);
        Assert.Equal(16, burst.poolCapacity);
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst()
    {
        // Each call builds its own host from seed 42, so nothing carries over from one burst to
        // the next and only the seed can make them equal.
        Vector3[] Run()
        {
            var host = new HeadlessHost(seed: 42);
            var b = Burst(host, 8);
            b.Emit(8);
            host.Step(0.2f);
            return b.particles.ToArray().Select(p => p.position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}
