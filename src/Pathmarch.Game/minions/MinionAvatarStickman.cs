namespace Pathmarch.Game.Minions;

/// <summary>
/// The stick-figure avatar: an attack fires the animator trigger that <see cref="classToTriggers"/> names
/// for the current class (the first entry for that class asset); a class without an entry shows nothing.
/// </summary>
public sealed class MinionAvatarStickman : IMinionAvatar
{
    public List<ClassToTrigger> classToTriggers = new();

    public override void OnAttack()
    {
        for (var i = 0; i < classToTriggers.Count; i++)
        {
            var entry = classToTriggers[i];
            if (entry is not null && ReferenceEquals(entry.minionClass, currentMinionClass))
            {
                var animator = currentAnimator
                    ?? throw new InvalidOperationException($"The stick figure '{Name}' has no animator to fire its attack trigger '{entry.trigger}' on.");
                animator.SetTrigger(entry.trigger);
                return;
            }
        }
    }
}
