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
