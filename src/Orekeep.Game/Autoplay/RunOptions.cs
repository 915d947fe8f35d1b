using Orekeep.Engine.Core;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Game.Autoplay;

/// <summary>Settings of a headless run.</summary>
public sealed record RunOptions
{
    /// <summary>Seed of each level's scene (every level starts from it, so a level plays the same alone or in a series).</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Game seconds after which an undecided level is stopped.</summary>
    public double CapSeconds { get; init; } = 15 * 60;

    /// <summary>Art variant of the main scene.</summary>
    public ArtVariant Art { get; init; } = ArtVariant.Default;

    /// <summary>The challenge the main scene is played at.</summary>
    public Difficulty Difficulty { get; init; } = Difficulty.Normal;

    /// <summary>The scenes to play in, by build index; the game's catalog (in <see cref="Art"/>, at <see cref="Difficulty"/>) when null.</summary>
    public IReadOnlyList<SceneDefinition>? Scenes { get; init; }

    /// <summary>Adjusts each bot before it plays.</summary>
    public Action<AutoplayBot>? ConfigureBot { get; init; }

    /// <summary>
    /// Matches a sweep plays at once, each on a thread of its own with its own engine context; 1 plays them one after
    /// another on the calling thread. The table is the same either way.
    /// </summary>
    public int Jobs { get; init; } = 1;

    /// <summary>Ends the level being played after its frame and plays no more (a stop signal).</summary>
    public CancellationToken Stop { get; init; }
}
