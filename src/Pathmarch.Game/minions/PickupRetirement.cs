using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>
/// Retires a class pick-up at its first use, so that a battalion takes the class once rather than once for
/// every minion that walks in: it switches off the pick-up's object (its trigger with it) at once and shrinks
/// the pick-up's look to nothing, as a spent gate shrinks.
/// </summary>
/// <remarks>
/// The pick-up sits on its own object beside the look, so switching it off ends the trigger's reactions within
/// the very step that reported the first minion, even when several minions walked in together.
/// </remarks>
public sealed class PickupRetirement : Behaviour
{
    /// <summary>Seconds the look takes to shrink away.</summary>
    public const float HideSeconds = 0.3f;

    /// <summary>The pick-up to retire; on an object of its own that holds its trigger.</summary>
    public MinionClassPickable? pickup;

    /// <summary>What the player sees of the pick-up.</summary>
    public Transform? look;

    private readonly Action _retire;

    public PickupRetirement() => _retire = Retire;

    protected override void OnCreate()
    {
        var watched = pickup ?? throw new InvalidOperationException($"The pick-up retirement on '{Name}' has no pick-up to retire.");
        watched.OnObjectPicked.AddListener(_retire);
    }

    private void Retire()
    {
        pickup!.SceneObject.SetActive(false);
        look?.TweenScale(0f, HideSeconds);
    }
}
