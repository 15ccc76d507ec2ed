namespace Pathmarch.Engine;

/// <summary>Copy-on-write listener arrays: an invocation keeps the array it started with.</summary>
internal static class ListenerArrays
{
    /// <summary>A new array without the first occurrence of <paramref name="listener"/> (or the same array when absent).</summary>
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        var index = Array.IndexOf(listeners, listener);
        if (index < 0)
        {
            return listeners;
        }

        var shrunk = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, index);
        Array.Copy(listeners, index + 1, shrunk, index, listeners.Length - index - 1);
        return shrunk;
    }
}
