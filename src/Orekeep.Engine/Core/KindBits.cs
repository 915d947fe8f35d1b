using System.Collections.Concurrent;

namespace Orekeep.Engine.Core;

/// <summary>
/// A bit for each kind of component, for an entity's note of the kinds it holds (<see cref="Entity"/>): kinds take
/// the 64 bits in turn as they are first met, so that past 64 kinds some share a bit. A shared bit only means a look
/// that could have been skipped is made.
/// </summary>
internal static class KindBits
{
    private static readonly ConcurrentDictionary<Type, ulong> bits = new();
    private static int next;

    /// <summary>The bit of <paramref name="kind"/>, the same for the whole process.</summary>
    public static ulong Of(Type kind) =>
        bits.TryGetValue(kind, out var bit) ? bit : bits.GetOrAdd(kind, static _ => 1UL << (Interlocked.Increment(ref next) & 63));
}
