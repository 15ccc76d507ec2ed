using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Pathmarch.Engine;

/// <summary>
/// Asks the processor to start loading an object's memory ahead of its use, so that the loads of records scattered in
/// memory overlap with other work instead of each stopping the step that needs it. Only a hint: it changes no value,
/// costs a few instructions and nothing at all where the processor has no prefetch instruction.
/// </summary>
internal static unsafe class CacheReach
{
    private const int LineBytes = 64;

    /// <summary>
    /// Starts loading the first <paramref name="bytes"/> bytes of <paramref name="target"/> (its header and fields, or an
    /// array's length and items), line by line; the last line is asked for even where the span ends part-way into it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Object(object? target, int bytes)
    {
        if (!Sse.IsSupported || target is null)
        {
            return;
        }

        // The reference is the object's address; it is not followed, so nothing waits for the object to come in. Should a
        // collection move the object meanwhile, the hint only misses: a prefetch never faults, wherever it points.
        var start = (byte*)Unsafe.As<object, nint>(ref target);
        for (var offset = 0; offset < bytes; offset += LineBytes)
        {
            Sse.Prefetch0(start + offset);
        }

        Sse.Prefetch0(start + bytes - 1);
    }
}
