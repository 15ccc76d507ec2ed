/*
 * Swaps one scene's objects for another's, either in one go or spread over frames. Builders are
 * registered under an index first; RequestLoad only notes an index and LoadAsync only prepares an
 * enumerator, while EndOfFrame does the building through RunBuilder and the switch through
 * Activate. While a builder runs, Building diverts new roots from the active scene into the one
 * under construction. Activate destroys the outgoing roots, wakes the new ones, then moves across
 * those marked to be kept. One asynchronous load can be pending at a time, and a requested load
 * discards it.
 */
namespace Pathmarch.Engine;

/// <summary>
/// The world's scenes: the active one, the objects kept across loads, the templates and a scene being
/// built. Loads are carried out at the end of the frame (step 11).
/// </summary>
internal sealed class SceneDirector
{
    private readonly World _world;
    private readonly SortedDictionary<int, SceneRegistration> _registered = new();
    /// <summary>
    /// A single slot: a second request before the end of the frame replaces the first.
    /// </summary>
    private int? _requestedLoad;
    private SceneLoad? _asyncLoad;
    /// <summary>
    /// Null once the first load has taken the actions, which is how RunBeforeFirstLoad recognises a
    /// late call.
    /// </summary>
    private List<Action>? _beforeFirstLoad = new();

    public SceneDirector(World world)
    {
        _world = world;
        // An empty active scene stands in from the start, so CreationScene has a target before any
        // load. The negative indexes of these three cannot meet a registered one, since Register
        // refuses anything below zero.
        Active = new Scene(-1, "Untitled", SceneKind.Regular) { IsActivated = true };
        Kept = new Scene(-2, "KeptAcrossLoads", SceneKind.Kept) { IsActivated = true };
        Templates = new Scene(-3, "Templates", SceneKind.Templates);
    }

    public Scene Active { get; private set; }

    public Scene Kept { get; }

    public Scene Templates { get; }

    /// <summary>The scene a builder is filling right now, if any.</summary>
    public Scene? Building { get; private set; }

    /// <summary>Where a new root object goes: the scene being built, else the active scene.</summary>
    public Scene CreationScene => Building ?? Active;

    public int? LowestRegisteredIndex => _registered.Count == 0 ? null : _registered.Keys.First();

