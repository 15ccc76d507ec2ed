using Pathmarch.Engine;

namespace Pathmarch.Game.Battalions;

/// <summary>
/// Picks the battalion that the next drawn path belongs to: while the pointer is held and detection is open,
/// a ray from the draw camera onto the selection colliders selects the battalion it hits. It hands that
/// battalion the finished path, takes an undone path back, and announces when one battalion and when every
/// battalion has a path.
/// </summary>
/// <remarks>
/// Detection runs on every frame of a press, not only when the press begins, so sliding from empty ground onto
/// a battalion selects it. A battalion that is already selected or already has a path is never selected again;
/// touching it only empties <see cref="currentSelectedMinionTeam"/>. A press that went down on the screen's
/// interface selects and deselects nothing for as long as it is held.
/// </remarks>
public sealed class BattalionSelectionManager : Behaviour
{
    /// <summary>Every active battalion of the scene, collected when the manager first becomes active.</summary>
    public List<MinionBattalionController> minionTeamControllers = new();

    /// <summary>Selection is allowed; the draw phase switches it on when it starts and off when it ends.</summary>
    public bool activatedTeamSelection = true;

    /// <summary>Detection is open; false while a path is being drawn.</summary>
    public bool noSelectedTeam = true;

    /// <summary>The layers of the battalions' selection colliders.</summary>
    public LayerMask layerMask;

    /// <summary>The camera through which the pointer ray is cast (the draw camera).</summary>
    public Camera? mainCamera;

    public float rayDistance = 100f;

    /// <summary>The battalion selected now and waiting for its path, or none.</summary>
    public MinionBattalionController? currentSelectedMinionTeam;

    /// <summary>Every battalion has a path.</summary>
    public readonly GameEvent OnAllBattalionsCompleted = new();

    /// <summary>At least one battalion has a path; raised again for every path given.</summary>
    public readonly GameEvent OnOneBattalionHasPath = new();

    /// <summary>A battalion is current and flagged selected.</summary>
    public bool IsTeamSelected() => currentSelectedMinionTeam.Exists() && currentSelectedMinionTeam.IsSelected();

    /// <summary>Closes detection, so that the selection cannot change while a path is drawn.</summary>
    public void LockSelectedTeam() => noSelectedTeam = false;

    public void UnlockSelectedTeam() => noSelectedTeam = true;

    /// <summary>
    /// Gives <paramref name="currentPath"/> to the current battalion, which keeps its selected look as the mark of a
    /// battalion that is done, empties the current reference and announces the progress: every battalion, then one.
    /// </summary>
    public void OnCurrentTeamAddPath(PathController currentPath)
    {
        ArgumentNullException.ThrowIfNull(currentPath);
        var battalion = currentSelectedMinionTeam.Exists()
            ? currentSelectedMinionTeam
            : throw new InvalidOperationException($"The path '{currentPath.Name}' was finished with no battalion selected to take it.");
        battalion.AddPath(currentPath);
        currentSelectedMinionTeam = null;

        if (BattalionsWithPath() == minionTeamControllers.Count)
        {
            OnAllBattalionsCompleted.Invoke();
        }

        if (BattalionsWithPath() > 0)
        {
            OnOneBattalionHasPath.Invoke();
        }
    }

    /// <summary>Takes the undone <paramref name="lastDrawnPath"/> from the battalion that has it and deselects that battalion, which may then be selected again.</summary>
    public void RemovePathOnTeam(PathController lastDrawnPath)
    {
        ArgumentNullException.ThrowIfNull(lastDrawnPath);
        for (var i = 0; i < minionTeamControllers.Count; i++)
        {
            var battalion = minionTeamControllers[i];
            if (ReferenceEquals(battalion.GetPath(), lastDrawnPath))
            {
                battalion.RemovePath();
                battalion.OnBattalionDeselected();
                return;
            }
        }
    }

    /// <summary>How many battalions have a path.</summary>
    public int BattalionsWithPath()
    {
        var count = 0;
        for (var i = 0; i < minionTeamControllers.Count; i++)
        {
            if (minionTeamControllers[i].HasPath())
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>One selection attempt at the pointer: true when a waiting battalion was hit and selected.</summary>
    public bool DetectMinionTeam()
    {
        var camera = mainCamera ?? throw new InvalidOperationException($"The selection manager on '{Name}' has no camera to cast its ray through.");
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (!Physics.Raycast(ray, out var hit, rayDistance, layerMask))
        {
            if (currentSelectedMinionTeam.Exists() && currentSelectedMinionTeam.IsSelected())
            {
                currentSelectedMinionTeam.OnBattalionDeselected();
            }

            return false;
        }

        var selector = hit.SceneObject.GetComponent<TeamSelectorCollider>()
            ?? throw new InvalidOperationException($"The collider on '{hit.SceneObject.Name}' is on a selection layer but names no battalion (it has no {nameof(TeamSelectorCollider)}).");
        var battalion = selector.minionTeamController
            ?? throw new InvalidOperationException($"The selection collider on '{hit.SceneObject.Name}' names no battalion.");
        currentSelectedMinionTeam = battalion;
        if (battalion.IsSelected() || battalion.HasPath())
        {
            currentSelectedMinionTeam = null;
            return false;
        }

        battalion.OnBattalionSelected();
        return true;
    }

    protected override void OnStart()
    {
        minionTeamControllers.Clear();
        World.Current.FindAll(minionTeamControllers);
    }

    protected override void OnUpdate()
    {
        if (noSelectedTeam && activatedTeamSelection && Input.GetMouseButton(0) && !UiRouting.PressStartedOverUi)
        {
            DetectMinionTeam();
        }
    }
}
