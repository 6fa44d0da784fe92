/*
 * Exercises ParticleEmitter through whole worlds: bursts, rates, gravity, the throwing cone, the
 * pool limit, presets and replay. Most tests call Make for a world and a configured emitter, start
 * it with Play, advance time with world.Step and read the live particles back through Particles
 * and AliveCount. The counts of steps rest on 60 steps making one second. Each test builds its own
 * world, so none depends on another.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Doorbound;
using Doorbound.Engine;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Particles;

namespace Doorbound.Tests.Parts;

public class ParticleTests
{
    /// <summary>
    /// Builds the emitter on an object at (1, 2, 3) unless told otherwise. The setup callback runs
    /// after the emitter is added but before the one world step, so its settings are in place by
    /// then. Nothing is emitted here: the caller must call Play.
    /// </summary>
    private static (World world, ParticleEmitter emitter) Make(Action<ParticleEmitter> setup, Vec3? at = null, Quat? rotation = null)
    {
        var world = GameWorld.Create();
        var o = world.CreateObject("Sparks");
        o.Position = at ?? new Vec3(1, 2, 3);
        o.Rotation = rotation ?? Quat.Identity;
        var e = o.Add<ParticleEmitter>();
        setup(e);
        world.Step();
        return (world, e);
    }

    [Fact]
    public void A_burst_emits_the_asked_number_at_the_emitter()
    {
        var (_, e) = Make(e => e.burstCount = 40);
        Assert.False(e.IsPlaying);
        e.Play();
        Assert.True(e.IsPlaying);
        Assert.Equal(40, e.Particles.Length);
        foreach (var p in e.Particles) Assert.Equal(new Vec3(1, 2, 3), p.Position);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_expire_after_their_lifetime()
    {
        // With no start speed the fall is gravity alone: 30 steps are 0.5 s, giving 0.5 * 9.81 *
        // 0.25 = 1.23 units down and about -4.9 units per second. The 31 steps after that carry
        // the age just past the 1 s lifetime.
        var (world, e) = Make(e => { e.burstCount = 25; e.startSpeed = 0; e.gravity = 9.81f; e.lifetime = 1f; });
        e.Play();
        world.Step(30);
        Assert.Equal(25, e.AliveCount);
        foreach (var p in e.Particles)
        {
            Assert.True(p.Position.Y < 2f - 1f, $"{p.Position.Y} has not fallen");
            Assert.True(p.Velocity.Y < -4f);
        }
        world.Step(31);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(30f, 90f)]  // the emitter turned on its side throws sideways
    public void Particles_leave_within_the_cone_around_the_emitters_up(float cone, float roll)
    {
        var turn = Quat.Euler(0, 0, roll);
        var (_, e) = Make(e => { e.burstCount = 200; e.coneAngle = cone; e.startSpeed = 3; }, rotation: turn);
        e.Play();
        var axis = turn * Vec3.Up;
        float widest = 0f;
        foreach (var p in e.Particles)
        {
            Assert.Equal(3f, p.Velocity.Length, 3);
            // The clamp keeps a dot product that rounds to just over 1 from turning Acos into NaN.
            // Near 1 a tiny rounding error is already hundredths of a degree, hence the 0.1 degree
            // of slack.
            float angle = MathF.Acos(Scalar.Clamp(Vec3.Dot(p.Velocity.Normalized, axis), -1f, 1f)) * Scalar.Rad2Deg;
            Assert.True(angle <= cone + 0.1f, $"{angle} outside a {cone} degree cone");
            widest = MathF.Max(widest, angle);
        }
        Assert.True(widest >= cone * 0.8f, $"the particles bunch at the axis (widest {widest})");
    }

    [Fact]
    public void A_burst_beyond_the_pool_is_cut_to_its_size()
    {
        // The first Play already fills the 20 places out of 50 asked for; the second finds no room
        // and must neither grow the pool nor throw.
        var (_, e) = Make(e => { e.burstCount = 50; e.maxParticles = 20; });
        e.Play();
        e.Play();
        Assert.Equal(20, e.AliveCount);
    }

    [Fact]
    public void A_rate_emits_per_second_for_its_duration()
    {
        // The 10 s lifetime outlasts the test, so AliveCount equals the number emitted: 30 per
        // second for 1 s, or 29 if rounding drops the last. Half a second later the count is
        // unchanged, and the emitter still counts as playing because particles live on.
        var (world, e) = Make(e => { e.burstCount = 0; e.rate = 30; e.duration = 1; e.lifetime = 10; });
        e.Play();
        world.Step(60);
        Assert.InRange(e.AliveCount, 29, 30);
        world.Step(30);
        Assert.InRange(e.AliveCount, 29, 30);
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_emission_and_the_live_particles_finish_their_lives()
    {
        var (world, e) = Make(e => { e.burstCount = 5; e.rate = 60; e.lifetime = 0.5f; });
        e.Play();
        world.Step(10);
        // Stop clears IsPlaying at once, even with particles alive. The 31 steps that follow last
        // 0.517 s, longer than the 0.5 s lifetime, so even the youngest particle is gone.
        e.Stop();
        Assert.False(e.IsPlaying);
        int alive = e.AliveCount;
        world.Step();
        Assert.True(e.AliveCount <= alive && e.AliveCount > 0);
        world.Step(30);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void Confetti_is_many_colours_spinning_falling_and_fading_out()
    {
        var (world, e) = Make(e => e.preset = "confetti");
        e.Play();
        Assert.Equal(120, e.AliveCount);
        Assert.True(e.Particles.ToArray().Select(p => p.StartColor).Distinct().Count() >= 6);

        // ToArray takes a copy; the span itself would show the particles after the step and hide
        // the turn. Comparing by index needs every particle to keep its place over this one step.
        var before = e.Particles.ToArray();
        world.Step();
        var after = e.Particles.ToArray();
        Assert.All(Enumerable.Range(0, after.Length), i => Assert.True(Quat.Angle(before[i].Rotation, after[i].Rotation) > 1f));

        world.Step(150); // 2.5 s: past the top of the throw, coming down
        Assert.True(e.Particles.ToArray().Average(p => p.Velocity.Y) < 0f);
        world.Step(80); // 3.85 s of 4: nearly transparent
        Assert.All(e.Particles.ToArray(), p => Assert.True(p.Color.A < 0.2f));
        world.Step(10);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void An_unknown_preset_warns_with_the_emitter_and_the_name()
    {
        var world2 = new World();
        var o = world2.CreateObject("Party");
        // The preset is set before the emitter joins the object, so the warning must be there
        // without any Play.
        var e = new ParticleEmitter { preset = "fireworks" };
        o.Add(e);
        var line = Assert.Single(world2.LogCapture!.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("/Party", line.Message);
        Assert.Contains("\"fireworks\"", line.Message);
        Assert.Equal(30, e.burstCount);
        e.Play(); // the same name again: no second line
        Assert.Single(world2.LogCapture!.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Playing_again_reuses_the_particles_of_the_first_play()
    {
        // The bytes a frame allocates are measured by the parts benchmark; here the pool itself is pinned: a
        // second play throws its burst into the same particles instead of a new set.
        var (world, e) = Make(e => e.preset = "confetti");
        e.Play();
        // Keeps a reference to the place of the first particle, not a copy of it. It follows that
        // memory if the garbage collector moves it and keeps it alive, so AreSame can only hold if
        // the second play uses the same storage.
        ref Particle first = ref MemoryMarshal.GetReference(e.Particles);
        world.Step(300);
        Assert.Equal(0, e.AliveCount);

        e.Play();
        world.Step(120);

        Assert.True(e.AliveCount > 0);
        Assert.True(Unsafe.AreSame(ref first, ref MemoryMarshal.GetReference(e.Particles)), "the second play made a new pool");
    }
}
