namespace Pathmarch.Engine;

/// <summary>Chained settings of a tween; each returns the same tween with its own type.</summary>
public static class TweenSettings
{
    /// <summary>The easing curve (<see cref="Ease.OutQuad"/> unless set).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (the start value is read after the delay).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever) in the given manner.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops == 0 ? 1 : loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Runs on real time, so it goes on while the time scale is 0.</summary>
    public static T SetRealtime<T>(this T tween, bool realtime = true) where T : Tween
    {
        tween.Realtime = realtime;
        return tween;
    }

    /// <summary>Links the tween to an object: when it is destroyed, the tween is killed silently.</summary>
    public static T SetTarget<T>(this T tween, IEngineObject target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Called once when the tween completes (or is killed with completion).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.Completed += action;
        return tween;
    }
}
