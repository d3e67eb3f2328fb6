using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Stackfort.Platform;

/// <summary>
/// Asks the processor for an object's memory ahead of its use. The frame's long walks (every behaviour's update)
/// visit thousands of objects that the drawing of the last frame has pushed out of the caches, and each one would
/// wait for its memory in turn unless it was asked for a few objects earlier. Only a hint: an address gone stale
/// (the collector moved the object meanwhile) cannot fault, its fetch is merely wasted.
/// </summary>
internal static unsafe class MemoryHint
{
    /// <summary>The object's first cache lines, from its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Fetch(object? o, int lines)
    {
        if (o == null || !Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + 64 * i);
    }
}
