namespace Pathmarch.Engine;

/// <summary>
/// Where the fill of an <see cref="Image"/> starts: the edge a horizontal or vertical fill grows from, or
/// the edge midpoint (as seen from the centre) where a radial fill begins its sweep.
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
