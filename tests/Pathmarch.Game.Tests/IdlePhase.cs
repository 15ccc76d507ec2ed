using Pathmarch.Game.Core;

namespace Pathmarch.Game.Tests;

/// <summary>A stand-in gameplay phase with no work of its own: only its start and end events happen.</summary>
public sealed class IdlePhase : GameplayPhase
{
    public override void OnPhaseStart()
    {
    }

    public override void OnPhaseEnd()
    {
    }
}
