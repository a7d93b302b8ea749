/*
 * Checks the life of particles from birth to death: emission by rate and bursts, capacity,
 * movement, blending over the lifetime, and the Stopped event. Each test sets up a system through
 * Emitter, advances the host by whole frames, and compares counts or particle state with values
 * worked out by hand. A frame is 0.1 s of game time, and the expected numbers rest on that. A
 * system starts playing when it is added, so settings have to be made in the configure callback.
 */
using System.Numerics;
using OrbitBastion.Engine.Rendering;

namespace OrbitBastion.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The defaults of a 100 s life and no speed keep particles alive and in place, so a test sees
    /// only the effect it sets up. The callback runs last and can override them.
    /// </summary>
    private static ParticleSystem Emitter(HeadlessHost host, Action<ParticleSystem> configure)
    {
        return host.Engine.CreateObject("Emitter").AddComponent<ParticleSystem>(p =>
        {
            p.StartLifetime = 100f;
            p.StartSpeed = 0f;
            configure(p);
        });
    }

    [Fact]
    public void Emission_follows_the_rate_and_bursts_fire_on_play_and_at_their_time()
    {
        using HeadlessHost host = TestEngine.Create();
        ParticleSystem system = Emitter(host, p =>
        {
            p.EmissionRate = 10f;
            p.Bursts.Add(new ParticleBurst(0.45f, 7));
            p.Bursts.Add(new ParticleBurst(0f, 5));
        });

        // The burst at time 0 has fired before any frame is run.
        Assert.Equal(5, system.ParticleCount);
        host.Engine.Frames(4);
        // Ten per second is one birth per 0.1 s frame. The fifth frame goes from 0.4 to 0.5 s,
        // passes 0.45, and adds the burst of 7.
        Assert.Equal(5 + 4, system.ParticleCount);
        host.Engine.Frames(1);
        Assert.Equal(5 + 5 + 7, system.ParticleCount);
    }

    [Fact]
    public void Stopped_is_raised_once_when_the_last_particle_is_gone_and_nothing_more_is_emitted()
    {
        using HeadlessHost host = TestEngine.Create();
        ParticleSystem burst = Emitter(host, p =>
        {
            p.Looping = false;
            p.Duration = 0.05f;
            p.EmissionRate = 0f;
            p.StartLifetime = new FloatRange(0.1f, 0.3f);
            p.Bursts.Add(new ParticleBurst(0f, 6));
        });
        int stopped = 0;
        burst.Stopped += () => stopped++;

        // Six seconds, far beyond the 0.05 s cycle plus the longest life of 0.3 s, so a second
        // event would have had time to show.
        host.Engine.Frames(60);
        Assert.Equal(1, stopped);
        Assert.False(burst.IsAlive);

        // Played again, it stops again; clearing a dead system says nothing, clearing a live one does.
        burst.Play();
        host.Engine.Frames(60);
        burst.Clear();
        // Two in all: one for each time the system died out, and none for the Clear that followed.
        Assert.Equal(2, stopped);
        burst.Play();
        burst.Stop(clear: true);
        // No frame is run in between, so clearing live particles raises the event at once.
        Assert.Equal(3, stopped);

        // A stop that leaves particles alive waits for the last of them.
        burst.Play();
        burst.Stop();
        Assert.Equal(3, stopped);
        host.Engine.Frames(60);
        Assert.Equal(4, stopped);
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_again_each_cycle_and_a_single_cycle_stops_emitting()
    {
        using HeadlessHost host = TestEngine.Create();
        ParticleSystem looping = Emitter(host, p =>
        {
            p.EmissionRate = 0f;
            p.Duration = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
        });
        ParticleSystem once = Emitter(host, p =>
        {
            p.EmissionRate = 10f;
            p.Duration = 1f;
            p.Looping = false;
            p.StartLifetime = 0.5f;
        });

        // In 2.5 s the looping system starts cycles at 0, 1 and 2 s, giving 3 x 3 = 9 particles
        // that all still live. The other stops emitting at 1 s, and its last particles are gone by
        // about 1.5 s.
        host.Engine.Frames(25);

        Assert.Equal(9, looping.ParticleCount);
        Assert.False(once.IsPlaying);
        Assert.False(once.IsAlive);
        Assert.Equal(0, once.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_life_and_the_system_stays_alive_until_the_last_one_goes()
    {
        using HeadlessHost host = TestEngine.Create();
        ParticleSystem system = Emitter(host, p =>
        {
            p.EmissionRate = 10f;
            // Placed between two frame times, so rounding in the added-up age cannot move a death
            // to another frame.
            p.StartLifetime = 0.55f;
        });

        host.Engine.Frames(20);
        // Steady state: one birth per frame, each seen at ages 0 to 0.5 s before it dies.
        Assert.Equal(6, system.ParticleCount);

        system.Stop();
        Assert.True(system.IsAlive);
        // Six frames are 0.6 s, which outlasts even a particle born just before the stop.
        host.Engine.Frames(6);
        Assert.False(system.IsAlive);

        system.Play();
        host.Engine.Frames(3);
        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void Births_beyond_the_capacity_are_dropped()
    {
        using HeadlessHost host = TestEngine.Create();
        ParticleSystem system = Emitter(host, p =>
        {
            p.MaxParticles = 8;
            p.EmissionRate = 100f;
        });
        // Fills all 8 places at once; the roughly 10 births due in each later frame then find no
        // room.
        system.Emit(50);

        host.Engine.Frames(5);

        Assert.Equal(8, system.ParticleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_while_local_ones_move_with_it()
    {
        using HeadlessHost host = TestEngine.Create();
        ParticleSystem local = Emitter(host, p => p.EmissionRate = 0f);
        ParticleSystem world = Emitter(host, p =>
        {
            p.EmissionRate = 0f;
            p.SimulationSpace = SimulationSpace.World;
        });
        // Both are born at the origin with no speed, so any later difference comes from moving the
        // emitters.
        local.Emit(1);
        world.Emit(1);

        local.SceneObject.Position = new Vector3(3f, 4f, 0f);
        world.SceneObject.Position = new Vector3(3f, 4f, 0f);
        host.Engine.Frames(2);

        // Local particles are stored relative to the emitter, and WorldPosition adds its movement;
        // world ones are already in world coordinates.
        Assert.Equal(new Vector2(3f, 4f), local.WorldPosition(local.Particles[0]));
        Assert.Equal(Vector2.Zero, world.WorldPosition(world.Particles[0]));
    }

    [Fact]
    public void Gravity_pulls_down_in_the_world_even_when_the_emitter_is_turned()
    {
        using HeadlessHost host = TestEngine.Create();
        ParticleSystem system = Emitter(host, p =>
        {
            p.EmissionRate = 0f;
            p.Gravity = new Vector2(0f, -10f);
        });
        // Particles are local by default, so gravity has to be turned into the emitter's axes.
        // Without that, this quarter turn would make the particle fall along x instead of y.
        system.SceneObject.Transform.Rotation = 90f;
        system.Emit(1);

        host.Engine.Frames(10);

        Vector2 fallen = system.WorldPosition(system.Particles[0]);
        Assert.Equal(0f, fallen.X, 3);
        // Ten steps of 0.1 s, each adding 1 unit/s before moving: 0.1 + 0.2 + … + 1.0 units.
        Assert.Equal(-5.5f, fallen.Y, 3);
    }

    [Fact]
    public void A_cone_sends_particles_along_the_emitter_up_axis_within_its_half_angle()
    {
        using HeadlessHost host = TestEngine.Create();
        ParticleSystem system = Emitter(host, p =>
        {
            p.EmissionRate = 0f;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 20f;
            p.StartSpeed = new FloatRange(1f, 2f);
            // In world space the velocities are in world axes, so the angle from +x measured below
            // is the angle from the cone's axis.
            p.SimulationSpace = SimulationSpace.World;
        });
        system.SceneObject.Transform.Rotation = -90f; // up now points along +x
        system.Emit(200);

        float widest = 0f;
        foreach (Particle particle in system.Particles)
        {
            float speed = particle.Velocity.Length();
            Assert.InRange(speed, 1f, 2f);
            float degrees = MathF.Abs(MathF.Atan2(particle.Velocity.Y, particle.Velocity.X)) * 180f / MathF.PI;
            // The extra 0.01 leaves room for rounding in the conversion to degrees.
            Assert.InRange(degrees, 0f, 20.01f);
            widest = MathF.Max(widest, degrees);
        }

        // The spread is used, not collapsed onto the axis.
        Assert.True(widest > 15f, $"widest {widest}");
    }

    [Fact]
    public void Size_and_colour_blend_over_the_life_and_the_birth_colour_lies_between_its_two_ends()
    {
        using HeadlessHost host = TestEngine.Create();
        ParticleSystem system = Emitter(host, p =>
        {
            p.EmissionRate = 0f;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.SizeOverLifetime = (1f, 0f);
            p.StartColor = new Mathematics.Color(1f, 0f, 0f);
            p.StartColorAlt = new Mathematics.Color(0f, 0f, 1f);
            p.ColorOverLifetime = (Mathematics.Color.White, Mathematics.Color.White.WithAlpha(0f));
        });
        system.Emit(1);

        // Half of the 1 s life: size is 2 x 0.5 = 1, and alpha is halfway from 1 to 0.
        host.Engine.Frames(5);

        Particle particle = system.Particles[0];
        Assert.Equal(1f, system.CurrentSize(particle), 4);
        Mathematics.Color color = system.CurrentColor(particle);
        Assert.Equal(0.5f, color.A, 4);
        // A blend of red and blue at any share t has R = 1 - t and B = t, so the sum is 1 without
        // knowing the random t.
        Assert.Equal(1f, particle.StartColor.R + particle.StartColor.B, 4);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each run has its own host with the same seed. Positions are copied into an array because
        // the host is disposed before the two results are compared.
        Vector2[] Run()
        {
            using HeadlessHost host = TestEngine.Create(seed: 77);
            ParticleSystem system = Emitter(host, p =>
            {
                p.ShapeRadius = 1f;
                p.StartSpeed = new FloatRange(0.5f, 3f);
            });
            system.Emit(20);
            host.Engine.Frames(3);
            return [.. system.Particles.ToArray().Select(p => p.Position)];
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_hidden_emitter_does_not_simulate_and_is_not_drawn()
    {
        using HeadlessHost host = TestEngine.Create();
        ParticleSystem system = Emitter(host, p => p.EmissionRate = 10f);
        host.Engine.Frames(2);
        // Noted rather than worked out, as the test only asks that hiding freezes the count.
        int before = system.ParticleCount;

        system.SceneObject.SetActive(false);
        host.Engine.Frames(5);

        Assert.Equal(before, system.ParticleCount);
        var shown = new List<Renderer>();
        host.Engine.Rendering.CollectInDrawOrder(shown);
        Assert.DoesNotContain(system, shown);
    }

    /// <summary>
    /// The burst and the Emit call ask for 50 each, so density 0.3 leaves 15 + 15 = 30 of 100.
    /// </summary>
    [Theory]
    [InlineData(1f, 100)]
    [InlineData(0.3f, 30)]
    [InlineData(0f, 0)]
    public void A_lower_particle_density_keeps_that_share_of_bursts_emits_and_the_steady_rate(float density, int bursts)
    {
        using HeadlessHost host = TestEngine.Create();
        // Set before the systems are made, because the burst at time 0 fires while its system is
        // being added.
        host.Engine.Rendering.ParticleDensity = density;
        ParticleSystem burst = Emitter(host, p =>
        {
            p.EmissionRate = 0f;
            p.Looping = false;
            p.MaxParticles = 500;
            p.Bursts.Add(new ParticleBurst(0f, 50));
        });
        burst.Emit(50);
        ParticleSystem rate = Emitter(host, p =>
        {
            p.EmissionRate = 60f;
            p.MaxParticles = 500;
        });

        host.Engine.Frames(10);

        // One fewer is accepted, as a share such as 50 x 0.3 may come out just under a whole
        // number in floating point.
        Assert.InRange(burst.ParticleCount, bursts - 1, bursts);
        // After ten frames this is about 60, 18 or 0 births for the three densities. None has died
        // yet, and the 1.5 either way allows for a fraction still waiting to become a particle.
        float steady = 60f * (float)host.Engine.Time.Game.Time * density;
        Assert.InRange(rate.ParticleCount, steady - 1.5f, steady + 1.5f);
    }
}
