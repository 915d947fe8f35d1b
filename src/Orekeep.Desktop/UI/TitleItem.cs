namespace Orekeep.Desktop.UI;

/// <summary>A line of the title menu's first page.</summary>
public enum TitleItem
{
    Continue,
    SkipTutorial,
    Levels,
    Settings,
    Quit,
}
