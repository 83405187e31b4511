/*
 * Drives single emitters in a test world and reads their live particles to check pool limits,
 * lifetimes, motion, emission rate and removal. Emitter builds a configured system, then time
 * passes through w.Host for whole frames or through Simulate for one exact step. Switching the
 * object on is what fires a burst, so settings must be in place before that.
 */
using System.Numerics;
using Korvantis.Engine.Rendering;

namespace Korvantis.Engine.Tests.Rendering;

/// <summary>The pooled particle emitter: bursts, continuous emission, life, motion and clean-up.</summary>
public class ParticleSystemTests
{
    private static ParticleSystem Emitter(Vector3 at, Action<ParticleSystem> setup, bool active = true)
    {
        var go = new GameObject("fx");
        // The object stays off while setup runs, because activation reads burstCount and
        // maxParticles; switched on first, it would start with the defaults.
        go.SetActive(false);
        go.transform.position = at;
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        if (active) go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_is_capped_by_the_pool_and_every_particle_dies_at_its_lifetime()
    {
        using var w = new TestWorld();
        // A fixed seed makes the random lifetimes the same in each run.
        Rng.Seed(3);
        var ps = Emitter(new Vector3(5, 1, 0), p => { p.maxParticles = 30; p.burstCount = 50; p.lifetime = 0.5f; p.lifetimeRandom = 0.5f; });
        Assert.Equal(30, ps.particleCount);
        Assert.Contains(ps, RenderRegistry.For(w.World).particles);
        foreach (var p in ps.particles) Assert.Equal(new Vector3(5, 1, 0), p.position);
        w.Host.RunFor(0.2f);
        Assert.Equal(30, ps.particleCount); // the shortest life is half of 0.5 s
        // Now 0.55 s have passed, more than the longest life of 0.5 s, so the pool is empty and
        // the next Emit can fill all 30 places again.
        w.Host.RunFor(0.35f);
        Assert.Equal(0, ps.particleCount);
        ps.Emit(100);
        Assert.Equal(30, ps.particleCount);
    }

    [Fact]
    public void Particles_fly_along_the_cone_fall_with_gravity_and_change_size_and_colour_over_life()
    {
        using var w = new TestWorld();
        var ps = Emitter(Vector3.Zero, p =>
        {
            p.direction = Vector3.UnitX; p.spread = 0f; p.startSpeed = 10f; p.speedRandom = 0f;
            p.gravity = new Vector3(0, -10, 0); p.lifetime = 2f; p.lifetimeRandom = 0f; p.sizeRandom = 0f;
            p.startSize = 1f; p.endSize = 3f; p.startColor = new Color(1, 0, 0, 1); p.endColor = new Color(0, 0, 1, 0);
        });
        ps.Emit(1);
        // One step of a full second brings the speed to (10, -10, 0) and then moves by it, giving
        // y = -10 where the exact formula would give -5. The particle is then at half of its 2 s
        // life, so size and colour sit midway between start and end.
        ps.Simulate(1f);
        var q = ps.particles[0];
        Assert.Equal(10f, q.position.X, 3);
        Assert.Equal(-10f, q.position.Y, 3); // semi-implicit step: v is updated before x
        Assert.Equal(2f, ps.SizeAt(q), 3);
        var c = ps.ColorAt(q);
        Assert.Equal(0.5f, c.r, 3);
        Assert.Equal(0.5f, c.b, 3);
        Assert.Equal(0.5f, c.a, 3);
    }

    [Fact]
    public void Continuous_emission_follows_the_rate_on_game_time_and_stops_when_told()
    {
        using var w = new TestWorld();
        // The pool of 500 and the life of 10 s keep both the cap and dying particles out of the
        // count, leaving only the rate to set it.
        var ps = Emitter(Vector3.Zero, p => { p.maxParticles = 500; p.rate = 60f; p.lifetime = 10f; p.emitting = true; });
        w.Host.RunFor(1f);
        Assert.InRange(ps.particleCount, 57, 61);
        Time.timeScale = 0f;
        int before = ps.particleCount;
        w.Host.RunFor(0.5f);
        Assert.Equal(before, ps.particleCount);
        Time.timeScale = 1f;
        // Stop ends emission but leaves living particles alone, so the count holds instead of
        // dropping to zero.
        ps.Stop();
        w.Host.RunFor(0.5f);
        Assert.Equal(before, ps.particleCount);
    }

    [Fact]
    public void A_moving_emitter_leaves_its_particles_behind_in_world_space()
    {
        using var w = new TestWorld();
        var ps = Emitter(Vector3.Zero, p => { p.startSpeed = 0f; p.rate = 60f; p.lifetime = 5f; p.emitting = true; });
        // The emitter moves 1 m per frame and releases about one particle per frame, so with no
        // speed of their own they form a trail of nearly 29 m. Particles tied to the emitter would
        // show a span near zero.
        for (int i = 0; i < 30; i++)
        {
            ps.transform.position = new Vector3(i, 0, 0);
            w.Host.RunFrames(1);
        }
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var p in ps.particles) { minX = MathF.Min(minX, p.position.X); maxX = MathF.Max(maxX, p.position.X); }
        Assert.True(maxX - minX > 20f, "trail spans " + (maxX - minX));
    }

    [Fact]
    public void A_one_shot_effect_removes_itself_once_its_particles_are_gone()
    {
        using var w = new TestWorld();
        var ps = Emitter(Vector3.Zero, p => { p.burstCount = 10; p.lifetime = 0.3f; p.destroyWhenDone = true; });
        // The object is fetched beforehand, as the system itself is gone by the time it is
        // checked.
        var go = ps.gameObject;
        w.Host.RunFor(0.2f);
        Assert.True(EngineObject.IsAlive(go));
        w.Host.RunFor(0.3f);
        Assert.False(EngineObject.IsAlive(go));
        Assert.DoesNotContain(ps, RenderRegistry.For(w.World).particles);
    }

    [Fact]
    public void A_steady_emitter_allocates_nothing_per_frame()
    {
        using var w = new TestWorld();
        var ps = Emitter(Vector3.Zero, p => { p.maxParticles = 500; p.rate = 400f; p.lifetime = 1f; p.emitting = true; p.gravity = new Vector3(0, -9.8f, 0); });
        // Longer than the 1 s lifetime, so births and deaths already balance at about 400
        // particles and the pool is in its steady state when measuring starts.
        w.Host.RunFor(1.5f);
        // A one-off allocation (the runtime recompiling a hot method) can land in any one round;
        // an allocation made every frame shows in all of them.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Host.RunFrames(120);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Guards against a hollow pass: an emitter that had gone quiet would also allocate
        // nothing.
        Assert.True(ps.particleCount > 300);
        Assert.Equal(0, least);
    }
}
