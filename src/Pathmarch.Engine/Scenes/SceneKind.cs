namespace Pathmarch.Engine;

internal enum SceneKind
{
    /// <summary>A scene registered by build index (or the untitled scene a world starts with).</summary>
    Regular,

    /// <summary>Objects that survive scene loads.</summary>
    Kept,

    /// <summary>Templates: never live, never found, never drawn.</summary>
    Templates,
}
