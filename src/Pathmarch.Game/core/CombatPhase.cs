using System.Collections;
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Hero;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Core;

/// <summary>
/// The second and last phase of a level: the gameplay camera, the hero handed to the player, every attacker
/// started, the combat banner for two seconds and the drag-to-move hint until the player steers. It ends the
/// game with a win when the enemy team is eliminated and with a loss when the hero dies, whichever comes first.
/// </summary>
public sealed class CombatPhase : GameplayPhase
{
    public const float CombatTextSeconds = 2f;

    public const float HeroPopSeconds = 0.3f;

    public PlayerControlsManager? playerControlsManager;

    public HeroCharacterController? heroController;

    public CombatManager? combatManager;

    public CameraManager? cameraManager;

    public VisualEffectAssetSO? heroSpawnEffect;

    public TutorialManager? tutorialManager;

    public CombatPhaseGUIController? combatPhaseGUIController;

    private static readonly WaitSeconds s_combatText = new(CombatTextSeconds);

    public override void OnPhaseStart()
    {
        Required(cameraManager, nameof(cameraManager)).SetCamera(CameraType.GAMEPLAY_CAMERA);
        Required(playerControlsManager, nameof(playerControlsManager)).ActivatePlayerControls();
        Required(combatManager, nameof(combatManager)).ActivateAttack();
        ConfigureTutorial();
        ShowHero();
        ConfigureEndPhaseConditions();
    }

    public override void OnPhaseEnd()
    {
        Required(playerControlsManager, nameof(playerControlsManager)).DeactivatePlayerControls();
        Required(combatPhaseGUIController, nameof(combatPhaseGUIController)).HideCombatText();
    }

    /// <summary>Switches the hero on where the level puts it, pops it in from nothing and plays its arrival above it.</summary>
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
        FXManager.get.SpawnEffect(Required(heroSpawnEffect, nameof(heroSpawnEffect)), transform.Position + Vector3.UnitY, null);
    }

    /// <summary>The combat banner: shown at once, shrunk out two seconds of game time later.</summary>
    public IEnumerator ShowCombatTextSequence()
    {
        var banner = Required(combatPhaseGUIController, nameof(combatPhaseGUIController));
        banner.ShowCombatText();
        yield return s_combatText;
        banner.HideCombatText();
    }

    private void ConfigureTutorial()
    {
        var tutorial = Required(tutorialManager, nameof(tutorialManager));
        Required(playerControlsManager, nameof(playerControlsManager)).OnPlayerStartedControlling.AddListener(tutorial.HideDragToMove);
        tutorial.ShowDragToMove();
        StartRoutine(ShowCombatTextSequence());
    }

    private void ConfigureEndPhaseConditions()
    {
        Required(combatManager, nameof(combatManager)).OnEnemyTeamEliminated.AddListener(() =>
        {
            EndPhase();
            GameManager.get.GameEnd(true);
        });
        Required(heroController, nameof(heroController)).damageableData.GetOnDie().AddListener(_ =>
        {
            EndPhase();
            GameManager.get.GameEnd(false);
        });
    }

    private T Required<T>(T? reference, string field) where T : class
        => reference ?? throw new InvalidOperationException($"The combat phase on '{Name}' has no {field}.");
}
