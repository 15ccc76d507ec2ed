using System.Numerics;
using System.Runtime.InteropServices;

namespace Pathmarch.Engine;

/// <summary>
/// A polyline through world positions (the object's transform does not move it), drawn as a flat ribbon
/// of <see cref="Width"/> lying on the ground at the given points; closed back to the first point when
/// <see cref="Loop"/>.
/// </summary>
public sealed class LineRenderer : RenderComponent
{
    /// <summary>Ribbon width in metres.</summary>
    public float Width = 0.1f;

    public Color Color = Color.White;

    /// <summary>Whether the last point joins the first.</summary>
    public bool Loop;

    [Authored]
    private List<Vector3> _positions = new();

    /// <summary>The number of points; setting it drops points from the end or adds points at the origin.</summary>
    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(PositionCount));
            if (value < _positions.Count)
            {
                _positions.RemoveRange(value, _positions.Count - value);
                return;
            }

            while (_positions.Count < value)
            {
                _positions.Add(Vector3.Zero);
            }
        }
    }

    /// <summary>The points in order, for drawing without allocation. Valid until the points next change.</summary>
    public ReadOnlySpan<Vector3> Positions => CollectionsMarshal.AsSpan(_positions);

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    /// <summary>Replaces every point with <paramref name="positions"/>.</summary>
    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        _positions.Clear();
        for (var i = 0; i < positions.Count; i++)
        {
            _positions.Add(positions[i]);
        }
    }

    public void AddPosition(Vector3 position) => _positions.Add(position);

    public void ClearPositions() => _positions.Clear();

    private protected override void Register(RenderView view) => view.Lines.Add(this);

    private protected override void Unregister(RenderView view) => view.Lines.Remove(this);

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_positions.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line on '{Name}' has {_positions.Count} positions; index {index} is outside them.");
        }
    }
}
