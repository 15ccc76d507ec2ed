namespace Pathmarch.Engine;

/// <summary>A loaded scene: its build index, name and root objects in creation order.</summary>
public sealed class Scene
{
    internal Scene(int buildIndex, string name, SceneKind kind)
    {
        BuildIndex = buildIndex;
        Name = name;
        Kind = kind;
    }

    public int BuildIndex { get; }

    public string Name { get; }

    internal SceneKind Kind { get; }

    internal List<SceneObject> Roots { get; } = new();

    /// <summary>Roots marked to survive loads while this scene was still being built; they move when it activates.</summary>
    internal List<SceneObject> KeptOnActivation { get; } = new();

    /// <summary>Objects of an activated scene get lifecycle calls; a scene still being built has none yet.</summary>
    internal bool IsActivated { get; set; }

    public int RootCount => Roots.Count;

    private bool _hasDestroyedRoots;

    internal void MarkRootDestroyed() => _hasDestroyedRoots = true;

    internal void RemoveDestroyedRoots()
    {
        if (_hasDestroyedRoots)
        {
            Roots.RemoveAll(static root => root.IsDestroyed);
            _hasDestroyedRoots = false;
        }
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
