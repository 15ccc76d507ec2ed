/*
 * Checks how singletons come through a scene reload: a PersistentSingleton stays the same
 * instance, while the scene's GameManager is replaced by a new one that get then returns. Both
 * tests call RestartGame and step one frame before they look at what was destroyed.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Tests;

public sealed class SingletonTests
{
    private sealed class KeptService : PersistentSingleton<KeptService>
    {
    }

    [Fact]
    public void The_first_persistent_singleton_is_kept_across_reloads_and_a_later_one_removes_itself()
    {
        using var game = new GameHarness().Start();
        var holder = new SceneObject("Holder");
        // Starts under a parent that the reload destroys. It survives because it is detached,
        // which the null parent below confirms.
        var first = new SceneObject("First", holder.Transform).AddComponent<KeptService>();
        var second = new SceneObject("Second").AddComponent<KeptService>();
        Assert.Same(first, KeptService.get);
        Assert.Null(first.Transform.Parent);

        game.Find<GameManager>().RestartGame();
        game.Step();

        Assert.True(second.IsDestroyed);
        Assert.True(holder.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, KeptService.get);
        Assert.Same(first, game.Find<KeptService>());
    }

    [Fact]
    public void A_scene_singleton_is_found_again_after_a_reload_and_is_absent_without_a_component()
    {
        using var game = new GameHarness().Start();
        var before = GameManager.get;
        before.RestartGame();
        game.Step();

        Assert.True(before.IsDestroyed);
        Assert.Same(game.Find<GameManager>(), GameManager.get);
        // No object carries Absent, so the lookup gives null rather than creating one.
        Assert.Null(Singleton<SingletonTests.Absent>.get);
    }

    public sealed class Absent : Behaviour
    {
    }
}
