using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;

namespace Orekeep.Engine.Hosting;

/// <summary>How a host is set up.</summary>
public sealed record HostOptions
{
    /// <summary>Scenes by build index.</summary>
    public required IReadOnlyList<SceneDefinition> Scenes { get; init; }

    /// <summary>Where preferences and analytics are kept; null keeps them in memory (tests).</summary>
    public DataPaths? Paths { get; init; }

    /// <summary>Seed of the first scene's random numbers.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Wall clock for analytics time stamps; the system clock unless a test gives one.</summary>
    public TimeProvider? WallClock { get; init; }

    /// <summary>
    /// Sets up the physics layers (their names and which of them touch) through <see cref="Physics.Layers"/>, once,
    /// while the host is created and current. Without it no layer has a name and every layer touches every layer.
    /// </summary>
    public Action? Layers { get; init; }
}
