using Orekeep.Desktop.Session;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.UI;

/// <summary>
/// The pause menu as a model, free of drawing: a main page (resume, restart level, skip tutorial during the
/// tutorial, game speed, settings, quit to title, quit) and a settings page (effects volume, music volume, UI scale,
/// difficulty, back), a selected line that
/// arrows and the pointer move, and the values the settings page edits. Esc goes back a page, and from the main
/// page resumes. The title menu opens the settings page alone; leaving it then closes the menu.
/// </summary>
public sealed class PauseMenu
{
    public const int VolumeStep = 10;
    public const int UiScaleStep = 5;

    // Handed out as Items and shared by every menu of the process: read-only views, not arrays a caller could change.
    private static readonly IReadOnlyList<MenuItem> MainItems = Array.AsReadOnly([MenuItem.Resume, MenuItem.Restart, MenuItem.Speed, MenuItem.Settings, MenuItem.QuitToTitle, MenuItem.Quit]);
    private static readonly IReadOnlyList<MenuItem> TutorialItems = Array.AsReadOnly([MenuItem.Resume, MenuItem.Restart, MenuItem.SkipTutorial, MenuItem.Speed, MenuItem.Settings, MenuItem.QuitToTitle, MenuItem.Quit]);
    private static readonly IReadOnlyList<MenuItem> SettingsItems = Array.AsReadOnly([MenuItem.Volume, MenuItem.MusicVolume, MenuItem.UiScale, MenuItem.Difficulty, MenuItem.Back]);

    private int volume = Session.Settings.DefaultVolume;
    private int musicVolume = Session.Settings.DefaultMusicVolume;
    private int uiScale = 100;
    private bool settingsAlone;

    /// <summary>True while the menu shows (and the game is paused).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>True on the settings page.</summary>
    public bool OnSettings { get; private set; }

    /// <summary>The tutorial is being played: the main page offers to skip it.</summary>
    public bool InTutorial { get; set; }

    public IReadOnlyList<MenuItem> Items => OnSettings ? SettingsItems : InTutorial ? TutorialItems : MainItems;

    /// <summary>Index of the selected line in <see cref="Items"/>.</summary>
    public int Selected { get; private set; }

    public MenuItem SelectedItem => Items[Selected];

    /// <summary>Game speed (the host's time scale): 1 or 2.</summary>
    public float Speed { get; set; } = GameSpeed.Normal;

    /// <summary>The difficulty of the levels started from now on (the level being played keeps its own).</summary>
    public Difficulty Difficulty { get; set; } = Difficulty.Normal;

