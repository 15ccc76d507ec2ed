using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>
/// The access point of a component type of which the loaded scenes hold one. <see cref="get"/> finds the
/// first active component of type <typeparamref name="T"/> and caches it until it is destroyed, so a
/// manager rebuilt by a scene reload is found again. It never creates one.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Component
{
    private static T? instance;

    /// <summary>The scene's component of type <typeparamref name="T"/>; null when none is active (callers expect one to be there).</summary>
    public static T get
    {
        get
        {
            if (!instance.Exists())
            {
                instance = World.Current.FindFirst<T>();
            }

            return instance!;
        }
    }
}
