using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The base of every avatar style: the visible body of a minion. It holds one sub-object per class it can
/// show and shows the one of the current class (matched by the class asset itself), drives the walking and
/// war-call animator parameters and reacts to attack, damage and death.
/// </summary>
public abstract class IMinionAvatar : Behaviour
{
    public const string RunningParameter = "Running";
    public const string WarCallTrigger = "RaiseSword";

    /// <summary>The point from which an archer's arrows leave.</summary>
    public Transform? arrowPlaceholder;

    public Animator? currentAnimator;

    public List<ClassToAvatarPack> classToAvatarPack = new();

    public List<PlayerClassToAvatarPack> playerClassToAvatarPack = new();

    /// <summary>The class whose look the avatar shows now.</summary>
    public MinionClassSO? currentMinionClass;

    /// <summary>Played where the avatar stood when its minion dies.</summary>
    public VisualEffectAssetSO? minionDeathEffect;

    /// <summary>Shows the sub-object of <paramref name="minionClass"/> and hides the others; a class without one hides them all.</summary>
    public void ConfigureAvatar(MinionClassSO? minionClass)
    {
        var found = FindClassLook(minionClass);
        HideClassLooks();
        found?.SetActive(true);
        currentMinionClass = minionClass;
    }

    /// <summary>Shows the sub-object of a hero class in place of the minion-class looks; the current minion class is kept.</summary>
    public void ConfigurePlayerAvatar(PlayerClassSO? minionClass)
    {
        var found = FindPlayerClassLook(minionClass);
        HideClassLooks();
        found?.SetActive(true);
    }

    public void StartWalking() => currentAnimator?.SetBool(RunningParameter, true);

    public void StopWalking() => currentAnimator?.SetBool(RunningParameter, false);

    public void MakeWarCall() => currentAnimator?.SetTrigger(WarCallTrigger);

    public Transform? GetArrowPlaceholder() => arrowPlaceholder;

    /// <summary>The style's reaction to its minion striking or shooting.</summary>
    public abstract void OnAttack();

    /// <summary>
    /// The avatar's death: plays <see cref="minionDeathEffect"/> from the effect pools where the avatar
    /// stands and hides the avatar in the same frame. The body vanishes even when the effect cannot be
    /// played; that failure is still raised to the caller.
    /// </summary>
    public virtual void OnDeath()
    {
        try
        {
            var effect = minionDeathEffect ?? throw new InvalidOperationException($"The avatar '{Name}' has no minion death effect to play.");
            var effects = FXManager.get ?? throw new InvalidOperationException($"The avatar '{Name}' cannot play its death effect: the scene has no effect pools.");
            effects.SpawnEffect(effect, Transform.Position, null);
        }
        finally
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>The style's reaction to a change of its minion's health; none by default.</summary>
    public virtual void OnDamaged()
    {
    }

    protected override void OnStart()
    {
        if (currentMinionClass is not null)
        {
            ConfigureAvatar(currentMinionClass);
        }
    }

    private SceneObject? FindClassLook(MinionClassSO? minionClass)
    {
        for (var i = 0; i < classToAvatarPack.Count; i++)
        {
            var pack = classToAvatarPack[i];
            if (pack is not null && ReferenceEquals(pack.minionClass, minionClass))
            {
                return LookOf(pack.avatarObject, nameof(classToAvatarPack), i);
            }
        }

        return null;
    }

    private SceneObject? FindPlayerClassLook(PlayerClassSO? minionClass)
    {
        for (var i = 0; i < playerClassToAvatarPack.Count; i++)
        {
            var pack = playerClassToAvatarPack[i];
            if (pack is not null && ReferenceEquals(pack.minionClass, minionClass))
            {
                return LookOf(pack.avatarObject, nameof(playerClassToAvatarPack), i);
            }
        }

        return null;
    }

    private void HideClassLooks()
    {
        for (var i = 0; i < classToAvatarPack.Count; i++)
        {
            classToAvatarPack[i]?.avatarObject?.SetActive(false);
        }
    }

    private SceneObject LookOf(SceneObject? avatarObject, string list, int index)
        => avatarObject ?? throw new InvalidOperationException($"The avatar '{Name}' has no sub-object at place {index} of its {list} to show that class.");
}
