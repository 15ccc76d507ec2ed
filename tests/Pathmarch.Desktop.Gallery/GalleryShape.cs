using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Desktop.Gallery;

/// <summary>A solid of the gallery with where it stands and its colour, so a screenshot can be checked against it.</summary>
public sealed record GalleryShape(string Name, ShapeKind Kind, Vector3 Position, Vector3 Scale, Color Color);
