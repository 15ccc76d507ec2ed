using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>What shapes must share to be drawn in one call: their kind, colour, whether they are lit and whether they are small enough on screen for the coarse mesh.</summary>
internal readonly record struct BatchKey(ShapeKind Kind, Color Color, bool Lit, bool Coarse = false);
