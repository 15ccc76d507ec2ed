using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Content;

/// <summary>Builds the game scene's core objects: the game manager with its levels and phases, the publisher hooks.</summary>
public static class CoreContent
{
    /// <summary>One analytics service per run, so that a file that cannot be written is reported once, not once per attempt.</summary>
    private static readonly PerWorld<IAnalyticsSdk> s_analytics = new(AnalyticsFileSdk.InDataFolder);

    public static GameManager Build(GameSceneContext context)
    {
        var manager = new SceneObject("Game Manager").AddComponent<GameManager>();
        var levels = new LevelBase[context.Levels.Count];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = context.Levels[i];
        }

        manager.levels = levels;

        var publisher = new SceneObject("Publisher Manager").AddComponent<PublisherManager>();
        publisher.Sdk = s_analytics.Current;
        return manager;
    }
}
