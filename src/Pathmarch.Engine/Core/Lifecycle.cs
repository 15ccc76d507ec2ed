using System.Reflection;
using System.Runtime.InteropServices;

namespace Pathmarch.Engine;

/// <summary>
/// The lifecycle bookkeeping of one world: creation and enable steps, pending first-activation steps,
/// the per-frame lists and destruction at the end of the frame. The order in which these run within a
/// frame is fixed by <see cref="World.Step"/>.
/// </summary>
/// <remarks>
/// The per-frame lists hold only behaviours that are started and enabled on an active object: one joins at its
/// <c>OnStart</c> (step 5) and again at each later enable, and leaves when disabled, deactivated or destroyed. A
/// leaving behaviour's slot is nulled; a list is closed up at the end of a frame once a good share of it is holes,
/// rather than walked and rewritten after every death. Nothing joins a list while it is walked: a behaviour enabled
/// then joins right after the walk. A hook that throws is logged with the object and component named, and the
/// frame goes on.
/// </remarks>
internal sealed class Lifecycle
{
    private const int DestroyQueueRoom = 1024;

    private static readonly Dictionary<Type, HookOverrides> s_overrides = new();

    private readonly World _world;
    private readonly List<Behaviour?> _updates = new();
    private readonly List<Behaviour?> _lateUpdates = new();
    private List<Behaviour> _pendingStarts = new();
    private List<Behaviour> _startsInProgress = new();
    // Room made up front for the marks of a busy frame (a wave of deaths with their effects), so that a fight that
    // comes to a new peak of them does not grow the list mid-play.
    private readonly List<object> _destroyQueue = new(DestroyQueueRoom);
    private readonly List<Behaviour> _joinsAfterWalk = new();
    private List<Behaviour?>? _walking;
    private int _updateHoles;
    private int _lateUpdateHoles;

    // Behaviours alive whose type has each per-frame hook, on its list or not: the lists keep room for all of them
    // and as many holes, so that a pool of them (arrows, effects) switched on together for the first time mid-play
    // grows no list; the room is made when they are created, with the rest of their memory.
    private int _updaters;
    private int _lateUpdaters;

    public Lifecycle(World world) => _world = world;

    public int UpdatingCount => _updates.Count - _updateHoles;

    /// <summary>Creation and enable steps for an object that became active in a live scene, and its active descendants.</summary>
    public void Awaken(SceneObject sceneObject)
    {
        if (!sceneObject.IsLive || !sceneObject.ActiveSelf)
        {
            return;
        }

        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed)
            {
                return;
            }

