namespace Orekeep.Engine.Platform;

/// <summary>The sound cues the game asks for.</summary>
public enum SoundCue
{
    Hit,
    Arrow,
    Bolt,
    Mine,
    PieceCounted,
    BuildStage,
    TowerFinished,
    SoldierProduced,
    Win,
    Loss,
    Click,
}

/// <summary>
/// Where the game asks for sounds. The engine only passes cues on: the desktop plays them, headless runs and tests
/// ignore them (or count them).
/// </summary>
public static class Audio
{
    /// <summary>Raised for every cue, with the world position it comes from (null for interface sounds).</summary>
    public static event Action<SoundCue, System.Numerics.Vector3?>? Played;

    public static void Play(SoundCue cue, System.Numerics.Vector3? at = null) => Played?.Invoke(cue, at);
}
