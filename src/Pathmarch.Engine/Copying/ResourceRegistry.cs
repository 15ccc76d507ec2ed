namespace Pathmarch.Engine;

/// <summary>Objects served by resource path ("Services Manager", "PebbleCore/Settings").</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> _byPath = new(StringComparer.Ordinal);

    public void Register(string path, object resource)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(resource);
        _byPath[path] = resource;
    }

    /// <summary>The resource at <paramref name="path"/> when it is a <typeparamref name="T"/>; null otherwise.</summary>
    public T? Load<T>(string path) where T : class => _byPath.TryGetValue(path, out var found) ? found as T : null;
}
