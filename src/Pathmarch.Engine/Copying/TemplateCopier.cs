using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Copies a template or a live object hierarchy into a scene. The rule, the same for every type:
/// new component instances are constructed (field initialisers run); authored data — public instance
/// fields and non-public fields marked <see cref="AuthoredAttribute"/>, less read-only and
/// <c>[NonSerialized]</c> ones — is copied; references to objects, components and transforms inside the
/// source hierarchy are remapped to their copies and references outside it kept; settings assets are
/// shared; <c>[Serializable]</c> classes of the game are deep-copied by the same rule; lists and arrays are
/// copied element by element. Everything else (events, delegates, handles, dictionaries) stays as the
/// constructor made it. The copy's lifecycle then runs as for any new object.
/// </summary>
/// <remarks>Copy plans are compiled once per type; the scratch map is reused between copies.</remarks>
internal sealed class TemplateCopier
{
    private readonly World _world;
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> _pairs = new();
    private int _depth;

    public TemplateCopier(World world) => _world = world;

    public SceneObject Instantiate(SceneObject source, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var copy = CopyHierarchy(source, parent, position, rotation);
        FinishCopy(copy);
        return copy;
    }

    public T Instantiate<T>(T component, Transform? parent, Vector3? position, Quaternion? rotation) where T : Component
    {
        // Checked before copying: a destroyed component has no match, and a copy made first would be left in the scene half set up.
        if (component.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy the {component.GetType().Name} of '{component.SceneObject.Name}': it has been destroyed.");
        }

        var copy = CopyHierarchy(component.SceneObject, parent, position, rotation);
        var match = (T)_map[component];
        FinishCopy(copy);
        return match;
    }

    /// <summary>The copy of an engine object inside the hierarchy being copied; anything outside it stays.</summary>
    internal object? Remap(object? value) => value is not null && _map.TryGetValue(value, out var copy) ? copy : value;

    /// <summary>A deep copy of a plain record (one copy per source record within one hierarchy copy).</summary>
    internal object? CopyRecord(object? value)
    {
        if (value is null)
        {
            return null;
        }

        if (_map.TryGetValue(value, out var existing))
        {
            return existing;
        }

        var plan = CopyPlan.For(value.GetType());
        var copy = plan.Create();
        _map[value] = copy;
        plan.CopyFields(value, copy, this);
        return copy;
    }

    /// <summary>For fields typed as an interface, object or abstract class: the rule decided by the value's own type.</summary>
    internal object? CopyDynamic(object? value, object? constructed) => CopyPlan.KindOf(value?.GetType()) switch
    {
        _ when value is null => null,
        FieldKind.Remap => Remap(value),
        FieldKind.Shared or FieldKind.Value => value,
        FieldKind.Record => CopyRecord(value),
        _ => constructed,
    };

    internal List<TElement>? CopyList<TElement>(List<TElement>? source)
    {
        if (source is null)
        {
            return null;
        }

        if (ElementKind<TElement>.Kind == FieldKind.Value)
        {
            return new List<TElement>(source);
        }

        var copy = new List<TElement>(source.Count);
        for (var i = 0; i < source.Count; i++)
        {
            copy.Add(CopyElement(source[i]));
        }

        return copy;
    }

    internal TElement[]? CopyArray<TElement>(TElement[]? source)
    {
        if (source is null)
        {
            return null;
        }

        var copy = new TElement[source.Length];
        if (ElementKind<TElement>.Kind == FieldKind.Value)
        {
            Array.Copy(source, copy, source.Length);
            return copy;
        }

        for (var i = 0; i < source.Length; i++)
        {
            copy[i] = CopyElement(source[i]);
        }

        return copy;
    }

    private TElement CopyElement<TElement>(TElement element) => ElementKind<TElement>.Kind switch
    {
        FieldKind.Remap => (TElement)Remap(element)!,
        FieldKind.Record => (TElement)CopyRecord(element)!,
        FieldKind.Dynamic => (TElement)CopyDynamic(element, element)!,
        _ => element,
    };

    private SceneObject CopyHierarchy(SceneObject source, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (source.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy '{source.Name}': it has been destroyed.");
        }

        if (parent is { IsDestroyed: true })
        {
            throw new InvalidOperationException($"Cannot copy '{source.Name}' under '{parent.Name}': that parent has been destroyed.");
        }

        if (_depth++ == 0)
        {
            _map.Clear();
            _pairs.Clear();
        }

        try
        {
            var pairStart = _pairs.Count;
            var copy = CopyStructure(source);
            for (var i = pairStart; i < _pairs.Count; i++)
            {
                var (from, to) = _pairs[i];
                CopyPlan.For(from.GetType()).CopyFields(from, to, this);
            }

            var scene = parent?.SceneObject.Scene ?? _world.Scenes.CreationScene;
            SceneObject.SetSceneRecursive(copy, scene);
            if (parent is not null)
            {
                parent.AddChildDirect(copy.Transform);
            }
            else
            {
                scene.Roots.Add(copy);
            }

            if (position is { } p)
            {
                copy.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                copy.Transform.Rotation = r;
            }

            return copy;
        }
        finally
        {
            _depth--;
        }
    }

    private void FinishCopy(SceneObject copy)
    {
        if (_depth == 0)
        {
            _map.Clear();
            _pairs.Clear();
        }

        if (copy.IsLive && copy.ActiveInHierarchy)
        {
            _world.Lifecycle.Awaken(copy);
        }
    }

    private SceneObject CopyStructure(SceneObject source)
    {
        var copy = new SceneObject(_world, source.Name, null) { Layer = source.Layer };
        copy.SetActiveSelfDirect(source.ActiveSelf);
        copy.Transform.CopyLocalFrom(source.Transform);
        _map[source] = copy;
        _map[source.Transform] = copy.Transform;

        var components = source.Components;
        for (var i = 1; i < components.Count; i++)
        {
            var from = components[i];
            if (from.ComponentDestroyed)
            {
                continue;
            }

            var to = (Component)CopyPlan.For(from.GetType()).Create();
            to.Attach(copy);
            copy.Components.Add(to);
            _map[from] = to;
            _pairs.Add((from, to));
        }

        var transform = source.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (!child.IsDestroyed)
            {
                copy.Transform.AddChildDirect(CopyStructure(child).Transform);
            }
        }

        return copy;
    }

    private static class ElementKind<TElement>
    {
        public static readonly FieldKind Kind = CopyPlan.KindOf(typeof(TElement));
    }
}
