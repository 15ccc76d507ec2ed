using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Pathmarch.Engine;

/// <summary>
/// Asks the processor to start bringing an object's memory into its cache, without waiting for it: a loop over
/// objects scattered in memory asks for the objects a few steps ahead, so that their cache misses overlap with the
/// work on the ones at hand instead of holding it up one after the other. Only a hint: it changes no value, costs a
/// few instructions, and nothing at all where the processor has no prefetch instruction.
/// </summary>
internal static class CacheLines
{
    private const int LineSize = 64;

    /// <summary>
    /// Starts the fetch of the first <paramref name="bytes"/> bytes of <paramref name="target"/> (its header and fields,
    /// or an array's length and items), line by line; the last line is asked for even where the span ends part-way
    /// into it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? target, int bytes)
    {
        if (!Sse.IsSupported || target is null)
        {
            return;
        }

        // The reference is the object's address; it is not followed, so nothing waits for the object to come in. Should a
        // collection move the object meanwhile, the hint only misses: a prefetch never faults, wherever it points.
        var address = (byte*)Unsafe.As<object, nint>(ref target);
        for (var offset = 0; offset < bytes; offset += LineSize)
        {
            Sse.Prefetch0(address + offset);
        }

        Sse.Prefetch0(address + bytes - 1);
    }
}
