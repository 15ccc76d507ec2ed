using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// A value animated over time, advanced in step 8 of every frame after the one it was created in, on
/// game time (frozen at time scale 0) unless <see cref="TweenSettings.SetRealtime{T}"/> is asked for.
/// Its start value is read when it starts (after its delay). A tween whose target was destroyed is killed
/// silently. Settings are chained with the extension methods of <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    private const float Tolerance = 1e-5f;

    private float _delay;
    private float _delayLeft;
    private float _elapsed;
    private int _completedLoops;
    private bool _started;
    private bool _backwards;

    protected Tween(IEngineObject? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        var world = World.Current;
        CreatedFrame = world.Clock.FrameCount;
        world.Tweens.Add(this);
    }

    public float Duration { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    public IEngineObject? Target { get; internal set; }

    internal Ease Ease { get; set; } = Ease.OutQuad;

    internal int Loops { get; set; } = 1;

    internal LoopType LoopType { get; set; }

    internal bool Realtime { get; set; }

    internal Action? Completed { get; set; }

    internal int CreatedFrame { get; private set; }

    /// <summary>
    /// The object this tween writes as it runs, when it is set up to run; the runner loads it ahead of the tick.
    /// Only a hint: a subject that changes later merely makes that load miss.
    /// </summary>
    protected internal virtual object? Subject => Target;

    /// <summary>Which entry of the world's tween list is this tween's: the one made when it was last started.</summary>
    internal int ListSerial { get; set; }

    internal float Delay
    {
        get => _delayLeft;
        set
        {
            _delayLeft = Math.Max(0f, value);
            _delay = _delayLeft;
        }
    }

    /// <summary>Animates a float through a getter and a setter.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration)
        => new DelegateTween<float>(getter, setter, to, duration, static (a, b, t) => a + ((b - a) * t), static (a, b) => a + b);

    /// <summary>Animates a vector through a getter and a setter.</summary>
    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        => new DelegateTween<Vector3>(getter, setter, to, duration, Vector3.Lerp, static (a, b) => a + b);

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            EnsureStarted();
            var endsBackwards = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
            Apply(endsBackwards ? 0f : 1f);
            Finish();
            return;
        }

        IsActive = false;
    }

    /// <summary>
    /// Runs this tween again from its beginning as if it had just been made, over <paramref name="duration"/>: from
    /// the next frame on, after its delay, reading its start values anew, and advanced after every tween made before. Its ease, loops, delay and clock stay as
    /// they were set; a completion has to be set again. A tween under way is cut short without completing.
    /// </summary>
    protected void Rewind(float duration)
    {
        Duration = Math.Max(0f, duration);
        _delayLeft = _delay;
        _elapsed = 0f;
        _completedLoops = 0;
        _started = false;
        _backwards = false;
        Completed = null;
        IsActive = true;
        var world = World.Current;
        CreatedFrame = world.Clock.FrameCount;
        world.Tweens.Add(this);
    }

    /// <summary>Reads the start values; called once, when the tween starts after its delay.</summary>
    protected abstract void Begin();

    /// <summary>Sets the animated value at eased progress <paramref name="eased"/> (0 = start, 1 = end).</summary>
    protected abstract void Evaluate(float eased);

    internal void Tick(float dt)
    {
        if (!IsActive)
        {
            return;
        }

        // A component's destroyed flag is read as a field rather than through the interface.
        var target = Target;
        if (target is Component component ? component.ComponentDestroyed : target is { IsDestroyed: true })
        {
            IsActive = false;
            return;
        }

        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > Tolerance)
            {
                return;
            }

            dt = Math.Max(0f, -_delayLeft);
            _delayLeft = 0f;
        }

        EnsureStarted();
        _elapsed += dt;
        while (_elapsed >= Duration - Tolerance)
        {
            var lastLoop = Loops >= 0 && _completedLoops + 1 >= Loops;
            if (lastLoop)
            {
                Apply(_backwards ? 0f : 1f);
                Finish();
                return;
            }

            _completedLoops++;
            _elapsed = Duration <= 0f ? 0f : _elapsed - Duration;
            if (LoopType == LoopType.Yoyo)
            {
                _backwards = !_backwards;
            }

            if (Duration <= 0f)
            {
                break;
            }
        }

        var progress = Duration <= 0f ? 1f : _elapsed / Duration;
        Apply(_backwards ? 1f - progress : progress);
    }

    private void Apply(float progress) => Evaluate(Easing.Evaluate(Ease, progress));

    private void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        Begin();
    }

    private void Finish()
    {
        IsActive = false;
        var completed = Completed;
        Completed = null;
        if (completed is null)
        {
            return;
        }

        try
        {
            completed();
        }
        catch (Exception exception)
        {
            World.Current.Log.Error($"{exception.GetType().Name} in a tween's completion: {exception.Message}\n{exception.StackTrace}");
        }
    }
}
