using System.Collections;
using Pathmarch.Engine;

namespace Pathmarch.Game.Tests;

/// <summary>Runs a test's code inside a frame: in the updates, in the pass of timed sequences and in the late updates.</summary>
public sealed class StepHooks : Behaviour
{
    public Action? inUpdate;

    public Action? inSequences;

    public Action? inLateUpdate;

    public static StepHooks Add() => new SceneObject("Step hooks").AddComponent<StepHooks>();

    protected override void OnStart() => StartRoutine(EveryFrame());

    protected override void OnUpdate() => inUpdate?.Invoke();

    protected override void OnLateUpdate() => inLateUpdate?.Invoke();

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
            inSequences?.Invoke();
        }
    }
}