            AwakenComponent(components[i]);
        }

        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            Awaken(child.SceneObject);

            // A creation step may move its child elsewhere: the next sibling now sits in this slot.
            if (i < transform.ChildCount && !ReferenceEquals(transform.GetChild(i), child))
            {
                i--;
            }
        }
    }

    public void AwakenComponent(Component component)
    {
        if (component.ComponentDestroyed)
        {
            return;
        }

        var firstTime = !component.Created;
        if (firstTime)
        {
            component.Created = true;
            try
            {
                component.OnAttached();
            }
            catch (Exception exception)
            {
                _world.Log.Error(ExceptionText.Describe(component, "creation", exception));
            }
        }
        else
        {
            component.OnReactivated();
        }

        if (component is not Behaviour behaviour)
        {
            return;
        }

        if (firstTime)
        {
            CountHooks(behaviour, 1);
            Invoke(behaviour, Hook.Create);
        }

        DeliverEnable(behaviour);
    }

    /// <summary>Disable hooks for an object that left the active hierarchy; its subtree's sequences end.</summary>
    public void Deactivate(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
            {
                behaviour.StopAllRoutines();
                DeliverDisable(behaviour);
            }
        }

        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.ActiveSelf)
            {
                Deactivate(child);
            }
        }
    }

    public void EnabledChanged(Behaviour behaviour)
    {
        if (behaviour.ComponentDestroyed || !behaviour.Created)
        {
            return;
        }

        var sceneObject = behaviour.SceneObject;
        if (!sceneObject.IsLive || !sceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (behaviour.Enabled)
        {
            DeliverEnable(behaviour);
        }
        else
        {
            DeliverDisable(behaviour);
        }
    }

    /// <summary>Step 5: the first-activation step of every behaviour queued since the last frame.</summary>
    public void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0)
        {
            return;
        }

        (_pendingStarts, _startsInProgress) = (_startsInProgress, _pendingStarts);
        for (var i = 0; i < _startsInProgress.Count; i++)
        {
            var behaviour = _startsInProgress[i];
            behaviour.StartQueued = false;
            if (behaviour.Started || behaviour.IsDestroyed || !behaviour.EnableDelivered)
            {
                continue;
            }

            behaviour.Started = true;
            var overrides = OverridesOf(behaviour.GetType());
            behaviour.HasUpdate = (overrides & HookOverrides.Update) != 0;
            behaviour.HasLateUpdate = (overrides & HookOverrides.LateUpdate) != 0;
            JoinLists(behaviour);
            Invoke(behaviour, Hook.Start);
        }

        _startsInProgress.Clear();
    }

    /// <summary>Step 6.</summary>
    public void RunUpdates() => RunList<UpdateCall>(_updates, Hook.Update);

    /// <summary>Step 10.</summary>
    public void RunLateUpdates() => RunList<LateUpdateCall>(_lateUpdates, Hook.LateUpdate);

    public void MarkForDestroy(SceneObject sceneObject)
    {
        if (sceneObject.MarkedForDestroy)
        {
            return;
        }

        sceneObject.MarkedForDestroy = true;
        _destroyQueue.Add(sceneObject);
    }

    public void MarkForDestroy(Component component)
    {
        if (component.MarkedForDestroy)
        {
            return;
        }

        component.MarkedForDestroy = true;
        _destroyQueue.Add(component);
    }

    /// <summary>Step 11: destroys everything marked during the frame (and whatever their destroy hooks mark).</summary>
    public void DestroyMarked()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject sceneObject:
                    DestroyNow(sceneObject);
                    break;
                case Component component:
                    DestroyComponentNow(component);
                    break;
            }
        }

        _destroyQueue.Clear();
        _world.Scenes.RemoveDestroyedRoots();

        // A hole costs the walk one read of the list; closing the holes up rewrites every slot after the first.
        if (_updateHoles * 4 > _updates.Count || _lateUpdateHoles * 4 > _lateUpdates.Count)
        {
            CompactLists();
        }
    }

    /// <summary>Destroys an object and its children now: disable hooks, destroy hooks, sequences ended, detached.</summary>
    public void DestroyNow(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        if (sceneObject.IsLive && sceneObject.ActiveInHierarchy)
        {
            Deactivate(sceneObject);
        }

        var transform = sceneObject.Transform;
        if (transform.Parent is null)
        {
            // Roots leave their scene's list in one pass at the end of the batch (see DestroyMarked),
            // so destroying many roots does not cost a search of the list each.
            sceneObject.Scene?.MarkRootDestroyed(sceneObject);
        }
        else
        {
            transform.Parent.RemoveChildDirect(transform);
        }

        TearDown(sceneObject);
    }

    /// <summary>Closes up the holes that leaving behaviours left in the per-frame lists.</summary>
    public void CompactLists()
    {
        if (_updateHoles > 0)
        {
            Compact(_updates, late: false);
            _updateHoles = 0;
        }

        if (_lateUpdateHoles > 0)
        {
            Compact(_lateUpdates, late: true);
            _lateUpdateHoles = 0;
        }
    }

    private static HookOverrides OverridesOf(Type type)
    {
        if (s_overrides.TryGetValue(type, out var overrides))
        {
            return overrides;
        }

        overrides = HookOverrides.None;
        if (IsOverridden(type, nameof(Behaviour.OnUpdate)))
        {
            overrides |= HookOverrides.Update;
        }

        if (IsOverridden(type, nameof(Behaviour.OnLateUpdate)))
        {
            overrides |= HookOverrides.LateUpdate;
        }

        s_overrides[type] = overrides;
        return overrides;
    }

    private static bool IsOverridden(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }

    private static void Compact(List<Behaviour?> list, bool late)
    {
        // Written through the span, the slots need no check of the element type; the run before the first hole stays put.
        var behaviours = CollectionsMarshal.AsSpan(list);
        var write = 0;
        while (write < behaviours.Length && behaviours[write] is not null)
        {
            write++;
        }

        for (var read = write; read < behaviours.Length; read++)
        {
            var behaviour = behaviours[read];
            if (behaviour is null)
            {
                continue;
            }

            if (late)
            {
                behaviour.LateUpdateSlot = write;
            }
            else
            {
                behaviour.UpdateSlot = write;
            }

            behaviours[write++] = behaviour;
        }

        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>Walks one per-frame list; the hook is a type argument so that each list's walk is compiled with its one call.</summary>
    private void RunList<TCall>(List<Behaviour?> list, Hook hook)
        where TCall : struct, IHookCall
    {
        // Nothing joins a per-frame list while it is walked and slots are only nulled, so the array stays put; every
        // behaviour still on it is enabled, since a disable takes it off.
        _walking = list;
        var behaviours = CollectionsMarshal.AsSpan(list);
        var i = 0;
        Behaviour? behaviour = null;
        while (i < behaviours.Length)
        {
            // One protected region around the walk rather than one per call; a throw resumes after the thrower.
            try
            {
                for (; i < behaviours.Length; i++)
                {
                    behaviour = behaviours[i];
                    if (behaviour is null)
                    {
                        continue;
                    }

                    default(TCall).Call(behaviour);
                }
            }
            catch (Exception exception)
            {
                _world.Log.Error(ExceptionText.Describe(behaviour!, "On" + hook, exception));
                i++;
            }
        }

        _walking = null;
        for (var j = 0; j < _joinsAfterWalk.Count; j++)
        {
            var joining = _joinsAfterWalk[j];
            if (joining.EnableDelivered && !joining.ComponentDestroyed)
            {
                JoinLists(joining);
            }
        }

        _joinsAfterWalk.Clear();
    }

    public void Sleep(Behaviour behaviour)
    {
        behaviour.Asleep = true;
        LeaveLists(behaviour);
    }

    public void Wake(Behaviour behaviour)
    {
        behaviour.Asleep = false;
        if (behaviour.Started && behaviour.EnableDelivered && !behaviour.ComponentDestroyed)
        {
            JoinLists(behaviour);
        }
    }

    private void CountHooks(Behaviour behaviour, int change)
    {
        var overrides = OverridesOf(behaviour.GetType());
        if ((overrides & HookOverrides.Update) != 0)
        {
            _updaters += change;
            _updates.EnsureCapacity(2 * _updaters);
        }

        if ((overrides & HookOverrides.LateUpdate) != 0)
        {
            _lateUpdaters += change;
            _lateUpdates.EnsureCapacity(2 * _lateUpdaters);
        }
    }

    /// <summary>Puts a started, enabled behaviour that is awake on the per-frame lists its type takes part in, unless it is on them.</summary>
    private void JoinLists(Behaviour behaviour)
    {
        if (behaviour.Asleep)
        {
            return;
        }

        if (behaviour.HasUpdate && behaviour.UpdateSlot < 0)
        {
            if (ReferenceEquals(_walking, _updates))
            {
                _joinsAfterWalk.Add(behaviour);
            }
            else
            {
                behaviour.UpdateSlot = _updates.Count;
                _updates.Add(behaviour);
            }
        }

        if (behaviour.HasLateUpdate && behaviour.LateUpdateSlot < 0)
        {
            if (ReferenceEquals(_walking, _lateUpdates))
            {
                _joinsAfterWalk.Add(behaviour);
            }
            else
            {
                behaviour.LateUpdateSlot = _lateUpdates.Count;
                _lateUpdates.Add(behaviour);
            }
        }
    }

    private void LeaveLists(Behaviour behaviour)
    {
        if (behaviour.UpdateSlot >= 0)
        {
            _updates[behaviour.UpdateSlot] = null;
            behaviour.UpdateSlot = -1;
            _updateHoles++;
        }

        if (behaviour.LateUpdateSlot >= 0)
        {
            _lateUpdates[behaviour.LateUpdateSlot] = null;
            behaviour.LateUpdateSlot = -1;
            _lateUpdateHoles++;
        }
    }

    private void DeliverEnable(Behaviour behaviour)
    {
        if (!behaviour.Enabled || behaviour.EnableDelivered)
        {
            return;
        }

        behaviour.EnableDelivered = true;
        behaviour.Asleep = false;
        Invoke(behaviour, Hook.Enable);
        if (!behaviour.EnableDelivered)
        {
            return;
        }

        if (behaviour.Started)
        {
            JoinLists(behaviour);
        }
        else if (!behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            _pendingStarts.Add(behaviour);
        }
    }

    private void DeliverDisable(Behaviour behaviour)
    {
        if (!behaviour.EnableDelivered)
        {
            return;
        }

        behaviour.EnableDelivered = false;
        LeaveLists(behaviour);
        Invoke(behaviour, Hook.Disable);
    }

    private void TearDown(SceneObject sceneObject)
    {
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            TearDown(transform.GetChild(i).SceneObject);
        }

        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            ReleaseComponent(components[i]);
        }

        sceneObject.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Behaviour behaviour)
        {
            behaviour.StopAllRoutines();
            DeliverDisable(behaviour);
        }

        ReleaseComponent(component);
        component.SceneObject.RemoveComponentDirect(component);
    }

    private void ReleaseComponent(Component component)
    {
        if (component is Behaviour behaviour)
        {
            behaviour.StopAllRoutines();
            if (behaviour.Created)
            {
                CountHooks(behaviour, -1);
                Invoke(behaviour, Hook.Destroy);
            }

            LeaveLists(behaviour);
            behaviour.EnableDelivered = false;
        }

        if (component.Created)
        {
            component.OnDetached();
        }

        component.ComponentDestroyed = true;
        if (component is Rigidbody)
        {
            Collider.ForgetBodiesUnder(component.Transform);
        }
    }

    private void Invoke(Behaviour behaviour, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create:
                    behaviour.OnCreate();
                    break;
                case Hook.Enable:
                    behaviour.OnEnable();
                    break;
                case Hook.Start:
                    behaviour.OnStart();
                    break;
                case Hook.Update:
                    behaviour.OnUpdate();
                    break;
                case Hook.LateUpdate:
                    behaviour.OnLateUpdate();
                    break;
                case Hook.Disable:
                    behaviour.OnDisable();
                    break;
                case Hook.Destroy:
                    behaviour.OnDestroy();
                    break;
            }
        }
        catch (Exception exception)
        {
            _world.Log.Error(ExceptionText.Describe(behaviour, "On" + hook, exception));
        }
    }

    private interface IHookCall
    {
        void Call(Behaviour behaviour);
    }

    private readonly struct UpdateCall : IHookCall
    {
        public void Call(Behaviour behaviour) => behaviour.OnUpdate();
    }

    private readonly struct LateUpdateCall : IHookCall
    {
        public void Call(Behaviour behaviour) => behaviour.OnLateUpdate();
    }

    private enum Hook
    {
        Create,
        Enable,
        Start,
        Update,
        LateUpdate,
        Disable,
        Destroy,
    }

    [Flags]
    private enum HookOverrides
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }
}
