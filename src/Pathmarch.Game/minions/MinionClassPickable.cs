using Pathmarch.Engine;
using Pathmarch.Game.Hero;

namespace Pathmarch.Game.Minions;

/// <summary>
/// A class pick-up: every minion that walks into it gives its whole battalion the class
/// <see cref="targetMinionClass"/>, and <see cref="OnObjectPicked"/> is raised each time. It never retires
/// itself; a scene that wants a single use retires it from <see cref="OnObjectPicked"/>. The hero walking into
/// it takes its hero class, <see cref="targetPlayerClass"/>, when it holds one.
/// </summary>
/// <remarks>
/// Each use rebuilds the class object of every minion of the battalion and restarts its attack loop. A unit
/// that has no battalion (a tower's released unit, a minion that has just died) changes nothing and raises
/// nothing. The hero's visit raises nothing either, so the pick-up is still there for the battalion whose path
/// runs through it.
/// </remarks>
public sealed class MinionClassPickable : IMinionPickable
{
    public const string PickedMessage = "Minions detected";

    /// <summary>The class given to the battalion.</summary>
    public MinionClassSO? targetMinionClass;

    /// <summary>The hero class given to the hero that walks in; none, and the hero takes nothing here.</summary>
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

    /// <summary>Gives <paramref name="heroController"/> the pick-up's hero class, unless it has that class already or the pick-up holds none.</summary>
    public override void HeroEntered(HeroCharacterController heroController)
    {
        ArgumentNullException.ThrowIfNull(heroController);
        if (targetPlayerClass is not null && !ReferenceEquals(heroController.currentPlayerClass, targetPlayerClass))
        {
            heroController.ChangePlayerClassTo(targetPlayerClass);
        }
    }
}
