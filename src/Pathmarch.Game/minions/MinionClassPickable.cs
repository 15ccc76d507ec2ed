using Pathmarch.Engine;
using Pathmarch.Game.Hero;

namespace Pathmarch.Game.Minions;

/// <summary>
/// A class pick-up: every minion that walks into it gives its whole battalion the class
/// <see cref="targetMinionClass"/>, and <see cref="OnObjectPicked"/> is raised each time. It never retires
/// itself; a scene that wants a single use retires it from <see cref="OnObjectPicked"/>. The hero walking into
/// it changes nothing.
/// </summary>
/// <remarks>
/// Each use rebuilds the class object of every minion of the battalion and restarts its attack loop. A unit
/// that has no battalion (a tower's released unit, a minion that has just died) changes nothing and raises
/// nothing.
/// </remarks>
public sealed class MinionClassPickable : IMinionPickable
{
    public const string PickedMessage = "Minions detected";

    /// <summary>The class given to the battalion.</summary>
    public MinionClassSO? targetMinionClass;

    /// <summary>A hero class the pick-up holds; nothing uses it.</summary>
    public PlayerClassSO? targetPlayerClass;

    /// <summary>Raised each time a minion takes the pick-up, after its battalion has changed class.</summary>
    public GameEvent OnObjectPicked = new();

    /// <summary>Raised each time any class pick-up of the current world is taken, after its own <see cref="OnObjectPicked"/>.</summary>
    public static WorldEvent OnAnyObjectPicked { get; } = new();

    /// <summary>Gives the battalion of <paramref name="minionController"/> the pick-up's class and announces it.</summary>
    public override void MinionEntered(MinionController minionController)
    {
        ArgumentNullException.ThrowIfNull(minionController);
        var battalion = TakingBattalionOf(minionController);
        if (battalion is null)
        {
            return;
        }

        battalion.SetBattalionClass(targetMinionClass
            ?? throw new InvalidOperationException($"The class pick-up '{Name}' has no class to give."));
        Log.Info(PickedMessage);
        OnObjectPicked.Invoke();
        OnAnyObjectPicked.Invoke();
    }

    /// <summary>The hero takes nothing here.</summary>
    public override void HeroEntered(HeroCharacterController heroController)
    {
    }
}
