namespace Pathmarch.Engine;

/// <summary>
/// An asynchronous scene load. The builder runs one slice per frame; <see cref="Progress"/> rises to 0.9
/// and holds there until <see cref="AllowActivation"/> is set, and the scene activates at the end of the
/// frame in which both the build is complete and activation is allowed.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex, Scene scene, IEnumerator<float> builder)
    {
        BuildIndex = buildIndex;
        Scene = scene;
        Builder = builder;
    }

    public int BuildIndex { get; }

    /// <summary>0 to 0.9 while building or held, 1 once activated.</summary>
    public float Progress { get; internal set; }

    /// <summary>Whether the scene may activate as soon as it is built. True unless set otherwise.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    internal Scene Scene { get; }

    internal IEnumerator<float> Builder { get; }

    internal bool BuildComplete { get; set; }
}
