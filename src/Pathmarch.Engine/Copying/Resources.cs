/*
 * Forwards to the registry of whichever world is current at each call, keeping no state itself.
 */
namespace Pathmarch.Engine;

/// <summary>The current world's resources by path.</summary>
public static class Resources
{
    public static void Register(string path, object resource) => World.Current.Resources.Register(path, resource);

    public static T? Load<T>(string path) where T : class => World.Current.Resources.Load<T>(path);
}
