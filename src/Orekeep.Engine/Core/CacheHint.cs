using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Orekeep.Engine.Core;

/// <summary>
/// Asks the processor to bring an object into its caches ahead of its use, where a walk knows what it meets next: a
/// battle's figures are far apart in memory, and the walks over them wait on memory more than they compute. A hint
/// only: it changes no value, cannot fault (an object the collector has since moved is merely not brought in), and
/// is nothing on a processor without the instruction.
/// </summary>
internal static class CacheHint
{
    /// <summary>
    /// The length from which a walk over components asks ahead: a shorter list (a level's, or a battle of a couple of
    /// thousand soldiers) stays in the caches from one frame to the next, and the hints would only cost there.
    /// </summary>
    internal const int WorthFrom = 8192;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o)
    {
        if (Sse.IsSupported) Sse.Prefetch0((void*)Unsafe.As<object?, nint>(ref o));
    }
}
