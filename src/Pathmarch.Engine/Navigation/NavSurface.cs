using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// A flat walkable area that agents move on: a grid of <see cref="CellSize"/> cells over <see cref="Size"/>
/// metres, at the height of its centre, with every carving <see cref="NavObstacle"/> of the scene cut out
/// (inflated by <see cref="AgentRadius"/>). It bakes on first use and again on first use after obstacles come
/// or go; after changing its own fields or moving it, call <see cref="Bake"/>.
/// </summary>
public sealed class NavSurface : Component
{
    private const int MaxCells = 1 << 24;

    /// <summary>Offset of the area's centre from the object's position, on world axes.</summary>
    public Vector3 Center;

    /// <summary>Width along X and depth along Z, in metres.</summary>
    public Vector2 Size = new(10f, 10f);

    /// <summary>Edge of one grid cell, in metres.</summary>
    public float CellSize = 0.25f;

    /// <summary>How far agent centres keep from obstacles and from the surface's edges.</summary>
    public float AgentRadius = 0.3f;

    private readonly NavGrid _grid = new();
    private readonly GridPathfinder _pathfinder = new();
    private readonly List<NavObstacle> _obstacles = new();
    private bool _dirty = true;
    private bool _bakeFailed;
    private float _height;

    /// <summary>Increases with every bake, so that agents know when to plan again.</summary>
    public int BakeCount { get; private set; }

    /// <summary>The world height of the surface (the Y of its centre when it was baked).</summary>
    public float Height
    {
        get
        {
            _ = Grid;
            return _height;
        }
    }

    /// <summary>Builds the walkable grid from the bounds and every active carving obstacle now in the scene.</summary>
    /// <exception cref="InvalidOperationException">The size, cell size or agent radius is not usable; nothing is walkable until a bake succeeds.</exception>
    public void Bake()
    {
        _dirty = false;
        BakeCount++;
        var problem = SettingsProblem();
        if (problem is not null)
        {
            // An unusable surface answers as if nothing on it were walkable until it is baked again.
            _bakeFailed = true;
            _grid.Reset(0f, 0f, 1f, 1f, 1f, 1f);
            throw new InvalidOperationException(problem);
        }

        _bakeFailed = false;
        var center = Transform.Position + Center;
        _height = center.Y;
        _grid.Reset(center.X - Size.X * 0.5f, center.Z - Size.Y * 0.5f, Size.X, Size.Y, CellSize, AgentRadius);

        _obstacles.Clear();
        SceneObject.World.FindAll(_obstacles);
        for (var i = 0; i < _obstacles.Count; i++)
        {
            if (_obstacles[i].Carve)
            {
                Carve(_obstacles[i]);
            }
        }

        _obstacles.Clear();
        _grid.CountWalkable();
    }

    /// <summary>True when the point's XZ lies inside the surface's bounds.</summary>
    public bool Contains(Vector3 point) => Grid.Contains(Flat(point));

    /// <summary>True when the point's XZ lies on a walkable cell.</summary>
    public bool IsWalkable(Vector3 point) => Grid.IsWalkable(Flat(point));

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> (the point itself when walkable), at the surface's height.
    /// </summary>
    /// <exception cref="InvalidOperationException">No cell of the surface is walkable.</exception>
    public Vector3 ClosestWalkablePoint(Vector3 point)
    {
        if (!TryClosestWalkablePoint(point, out var result))
        {
            throw new InvalidOperationException($"NavSurface on '{Name}' has no walkable cell: obstacles cover it or it is smaller than twice its agent radius.");
        }

        return result;
    }

    /// <summary>Like <see cref="ClosestWalkablePoint"/>, but answers false instead of throwing when nothing is walkable.</summary>
    public bool TryClosestWalkablePoint(Vector3 point, out Vector3 result)
    {
        var found = Grid.TryClosestWalkable(Flat(point), out var flat);
        result = new Vector3(flat.X, Height, flat.Y);
        return found;
    }

