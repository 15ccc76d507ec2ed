namespace Pathmarch.Engine;

/// <summary>Scenes by build index, as game code reaches them. Loads take effect at the end of the frame.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => World.Current.Scenes.Active;

    /// <summary>
    /// Registers a scene: <paramref name="builder"/> is an iterator that creates the scene's objects step by
    /// step and yields its progress (0 to 1).
    /// </summary>
    public static void Register(int buildIndex, string name, Func<IEnumerable<float>> builder)
        => World.Current.Scenes.Register(buildIndex, name, builder);

    public static bool IsRegistered(int buildIndex) => World.Current.Scenes.IsRegistered(buildIndex);

    /// <summary>The lowest registered build index, or null when none is registered.</summary>
    public static int? LowestRegisteredIndex => World.Current.Scenes.LowestRegisteredIndex;

    /// <summary>Replaces the active scene at the end of this frame: old objects destroyed, the new scene built and activated.</summary>
    public static void LoadScene(int buildIndex) => World.Current.Scenes.RequestLoad(buildIndex);

    /// <summary>Builds a scene a slice per frame behind the active one; see <see cref="SceneLoad"/>.</summary>
    public static SceneLoad LoadSceneAsync(int buildIndex) => World.Current.Scenes.LoadAsync(buildIndex);

    /// <summary>
    /// Moves the root of <paramref name="sceneObject"/> to the objects that survive scene loads; for a scene still
    /// being built, the move happens when that scene activates.
    /// </summary>
    public static void KeepAcrossLoads(SceneObject sceneObject) => World.Current.Scenes.Keep(sceneObject);

    /// <summary>
    /// Runs <paramref name="action"/> once, just before the world's first scene load is carried out (before the
    /// untitled start scene goes): the place for objects that must exist before any scene, kept across loads.
    /// </summary>
    public static void RunBeforeFirstLoad(Action action) => World.Current.Scenes.RunBeforeFirstLoad(action);
}
