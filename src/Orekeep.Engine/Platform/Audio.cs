using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Platform;

/// <summary>
/// Where the game asks for sounds. The engine only passes cues on: the desktop plays them, headless runs and tests
/// ignore them (or count them). Listeners belong to the current <see cref="EngineContext"/>.
/// </summary>
public static class Audio
{
    /// <summary>Raised for every cue, with the world position it comes from (null for interface sounds).</summary>
    public static event Action<SoundCue, Vector3?>? Played
    {
        add => EngineContext.Current.CuePlayed += value;
        remove => EngineContext.Current.CuePlayed -= value;
    }

    public static void Play(SoundCue cue, Vector3? at = null) => EngineContext.Current.CuePlayed?.Invoke(cue, at);
}
