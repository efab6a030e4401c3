/*
 * Runs particle effects on a headless host and checks counts, ages, positions and colours after
 * known numbers of steps. A step is a sixtieth of a second, so 15 steps make a quarter second.
 * Effect builds each main effect with automatic play switched off, and the tests start it with
 * Play, which emits bursts due at time zero at once. Expected counts follow from burst size, rate,
 * delay and cycle length.
 */
using System.Numerics;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// Configuration happens inside the creation batch, which is disposed only when the method
    /// returns, so the settings are in place before the batch ends. Emission then waits for the
    /// test to call Play.
    /// </summary>
    private static ParticleEffect Effect(HeadlessHost host, Action<ParticleEffect> configure)
    {
        var obj = host.Runtime.CreateObject("Bullet_Explosion_Fire");
        obj.Transform.Position = new Vector3(1, 2, 3);
        using (host.Runtime.BeginCreationBatch())
        {
            var e = obj.AddComponent<ParticleEffect>();
            e.playOnEnable = false;
            configure(e);
            return e;
        }
    }

    [Fact]
    public void A_burst_emits_its_count_and_the_particles_die_after_their_lifetime()
    {
        using var host = new HeadlessHost();
        var fx = Effect(host, e =>
        {
            e.burstCount = 12;
            e.lifetimeMin = e.lifetimeMax = 0.5f;
            e.speedMin = e.speedMax = 2f;
            e.startSize = 0.4f;
            e.endSizeFactor = 0.5f;
            e.startColor = Color.Red;
            e.endColor = Color.Red.WithAlpha(0f);
            e.duration = 0.2f;
        });
        host.Step();
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        Assert.Equal(12, fx.ParticleCount);
        // A quarter second is past the 0.2 s duration but short of the 0.5 s lifetime: the effect
        // no longer plays while its particles live on.
        host.Step(15);
        Assert.Equal(12, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        foreach (var p in fx.Particles)
        {
            // A quarter second at 2 units per second, from the effect's position.
            Assert.Equal(0.5f, Vector3.Distance(new Vector3(1, 2, 3), p.Position), 2);
            // Particles are half way through life. Size has gone half way from 0.4 to 0.4 * 0.5 =
            // 0.2, giving 0.3, and alpha half way from 1 to 0.
            Assert.Equal(0.3f, p.Size, 2);
            Assert.Equal(0.5f, p.Color.A, 2);
        }

        // Thirty steps in total reach exactly the 0.5 s lifetime, and a particle of that age must
        // already be gone.
        host.Step(15);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsRunning);
    }

    [Fact]
    public void Bursts_rate_and_delay_follow_the_cycle_and_a_loop_repeats_it()
    {
        using var host = new HeadlessHost();
        var fx = Effect(host, e =>
        {
            e.bursts = new[] { new ParticleBurst { time = 0.5f, count = 5 } };
            e.emissionRate = 30f;
            e.duration = 1f;
            e.startDelay = 0.25f;
            // A lifetime longer than the whole test keeps deaths out of the counts.
            e.lifetimeMin = e.lifetimeMax = 10f;
            e.loop = true;
        });
        fx.Play();
        host.RunFor(0.25f);
        Assert.Equal(0, fx.ParticleCount);
        host.RunFor(0.5f);
        // Half a cycle of steady emission and the mid-cycle burst.
        Assert.InRange(fx.ParticleCount, 15 + 5 - 1, 15 + 5 + 1);
        // Into the second cycle: a whole cycle (30 + 5), then 0.6 s of the next (18 + 5).
        host.RunFor(1.1f);
        // The start delay applies once, not per cycle: repeated, it would leave only 0.35 s of the
        // second cycle, too little to reach the burst at 0.5 s.
        Assert.InRange(fx.ParticleCount, 58 - 1, 58 + 1);
        Assert.True(fx.IsPlaying);

        // Stop alone leaves living particles to age out; only clear: true removes them at once.
        fx.Stop();
        host.Step(10);
        int left = fx.ParticleCount;
        Assert.True(left > 0);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Playing_again_restarts_from_the_start_with_children_and_the_cap_holds()
    {
        using var host = new HeadlessHost();
        var fx = Effect(host, e =>
        {
            e.burstCount = 50;
            e.maxParticles = 20;
            e.lifetimeMin = e.lifetimeMax = 1f;
        });
        // The smoke effect sits on a child object and is never played directly, so its particles
        // come from the parent's Play.
        var smoke = host.Runtime.CreateObject("smoke", fx.Owner).AddComponent<ParticleEffect>();
        smoke.burstCount = 3;

        fx.Play();
        host.Step(30);
        // The first particles are half a second old with a one second lifetime, so they would
        // still be alive here. Age 0 throughout, and 3 smoke particles instead of 6, show that
        // Play clears before it emits.
        fx.Play();

        Assert.Equal(20, fx.ParticleCount);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
        Assert.Equal(3, smoke.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3[] Run()
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = 42 });
            var fx = Effect(host, e =>
            {
                e.burstCount = 8;
                e.shape = ParticleShape.Cone;
                e.radius = 0.5f;
                e.speedMin = 1f;
                e.speedMax = 4f;
                e.lifetimeMin = 0.5f;
                e.lifetimeMax = 2f;
                e.gravity = 9.81f;
            });
            fx.Play();
            // Ten steps are about 0.17 s, under the shortest lifetime, so positions are compared
            // before any particle can die of age.
            host.Step(10);
            return fx.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        // Each run has its own host with the same seed, and the positions must match exactly,
        // without a tolerance.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Cone_particles_fly_forward_within_the_cone()
    {
        using var host = new HeadlessHost();
        var fx = Effect(host, e =>
        {
            e.burstCount = 100;
            e.maxParticles = 100;
            e.shape = ParticleShape.Cone;
            e.coneAngle = 20f;
        });
        // A yaw of 90 degrees turns the forward axis from +Z to +X, which is why the directions
        // are measured against UnitX.
        fx.Owner.Transform.EulerAngles = new Vector3(0, 90, 0);
        fx.Play();
        foreach (var p in fx.Particles)
        {
            var dir = Vector3.Normalize(p.Velocity);
            // The cone angle is measured from the axis to the side, so the dot product must be at
            // least cos 20°, about 0.94. The small margin absorbs float rounding.
            Assert.True(Vector3.Dot(dir, Vector3.UnitX) >= MathF.Cos(20f * MathF.PI / 180f) - 1e-4f);
        }
    }
}
