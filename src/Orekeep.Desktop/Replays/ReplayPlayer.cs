using Orekeep.Desktop.Runs;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Replays;

/// <summary>
/// Plays a replay back (--replay) in place of the window's input, or headless. Before each frame it sets what the
/// recording took between frames (progress keys, the difficulty, a scene load, the pause, the speed, the screen) and the engine's
/// input, and presses the buttons pressed then; the frame steps by its recorded time; the buttons a bot pressed in
/// the frame are pressed right after the frame's routines, where the bot pressed them.
/// </summary>
internal sealed class ReplayPlayer : IFrameInput
{
    private readonly GameHost host;
    private readonly Replay replay;
    private readonly Action<Difficulty> setDifficulty;

    /// <summary>Plays <paramref name="replay"/> on <paramref name="host"/>; <paramref name="setDifficulty"/> sets the session's difficulty for the scenes built next, as the recording changed it.</summary>
    public ReplayPlayer(GameHost host, Replay replay, Action<Difficulty> setDifficulty)
    {
        this.host = host;
        this.replay = replay;
        this.setDifficulty = setDifficulty;
        host.AfterRoutines = () => Press(ClickPhase.AfterRoutines);
    }

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    /// <summary>The first press that found no button where the recording had one (the run went another way), or null.</summary>
    public string? Divergence { get; private set; }

    private ReplayFrame Frame => replay.Frames[Played];

    public void Feed()
    {
        var f = Frame;
        if (f.Difficulty is { } d) setDifficulty(d);
        Change(f, FeedPhase.BeforeInput);
        host.Paused = f.Paused;
        host.TimeScale = f.TimeScale;
        Screen.Width = f.ScreenWidth;
        Screen.Height = f.ScreenHeight;
        Screen.UiScale = f.UiScale;
        InputRecording.Apply(f.DecodedInput!);
        Press(ClickPhase.BeforeStep);
        Change(f, FeedPhase.WithInput);
    }

    public float FrameTime(float planned) => Frame.FrameTime;

    public void Stepped() => Played++;

    // The recorded values are where things stood after the changes: made again after a press, they change nothing more.
    private void Change(ReplayFrame f, FeedPhase when)
    {
        foreach (var (w, key, value) in f.Progress ?? [])
        {
            if (w != when) continue;
            if (value is { } v) Preferences.SetInt(key, v);
            else Preferences.DeleteKey(key);
        }
        foreach (var (w, load) in f.Loads ?? [])
        {
            if (w != when) continue;
            if (load < Scenes.Catalog.Count) Scenes.Load(load);
            else Diverged($"frame {Played + 1} loads scene {load}, which this catalog lacks");
        }
    }

    private void Press(ClickPhase phase)
    {
        if (Played >= replay.Frames.Count || Frame.Clicks is not { } clicks) return;
        List<Entity>? entities = null;
        foreach (var click in clicks)
        {
            if (click.Phase != phase) continue;
            entities ??= StateHash.SimulatedEntities(host.Scene);
            if (click.Entity < entities.Count && entities[click.Entity].GetComponents<Button>() is { } buttons && click.Button < buttons.Count)
                buttons[click.Button].Click();
            else
                Diverged($"frame {Played + 1} presses a button that is not there");
        }
    }

    private void Diverged(string what) => Divergence ??= what;
}
