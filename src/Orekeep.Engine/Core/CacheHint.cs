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
    /// The length from which a walk with an entry a figure asks ahead (the update loop, with three a soldier, from
    /// three times as many): fewer figures (a level's, or a battle of a couple of thousand soldiers) stay in the caches
    /// from one frame to the next, and the hints would only cost there.
    /// </summary>
    internal const int FiguresFrom = 4096;

    /// <summary>
    /// For a walk at place <paramref name="i"/> of the first <paramref name="count"/> entries of
    /// <paramref name="list"/>: asks for the component <paramref name="ahead"/> places on, and for the entity and
    /// transform of the one half as far on (asked for itself by an earlier step, so its entity is read at once).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ComponentsAhead<T>(List<T> list, int i, int count, int ahead) where T : Component
    {
        if (i + ahead < count) Fetch(list[i + ahead]);
        if (i + ahead / 2 < count) EntityOf(list[i + ahead / 2]);
    }

    /// <summary>As <see cref="ComponentsAhead{T}(List{T}, int, int, int)"/>, over an array.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ComponentsAhead<T>(T[] items, int i, int count, int ahead) where T : Component
    {
        if (i + ahead < count) Fetch(items[i + ahead]);
        if (i + ahead / 2 < count) EntityOf(items[i + ahead / 2]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void EntityOf(Component c)
    {
        var e = c.Entity;
        Fetch(e);
        Fetch(e.Transform);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o)
    {
        if (Sse.IsSupported) Sse.Prefetch0((void*)Unsafe.As<object?, nint>(ref o));
    }
}
