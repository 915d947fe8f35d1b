using Orekeep.Desktop.Checks;
using Orekeep.Desktop.Replays;
using Orekeep.Game.Autoplay;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Launch;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public WindowMode Mode { get; init; }

    /// <summary>Window size in pixels, or null for the remembered size.</summary>
    public (int Width, int Height)? Resolution { get; init; }

    /// <summary>One folder for progress, settings and logs, or null for the folders the system keeps such files in.</summary>
    public string? DataDir { get; init; }

    /// <summary>Art variant of the main scene.</summary>
    public ArtVariant Art { get; init; } = ArtVariant.Default;

    /// <summary>Seed of the first scene's random numbers, or null for the default.</summary>
    public ulong? Seed { get; init; }

    public bool NoSound { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting, or null to run until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Frames stepped (1/60 s each) before the first drawn or measured frame, or null for none.</summary>
    public int? WarmUp { get; init; }

    /// <summary>Run until the game reports the end of the match (frames, if given, cap the run).</summary>
    public bool UntilEnd { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>The challenge of the levels (--difficulty hard), or null for the one in the settings (Normal in runs of a fixed length).</summary>
    public Difficulty? Difficulty { get; init; }

    /// <summary>How well the bot plays (--autoplay novice); the expert unless told.</summary>
    public BotSkill Bot { get; init; }

    /// <summary>Levels the headless bot plays in turn (--levels 0-15), or null.</summary>
    public IReadOnlyList<int>? Levels { get; init; }

    /// <summary>Seeds each of <see cref="Levels"/> is played with, for a sweep table (--seeds 1-30), or null.</summary>
    public IReadOnlyList<ulong>? Seeds { get; init; }

    /// <summary>Matches of a sweep played at once (--jobs 6), or null for one per core.</summary>
    public int? Jobs { get; init; }

    /// <summary>Where to save the window's pixels after the last frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Scene to open by name or build index, or null for the start scene.</summary>
    public string? Scene { get; init; }

    public bool BenchRender { get; init; }

    /// <summary>Soldiers of both sides the render-battle scene raises, or null for its default.</summary>
    public int? Soldiers { get; init; }

    /// <summary>Show the title menu in a run that would skip it (--menu, for screenshots).</summary>
    public bool Menu { get; init; }

    /// <summary>The file of a gamepad played in place of a real one (--pad-script), or null.</summary>
    public string? PadScriptFile { get; init; }

    /// <summary>The gamepad script read from <see cref="PadScriptFile"/> (once the command line is known to be sound).</summary>
    public Window.PadScript? PadScript { get; init; }

    public bool Help { get; init; }

    public bool Version { get; init; }

    public PngCheckRequest? CheckPng { get; init; }

    /// <summary>Echo the game's log lines on the console (--verbose); without it only errors reach the console.</summary>
    public bool Verbose { get; init; }

    /// <summary>Print a hash of the simulation's state every this many frames and at the end, or null.</summary>
    public int? StateHash { get; init; }

    /// <summary>Write a replay of the run to this file, or null.</summary>
    public string? Record { get; init; }

    /// <summary>Play the replay in this file back, or null.</summary>
    public string? Replay { get; init; }

    /// <summary>The replay read from <see cref="Replay"/> (the program reads it before the run starts).</summary>
    internal Replay? PlayBack { get; init; }

    /// <summary>A run of a fixed length (smoke tests, screenshots, benchmarks, replays) steps fixed 1/60 s frames.</summary>
    public bool FixedLength => Frames.HasValue || BenchRender || Screenshot != null || UntilEnd || WarmUp.HasValue || Replay != null;

    /// <summary>
    /// The window opens on the title menu: in play, but not in runs of a fixed length or scripted runs (the bot, a
    /// scene asked for) unless --menu asks for it, and never headless or in a replay, which brings its own frames.
    /// </summary>
    public bool ShowsTitle => !Headless && Replay == null && (Menu || !(FixedLength || Autoplay || Scene != null));
}
