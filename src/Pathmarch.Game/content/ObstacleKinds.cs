namespace Pathmarch.Game.Content;

/// <summary>The kinds of obstacle a level file may place on its ground, as the file names them.</summary>
public static class ObstacleKinds
{
    /// <summary>A boulder, round across its <c>size</c>.</summary>
    public const string Rock = "rock";

    /// <summary>A tree, its crown <c>size</c> across.</summary>
    public const string Tree = "tree";

    /// <summary>A straight wall, <c>width</c> long and <c>depth</c> thick, turned by <c>rotation</c>.</summary>
    public const string Wall = "wall";

    /// <summary>A pool of water, <c>width</c> by <c>depth</c>, turned by <c>rotation</c>.</summary>
    public const string Water = "water";

    public static readonly string[] Names = [Rock, Tree, Wall, Water];

    /// <summary>True for the kinds whose footprint is a circle rather than a rectangle.</summary>
    public static bool IsRound(string kind) => kind is Rock or Tree;
}
