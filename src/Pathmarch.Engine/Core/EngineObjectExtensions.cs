using System.Diagnostics.CodeAnalysis;

namespace Pathmarch.Engine;

/// <summary>Liveness checks; the engine never overloads <c>==</c>.</summary>
public static class EngineObjectExtensions
{
    /// <summary>
    /// True when <paramref name="value"/> is not null and, if it is a scene object or component (or an
    /// interface that one implements), has not been destroyed. Objects marked for destruction still exist
    /// until the end of the frame.
    /// </summary>
    public static bool Exists<T>([NotNullWhen(true)] this T? value) where T : class
        => value is not null && (value is not IEngineObject engineObject || !engineObject.IsDestroyed);
}
