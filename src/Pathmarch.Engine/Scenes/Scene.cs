using System.Runtime.InteropServices;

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

    /// <summary>Up to this many roots destroyed in one frame are looked up one by one; more make one pass over every root.</summary>
    private const int RemovedOneByOne = 32;

    private readonly List<SceneObject> _destroyedRoots = new(RemovedOneByOne);
    private bool _manyDestroyed;

    internal void MarkRootDestroyed(SceneObject root)
    {
        if (_destroyedRoots.Count < RemovedOneByOne)
        {
            _destroyedRoots.Add(root);
        }
        else
        {
            _manyDestroyed = true;
        }
    }

    /// <summary>
    /// Takes the roots destroyed since the last call off the list, keeping the order of the others. A few are found
    /// by comparing references, which reads no root; a pass that asks every root whether it is destroyed is left
    /// for a frame that destroyed many, or a root that is not where it was marked.
    /// </summary>
    internal void RemoveDestroyedRoots()
    {
        if (_destroyedRoots.Count == 0 && !_manyDestroyed)
        {
            return;
        }

        for (var i = 0; i < _destroyedRoots.Count && !_manyDestroyed; i++)
        {
            var at = IndexOf(_destroyedRoots[i]);
            if (at < 0)
            {
                _manyDestroyed = true;
                break;
            }

            Roots.RemoveAt(at);
        }

        if (_manyDestroyed)
        {
            Roots.RemoveAll(static root => root.IsDestroyed);
        }

        _destroyedRoots.Clear();
        _manyDestroyed = false;
    }

    private int IndexOf(SceneObject root)
    {
        var roots = CollectionsMarshal.AsSpan(Roots);
        for (var i = roots.Length - 1; i >= 0; i--)
        {
            if (ReferenceEquals(roots[i], root))
            {
                return i;
            }
        }

        return -1;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
