using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds battalion templates (minions in a block, a ring under them that shows the selection, a collider by
/// which the player touches them) and the marker shown over a battalion that waits for its path.
/// </summary>
public static class BattalionContent
{
    /// <summary>Distance between neighbouring minions of a battalion, in metres.</summary>
    public const float MinionSpacing = 1.1f;

    /// <summary>How far the selection collider and the ring reach beyond the outer minions.</summary>
    public const float SelectionMargin = 0.9f;

    public const float SelectionColliderHeight = 2f;

    /// <summary>Just above the ground, so that the ring is never hidden in it.</summary>
    public const float HighlightHeight = 0.04f;

    public const float HighlightAlpha = 0.85f;

    public const float HighlightRingThickness = 0.22f;

    /// <summary>Height of the marker's arrow tip above the battalion's centre.</summary>
    public const float MarkerHeight = 3f;

    public static readonly Vector3 MarkerArrowSize = new(0.7f, 0.9f, 0.7f);

    public static readonly Color MarkerColor = Color.FromHex("#FFD23F");

    /// <summary>Templates outlive scene loads, so each world builds its marker once.</summary>
    private static readonly PerWorld<SceneObject> s_markers = new(static _ => CreateMarker());

    /// <summary>
    /// A battalion template of <paramref name="minions"/> copies of <paramref name="minionTemplate"/> standing in a
    /// block around its origin, with its selection ring and its selection collider.
    /// </summary>
    public static MinionBattalionController CreateTemplate(MinionController minionTemplate, int minions, string name = "Battalion")
    {
        ArgumentNullException.ThrowIfNull(minionTemplate);
        ArgumentOutOfRangeException.ThrowIfNegative(minions);
        var root = SceneObject.CreateTemplate(name);
        var battalion = root.AddComponent<MinionBattalionController>();
        var extent = FormationExtent(minions) + new Vector2(2f * SelectionMargin);

        var highlight = new SceneObject("Selection Highlight", root.Transform);
        highlight.Transform.LocalPosition = new Vector3(0f, HighlightHeight, 0f);

        // A sprite lies in its local XY plane; turned a quarter about X it lies on the ground.
        highlight.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        var ring = highlight.AddComponent<SpriteRenderer>();
        ring.Sprite = SpriteShape.Ring;
        ring.Size = new Vector2(MathF.Max(extent.X, extent.Y));
        ring.RingThickness = HighlightRingThickness;
        ring.Color = Color.White.WithAlpha(HighlightAlpha);
        battalion.selectionSprite = ring;

        var selection = new SceneObject("Selection Collider", root.Transform) { Layer = Layers.BattalionSelection };
        var box = selection.AddComponent<BoxCollider>();
        box.Size = new Vector3(extent.X, SelectionColliderHeight, extent.Y);
        box.Center = new Vector3(0f, SelectionColliderHeight * 0.5f, 0f);

        // A trigger, so that the hero and the minions walk through it once the battalion has set off.
        box.IsTrigger = true;
        selection.AddComponent<TeamSelectorCollider>().minionTeamController = battalion;

        for (var i = 0; i < minions; i++)
        {
            SceneObject.Instantiate(minionTemplate.SceneObject, root.Transform, FormationPosition(i, minions), Quaternion.Identity);
        }

        return battalion;
    }

    /// <summary>Where the minion at <paramref name="index"/> of <paramref name="count"/> stands, relative to the battalion's centre: rows across X, front rows towards +Z.</summary>
    public static Vector3 FormationPosition(int index, int count)
    {
        var (columns, rows) = Formation(count);
        var column = index % columns;
        var row = index / columns;
        var inRow = row == rows - 1 ? count - (row * columns) : columns;
        var x = (column - ((inRow - 1) * 0.5f)) * MinionSpacing;
        var z = (((rows - 1) * 0.5f) - row) * MinionSpacing;
        return new Vector3(x, 0f, z);
    }

    /// <summary>The marker template of the current world: an arrow over the battalion pointing down at it, built on first use.</summary>
    public static SceneObject GetMarkerTemplate() => s_markers.Current;

    private static SceneObject CreateMarker()
    {
        var root = SceneObject.CreateTemplate("Battalion Marker");
        var arrow = new SceneObject("Arrow", root.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, MarkerHeight + (MarkerArrowSize.Y * 0.5f), 0f);

        // The cone's tip points up; upside down it points at the battalion.
        arrow.Transform.LocalRotation = MathUtil.Euler(180f, 0f, 0f);
        arrow.Transform.LocalScale = MarkerArrowSize;
        var shape = arrow.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Cone;
        shape.Color = MarkerColor;
        root.AddComponent<BattalionMarker>().arrow = arrow.Transform;
        return root;
    }

    private static (int Columns, int Rows) Formation(int count)
    {
        var columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
        var rows = Math.Max(1, (count + columns - 1) / columns);
        return (columns, rows);
    }

    private static Vector2 FormationExtent(int count)
    {
        var (columns, rows) = Formation(count);
        return new Vector2((columns - 1) * MinionSpacing, (rows - 1) * MinionSpacing);
    }
}
