using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>
/// One phase of a level (drawing paths, then combat). It is started with a callback and ends itself with
/// <see cref="EndPhase"/> from a later callback, never from within its own start: the end event, the
/// callback (which starts the next phase, completely) and then this phase's own end work.
/// </summary>
public abstract class GameplayPhase : Behaviour
{
    public readonly GameEvent OnPhaseStartEvent = new();
    public Action? finalCallback;
    public readonly GameEvent OndPhaseEndEvent = new();

    public virtual void StartPhase(Action OnEndPhaseCallback)
    {
        finalCallback = OnEndPhaseCallback;
        OnPhaseStartEvent.Invoke();
        OnPhaseStart();
    }

    /// <summary>The phase's own start work, after its start event.</summary>
    public abstract void OnPhaseStart();

    /// <summary>The phase's own end work, after the next phase has started.</summary>
    public abstract void OnPhaseEnd();

    public void EndPhase()
    {
        OndPhaseEndEvent.Invoke();
        finalCallback?.Invoke();
        OnPhaseEnd();
    }
}
