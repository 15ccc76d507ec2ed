/*
 * Checks the pools of visual effects that FXManager keeps and the confetti shown at the end of a
 * game. Pools are built in the scene's first frame, or by a direct call for the effects that a
 * test makes itself, and their instances wait parked far from the scene. A spawn takes the
 * instance at the front of the pool, moves it, plays it and puts it at the back, so no new
 * instances are made. Tests that need the built pools therefore start from Running, which steps
 * one frame.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

public sealed class EffectPoolTests
{
    /// <summary>
    /// The parking place, compared exactly: an instance still here has not been spawned.
    /// </summary>
    private static readonly Vector3 Neverland = new(-10000f, -10000f, -1000f);

    /// <summary>The game scene after its first frame, when the effect pools have been built.</summary>
    private static GameHarness Running(bool development = false)
    {
        var game = new GameHarness(development: development).Start();
        game.Step();
        return game;
    }

    private static VisualEffectAssetSO TestEffect(string name, int poolSize)
    {
        var template = SceneObject.CreateTemplate(name);
        var particles = template.AddComponent<ParticleSystem>();
        // Bursts of five let ParticleCount tell how often an instance has played, as long as no
        // frame runs and lets particles expire.
        particles.BurstCount = 5;
        particles.Lifetime = 2f;
        return new VisualEffectAssetSO { Name = name, effectTemplate = particles, poolSize = poolSize };
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Spawns_use_the_pool_in_rotation_and_the_next_one_replays_the_first_instance_wherever_it_is(int poolSize)
    {
        using var game = Running();
        var fx = game.Find<FXManager>();
        var effect = TestEffect("Test Effect", poolSize);
        fx.InitializaVisualEffectPools(effect);
        // Copied before the spawns, because they change the order of the pool while the array
        // keeps the original one.
        var instances = fx.visualEffectPools[effect].ToArray();
        Assert.Equal(poolSize, instances.Length);
        Assert.All(instances, instance => Assert.Equal(Neverland, instance.Transform.Position));

        // One spawn more than the pool holds. With a size of 3 the spawns go to x = 0, 10 and 20,
        // and the fourth takes the first instance to x = 30.
        for (var spawn = 0; spawn <= poolSize; spawn++)
        {
            fx.SpawnEffect(effect, new Vector3(spawn * 10f, 0f, 0f), null);
        }

        Assert.Equal(new Vector3(poolSize * 10f, 0f, 0f), instances[0].Transform.Position);
        // Two bursts of five: playing again adds to the particles still alive and does not clear
        // them.
        Assert.Equal(10, instances[0].ParticleCount);
        for (var i = 1; i < poolSize; i++)
        {
            Assert.Equal(new Vector3(i * 10f, 0f, 0f), instances[i].Transform.Position);
            Assert.Equal(5, instances[i].ParticleCount);
        }

        // Counts instances in the whole scene, so one made outside the pool would show up.
        Assert.Equal(poolSize, game.FindAll<ParticleSystem>().Count(system => system.Name == "Test Effect"));
    }

    [Fact]
    public void A_spawn_under_a_parent_lands_at_the_given_world_position()
    {
        using var game = Running();
        var fx = game.Find<FXManager>();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        // With the parent moved and scaled by 2, a position wrongly taken as local would end at
        // (11, 2, 13) instead of (5, 0, 5).
        parent.Transform.LocalScale = new Vector3(2f);
        var effect = TestEffect("Parented Effect", 1);
        fx.InitializaVisualEffectPools(effect);

        fx.SpawnEffect(effect, new Vector3(5f, 0f, 5f), parent.Transform);

        var instance = fx.visualEffectPools[effect].Peek();
        Assert.Same(parent.Transform, instance.Transform.Parent);
        Assert.Equal(new Vector3(5f, 0f, 5f), instance.Transform.Position);
        Assert.True(instance.IsPlaying);
    }

    [Fact]
    public void Every_effect_of_the_game_is_pooled_parked_and_plays_where_it_is_spawned()
    {
        using var game = Running();
        var fx = game.Find<FXManager>();
        var listed = GameEffects.Current.List.effectsList;
        Assert.Equal(listed.Count, fx.visualEffectPools.Count);

        var at = new Vector3(2f, 1f, 6f);
        foreach (var effect in listed)
        {
            // Taken before the spawn, so index 0 is the instance that the spawn will use.
            var pool = fx.visualEffectPools[effect].ToArray();
            Assert.True(pool.Length == effect.PoolSize && pool.Length >= 1, $"{effect} has {pool.Length} instances for a pool size of {effect.PoolSize}");
            Assert.All(pool, instance => Assert.Equal(Neverland, instance.Transform.Position));
            Assert.All(pool, instance => Assert.False(instance.IsPlaying, $"{effect} plays while parked"));

            fx.SpawnEffect(effect, at, null);
            game.Step();
            Assert.True(pool[0].IsPlaying, $"{effect} does not play");
            Assert.Equal(at, pool[0].Transform.Position);
            // Particles are checked after one frame, so an effect whose template carries an offset
            // of its own is caught here.
            Assert.All(pool[0].Particles.ToArray(), particle => Assert.True(Vector3.Distance(at, particle.Position) < 5f, $"{effect} emits far from where it was spawned"));
        }
    }

    [Fact]
    public void A_spawn_of_an_effect_without_instances_is_an_error_to_the_caller()
    {
        // No frame has run yet, so even an effect of the game has no pool and its spawn throws.
        using var game = new GameHarness().Start();
        var fx = game.Find<FXManager>();
        Assert.Throws<InvalidOperationException>(() => fx.SpawnEffect(GameEffects.Current.HeroSpawn, Vector3.Zero, null));

        game.Step();
        var unlisted = TestEffect("Unlisted", 2);
        // A size of 0 registers a pool without instances, while the unlisted effect is never
        // registered; both spawns must end in the same exception.
        var empty = TestEffect("Empty", 0);
        fx.InitializaVisualEffectPools(empty);

        var missing = Assert.Throws<InvalidOperationException>(() => fx.SpawnEffect(unlisted, Vector3.Zero, null));
        Assert.Contains("Unlisted", missing.Message);
        Assert.Throws<InvalidOperationException>(() => fx.SpawnEffect(empty, Vector3.Zero, null));
        Assert.Throws<ArgumentNullException>(() => fx.SpawnEffect(null!, Vector3.Zero, null));
        Assert.DoesNotContain(game.FindAll<ParticleSystem>(), system => system.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_debug_key_spawns_its_effect_only_in_development_mode(bool development)
    {
        using var game = Running(development);
        var fx = game.Find<FXManager>();

        game.Input.TapKey(UiContent.EffectDebugKey);
        game.Step(2);

        // A spawn puts the instance it used at the back, so Last finds it. Without a spawn, it is
        // an instance still parked.
        var instance = fx.visualEffectPools[fx.visualEffectToDebug!].Last();
        Assert.Equal(development, instance.IsPlaying);
        Assert.Equal(development ? fx.Transform.Position : Neverland, instance.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Confetti_plays_on_a_win_only(bool win)
    {
        using var game = Running();
        var confetti = game.Find<ConfettiController>();
        // Assert.All passes on an empty list, so this makes sure that there are showers to check.
        Assert.NotEmpty(confetti.confettiShowers);

        game.Find<GameManager>().GameEnd(win);

        Assert.All(confetti.confettiShowers, shower => Assert.Equal(win, shower.IsPlaying));
        Assert.Equal(win, confetti.confettiExplosion!.IsPlaying);
    }

    [Fact]
    public void Without_showers_a_win_plays_the_explosion_alone()
    {
        using var game = Running();
        var confetti = game.Find<ConfettiController>();
        // Copied before the list is cleared, so the showers can still be checked for staying
        // silent.
        var showers = confetti.confettiShowers.ToArray();
        confetti.confettiShowers.Clear();

        game.Find<GameManager>().GameEnd(true);

        Assert.True(confetti.confettiExplosion!.IsPlaying);
        Assert.All(showers, shower => Assert.False(shower.IsPlaying));
    }
}
