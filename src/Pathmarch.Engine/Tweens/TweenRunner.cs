namespace Pathmarch.Engine;

/// <summary>Advances the world's tweens in step 8, in creation order; finished tweens are dropped at the end of the step.</summary>
internal sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();

    public TweenRunner(World world) => _world = world;

    public int ActiveCount => _tweens.Count;

    public void Add(Tween tween)
    {
        tween.IsListed = true;
        _tweens.Add(tween);
    }

    /// <summary>Kills every active tween whose target is <paramref name="target"/>.</summary>
    public int KillAll(IEngineObject target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    private static bool Drop(Tween tween)
    {
        tween.IsListed = tween.IsActive;
        return !tween.IsActive;
    }

    public void Advance()
    {
        var clock = _world.Clock;
        var count = _tweens.Count;
        var finished = false;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.CreatedFrame != clock.FrameCount)
            {
                tween.Tick(tween.Realtime ? clock.UnscaledDeltaTime : clock.DeltaTime);
            }

            finished |= !tween.IsActive;
        }

        if (finished)
        {
            _tweens.RemoveAll(static t => Drop(t));
        }
    }
}
