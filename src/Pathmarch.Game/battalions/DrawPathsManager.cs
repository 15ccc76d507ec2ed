using System.Numerics;
using Pathmarch.Engine;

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
/// starts a path.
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
        if (Vector3.Distance(point, path.GetLastPosition()) > pathInterval)
        {
            path.AddPathPoint(point);
        }
    }

    private void OnStopDrawing()
    {
        var path = currentPath!;
        drawnPaths.Push(path);
        Selector.OnCurrentTeamAddPath(path);
        Selector.UnlockSelectedTeam();
    }
}
