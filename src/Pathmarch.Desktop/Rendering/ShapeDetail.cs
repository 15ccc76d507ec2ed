namespace Pathmarch.Desktop;

/// <summary>How finely a shape's mesh is divided, chosen each frame by how large the shape shows on screen (see <see cref="ShapeBatches"/>).</summary>
internal enum ShapeDetail
{
    Full,
    Coarse,
    Tiny,
}
