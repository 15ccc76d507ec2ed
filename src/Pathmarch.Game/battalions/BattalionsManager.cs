using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Battalions;

/// <summary>
/// Keeps a marker over every battalion that waits for its path (hidden while the battalion is selected or done),
/// and when the combat phase starts sends every battalion on its way and hides all markers. It is also the
/// static access point through which attackers reach the scene's combat registry.
/// </summary>
/// <remarks>
/// The battalions are collected once, when the manager first becomes active; battalions made later get no marker
/// and are not started.
/// </remarks>
public sealed class BattalionsManager : Behaviour
{
    public const string NoCombatPhaseMessage = "The battalions manager has no combat phase to wait for; its battalions will not be sent on their way.";

    /// <summary>The manager of the loaded scene; a manager of an earlier scene or world reads as destroyed.</summary>
    public static BattalionsManager? get;

    /// <summary>The combat phase, at whose start every battalion sets off.</summary>
    public GameplayPhase? attackingPhase;

    /// <summary>Every active battalion of the scene, collected when the manager first becomes active.</summary>
    public List<MinionBattalionController> minionTeamControllers = new();

    /// <summary>The combat registry of the scene.</summary>
    public CombatManager? combatManager;

    /// <summary>Copied once per battalion, over its centre.</summary>
    public SceneObject? battalionMarkerTemplate;

    /// <summary>The markers made, one per battalion, in battalion order.</summary>
    public List<SceneObject> battalionMarkers = new();

    /// <summary>Makes a marker over each of <paramref name="minionBattalionControllers"/>, hidden while its battalion is selected and shown again when it is deselected.</summary>
    public void ConfigureBattalionMarkers(List<MinionBattalionController> minionBattalionControllers)
    {
        ArgumentNullException.ThrowIfNull(minionBattalionControllers);
        var template = battalionMarkerTemplate ?? throw new InvalidOperationException($"The battalions manager on '{Name}' has no marker template.");
        for (var i = 0; i < minionBattalionControllers.Count; i++)
        {
            var battalion = minionBattalionControllers[i];
            var marker = SceneObject.Instantiate(template);
            marker.Transform.Position = battalion.GetBattalionCenter();
            battalionMarkers.Add(marker);
            battalion.OnBattalionSelectedEvent.AddListener(() => marker.SetActive(false));
            battalion.OnBattalionDeselectedEvent.AddListener(() => marker.SetActive(true));
        }
    }

    /// <summary>Hides every marker.</summary>
    public void DeactivateBattalionMarkers()
    {
        for (var i = 0; i < battalionMarkers.Count; i++)
        {
            battalionMarkers[i].SetActive(false);
        }
    }

    protected override void OnCreate()
    {
        if (!get.Exists())
        {
            get = this;
        }
        else if (!ReferenceEquals(get, this))
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnStart()
    {
        minionTeamControllers.Clear();
        World.Current.FindAll(minionTeamControllers);
        if (attackingPhase is null)
        {
            Log.Warning(NoCombatPhaseMessage);
        }
        else
        {
            attackingPhase.OnPhaseStartEvent.AddListener(OnCombatPhaseStart);
        }

        ConfigureBattalionMarkers(minionTeamControllers);
    }

    private void OnCombatPhaseStart()
    {
        // Starting a battalion deselects it, which shows its marker again; the markers are hidden after all have started.
        for (var i = 0; i < minionTeamControllers.Count; i++)
        {
            minionTeamControllers[i].StartBattalionAttack();
        }

        DeactivateBattalionMarkers();
    }
}
