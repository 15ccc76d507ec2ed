using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Hero;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Core;

/// <summary>
/// The combat phase as development mode starts it by hand: the key <see cref="StartKey"/> starts the game (its
/// start event shows the touch controls) and then this phase. Drawing and selection stop, every battalion sets off on its path (the battalions manager
/// listens to this phase's start), the hero pops in at the level's start, the controls steer it and every attacker
/// of the registry starts its attack loop. It never ends: the level's win and loss are not decided here.
/// </summary>
public sealed class ManualCombatPhase : GameplayPhase
{
    public const Key StartKey = Key.C;

    public const string StartedMessage = "Combat started by hand";

    public DrawPathsManager? drawPathsManager;

    public BattalionSelectionManager? battalionSelectorManager;

    public CombatManager? combatManager;

    public PlayerControlsManager? playerControlsManager;

    public HeroCharacterController? heroController;

    public VisualEffectAssetSO? heroSpawnEffect;

    public const float HeroPopSeconds = 0.3f;

    public bool started;

    public override void OnPhaseStart()
    {
        Log.Info(StartedMessage);
        Required(drawPathsManager, nameof(drawPathsManager)).isDrawingEnabled = false;
        Required(battalionSelectorManager, nameof(battalionSelectorManager)).activatedTeamSelection = false;
        ShowHero();
        Required(playerControlsManager, nameof(playerControlsManager)).ActivatePlayerControls();
        Required(combatManager, nameof(combatManager)).ActivateAttack();
    }

    public override void OnPhaseEnd()
    {
    }

    /// <summary>Puts the hero at the level's start, switches it on and plays its arrival.</summary>
    public void ShowHero()
    {
        var hero = Required(heroController, nameof(heroController));
        if (GameManager.get.GetLevelInstance() is { } level)
        {
            hero.Transform.Position = level.heroStart;
        }

        hero.SceneObject.SetActive(true);
        var transform = hero.Transform;
        transform.TweenScale(transform.LocalScale, HeroPopSeconds).From(Vector3.Zero);
        if (heroSpawnEffect is not null)
        {
            FXManager.get.SpawnEffect(heroSpawnEffect, hero.Transform.Position + Vector3.UnitY, null);
        }
    }

    protected override void OnUpdate()
    {
        if (!started && App.IsEditor && Input.GetKeyDown(StartKey))
        {
            started = true;
            GameManager.get.GameStart();
            StartPhase(static () => { });
        }
    }

    private T Required<T>(T? reference, string field) where T : class
        => reference ?? throw new InvalidOperationException($"The combat phase on '{Name}' has no {field}.");
}
