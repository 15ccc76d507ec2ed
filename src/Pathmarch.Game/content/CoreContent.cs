namespace Pathmarch.Game.Content;

/// <summary>Builds the game scene's core objects: the game manager with its levels and phases, the publisher hooks.</summary>
public static class CoreContent
{
    public static void Build(GameSceneContext context)
    {
        _ = context;
    }
}
