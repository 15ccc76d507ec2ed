namespace Pathmarch.Engine;

/// <summary>
/// A low-poly solid of unit size (see <see cref="ShapeKind"/>) drawn with the object's transform and a
/// flat colour, lit by the scene's directional light unless <see cref="Unlit"/>.
/// </summary>
public sealed class ShapeRenderer : RenderComponent
{
    public ShapeKind Shape = ShapeKind.Cube;

    public Color Color = Color.White;

    /// <summary>Whether a soft blob shadow is drawn on the ground under the shape.</summary>
    public bool CastShadow = true;

    /// <summary>Drawn in its flat colour, without lighting.</summary>
    public bool Unlit;

    private protected override void Register(RenderView view) => view.Shapes.Add(this);

    private protected override void Unregister(RenderView view) => view.Shapes.Remove(this);
}
