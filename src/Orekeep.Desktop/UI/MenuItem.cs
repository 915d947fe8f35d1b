namespace Orekeep.Desktop.UI;

/// <summary>A line of the pause menu.</summary>
public enum MenuItem
{
    Resume,
    Restart,
    Speed,
    Settings,
    Quit,
    Volume,
    UiScale,
    Back,
    SkipTutorial,
    MusicVolume,
    QuitToTitle,
    Difficulty,
}
