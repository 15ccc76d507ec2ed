/*
 * Checks how a particle system emits, moves, ages and stops, by stepping a small world frame by
 * frame and reading the live particles back. A test opens a TestWorld first, because scene objects
 * are made without naming a world, then builds systems through Emitter or from a template, plays
 * them and calls Step. Expected numbers come from counting frames at 60 a second, so Step(30) is
 * half a second. Emitter sets the speed to zero, so particles stay put unless a test gives them
 * speed or gravity or moves the emitter. Time.TimeScale is static, so the test that changes it
 * sets it back to 1.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class ParticleTests
{
    /// <summary>
    /// The lifetime of 5 seconds is 300 frames, longer than the tests that keep it run, so a
    /// falling particle count in a test comes from a lifetime it set itself. The position is set in
    /// world space after parenting, so a parent's pose does not shift it.
    /// </summary>
    private static ParticleSystem Emitter(Vector3? position = null, string name = "emitter", Transform? parent = null)
    {
        var system = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        system.Transform.Position = position ?? Vector3.Zero;
        system.Speed = 0f;
        system.Lifetime = 5f;
        return system;
    }

    /// <summary>
    /// Gives degrees. The up vector must have unit length and the offset must not be zero, or
    /// normalizing it gives NaN. Rounding can push the dot product just past 1, where Acos would
    /// also give NaN, hence the clamp.
    /// </summary>
    private static float AngleFromUp(Vector3 offset, Vector3 up)
        => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(offset), up), -1f, 1f)) * (180f / MathF.PI);

    /// <summary>
    /// The count is the smaller of burst and capacity: 300 into 256 gives 256, and 5 into 3 gives
    /// 3. No frame is stepped, so the particles must come from Play itself. A burst of 0 leaves the
    /// system not playing even straight after Play.
    /// </summary>
    [Theory]
    [InlineData(10, 256, 10)]
    [InlineData(0, 256, 0)]
    [InlineData(300, 256, 256)]
    [InlineData(5, 3, 3)]
    public void Play_emits_the_burst_at_once_up_to_the_capacity(int burst, int max, int expected)
    {
        using var t = new TestWorld();
        var system = Emitter();
        system.BurstCount = burst;
        system.MaxParticles = max;

        system.Play();

        Assert.Equal(expected, system.ParticleCount);
        Assert.Equal(expected, system.Particles.Length);
        Assert.Equal(expected > 0, system.IsPlaying);
    }

    [Fact]
    public void A_copy_made_into_the_world_holds_its_storage_before_its_first_burst()
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("trail");
        var emitter = template.AddComponent<ParticleSystem>();
        emitter.MaxParticles = 64;
        emitter.BurstCount = 10;
        emitter.Lifetime = 5f;
        // The first copy plays before anything is measured, so one-off costs such as compiling the
        // methods on first call are not charged to the second copy.
        var first = SceneObject.Instantiate(emitter);
        first.Play();
        var pooled = SceneObject.Instantiate(emitter);
        // Switching off and on again is what a pool does to an object, and the storage has to
        // survive it.
        pooled.SceneObject.SetActive(false);
        pooled.SceneObject.SetActive(true);

        // The counter covers this thread only, so work on other threads does not disturb it. Both
        // readings are taken before the asserts, which may allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        pooled.Play();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(10, pooled.ParticleCount);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// At 2 units a second, 30 frames take every particle 1 unit out, whatever its direction. That
    /// is why the test compares distances and not positions.
    /// </summary>
    [Fact]
    public void Particles_fly_at_their_speed_from_the_emitter()
    {
        using var t = new TestWorld();
        var origin = new Vector3(2f, 1f, -3f);
        var system = Emitter(origin);
        system.Speed = 2f;
        system.BurstCount = 20;
        system.Play();
        Assert.All(system.Particles.ToArray(), p => Assert.Equal(origin, p.Position));

        t.Step(30);

        Assert.All(system.Particles.ToArray(), p => Assert.Equal(1f, Vector3.Distance(origin, p.Position), 3));
    }

    [Fact]
    public void Particles_fall_with_gravity()
    {
        using var t = new TestWorld();
        var system = Emitter(new Vector3(0f, 10f, 0f));
        system.Gravity = new Vector3(0f, -10f, 0f);
        system.BurstCount = 3;
        system.Play();

        t.Step(60);

        // Half g t² after one second, give or take the integration step.
        Assert.All(system.Particles.ToArray(), p =>
        {
            // Sixty steps with the speed updated before the position fall 10 / 3600 × 1830 = 5.08;
            // updated after it, 10 / 3600 × 1770 = 4.92. The range admits either order.
            Assert.InRange(p.Position.Y, 10f - 5.2f, 10f - 4.9f);
            Assert.Equal(0f, p.Position.X, 4);
        });
    }

    /// <summary>
    /// Half a second is 30 frames: all eight live through frame 29 and die on frame 30. Playing
    /// ends in that same frame, not one later.
    /// </summary>
    [Fact]
    public void Particles_die_at_their_lifetime_and_the_system_stops_playing_after_the_last()
    {
        using var t = new TestWorld();
        var system = Emitter();
        system.Lifetime = 0.5f;
        system.BurstCount = 8;
        system.Play();

        t.Step(29);
        Assert.Equal(8, system.ParticleCount);
        Assert.True(system.IsPlaying);
        t.Step();
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.False(system.IsVisible);
    }

    /// <summary>
    /// Randomness only shortens a life: with 0.5, lives of 1 second fall between 0.5 and 1. So all
    /// 50 are alive at frame 29 (0.48 s), some but not all at frame 45 (0.75 s), and none at frame
    /// 60.
    /// </summary>
    [Fact]
    public void Random_lifetimes_stay_within_the_lifetime()
    {
        using var t = new TestWorld();
        var system = Emitter();
        system.Lifetime = 1f;
        system.LifetimeRandomness = 0.5f;
        system.BurstCount = 50;
        system.Play();

        t.Step(29);
        Assert.Equal(50, system.ParticleCount);
        t.Step(16);
        Assert.InRange(system.ParticleCount, 1, 49);
        t.Step(15);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Size_and_colour_change_over_a_particle_life()
    {
        using var t = new TestWorld();
        var system = Emitter();
        system.Lifetime = 1f;
        system.Size = 0.4f;
        system.SizeOverLifetime = 0f;
        system.StartColor = new Color(1f, 0f, 0f, 1f);
        system.EndColor = new Color(0f, 0f, 1f, 0f);
        system.BurstCount = 1;
        system.Play();
        Assert.Equal((0.4f, system.StartColor), (system.Particles[0].Size, system.Particles[0].Color));

        // Thirty frames are half of the one-second life, so each value should be midway: size from
        // 0.4 towards 0 gives 0.2, and red, blue and alpha each give 0.5.
        t.Step(30);

        var particle = system.Particles[0];
        Assert.Equal(0.2f, particle.Size, 3);
        Assert.Equal(0.5f, particle.Color.R, 3);
        Assert.Equal(0.5f, particle.Color.B, 3);
        Assert.Equal(0.5f, particle.Color.A, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_and_stop_reach_descendants_only_when_asked(bool withChildren)
    {
        using var t = new TestWorld();
        var root = Emitter();
        root.EmissionRate = 10f;
        root.Looping = true;
        var child = Emitter(name: "child", parent: root.Transform);
        // The grandchild hangs under an object without a particle system, so the walk down the
        // tree must not end at the first object that lacks one.
        var grandchild = Emitter(name: "grandchild", parent: new SceneObject("plain", child.Transform).Transform);
        child.EmissionRate = grandchild.EmissionRate = 10f;
        child.Looping = grandchild.Looping = true;

        root.Play(withChildren);
        Assert.True(root.IsPlaying);
        Assert.Equal(withChildren, child.IsPlaying);
        Assert.Equal(withChildren, grandchild.IsPlaying);
        // No frame has passed, so the emission rate has added nothing yet; the 10 are the burst a
        // system has when BurstCount is left alone.
        Assert.Equal(withChildren ? 10 : 0, grandchild.ParticleCount);

        // Starts the child in both cases. Without it the child would not be emitting when
        // withChildren is false, and the check after Stop could not tell a spared child from one
        // that never ran.
        child.Play(false);
        root.Stop(withChildren);
        Assert.False(root.IsEmitting);
        Assert.Equal(!withChildren, child.IsEmitting);
    }

    [Fact]
    public void Emission_runs_at_its_rate_for_its_duration_and_stop_lets_live_particles_finish()
    {
        using var t = new TestWorld();
        var system = Emitter();
        system.BurstCount = 0;
        system.EmissionRate = 30f;
        system.Duration = 1f;
        system.Lifetime = 2f;
        system.Play();

        t.Step(60);
        // A rate of 30 for one second should give 30, but adding up fractions of a particle each
        // frame may leave the last one just short, so 29 passes too.
        Assert.InRange(system.ParticleCount, 29, 30);
        Assert.False(system.IsEmitting);
        // At 90 frames the oldest particle is 1.5 seconds old, under its life of 2, so the count
        // may neither grow, as emission is over, nor shrink.
        t.Step(30);
        Assert.InRange(system.ParticleCount, 29, 30);

        system.Looping = true;
        system.Play();
        t.Step(90);
        Assert.True(system.IsEmitting);
        system.Stop();
        var countAtStop = system.ParticleCount;
        t.Step(10);
        Assert.InRange(system.ParticleCount, 1, countAtStop);
        // A particle born just before Stop has at most 2 seconds, or 120 frames, to live; the 5
        // more allow for rounding.
        t.StepUntil(() => !system.IsPlaying, maxFrames: 2 * 60 + 5);
    }

    /// <summary>
    /// A cycle of 0.5 seconds is 30 frames, so bursts of 4 come at the start, at frame 30 and at
    /// frame 60. The 5-second life keeps the earlier ones alive, which makes the count 4, 8 and 12.
    /// </summary>
    [Fact]
    public void A_looping_system_bursts_again_each_cycle()
    {
        using var t = new TestWorld();
        var system = Emitter();
        system.BurstCount = 4;
        system.Looping = true;
        system.Duration = 0.5f;
        system.Play();

        t.Step(29);
        Assert.Equal(4, system.ParticleCount);
        t.Step();
        Assert.Equal(8, system.ParticleCount);
        t.Step(30);
        Assert.Equal(12, system.ParticleCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles_and_emission()
    {
        using var t = new TestWorld();
        var system = Emitter();
        system.Speed = 3f;
        system.Lifetime = 0.5f;
        system.EmissionRate = 20f;
        system.BurstCount = 5;
        system.Play();
        t.Step(10);
        var before = system.Particles.ToArray();

        Time.TimeScale = 0f;
        // At normal speed 120 frames would be 2 seconds, four times the lifetime, so if time
        // leaked through, the first particles would be gone and not merely moved.
        t.Step(120);
        Assert.Equal(before, system.Particles.ToArray());
        Assert.True(system.IsPlaying);

        Time.TimeScale = 1f;
        t.Step();
        Assert.NotEqual(before[0].Position, system.Particles[0].Position);
    }

    /// <summary>
    /// Speed, lifetime, start position and steady emission are all varied, so a random draw taken
    /// outside the world's seed is likely to show as a difference. Each run closes its world before
    /// the next opens, and the arrays are compared particle by particle.
    /// </summary>
    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        static Particle[] Run(int seed)
        {
            using var t = new TestWorld(seed: seed);
            var system = Emitter();
            system.Speed = 4f;
            system.SpeedRandomness = 0.5f;
            system.LifetimeRandomness = 0.5f;
            system.ShapeRadius = 1f;
            system.EmissionRate = 30f;
            system.BurstCount = 20;
            system.Play();
            t.Step(45);
            return system.Particles.ToArray();
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void Among_many_systems_each_playing_one_is_advanced_once_a_frame_and_the_others_are_left_as_they_are()
    {
        using var t = new TestWorld();
        var systems = new List<ParticleSystem>();
        var parent = new SceneObject("Parent");
        for (var i = 0; i < 90; i++)
        {
            // Every other one under a parent, whose pose the step reads too.
            var system = Emitter(new Vector3(i, 0f, 0f), $"emitter {i}", i % 2 == 0 ? parent.Transform : null);
            system.BurstCount = 2;
            system.Speed = 1f;
            systems.Add(system);
            if (i % 3 != 0)
            {
                system.Play();
            }
        }

        t.Step(2);
        // Switches off every fifth system after two frames, whether it plays or not, so the list
        // being stepped holds running, idle and inactive systems side by side.
        for (var i = 0; i < systems.Count; i += 5)
        {
            systems[i].SceneObject.SetActive(false);
        }

        t.Step(4);
        for (var i = 0; i < systems.Count; i++)
        {
            var expected = i % 3 == 0 ? 0 : 2;
            // Number 5 played and was switched off, so its age stays at 2 frames; number 7 ran for
            // all 6; number 15 never played, and its empty list passes the age check. A system
            // stepped twice or skipped in a frame would show a wrong age.
            var frames = i % 5 == 0 ? 2 : 6;
            Assert.Equal(expected, systems[i].ParticleCount);
            Assert.All(systems[i].Particles.ToArray(), p => Assert.Equal(frames * TestWorld.Frame, p.Age, 4));
        }
    }

    /// <summary>
    /// Angles are in degrees from the emitter's up. A circle is flat, so its directions lie at
    /// exactly 90, while a cone of 25 may fill everything from 0 to 25.
    /// </summary>
    [Theory]
    [InlineData(ParticleShape.Hemisphere, 0f, 90f)]
    [InlineData(ParticleShape.Cone, 0f, 25f)]
    [InlineData(ParticleShape.Circle, 90f, 90f)]
    public void The_shape_bounds_the_directions_around_the_emitter_up(ParticleShape shape, float minAngle, float maxAngle)
    {
        using var t = new TestWorld();
        var system = Emitter(new Vector3(1f, 2f, 3f));
        // Tilts the emitter so that its up differs from the world's; directions built around the
        // world's up would then fall outside the bounds.
        system.Transform.Rotation = MathUtil.Euler(90f, 30f, 0f);
        system.Shape = shape;
        system.ConeAngle = 25f;
        system.Speed = 1f;
        system.BurstCount = 200;
        system.Play();
        // The particles need to leave the emitter before their direction can be measured: six
        // frames at 1 unit a second carry them 0.1 out.
        t.Step(6);

        var up = system.Transform.Up;
        var origin = system.Transform.Position;
        Assert.All(system.Particles.ToArray(), p => Assert.InRange(AngleFromUp(p.Position - origin, up), minAngle - 0.1f, maxAngle + 0.1f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Local_space_particles_follow_the_emitter_and_world_space_ones_stay(bool worldSpace)
    {
        using var t = new TestWorld();
        var system = Emitter();
        system.SimulateInWorldSpace = worldSpace;
        system.BurstCount = 1;
        system.Play();
        t.Step();

        system.Transform.Position = new Vector3(5f, 0f, 0f);
        // The second step is what carries local particles along, as they take the emitter's pose
        // when stepped and not when it moves.
        t.Step();

        Assert.Equal(worldSpace ? Vector3.Zero : new Vector3(5f, 0f, 0f), system.Particles[0].Position);
    }

    [Fact]
    public void Local_space_particles_keep_the_pose_of_their_last_step_until_the_next_one_and_new_ones_take_the_emitter_now()
    {
        using var t = new TestWorld();
        var system = Emitter(new Vector3(1f, 0f, 0f));
        system.SimulateInWorldSpace = false;
        system.BurstCount = 1;
        system.Play();
        t.Step(2);

        system.Transform.Position = new Vector3(5f, 0f, 0f);
        // New particles go behind the live ones, so index 0 is the old one, still at the last
        // stepped pose, and index 1 the new one, at the emitter's present pose.
        system.Emit(1);
        Assert.Equal(new Vector3(1f, 0f, 0f), system.Particles[0].Position);
        Assert.Equal(new Vector3(5f, 0f, 0f), system.Particles[1].Position);

        t.Step();
        Assert.All(system.Particles.ToArray(), p => Assert.Equal(new Vector3(5f, 0f, 0f), p.Position));
    }

    [Fact]
    public void A_copied_template_that_plays_on_awake_starts_at_once_and_the_template_cannot_play()
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("confetti");
        var source = template.AddComponent<ParticleSystem>();
        source.PlayOnAwake = true;
        source.BurstCount = 12;
        source.Lifetime = 0.25f;

        // The settings are made on the template, which does not start playing itself, so the copy
        // already has them all when it wakes and bursts before any frame is stepped.
        var copy = SceneObject.Instantiate(template).GetComponent<ParticleSystem>()!;

        Assert.Equal(12, copy.ParticleCount);
        Assert.True(copy.IsVisible);
        Assert.Equal(0, source.ParticleCount);
        var error = Assert.Throws<InvalidOperationException>(() => source.Play());
        Assert.Contains("confetti", error.Message);
        // A life of 0.25 seconds is 15 frames, which leaves one frame for rounding.
        t.StepUntil(() => !copy.IsPlaying, maxFrames: 16);
    }

    [Fact]
    public void A_system_on_an_inactive_object_waits_and_a_destroyed_one_stops()
    {
        using var t = new TestWorld();
        var system = Emitter();
        system.Lifetime = 0.5f;
        system.BurstCount = 3;
        system.Play();
        system.SceneObject.SetActive(false);
        // Sixty frames are twice the lifetime, so three survivors mean that no time passed for
        // them.
        t.Step(60);
        Assert.Equal(3, system.ParticleCount);
        Assert.False(system.IsVisible);

        system.SceneObject.SetActive(true);
        SceneObject.Destroy(system.SceneObject);
        t.Step();
        Assert.False(system.IsPlaying);
        Assert.Empty(RenderView.Of(t.World).ParticleSystems);
    }

    [Fact]
    public void A_system_that_fell_idle_runs_again_from_its_next_burst_and_one_moved_or_switched_off_goes_on_where_it_was()
    {
        using var t = new TestWorld();
        var idle = Emitter(name: "idle");
        idle.Lifetime = 0.1f;
        idle.BurstCount = 3;
        idle.Play();
        // The order matters: the doomed system starts before the moved one, so that destroying it
        // makes the last one change places.
        var doomed = Emitter(name: "doomed");
        doomed.BurstCount = 3;
        doomed.Play();
        var moved = Emitter(name: "moved");
        moved.Speed = 1f;
        moved.BurstCount = 1;
        moved.Play();
        // A life of 0.1 seconds is 6 frames, so after 12 the idle system has lost its particles
        // and stopped.
        t.Step(12);
        Assert.False(idle.IsPlaying);

        // The last system takes the destroyed one's place in the list.
        SceneObject.Destroy(doomed.SceneObject);
        t.Step();
        var movedAge = moved.Particles[0].Age;
        // Emit alone, without Play, must bring the idle system back to being stepped; an age of 3
        // frames shows that it was, once per frame.
        idle.Emit(2);
        t.Step(3);

        Assert.Equal(2, idle.ParticleCount);
        Assert.All(idle.Particles.ToArray(), p => Assert.Equal(3f * TestWorld.Frame, p.Age, 4));
        Assert.Equal(movedAge + (3f * TestWorld.Frame), moved.Particles[0].Age, 4);

        // Switched off, a system's particles wait; switched on again, they go on from there.
        moved.SceneObject.SetActive(false);
        t.Step(10);
        moved.SceneObject.SetActive(true);
        t.Step(2);
        // Three frames before the switch and two after make 5; had the 10 frames switched off
        // counted, it would be 15.
        Assert.Equal(movedAge + (5f * TestWorld.Frame), moved.Particles[0].Age, 4);
    }

    [Theory]
    [InlineData("Lifetime")]
    [InlineData("MaxParticles")]
    [InlineData("Duration")]
    public void Unplayable_settings_are_refused_by_name_and_only_logged_when_playing_on_awake(string setting)
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("sparks");
        var source = template.AddComponent<ParticleSystem>();
        source.Looping = true;
        // Only one setting is spoiled per case, so the message can name no other. The strings must
        // match the property names, as they are looked for in the log and in the exception.
        switch (setting)
        {
            case "Lifetime":
                source.Lifetime = 0f;
                break;
            case "MaxParticles":
                source.MaxParticles = 0;
                break;
            case "Duration":
                source.Duration = 0f;
                break;
        }

        source.PlayOnAwake = true;
        // Waking with a bad setting must not throw out of Instantiate: the copy is made, the error
        // is logged under the object's name and the system stays stopped. A direct Play on the
        // same copy throws.
        var copy = SceneObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        Assert.True(t.Log.Contains($"'sparks' has {setting}", LogLevel.Error));
        Assert.False(copy.IsPlaying);

        var error = Assert.Throws<InvalidOperationException>(() => copy.Play());
        Assert.Contains(setting, error.Message);
    }
}