    public void Register(int buildIndex, string name, Func<IEnumerable<float>> builder)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        ArgumentNullException.ThrowIfNull(builder);
        // Registering an index again replaces its earlier entry.
        _registered[buildIndex] = new SceneRegistration(buildIndex, name, builder);
    }

    public bool IsRegistered(int buildIndex) => _registered.ContainsKey(buildIndex);

    public void RunBeforeFirstLoad(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_beforeFirstLoad is null)
        {
            throw new InvalidOperationException("The first scene load has already happened.");
        }

        _beforeFirstLoad.Add(action);
    }

    public void RequestLoad(int buildIndex)
    {
        RequireRegistered(buildIndex);
        _requestedLoad = buildIndex;
    }

    /// <summary>
    /// Throws for an unregistered index or while another asynchronous load is pending. If the
    /// builder is an iterator method, none of its body runs here: it starts with the first
    /// MoveNext, in EndOfFrame.
    /// </summary>
    public SceneLoad LoadAsync(int buildIndex)
    {
        var registration = RequireRegistered(buildIndex);
        if (_asyncLoad is not null)
        {
            throw new InvalidOperationException($"Scene {_asyncLoad.BuildIndex} is still loading.");
        }

        RunFirstLoadActions();
        var scene = new Scene(buildIndex, registration.Name, SceneKind.Regular);
        _asyncLoad = new SceneLoad(buildIndex, scene, registration.Builder().GetEnumerator());
        return _asyncLoad;
    }

    /// <summary>
    /// Works on the whole tree: keeping a child keeps its root and everything under it. Keeping the
    /// same root twice has no further effect.
    /// </summary>
    public void Keep(SceneObject sceneObject)
    {
        var root = sceneObject.Transform.Root.SceneObject;
        if (root.IsTemplate)
        {
            throw new InvalidOperationException($"Template '{root.Name}' cannot be kept across loads.");
        }

        if (root.Scene == Kept)
        {
            return;
        }

        if (root.Scene is { IsActivated: false } pending)
        {
            // A scene still being built goes live all at once: what it keeps moves across when it activates.
            if (!pending.KeptOnActivation.Contains(root))
            {
                pending.KeptOnActivation.Add(root);
            }

            return;
        }

        // The root leaves its old list while root.Scene still leads there, before the tree is
        // handed to Kept.
        root.Scene?.Roots.Remove(root);
        SceneObject.SetSceneRecursive(root, Kept);
        Kept.Roots.Add(root);
    }

    /// <summary>Step 11, after destruction: a slice of an asynchronous load, then any requested load.</summary>
    public void EndOfFrame()
    {
        if (_asyncLoad is not null)
        {
            AdvanceAsync(_asyncLoad);
        }

        if (_requestedLoad is { } index)
        {
            // Cleared before any building, so that a load requested by the builder or by a waking
            // object stays noted for the next frame's end.
            _requestedLoad = null;
            AbandonAsync();
            RunFirstLoadActions();

            // The old scene goes before the builder runs, so that the builder never finds its objects.
            DestroyRoots(Active);
            var registration = _registered[index];
            var scene = new Scene(index, registration.Name, SceneKind.Regular);
            using (var builder = registration.Builder().GetEnumerator())
            {
                RunBuilder(scene, builder, toEnd: true);
            }

            Activate(scene);
        }
    }

    /// <summary>
    /// Objects kept across loads win over those of the active scene. Templates and a scene still
    /// being built are not searched.
    /// </summary>
    public T? FindFirst<T>() where T : class
    {
        return FindFirstIn<T>(Kept) ?? FindFirstIn<T>(Active);
    }

    public void FindAll<T>(List<T> results) where T : class
    {
        CollectIn(Kept, results);
        CollectIn(Active, results);
    }

    /// <summary>Drops destroyed roots from every scene's list (end of the destruction batch).</summary>
    public void RemoveDestroyedRoots()
    {
        Active.RemoveDestroyedRoots();
        Kept.RemoveDestroyedRoots();
        Templates.RemoveDestroyedRoots();
        _asyncLoad?.Scene.RemoveDestroyedRoots();
    }

    public void DestroyEverything()
    {
        AbandonAsync();
        DestroyRoots(Active);
        DestroyRoots(Kept);
        DestroyRoots(Templates);
    }

    private static T? FindFirstIn<T>(Scene scene) where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveSelf && !roots[i].IsDestroyed)
            {
                var found = roots[i].GetComponentInChildren<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static void CollectIn<T>(Scene scene, List<T> results) where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveSelf && !roots[i].IsDestroyed)
            {
                Collect(roots[i], results);
            }
        }
    }

    /// <summary>
    /// Goes depth first, a parent before its children. An inactive child hides its whole subtree,
    /// even descendants that are themselves set active.
    /// </summary>
    private static void Collect<T>(SceneObject sceneObject, List<T> results) where T : class
    {
        sceneObject.GetComponents(results);
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.ActiveSelf)
            {
                Collect(child, results);
            }
        }
    }

    private SceneRegistration RequireRegistered(int buildIndex)
        => _registered.TryGetValue(buildIndex, out var registration)
            ? registration
            : throw new ArgumentException($"No scene is registered with build index {buildIndex}.", nameof(buildIndex));

    private void RunFirstLoadActions()
    {
        var actions = _beforeFirstLoad;
        if (actions is null)
        {
            return;
        }

        // Emptied before the actions run, so a load started by one of them does not run them
        // again.
        _beforeFirstLoad = null;
        for (var i = 0; i < actions.Count; i++)
        {
            actions[i]();
        }
    }

    private void AdvanceAsync(SceneLoad load)
    {
        if (!load.BuildComplete)
        {
            load.BuildComplete = !RunBuilder(load.Scene, load.Builder, toEnd: false);
            // The build fills the first 0.9 of the progress: a builder that yields 0.5 shows 0.45,
            // and one that yields 1.7 is clamped to 0.9. A finished build stays at 0.9 until
            // activation is allowed.
            load.Progress = load.BuildComplete ? 0.9f : Math.Clamp(load.Builder.Current, 0f, 1f) * 0.9f;
        }

        if (load.BuildComplete && load.AllowActivation)
        {
            // Released before activation, so that an object waking in the new scene can already
            // start another asynchronous load.
            _asyncLoad = null;
            load.Builder.Dispose();
            Activate(load.Scene);
            load.Progress = 1f;
            load.IsDone = true;
        }
    }

    /// <summary>
    /// Runs the builder with new objects going into <paramref name="scene"/>; returns whether it has more to do.
    /// A builder that throws is logged and counts as finished: the scene activates with what it built.
    /// </summary>
    private bool RunBuilder(Scene scene, IEnumerator<float> builder, bool toEnd)
    {
        // Restored in the finally block, so new objects go back to their former destination even
        // when the builder throws.
        var previous = Building;
        Building = scene;
        try
        {
            if (!toEnd)
            {
                return builder.MoveNext();
            }

            while (builder.MoveNext())
            {
            }

            return false;
        }
        catch (Exception exception)
        {
            _world.Log.Error($"Scene '{scene.Name}' ({scene.BuildIndex}) could not be built: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
            return false;
        }
        finally
        {
            Building = previous;
        }
    }

    private void Activate(Scene scene)
    {
        // Does the real work for an asynchronous load, whose old scene lives on until now; a
        // requested load has already destroyed it.
        DestroyRoots(Active);
        Active = scene;
        // Set before the roots wake, so that a Keep called while waking moves its root at once
        // instead of queueing it.
        scene.IsActivated = true;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            _world.Lifecycle.Awaken(root);

            // A creation step may take its root out of the list (kept across loads, parented elsewhere): the next root now sits in this slot.
            if (i < roots.Count && !ReferenceEquals(roots[i], root))
            {
                i--;
            }
        }

        // These were queued during the build. As the scene now counts as activated, Keep really
        // moves them, and returns early for one that has already moved.
        var kept = scene.KeptOnActivation;
        for (var i = 0; i < kept.Count; i++)
        {
            if (!kept[i].IsDestroyed)
            {
                Keep(kept[i]);
            }
        }

        kept.Clear();
    }

    private void AbandonAsync()
    {
        if (_asyncLoad is null)
        {
            return;
        }

        // Disposing runs any finally blocks the builder is suspended in, while the objects it made
        // still exist.
        _asyncLoad.Builder.Dispose();
        DestroyRoots(_asyncLoad.Scene);
        _asyncLoad = null;
    }

    private void DestroyRoots(Scene scene)
    {
        // Walks a copy, because destroying a root may change the list.
        var roots = scene.Roots.ToArray();
        for (var i = 0; i < roots.Length; i++)
        {
            _world.Lifecycle.DestroyNow(roots[i]);
        }

        scene.Roots.Clear();
        _world.Lifecycle.CompactLists();
    }
}
