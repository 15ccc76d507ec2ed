namespace Pathmarch.Engine;

/// <summary>
/// The trigger step (step 3): finds the overlapping pairs in which at least one collider is a trigger and at
/// least one side has a rigid body, and compares them with last frame's pairs to send
/// <see cref="Behaviour.OnTriggerEnter"/> and <see cref="Behaviour.OnTriggerExit"/> to the behaviours of both
/// objects (exits first). A pair whose collider was destroyed, deactivated or disabled ends with an exit to
/// whichever side is still active.
/// </summary>
/// <remarks>
/// Only triggers look for partners, through the grid and the snapshot taken just before, so the step costs
/// time in proportion to the number of triggers and their neighbours. The pair lists and key sets are kept
/// and swapped from frame to frame, so a steady scene allocates nothing.
/// </remarks>
internal sealed class TriggerTracker
{
    private readonly LogBook _log;
    private readonly List<int> _candidates = new();
    private List<TriggerPair> _current = new();
    private List<TriggerPair> _previous = new();
    private HashSet<long> _currentKeys = new();
    private HashSet<long> _previousKeys = new();

    public TriggerTracker(LogBook log) => _log = log;

    /// <summary>Runs the step over a snapshot taken this frame and the grid built from it.</summary>
    public void Run(ColliderSnapshot snapshot, BroadPhaseGrid grid)
    {
        FindPairs(snapshot, grid);

        for (var i = 0; i < _previous.Count; i++)
        {
            var pair = _previous[i];
            if (!_currentKeys.Contains(pair.Key))
            {
                Send(pair.A, pair.B, enter: false);
                Send(pair.B, pair.A, enter: false);
            }
        }

        for (var i = 0; i < _current.Count; i++)
        {
            var pair = _current[i];
            if (!_previousKeys.Contains(pair.Key))
            {
                Send(pair.A, pair.B, enter: true);
                Send(pair.B, pair.A, enter: true);
            }
        }

        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
    }

    private void FindPairs(ColliderSnapshot snapshot, BroadPhaseGrid grid)
    {
        _current.Clear();
        _currentKeys.Clear();
        var flags = snapshot.Flags;
        for (var i = 0; i < snapshot.Count; i++)
        {
            if ((flags[i] & (SnapshotFlags.Trigger | SnapshotFlags.Live)) != (SnapshotFlags.Trigger | SnapshotFlags.Live))
            {
                continue;
            }

            var bounds = snapshot.BoundsAt(i);
            var trigger = snapshot.ShapeAt(i);
            _candidates.Clear();
            grid.Gather(bounds.Min, bounds.Max, _candidates);
            _candidates.Sort();
            for (var c = 0; c < _candidates.Count; c++)
            {
                var j = _candidates[c];
                // Two triggers find each other; the first in the snapshot records the pair.
                if (j == i || ((flags[j] & SnapshotFlags.Trigger) != 0 && j < i) || !CanPair(snapshot, i, j))
                {
                    continue;
                }

                // The loose box settles the neighbours well apart, and the core's box those well inside, before
                // their exact shape is needed.
                ref readonly var loose = ref snapshot.LooseBoundsAt(j);
                if (!bounds.Overlaps(loose))
                {
                    continue;
                }

                if (ShapeOverlap.Holds(trigger, snapshot.CoreBoundsAt(j))
                    || (bounds.Overlaps(snapshot.BoundsAt(j)) && ShapeOverlap.Overlaps(trigger, snapshot.ShapeAt(j))))
                {
                    var pair = TriggerPair.Of(snapshot.ColliderAt(i), snapshot.ColliderAt(j), snapshot.Ids[i], snapshot.Ids[j]);
                    if (_currentKeys.Add(pair.Key))
                    {
                        _current.Add(pair);
                    }
                }
            }
        }

        _candidates.Clear();
    }

    private static bool CanPair(ColliderSnapshot snapshot, int trigger, int other)
    {
        if ((snapshot.Flags[other] & SnapshotFlags.Live) == 0)
        {
            return false;
        }

        var triggerBody = snapshot.BodyAt(trigger);
        var otherBody = snapshot.BodyAt(other);
        if (triggerBody is null && otherBody is null)
        {
            return false;
        }

        // Colliders of one object, or of one body, never report each other.
        return !ReferenceEquals(triggerBody, otherBody) && !ReferenceEquals(snapshot.OwnerAt(trigger), snapshot.OwnerAt(other));
    }

    /// <summary>Sends one callback to every behaviour of <paramref name="self"/>'s object, if that object is still active.</summary>
    private void Send(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed)
        {
            return;
        }

        var sceneObject = self.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
        {
            return;
        }

        var components = sceneObject.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || behaviour.ComponentDestroyed || !behaviour.Created)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    behaviour.OnTriggerEnter(other);
                }
                else
                {
                    behaviour.OnTriggerExit(other);
                }
            }
            catch (Exception exception)
            {
                _log.Error(ExceptionText.Describe(behaviour, enter ? nameof(Behaviour.OnTriggerEnter) : nameof(Behaviour.OnTriggerExit), exception));
            }
        }
    }
}
