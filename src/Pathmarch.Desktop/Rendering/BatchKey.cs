using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>What shapes must share to be drawn in one call: their kind, colour and whether they are lit.</summary>
internal readonly record struct BatchKey(ShapeKind Kind, Color Color, bool Lit);
