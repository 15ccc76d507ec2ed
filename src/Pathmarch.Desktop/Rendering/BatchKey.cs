using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>What shapes must share to be drawn in one call: their kind, colour, whether they are lit and the detail of the mesh their size on screen calls for.</summary>
internal readonly record struct BatchKey(ShapeKind Kind, Color Color, bool Lit, ShapeDetail Detail = ShapeDetail.Full);
