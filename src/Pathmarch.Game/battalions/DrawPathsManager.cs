using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Battalions;

/// <summary>
/// Draws paths: while the pointer is held over the drawable ground and a battalion is selected, it lays a
/// path of ground points under the pointer, at least <see cref="pathInterval"/> apart; when the press ends the
/// path goes to the selected battalion and onto the stack that <see cref="UndoPath"/> takes back from.
/// </summary>
/// <remarks>
/// A drag may begin in the middle of a press (the finger slid onto a battalion, which selected it). Switching
/// drawing off during a drag freezes it: the unfinished path is neither stacked nor handed over, and undo is
/// refused from then on. A press that went down on the screen's interface (the play or undo button) never
/// starts a path. No point is laid on a <see cref="GroundObstacle"/>, and a stroke that jumps across one is led
/// round it along the walkable ground, the way the minions will walk; while the pointer is over an obstacle, or
/// where nothing leads round, the path waits at its last point.
/// </remarks>
public sealed class DrawPathsManager : Behaviour
{
    /// <summary>The selection manager asked and told while drawing.</summary>
    public BattalionSelectionManager? teamSelector;

    /// <summary>The layers the draw ray may hit: the drawable ground.</summary>
    public LayerMask layerMask;

    /// <summary>The camera through which the pointer ray is cast (the draw camera).</summary>
    public Camera? mainCamera;

    public float rayDistance = 1000f;

    /// <summary>Copied for every new path.</summary>
    public PathController? pathTemplate;

    /// <summary>A point is added only when it is strictly farther than this from the last one.</summary>
    public float pathInterval = 0.4f;

    /// <summary>A drag is in progress.</summary>
    public bool isDrawing;

    /// <summary>Drawing is allowed; the draw phase switches it on when it starts and off when it ends.</summary>
    public bool isDrawingEnabled = true;

    /// <summary>Every finished path, the most recent on top.</summary>
    public readonly Stack<PathController> drawnPaths = new();

    public readonly GameEvent OnStartDrawingEvent = new();

    public readonly GameEvent OnStopDrawingEvent = new();

    /// <summary>A path has been undone.</summary>
    public readonly GameEvent OnUndoEvent = new();

    /// <summary>The path of the drag in progress; after the drag, the last path drawn.</summary>
    public PathController? currentPath;

    /// <summary>How far a path keeps from obstacles, metres; a little under the walkable grid's own margin, so that its detours pass.</summary>
    public float obstacleMargin = 0.1f;

    // PERF: the obstacles and surfaces are looked up when a drag starts; the detour list is reused for every stroke.
    private readonly List<GroundObstacle> _obstacles = new();
    private readonly List<NavSurface> _surfaces = new();
    private readonly List<Vector3> _detour = new();

    /// <summary>
    /// Takes back the most recent path: its object is destroyed at the end of the frame and its battalion
    /// loses it and is deselected. Nothing happens during a drag or when no path is left.
    /// </summary>
    public void UndoPath()
    {
        if (isDrawing || drawnPaths.Count == 0)
        {
            return;
        }

        var path = drawnPaths.Pop();
        SceneObject.Destroy(path.SceneObject);
        Selector.RemovePathOnTeam(path);
        OnUndoEvent.Invoke();
    }

    /// <summary>The ground point under the pointer and whether the ray hit the drawable ground; the zero vector on a miss.</summary>
    public Vector3 GetDrawPoint(out bool hasHit)
    {
        var camera = mainCamera ?? throw new InvalidOperationException($"The path drawing on '{Name}' has no camera to cast its ray through.");
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        hasHit = Physics.Raycast(ray, out var hit, rayDistance, layerMask);
        return hasHit ? hit.Point : Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        if (!isDrawingEnabled)
        {
            return;
        }

        var held = Input.GetMouseButton(0);

        // A press that went down on a button belongs to the button, not to the ground under it.
        if (held && !isDrawing && !UiRouting.PressStartedOverUi)
        {
            GetDrawPoint(out var hasHit);
            if (hasHit && Selector.IsTeamSelected())
            {
                isDrawing = true;
                OnStartDrawing();
                OnStartDrawingEvent.Invoke();
            }
        }

        if (held && isDrawing)
        {
            Draw();
        }

        if (Input.GetMouseButtonUp(0) && isDrawing)
        {
            isDrawing = false;
            OnStopDrawing();
            OnStopDrawingEvent.Invoke();
        }
    }

    private BattalionSelectionManager Selector
        => teamSelector ?? throw new InvalidOperationException($"The path drawing on '{Name}' has no selection manager to draw for.");

    private void OnStartDrawing()
    {
        Log.Info("Starting to draw");
        var template = pathTemplate ?? throw new InvalidOperationException($"The path drawing on '{Name}' has no path template to draw with.");
        _obstacles.Clear();
        _surfaces.Clear();
        World.Current.FindAll(_obstacles);
        World.Current.FindAll(_surfaces);
        var path = SceneObject.Instantiate(template);
        currentPath = path;
        path.AddPathPoint(GetDrawPoint(out _));
        Selector.LockSelectedTeam();
    }

    private void Draw()
    {
        var point = GetDrawPoint(out var hasHit);
        if (!hasHit)
        {
            return;
        }

        var path = currentPath!;
        var last = path.GetLastPosition();
        if (Vector3.Distance(point, last) <= pathInterval || IsOnObstacle(point))
        {
            return;
        }

        if (!CrossesObstacle(last, point))
        {
            path.AddPathPoint(point);
            return;
        }

        if (!FindDetour(last, point))
        {
            return;
        }

        // The detour's corners sit on the walkable grid's height; the path keeps to the ground under the pointer.
        for (var i = 1; i < _detour.Count; i++)
        {
            var corner = _detour[i];
            path.AddPathPoint(new Vector3(corner.X, point.Y, corner.Z));
        }

        path.AddPathPoint(point);
    }

    private bool IsOnObstacle(Vector3 point)
    {
        var flat = new Vector2(point.X, point.Z);
        for (var i = 0; i < _obstacles.Count; i++)
        {
            if (_obstacles[i].Exists() && _obstacles[i].Covers(flat, obstacleMargin))
            {
                return true;
            }
        }

        return false;
    }

    private bool CrossesObstacle(Vector3 from, Vector3 to)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        for (var i = 0; i < _obstacles.Count; i++)
        {
            if (_obstacles[i].Exists() && _obstacles[i].Crosses(a, b, obstacleMargin))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Plans the way round from <paramref name="from"/> to <paramref name="to"/> over the surface under them into
    /// <see cref="_detour"/>; false when there is no surface, no way, or the way found still crosses an obstacle.
    /// </summary>
    private bool FindDetour(Vector3 from, Vector3 to)
    {
        NavSurface? surface = null;
        for (var i = 0; i < _surfaces.Count && surface is null; i++)
        {
            if (_surfaces[i].Exists() && _surfaces[i].Contains(from) && _surfaces[i].Contains(to))
            {
                surface = _surfaces[i];
            }
        }

        if (surface is null || !surface.FindPath(from, to, _detour) || _detour.Count < 2)
        {
            return false;
        }

        var previous = from;
        for (var i = 1; i < _detour.Count; i++)
        {
            if (CrossesObstacle(previous, _detour[i]))
            {
                return false;
            }

            previous = _detour[i];
        }

        return !CrossesObstacle(previous, to);
    }

    private void OnStopDrawing()
    {
        var path = currentPath!;
        drawnPaths.Push(path);
        Selector.OnCurrentTeamAddPath(path);
        Selector.UnlockSelectedTeam();
    }
}
