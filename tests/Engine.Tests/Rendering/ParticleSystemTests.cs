/*
 * Checks the life of a ParticleSystem: emission by bursts and rate, ageing, motion, restarting and
 * repeatable randomness. Make builds a system that starts only once it is configured, then the
 * host steps frames of 0.02 s and the tests read ParticleCount and Particles. The first step emits
 * the burst at time 0 with particles of age zero, so n steps age them by n - 1 frames. IsPlaying
 * tells whether the emission cycle runs, while IsAlive also stays true as long as particles
 * remain.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the seed test replaces the host halfway through.
    /// </summary>
    private TestHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    private static ParticleSystem Make(Action<ParticleSystem> setup, SceneObject? parent = null)
    {
        var obj = new SceneObject("Effect");
        // Kept inactive while it is set up: a component added to an active object would be
        // enabled, and could start playing, before setup has run.
        obj.SetActive(false);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform);
        var ps = obj.AddComponent<ParticleSystem>();
        // Turns off steady emission so that bursts alone decide the counts; setup runs afterwards
        // and can set a rate again.
        ps.RateOverTime = 0f;
        setup(ps);
        obj.SetActive(true);
        return ps;
    }

    [Fact]
    public void Bursts_fire_at_their_times_and_a_cycle_that_does_not_loop_stops_emitting()
    {
        var ps = Make(p =>
        {
            p.Duration = 1f;
            p.Looping = false;
            p.Lifetime = 10f;
            p.Bursts = [new ParticleBurst(0f, 30), new ParticleBurst(0.51f, 20)];
        });

        _host.Step();
        Assert.Equal(30, ps.ParticleCount);
        // 25 frames make 0.50 s at most, short of the burst at 0.51 s. Two more pass it, and a
        // time between two frame ends keeps rounding from deciding the result.
        _host.Step(24);
        Assert.Equal(30, ps.ParticleCount);
        _host.Step(2);
        Assert.Equal(50, ps.ParticleCount);

        // Takes the system past its one-second cycle. The particles live 10 s, so it stops playing
        // but stays alive with all 50.
        _host.RunSeconds(1f);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Assert.Equal(50, ps.ParticleCount);
        Assert.Equal(50, ps.Particles.Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_one_shot_leaves_the_draw_list_only_when_it_disables_itself_when_done(bool disableWhenDone)
    {
        var ps = Make(p =>
        {
            p.Duration = 0.2f;
            p.Looping = false;
            p.Lifetime = 1f;
            p.Bursts = [new ParticleBurst(0f, 5)];
            p.DisableWhenDone = disableWhenDone;
        });

        // The 0.2 s cycle is over but the particles live for 1 s, so the system has to remain
        // enabled and drawn in both cases.
        _host.RunSeconds(0.5f);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.Enabled);
        Assert.Contains(ps, RenderRegistry.ParticleSystems.AsSpan().ToArray());

        // About 1.2 s in, the last particle is gone. Only now may DisableWhenDone clear Enabled,
        // which also takes the system off the draw list.
        _host.RunSeconds(0.7f);
        Assert.False(ps.IsAlive);
        Assert.Equal(!disableWhenDone, ps.Enabled);
        Assert.Equal(!disableWhenDone, RenderRegistry.ParticleSystems.AsSpan().Contains(ps));

        // When the system has already disabled itself the first line changes nothing. Enabling
        // starts a new cycle in both cases, so the burst of 5 fires again.
        ps.Enabled = false;
        ps.Enabled = true;
        _host.Step();
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void A_looping_system_repeats_its_bursts_every_cycle_and_rate_adds_steadily()
    {
        var bursts = Make(p =>
        {
            p.Duration = 0.5f;
            p.Lifetime = 10f;
            p.Bursts = [new ParticleBurst(0f, 10)];
        });
        var rate = Make(p =>
        {
            p.Duration = 10f;
            p.Lifetime = 10f;
            p.RateOverTime = 50f;
        });

        _host.RunSeconds(1.2f);

        // Cycles begin at 0, 0.5 and 1.0 s, giving three bursts of 10. The other system emits 50 x
        // 1.2 = 60, and none die, as they live 10 s.
        Assert.Equal(30, bursts.ParticleCount);
        Assert.Equal(60, rate.ParticleCount);
        Assert.True(bursts.IsPlaying);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_fade_towards_the_end_colour()
    {
        var ps = Make(p =>
        {
            p.Duration = 1f;
            p.Looping = false;
            p.Lifetime = 0.4f;
            p.StartSpeed = 0f;
            p.StartColor = new Color(1f, 0f, 0f, 1f);
            p.EndColor = new Color(0f, 0f, 1f, 0f);
            p.Bursts = [new ParticleBurst(0f, 20)];
        });

        _host.Step();
        // Ten frames after birth the age is 0.2 of 0.4 s, half way, so red and alpha have fallen
        // from 1 to 0.5 and blue has risen from 0 to 0.5.
        _host.RunSeconds(0.2f);
        Assert.Equal(20, ps.ParticleCount);
        var c = ps.Particles[0].Color;
        Assert.Equal(0.5f, c.R, 3);
        Assert.Equal(0.5f, c.B, 3);
        Assert.Equal(0.5f, c.A, 3);

        _host.RunSeconds(0.3f);
        Assert.Equal(0, ps.ParticleCount);
        // The particles are dead by now, but the system counts as alive until its one-second cycle
        // has ended as well.
        _host.RunSeconds(0.6f);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Gravity_pulls_particles_down_in_world_space()
    {
        var ps = Make(p =>
        {
            p.Lifetime = 10f;
            p.StartSpeed = 0f;
            p.ShapeRadius = 0f;
            p.GravityModifier = 1f;
            p.Bursts = [new ParticleBurst(0f, 1)];
        });
        // Set after activation but before the first step, so the particle is still born at height
        // 10.
        ps.Transform.Position = new Vector3(0f, 10f, 0f);

        // One step to emit and 50 to fall, which is one second: speed 9.81 and a drop near 4.9.
        // The range on the height leaves room for the error of stepwise integration.
        _host.Step(51);

        var p = ps.Particles[0];
        Assert.Equal(-9.81f, p.Velocity.Y, 2);
        Assert.InRange(p.Position.Y, 10f - 5.2f, 10f - 4.8f);
        Assert.Equal(0f, p.Position.X);
    }

    [Fact]
    public void Deactivating_and_reactivating_restarts_the_system_even_below_an_inactive_parent()
    {
        var finish = new SceneObject("Finish");
        var ps = Make(p =>
        {
            p.Duration = 1f;
            p.Looping = false;
            p.Lifetime = 10f;
            p.Bursts = [new ParticleBurst(0f, 12)];
        }, finish);
        _host.RunSeconds(2f);
        Assert.False(ps.IsPlaying);
        Assert.Equal(12, ps.ParticleCount);

        // Deactivating removes the particles at once, without a step, and activating begins the
        // finished one-shot anew.
        ps.Owner.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0, RenderRegistry.ParticleSystems.Count);
        ps.Owner.SetActive(true);
        _host.Step();

        Assert.True(ps.IsPlaying);
        Assert.Equal(12, ps.ParticleCount);
        Assert.Same(ps, RenderRegistry.ParticleSystems[0]);

        finish.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        // Toggled while the parent is inactive, so the system cannot start yet. It has to start
        // when the parent comes back, with one burst of 12 and not two.
        ps.Owner.SetActive(false);
        ps.Owner.SetActive(true);
        finish.SetActive(true);
        _host.Step();
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_Clear_removes_particles_and_Play_starts_a_new_cycle()
    {
        var ps = Make(p =>
        {
            p.PlayOnEnable = false;
            p.Lifetime = 10f;
            p.Bursts = [new ParticleBurst(0f, 5)];
        });
        _host.Step();
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        _host.Step();
        ps.Stop();
        // 300 frames are 6 s, less than the 10 s lifetime, so the 5 particles outlast the stop.
        _host.Step(300);
        Assert.Equal(5, ps.ParticleCount);

        ps.Clear();
        ps.Play();
        _host.Step();
        // Without Clear the new burst would bring the count to 10.
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Emission_shapes_hold_and_the_same_seed_gives_the_same_particles()
    {
        Vector3[] Run(EmitShape shape)
        {
            var ps = Make(p =>
            {
                p.Shape = shape;
                p.ShapeRadius = 2f;
                p.ConeAngle = 30f;
                p.StartSpeed = 1f;
                p.Lifetime = 10f;
                p.Bursts = [new ParticleBurst(0f, 200)];
            });
            // Turns the cone's axis to point up, which is why the directions are compared with
            // UnitY below.
            ps.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
            _host.Step();
            // Positions go to even indices and velocities to odd ones, so the loops below start at
            // 1 for directions and at 0 for positions.
            var result = new Vector3[ps.ParticleCount * 2];
            for (var i = 0; i < ps.ParticleCount; i++)
            {
                result[2 * i] = ps.Particles[i].Position;
                result[2 * i + 1] = ps.Particles[i].Velocity;
            }
            return result;
        }

        var cone = Run(EmitShape.Cone);
        // A direction within 30 degrees of the axis has a dot product of at least cos 30°, about
        // 0.866; the small margin absorbs float error.
        var cosLimit = MathF.Cos(30f * MathF.PI / 180f) - 1e-4f;
        for (var i = 1; i < cone.Length; i += 2)
            Assert.True(Vector3.Dot(Vector3.Normalize(cone[i]), Vector3.UnitY) >= cosLimit, $"direction {cone[i]} leaves the upward cone");

        var sphere = Run(EmitShape.Sphere);
        for (var i = 0; i < sphere.Length; i += 2)
            Assert.True(sphere[i].Length() <= 2f + 0.05f, $"position {sphere[i]} is outside the sphere");

        _host.Dispose();
        // A new host resets the engine state. The cone was the first system made in the old host
        // and is again the first here, so the two runs must match exactly, without tolerance.
        _host = new TestHost(frameTime: 0.02f);
        Assert.Equal(cone, Run(EmitShape.Cone));
    }
}
