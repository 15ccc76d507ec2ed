using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The scene's pick-up spawner. It holds the coin template but spawns nothing: coins are only where the level
/// templates place them.
/// </summary>
public sealed class PickupsSpawnerManager : Singleton<PickupsSpawnerManager>
{
    /// <summary>The collectable coin a spawner would copy.</summary>
    public SceneObject? coinTemplate;

    /// <summary>Spawns nothing; coins come with the levels.</summary>
    public void SpawnCoin()
    {
    }
}
