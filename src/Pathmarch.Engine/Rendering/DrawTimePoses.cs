namespace Pathmarch.Engine;

/// <summary>
/// The poses that move on their own and are written only when a frame is about to be drawn: a headless world
/// never pays for them. A pose joins when it starts moving and leaves once it reports that it is at rest.
/// </summary>
public sealed class DrawTimePoses
{
    private readonly List<IDrawTimePose> _entries = new();

    public int Count => _entries.Count;

    /// <summary>Adds <paramref name="pose"/> unless it is in the list already.</summary>
    public void Add(IDrawTimePose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        if (pose.DrawPoseSlot >= 0)
        {
            return;
        }

        pose.DrawPoseSlot = _entries.Count;
        _entries.Add(pose);
    }

    /// <summary>Takes <paramref name="pose"/> out in constant time (the last entry moves into its place); does nothing for one not in it.</summary>
    public void Remove(IDrawTimePose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        var index = pose.DrawPoseSlot;
        if (index < 0 || index >= _entries.Count || !ReferenceEquals(_entries[index], pose))
        {
            return;
        }

        var last = _entries.Count - 1;
        if (index != last)
        {
            var moved = _entries[last];
            _entries[index] = moved;
            moved.DrawPoseSlot = index;
        }

        _entries.RemoveAt(last);
        pose.DrawPoseSlot = -1;
    }

    /// <summary>
    /// Writes every pose in the list for the current game time, and drops those that came to rest; call once a
    /// frame before drawing. Walked from the end, so that a dropped entry's replacement has been posed already.
    /// </summary>
    public void PoseAll()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (i < _entries.Count && !_entries[i].PoseForDraw())
            {
                Remove(_entries[i]);
            }
        }
    }
}
