namespace Orekeep.Desktop.UI;

/// <summary>What the window must do after the player used the menu.</summary>
public enum MenuCommand
{
    None,

    /// <summary>Close the menu and let the game run again.</summary>
    Resume,

    /// <summary>Close the menu and reload the active scene (the level counter stays).</summary>
    Restart,

    /// <summary>The game speed changed (<see cref="PauseMenu.Speed"/>).</summary>
    Speed,

    /// <summary>Volume or UI scale changed; apply it now.</summary>
    SettingChanged,

    /// <summary>The settings page was left: keep the settings.</summary>
    SettingsClosed,

    /// <summary>Close the window (settings are saved on the way out).</summary>
    Quit,

    /// <summary>Leave the tutorial for level 1, as its end button does.</summary>
    SkipTutorial,

    /// <summary>Close the title menu and play on from where the game stands.</summary>
    Continue,

    /// <summary>Store the level chosen on the title menu's levels page (<see cref="TitleMenu.Chosen"/>) and open it.</summary>
    PlayLevel,

    /// <summary>Open the settings page over the title menu.</summary>
    OpenSettings,

    /// <summary>Leave the level (its start ends as a manual restart) for the title menu over it, reloaded, as at start.</summary>
    QuitToTitle,

    /// <summary>The first start's difficulty was chosen (<see cref="TitleMenu.Difficulty"/>): keep it and play at it.</summary>
    DifficultyChosen,
}
