using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Replays;

/// <summary>Everything that drove one frame from outside its step.</summary>
internal sealed class ReplayFrame
{
    /// <summary>The game time the host was stepped by (before its time scale).</summary>
    public float FrameTime { get; set; } = GameHost.HeadlessFrame;

    public bool Paused { get; set; }

    public float TimeScale { get; set; } = 1f;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public float UiScale { get; set; }

    /// <summary>The engine input as <see cref="InputRecording.Capture"/> gave it.</summary>
    public byte[] Input { get; set; } = [];

    /// <summary>The input read back, for playing (frames with the same input share one).</summary>
    public InputFrame? DecodedInput { get; set; }

    /// <summary>Progress keys changed between frames (a menu): the new value, or null for a deleted key.</summary>
    public List<(FeedPhase When, string Key, int? Value)>? Progress { get; set; }

    /// <summary>Scene loads asked for between frames (the menus: Restart level, Quit to title, a level chosen): their build indices.</summary>
    public List<(FeedPhase When, int Index)>? Loads { get; set; }

    public List<ReplayClick>? Clicks { get; set; }

    /// <summary>The difficulty chosen between frames (a menu), for the scenes built from then on, or null for no change.</summary>
    public Difficulty? Difficulty { get; set; }
}
