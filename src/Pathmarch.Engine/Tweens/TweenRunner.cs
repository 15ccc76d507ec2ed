namespace Pathmarch.Engine;

/// <summary>
/// Advances the world's tweens in step 8, in creation order; finished tweens are dropped as the step walks past them.
/// A tween run again takes its place at the end, as a new one would, and its earlier place is passed over.
/// </summary>
internal sealed class TweenRunner
{
    private const int ReachBatch = 8;

    // How much of each record a tick reads, from its start: a tween's own fields; the fields of an object a tween
    // animates other than a transform, whose local values the tweens set (see Transform.LocalFetchBytes).
    private const int TweenBytes = 128;
    private const int ObjectBytes = 80;

    private readonly World _world;
    private readonly List<Entry> _tweens = new();
    private int _serial;

    public TweenRunner(World world) => _world = world;

    public int ActiveCount => _tweens.Count;

    public void Add(Tween tween)
    {
        tween.ListSerial = ++_serial;
        var subject = tween.Subject;
        _tweens.Add(new Entry(tween, tween.ListSerial, subject, subject is Transform ? Transform.LocalFetchBytes : ObjectBytes));
    }

    /// <summary>Kills every active tween whose target is <paramref name="target"/>.</summary>
    public int KillAll(IEngineObject target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var entry = _tweens[i];
            var tween = entry.Tween;
            if (entry.IsCurrent && tween.IsActive && ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public void Advance()
    {
        var clock = _world.Clock;
        var count = _tweens.Count;
        var kept = 0;
        Reach(0, count);
        for (var i = 0; i < count; i++)
        {
            if (i % ReachBatch == 0)
            {
                Reach(i + ReachBatch, count);
            }

            var entry = _tweens[i];
            var tween = entry.Tween;
            if (!entry.IsCurrent)
            {
                continue;
            }

            if (tween.IsActive && tween.CreatedFrame != clock.FrameCount)
            {
                tween.Tick(tween.Realtime ? clock.UnscaledDeltaTime : clock.DeltaTime);
            }

            // The list is closed up behind the walk; an entry that a later tween ends in this step is dropped in the next.
            if (tween.IsActive)
            {
                // Until the first tween drops out, every entry is already where it stays.
                if (kept != i)
                {
                    _tweens[kept] = entry;
                }

                kept++;
            }
        }

        if (kept == count)
        {
            return;
        }

        // Tweens made or run again during the step follow the kept ones, in the order they were added.
        for (var i = count; i < _tweens.Count; i++)
        {
            _tweens[kept++] = _tweens[i];
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    /// <summary>
    /// Starts loading the records of the batch of tweens from <paramref name="first"/> on, and the objects they animate,
    /// which lie scattered in memory, so that their loads overlap with the work on the tweens before them instead of
    /// coming one after the other. The entries hold both addresses, so nothing here waits for memory.
    /// </summary>
    private void Reach(int first, int count)
    {
        var end = Math.Min(first + ReachBatch, count);
        for (var i = first; i < end; i++)
        {
            var entry = _tweens[i];
            CacheLines.Fetch(entry.Tween, TweenBytes);
            CacheLines.Fetch(entry.Subject, entry.SubjectBytes);
        }
    }

    /// <summary>A place in the list: the tween, the serial that makes it its current place, and what it animated when added there.</summary>
    private readonly record struct Entry(Tween Tween, int Serial, object? Subject, int SubjectBytes)
    {
        public bool IsCurrent => Tween.ListSerial == Serial;
    }
}
