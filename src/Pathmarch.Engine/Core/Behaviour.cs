using System.Collections;

namespace Pathmarch.Engine;

/// <summary>
/// A component with lifecycle hooks and timed sequences. The hooks run on the world's schedule
/// (see <see cref="World.Step"/>): <see cref="OnCreate"/> and <see cref="OnEnable"/> when the behaviour
/// first exists on an active object of a live scene, <see cref="OnStart"/> in step 5 of the next frame,
/// then <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> every frame while enabled and active.
/// Only types that override the per-frame hooks are put on the per-frame lists.
/// </summary>
public abstract class Behaviour : Component
{
    private List<Routine>? _routines;

    [Authored]
    private bool _enabled = true;

    /// <summary>Whether the behaviour takes part in the frame. Disabling it does not stop its sequences.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsAttached)
            {
                SceneObject.World.Lifecycle.EnabledChanged(this);
            }
        }
    }

    /// <summary>True while enabled, on an object active in a live scene, with <see cref="OnEnable"/> delivered.</summary>
    public bool IsActiveAndEnabled => EnableDelivered;

    internal bool EnableDelivered { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>The place on the per-frame update list, or −1 while off it (not started, disabled, destroyed, or no update).</summary>
    internal int UpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    /// <summary>Set at the first-activation step when the type overrides <see cref="OnUpdate"/>.</summary>
    internal bool HasUpdate { get; set; }

    internal bool HasLateUpdate { get; set; }

    /// <summary>True from <see cref="Sleep"/> until <see cref="Wake"/> or the next enabling.</summary>
    public bool Asleep { get; internal set; }

    /// <summary>
    /// Wakes a behaviour put to sleep with <see cref="Sleep"/>: its per-frame hooks run again from the next walk of
    /// their lists (this frame's, when that walk has not come yet). Does nothing to a behaviour that is awake.
    /// </summary>
    public void Wake()
    {
        if (Asleep)
        {
            SceneObject.World.Lifecycle.Wake(this);
        }
    }

    /// <summary>
    /// Takes this behaviour off the per-frame update lists, so that a behaviour with nothing to do costs nothing a
    /// frame, until <see cref="Wake"/> is called or it is enabled again. It stays enabled; its other hooks and its
    /// timed sequences run as before.
    /// </summary>
    protected void Sleep()
    {
        if (!Asleep)
        {
            SceneObject.World.Lifecycle.Sleep(this);
        }
    }

    /// <summary>
    /// Starts a timed sequence: runs <paramref name="routine"/> at once up to its first <c>yield</c>, then
    /// resumes it in step 7 of later frames. It ends with this behaviour's object (deactivated or destroyed).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Current.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            routine.Stop();
            ForgetRoutine(routine);
        }
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }

        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            _routines[i].Stop();
        }

        _routines.Clear();
    }

    internal void TrackRoutine(Routine routine) => (_routines ??= new List<Routine>(4)).Add(routine);

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    internal void ReserveRoutines(int count) => (_routines ??= new List<Routine>(4)).EnsureCapacity(count);

    /// <summary>The creation step: runs once, when the behaviour first exists on an active object of a live scene.</summary>
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>The first-activation step: step 5 of the frame after the behaviour became active, once.</summary>
    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Step 3: a collider of this object began to overlap <paramref name="other"/> (one of the two is a
    /// trigger and one of the objects carries a <see cref="Rigidbody"/>). Sent once per overlap, also to a
    /// disabled behaviour, so that it can enable itself in response.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Step 3: an overlap reported by <see cref="OnTriggerEnter"/> ended, or the other side was destroyed, deactivated or disabled.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }
}
