using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.UI;
using static Pathmarch.Game.Content.AvatarParts;

namespace Pathmarch.Game.Content;

/// <summary>Builds the collectable coins that level templates place on the ground: a gold disc standing on its edge, facing the player.</summary>
public static class CoinContent
{
    /// <summary>Reach of a coin's trigger around its centre.</summary>
    public const float CoinRadius = 0.55f;

    /// <summary>How high the coin's centre floats over the ground.</summary>
    public const float FloatHeight = 0.8f;

    private static readonly Vector3 s_discSize = new(0.75f, 0.12f, 0.75f);
    private static readonly Vector3 s_faceSize = new(0.5f, 0.14f, 0.5f);
    private static readonly Color s_rimColor = Color.FromHex("#FFC93C");
    private static readonly Color s_faceColor = Color.FromHex("#FFE27A");

    /// <summary>Adds a coin under <paramref name="level"/> (a level template's root) at (Position.X, 0, Position.Y).</summary>
    public static PebbleCoin AddCoin(Transform level, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(level);
        var root = new SceneObject("Coin", level);
        root.Transform.LocalPosition = new Vector3(position.X, FloatHeight, position.Y);

        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = CoinRadius;
        trigger.IsTrigger = true;

        // The cylinder's axis is its local Y; turned onto Z, its flat face looks at the player's end.
        var disc = Pivot(root.Transform, "Disc", Vector3.Zero);
        disc.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        Solid(disc, "Rim", ShapeKind.Cylinder, Vector3.Zero, s_discSize, s_rimColor, shadow: true);
        Solid(disc, "Face", ShapeKind.Cylinder, Vector3.Zero, s_faceSize, s_faceColor).Unlit = true;

        var coin = root.AddComponent<PebbleCoin>();
        coin.pickupEffect = GameEffects.Current.CoinPickup;
        coin.coinCollider = trigger;
        return coin;
    }
}