    /// <summary>
    /// Walks the grid from <paramref name="from"/> to <paramref name="to"/> and returns true when it leaves the
    /// walkable area, with <paramref name="hit"/> where it does (at the surface's height); false and the end point when clear.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        var blocked = Grid.Raycast(Flat(from), Flat(to), out var flat);
        hit = new Vector3(flat.X, Height, flat.Y);
        return blocked;
    }

    /// <summary>True when the straight segment between the two points stays on walkable cells.</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) => !Grid.Raycast(Flat(from), Flat(to), out _);

    /// <summary>
    /// Plans a path between the walkable points nearest to <paramref name="from"/> and <paramref name="to"/> and writes
    /// its corners (both ends included) into <paramref name="corners"/>. Returns false when the end cannot be reached:
    /// the corners then lead to the reachable point nearest to it, or are empty when nothing is walkable.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        var grid = Grid;
        if (!grid.TryClosestWalkable(Flat(from), out var start) || !grid.TryClosestWalkable(Flat(to), out var end))
        {
            return false;
        }

        return _pathfinder.FindPath(grid, start, end, Height, corners);
    }

    internal NavGrid Grid
    {
        get
        {
            if (_dirty)
            {
                BakeOnUse();
            }

            return _grid;
        }
    }

    internal bool IsUsable => Grid.WalkableCount > 0;

    /// <summary>The navigation run in which the surface was last found active and usable (see <see cref="NavigationSystem.RunStamp"/>).</summary>
    internal int UsableInRun { get; set; }

    internal void MarkDirty() => _dirty = true;

    internal override void OnAttached() => SceneObject.World.GetSystem(NavigationSystem.Create).AddSurface(this);

    internal override void OnDetached() => SceneObject.World.GetSystem(NavigationSystem.Create).RemoveSurface(this);

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Z);

    private void BakeOnUse()
    {
        if (_bakeFailed)
        {
            _dirty = false;
            return;
        }

        try
        {
            Bake();
        }
        catch (InvalidOperationException exception)
        {
            SceneObject.World.Log.Error(exception.Message);
        }
    }

    private string? SettingsProblem()
    {
        if (!(Size.X > 0f && Size.Y > 0f && float.IsFinite(Size.X) && float.IsFinite(Size.Y)))
        {
            return $"NavSurface on '{Name}': Size must be positive and finite (is {Size.X} x {Size.Y}).";
        }

        if (!(CellSize > 0f && float.IsFinite(CellSize)))
        {
            return $"NavSurface on '{Name}': CellSize must be positive and finite (is {CellSize}).";
        }

        if (!(AgentRadius >= 0f && float.IsFinite(AgentRadius)))
        {
            return $"NavSurface on '{Name}': AgentRadius must be zero or more (is {AgentRadius}).";
        }

        var cells = Math.Ceiling(Size.X / CellSize) * Math.Ceiling(Size.Y / CellSize);
        return cells > MaxCells
            ? $"NavSurface on '{Name}': {Size.X} x {Size.Y} m at CellSize {CellSize} needs {cells} cells, more than the {MaxCells} allowed; use larger cells."
            : null;
    }

    private void Carve(NavObstacle obstacle)
    {
        var transform = obstacle.Transform;
        var center = Flat(transform.Position);
        if (obstacle.Shape == NavObstacleShape.Cylinder)
        {
            var scale = transform.LossyScale;
            var radius = MathF.Abs(obstacle.Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            _grid.BlockDisc(center, radius + AgentRadius);
            return;
        }

        var halfU = Flat(transform.TransformPoint(new Vector3(obstacle.Size.X * 0.5f, 0f, 0f))) - center;
        var halfW = Flat(transform.TransformPoint(new Vector3(0f, 0f, obstacle.Size.Z * 0.5f))) - center;
        var lengthU = halfU.Length();
        var lengthW = halfW.Length();
        var axisU = lengthU > 1e-6f ? halfU / lengthU : Vector2.UnitX;
        var axisW = lengthW > 1e-6f ? halfW / lengthW : new Vector2(-axisU.Y, axisU.X);
        _grid.BlockRectangle(center, axisU, lengthU, axisW, lengthW, AgentRadius);
    }
}
