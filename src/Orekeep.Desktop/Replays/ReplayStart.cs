using Orekeep.Engine.Platform;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Replays;

/// <summary>Where a replayed run starts: the program that made it, the seed, the scene, the art, the progress and the screen.</summary>
internal sealed record ReplayStart
{
    /// <summary>The version of the program that recorded it; a replay plays back only in that version.</summary>
    public required string Version { get; init; }

    public ulong Seed { get; init; }

    public ArtVariant Art { get; init; } = ArtVariant.Default;

    /// <summary>The --scene value the run started with, or null for the start scene.</summary>
    public string? Scene { get; init; }

    /// <summary>The --soldiers value, or null.</summary>
    public int? Soldiers { get; init; }

    /// <summary>The difficulty the run started at (a change in the menu later is a frame's).</summary>
    public Difficulty Difficulty { get; init; } = Difficulty.Normal;

    /// <summary>The bot played the hero (its finger is in the recorded input; a replay never runs the bot).</summary>
    public bool Autoplay { get; init; }

    /// <summary>The stored progress as the run began ("lvl", "tut"): the level the main scene opens.</summary>
    public IReadOnlyDictionary<string, int> Progress { get; init; } = new Dictionary<string, int>();

    public int ScreenWidth { get; init; }

    public int ScreenHeight { get; init; }

    public float UiScale { get; init; }

    /// <summary>The layout of a frame's engine input (<see cref="InputRecording.Layout"/>).</summary>
    public string InputLayout { get; init; } = "";
}
