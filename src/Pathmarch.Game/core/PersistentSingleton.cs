using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>
/// The access point of a component that lives on across scene loads. The first one created becomes the
/// instance: it is moved to the root and kept across loads. Any later one destroys its own object in its
/// creation step; a derived creation step calls this one first and does its own work only when
/// <see cref="get"/> is this component.
/// </summary>
public abstract class PersistentSingleton<T> : Behaviour where T : Component
{
    private static T? instance;

    /// <summary>The kept instance, without any search; null before the first one was created.</summary>
    public static T get => instance!;

    protected override void OnCreate()
    {
        if (instance.Exists())
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        instance = World.Current.FindFirst<T>() ?? this as T;
        Transform.SetParent(null);
        SceneManager.KeepAcrossLoads(SceneObject);
    }
}
