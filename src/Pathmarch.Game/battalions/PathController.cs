using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Battalions;

/// <summary>
/// One drawn path: its ground points in world space, in drawing order, shown as a line. The battalion that
/// owns the path keeps a reference to it and its minions walk the points by index.
/// </summary>
public sealed class PathController : Behaviour
{
    public LineRenderer? pathLine;

    public List<Vector3> pathPoints = new();

    /// <summary>Appends a world point and redraws the line.</summary>
    public void AddPathPoint(Vector3 pathPoint)
    {
        pathPoints.Add(pathPoint);
        UpdatePathLine();
    }

    /// <summary>Makes the line show exactly the path's points, in order.</summary>
    public void UpdatePathLine()
    {
        var line = pathLine ?? throw new InvalidOperationException($"The path '{Name}' has no line to draw itself with.");
        line.PositionCount = pathPoints.Count;
        for (var i = 0; i < pathPoints.Count; i++)
        {
            line.SetPosition(i, pathPoints[i]);
        }
    }

    /// <summary>The last point drawn; the path must have one.</summary>
    public Vector3 GetLastPosition()
    {
        if (pathPoints.Count == 0)
        {
            throw new InvalidOperationException($"The path '{Name}' has no points yet, so it has no last position.");
        }

        return pathPoints[^1];
    }
}
