namespace Pathmarch.Game.Content;

/// <summary>The physics layers of the game's scene objects, in one place so that every ray and collider agrees.</summary>
public static class Layers
{
    /// <summary>The level's ground, on which paths are drawn.</summary>
    public const int DrawableGround = 8;

    /// <summary>The colliders by which a battalion is touched to select it.</summary>
    public const int BattalionSelection = 9;
}
