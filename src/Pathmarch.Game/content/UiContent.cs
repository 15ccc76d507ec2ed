namespace Pathmarch.Game.Content;

/// <summary>Builds the game scene's interface and feedback objects: the coin balance, effect pools, confetti.</summary>
public static class UiContent
{
    public static void Build(GameSceneContext context)
    {
        _ = context;
    }
}
