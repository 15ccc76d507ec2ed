using Pathmarch.Engine;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Hero;

/// <summary>
/// The hero's kit: the sub-objects of its look that belong to one hero class each (a sword and a shield, a bow
/// and a quiver). It shows those of the hero's class and hides all the others.
/// </summary>
public sealed class HeroClassLooks : Behaviour
{
    /// <summary>One entry per sub-object; a class may own several.</summary>
    public List<PlayerClassToAvatarPack> classLooks = new();

    /// <summary>Shows every sub-object of <paramref name="playerClass"/> and hides the rest; a class with none hides them all.</summary>
    public void ShowClass(PlayerClassSO? playerClass)
    {
        for (var i = 0; i < classLooks.Count; i++)
        {
            var pack = classLooks[i];
            var look = pack?.avatarObject
                ?? throw new InvalidOperationException($"The hero's looks on '{Name}' have no sub-object at place {i} of their list.");
            look.SetActive(ReferenceEquals(pack.minionClass, playerClass));
        }
    }
}