    /// <summary>Sound effects' volume, 0-100 %.</summary>
    public int Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0, 100);
    }

    /// <summary>The music's volume, 0-100 %.</summary>
    public int MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Math.Clamp(value, 0, 100);
    }

    /// <summary>UI scale in percent of the automatic scale.</summary>
    public int UiScale
    {
        get => uiScale;
        set => uiScale = Math.Clamp(value, Session.Settings.MinUiScale, Session.Settings.MaxUiScale);
    }

    /// <summary>Opens the menu on its main page with "Resume" selected.</summary>
    public void Open()
    {
        IsOpen = true;
        OnSettings = false;
        settingsAlone = false;
        Selected = 0;
    }

    /// <summary>Opens the settings page alone (from the title menu): leaving it closes the menu.</summary>
    public void OpenSettings()
    {
        IsOpen = true;
        OnSettings = true;
        settingsAlone = true;
        Selected = 0;
    }

    /// <summary>Moves the selection by <paramref name="delta"/> lines, wrapping round.</summary>
    public void Move(int delta)
    {
        var n = Items.Count;
        Selected = ((Selected + delta) % n + n) % n;
    }

    /// <summary>Selects a line (the pointer is over it); an index outside the page is ignored.</summary>
    public void Select(int index)
    {
        if ((uint)index < (uint)Items.Count) Selected = index;
    }

    /// <summary>Uses the selected line (Enter, Space or a click).</summary>
    public MenuCommand Activate()
    {
        if (!IsOpen) return MenuCommand.None;
        switch (SelectedItem)
        {
            case MenuItem.Resume:
                IsOpen = false;
                return MenuCommand.Resume;
            case MenuItem.Restart:
                IsOpen = false;
                return MenuCommand.Restart;
            case MenuItem.Speed:
                Speed = GameSpeed.Next(Speed);
                return MenuCommand.Speed;
            case MenuItem.Difficulty:
                Difficulty = DifficultyNames.Next(Difficulty);
                return MenuCommand.SettingChanged;
            case MenuItem.Settings:
                OnSettings = true;
                Selected = 0;
                return MenuCommand.None;
            case MenuItem.Quit:
                return MenuCommand.Quit;
            case MenuItem.SkipTutorial:
                IsOpen = false;
                return MenuCommand.SkipTutorial;
            case MenuItem.QuitToTitle:
                IsOpen = false;
                return MenuCommand.QuitToTitle;
            case MenuItem.Back:
                return LeaveSettings();
            default:
                // A slider's line: Enter steps it up, wrapping to the bottom of its range.
                return StepSlider(SelectedItem, +1, wrap: true);
        }
    }

    /// <summary>Left (−1) or right (+1) on the selected line: moves a slider or flips the speed.</summary>
    public MenuCommand Adjust(int direction)
    {
        if (!IsOpen || direction == 0) return MenuCommand.None;
        if (SelectedItem == MenuItem.Speed)
        {
            Speed = GameSpeed.Next(Speed);
            return MenuCommand.Speed;
        }
        if (SelectedItem == MenuItem.Difficulty)
        {
            // Left and right stop at the ends, as a slider does.
            var next = (Difficulty)Math.Clamp((int)Difficulty + Math.Sign(direction), 0, DifficultyNames.All.Count - 1);
            if (next == Difficulty) return MenuCommand.None;
            Difficulty = next;
            return MenuCommand.SettingChanged;
        }
        return StepSlider(SelectedItem, Math.Sign(direction), wrap: false);
    }

    /// <summary>Sets a slider from a point along its track (0 = left end, 1 = right end), as a click or drag does.</summary>
    public MenuCommand SetFraction(MenuItem slider, float fraction)
    {
        if (!IsOpen || !IsSlider(slider) || float.IsNaN(fraction)) return MenuCommand.None;
        var (min, max, step) = Range(slider);
        var value = min + (int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * (max - min) / step) * step;
        return SetSlider(slider, value);
    }

    /// <summary>Esc: the settings page goes back to the main page; the main page resumes the game.</summary>
    public MenuCommand Escape()
    {
        if (!IsOpen) return MenuCommand.None;
        if (OnSettings) return LeaveSettings();
        IsOpen = false;
        return MenuCommand.Resume;
    }

    /// <summary>Closes the menu without a command (the window does the rest).</summary>
    public void Close()
    {
        IsOpen = false;
        OnSettings = false;
        settingsAlone = false;
    }

    public static bool IsSlider(MenuItem item) => item is MenuItem.Volume or MenuItem.MusicVolume or MenuItem.UiScale;

    /// <summary>Where a slider's value sits along its track, 0 to 1.</summary>
    public float Fraction(MenuItem slider)
    {
        var (min, max, _) = Range(slider);
        return (float)(ValueOf(slider) - min) / (max - min);
    }

    /// <summary>The line's text.</summary>
    public string Text(MenuItem item) => item switch
    {
        MenuItem.Resume => "Resume",
        MenuItem.Restart => "Restart level",
        MenuItem.Speed => "Game speed: " + GameSpeed.Label(Speed),
        MenuItem.Settings => "Settings",
        MenuItem.Quit => "Quit",
        MenuItem.Volume => "Effects volume",
        MenuItem.MusicVolume => "Music volume",
        MenuItem.UiScale => "UI scale",
        MenuItem.Back => "Back",
        MenuItem.SkipTutorial => "Skip tutorial",
        MenuItem.Difficulty => "Difficulty: " + DifficultyNames.Name(Difficulty),
        MenuItem.QuitToTitle => "Quit to title",
        _ => "",
    };

    /// <summary>A slider's value as shown ("80 %"); null for other lines.</summary>
    public string? ValueText(MenuItem item) => IsSlider(item) ? $"{ValueOf(item)} %" : null;

    private MenuCommand LeaveSettings()
    {
        OnSettings = false;
        if (settingsAlone)
        {
            settingsAlone = false;
            IsOpen = false;
        }
        Selected = Items.ToList().IndexOf(MenuItem.Settings);
        return MenuCommand.SettingsClosed;
    }

    private MenuCommand StepSlider(MenuItem slider, int direction, bool wrap)
    {
        if (!IsSlider(slider)) return MenuCommand.None;
        var (min, max, step) = Range(slider);
        var value = ValueOf(slider) + direction * step;
        if (wrap && value > max) value = min;
        return SetSlider(slider, value);
    }

    private MenuCommand SetSlider(MenuItem slider, int value)
    {
        var before = ValueOf(slider);
        switch (slider)
        {
            case MenuItem.Volume:
                Volume = value;
                break;
            case MenuItem.MusicVolume:
                MusicVolume = value;
                break;
            default:
                UiScale = value;
                break;
        }
        return ValueOf(slider) == before ? MenuCommand.None : MenuCommand.SettingChanged;
    }

    private int ValueOf(MenuItem slider) => slider switch
    {
        MenuItem.Volume => Volume,
        MenuItem.MusicVolume => MusicVolume,
        _ => UiScale,
    };

    private static (int Min, int Max, int Step) Range(MenuItem slider) =>
        slider == MenuItem.UiScale ? (Session.Settings.MinUiScale, Session.Settings.MaxUiScale, UiScaleStep) : (0, 100, VolumeStep);
}
