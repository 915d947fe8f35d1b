using Orekeep.Game.Match;

namespace Orekeep.Desktop.UI;

/// <summary>
/// The title menu as a model, free of drawing: a first page (continue, skip tutorial while it is not done, levels,
/// settings, quit), a levels page, the sixteen levels in two columns of eight and a back line, where the levels
/// reached can be chosen (each won one marked with its best time) and the others are locked, and at the first start,
/// before the first page, a page that asks for the difficulty (Easy, Normal, Hard; Normal selected). Up and Down walk
/// the lines (on the levels page through
/// the levels reached and back), Left and Right jump between the columns; Esc leaves the levels page and does
/// nothing on the first page. The settings line asks the window for the pause menu's settings page.
/// </summary>
public sealed class TitleMenu
{
    /// <summary>Levels in a column of the levels page.</summary>
    public const int ColumnLength = 8;

    private readonly IReadOnlyList<string> levelNames;
    private readonly List<TitleItem> items = new();
    private int? continued;
    private string[] recordTexts = [];
    private Func<int, (bool Won, double? BestSeconds)>? records;

    /// <param name="levelNames">The levels' names by number (from the level files).</param>
    public TitleMenu(IReadOnlyList<string> levelNames)
    {
        ArgumentNullException.ThrowIfNull(levelNames);
        this.levelNames = levelNames;
    }

    /// <summary>True while the title menu shows (the game behind it is paused).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>True on the levels page.</summary>
    public bool OnLevels { get; private set; }

    /// <summary>True on the first start's difficulty page; <see cref="Selected"/> indexes <see cref="DifficultyNames.All"/> there.</summary>
    public bool OnDifficulty { get; private set; }

    /// <summary>The difficulty chosen on the difficulty page.</summary>
    public Difficulty Difficulty { get; private set; } = Difficulty.Normal;

    /// <summary>The first page's lines.</summary>
    public IReadOnlyList<TitleItem> Items => items;

    /// <summary>On the first page the index into <see cref="Items"/>; on the levels page a level number, or <see cref="LevelCount"/> for the back line.</summary>
    public int Selected { get; private set; }

    public TitleItem SelectedItem => items[Math.Min(Selected, items.Count - 1)];

    /// <summary>Levels on the levels page.</summary>
    public int LevelCount => levelNames.Count;

    /// <summary>The highest level reached, or <see cref="LevelProgress.None"/>.</summary>
    public int Best { get; private set; } = LevelProgress.None;

    /// <summary>What Continue goes on with: "Tutorial" or "Level N — name".</summary>
    public string Continues { get; private set; } = "";

    /// <summary>The level last chosen on the levels page.</summary>
    public int Chosen { get; private set; } = -1;

    /// <summary>Opens the first page with Continue selected.</summary>
    /// <param name="tutorialDone">The tutorial has been completed ("tut" is stored): no skip line.</param>
    /// <param name="level">The level Continue goes on with, or null for the tutorial.</param>
    /// <param name="best">The highest level reached.</param>
    /// <param name="records">Each level's record: won, and its best time; none when not given. Asked again as the levels page opens (a difficulty chosen meanwhile has records of its own).</param>
    /// <param name="askDifficulty">The player has never chosen a difficulty: the difficulty page comes first.</param>
    public void Open(bool tutorialDone, int? level, int best, Func<int, (bool Won, double? BestSeconds)>? records = null, bool askDifficulty = false)
    {
        this.records = records;
        ReadRecords();
        items.Clear();
        items.Add(TitleItem.Continue);
        if (!tutorialDone) items.Add(TitleItem.SkipTutorial);
        items.Add(TitleItem.Levels);
        items.Add(TitleItem.Settings);
        items.Add(TitleItem.Quit);
        Continues = level is { } n ? LevelTitle(n) : "Tutorial";
        continued = level;
        Best = best;
        IsOpen = true;
        OnLevels = false;
        OnDifficulty = askDifficulty;
        Selected = askDifficulty ? (int)Difficulty.Normal : 0;
    }

    public void Close()
    {
        IsOpen = false;
        OnLevels = false;
        OnDifficulty = false;
    }

    /// <summary>"Level N — name".</summary>
    public string LevelTitle(int level) =>
        (uint)level < (uint)levelNames.Count ? Game.UI.LevelTitle.Line(level, levelNames[level]) : Game.UI.LevelTitle.Number(level);

    public string LevelName(int level) => levelNames[level];

    // The records as they stand now: the levels page shows those of the difficulty chosen last.
    private void ReadRecords() =>
        recordTexts = Enumerable.Range(0, levelNames.Count).Select(l => RecordText(records?.Invoke(l) ?? default)).ToArray();

    /// <summary>A level's record on the levels page: "✓ 1:05" once won (its best time), "✓" without a time, else empty.</summary>
    public string RecordText(int level) => (uint)level < (uint)recordTexts.Length ? recordTexts[level] : "";

    private static string RecordText((bool Won, double? BestSeconds) record) =>
        !record.Won ? "" : record.BestSeconds is { } s ? "\u2713 " + Game.UI.MatchTimer.Text(s) : "\u2713";

    /// <summary>True when the level can be chosen.</summary>
    public bool IsUnlocked(int level) => LevelProgress.IsReached(level, Best) && level < LevelCount;

    /// <summary>Up (−1) or Down (+1): the next line, wrapping round; on the levels page only the levels reached and back.</summary>
    public void Move(int delta)
    {
        if (!IsOpen || delta == 0) return;
        if (!OnLevels)
        {
            var n = OnDifficulty ? DifficultyNames.All.Count : items.Count;
            Selected = ((Selected + delta) % n + n) % n;
            return;
        }
        // The choosable lines: levels 0 to the best one reached, then back.
        var lines = Unlocked() + 1;
        var at = Selected == LevelCount ? lines - 1 : Selected;
        at = ((at + Math.Sign(delta)) % lines + lines) % lines;
        Selected = at == lines - 1 ? LevelCount : at;
    }

    /// <summary>Left (−1) or Right (+1) on the levels page: the same line of the other column, when it is reached.</summary>
    public void MoveAcross(int delta)
    {
        if (!IsOpen || !OnLevels || delta == 0 || Selected == LevelCount) return;
        var target = Selected + Math.Sign(delta) * ColumnLength;
        if (IsUnlocked(target)) Selected = target;
    }

    /// <summary>Selects a line (the pointer is over it); a locked level or an index off the page is ignored.</summary>
    public void Select(int index)
    {
        if (!IsOpen) return;
        if (!OnLevels)
        {
            if ((uint)index < (uint)(OnDifficulty ? DifficultyNames.All.Count : items.Count)) Selected = index;
        }
        else if (index == LevelCount || IsUnlocked(index))
        {
            Selected = index;
        }
    }

    /// <summary>Uses the selected line (Enter, Space, A or a click).</summary>
    public MenuCommand Activate()
    {
        if (!IsOpen) return MenuCommand.None;
        if (OnDifficulty)
        {
            Difficulty = DifficultyNames.All[Selected];
            OnDifficulty = false;
            Selected = 0;
            return MenuCommand.DifficultyChosen;
        }
        if (OnLevels)
        {
            if (Selected == LevelCount)
            {
                Escape();
                return MenuCommand.None;
            }
            if (!IsUnlocked(Selected)) return MenuCommand.None;
            Chosen = Selected;
            Close();
            return MenuCommand.PlayLevel;
        }
        switch (SelectedItem)
        {
            case TitleItem.Continue:
                Close();
                return MenuCommand.Continue;
            case TitleItem.SkipTutorial:
                Close();
                return MenuCommand.SkipTutorial;
            case TitleItem.Levels:
                OnLevels = true;
                ReadRecords();
                // The level Continue would play, else the best one reached, else back when none is.
                Selected = continued is { } c && IsUnlocked(c) ? c : Unlocked() > 0 ? Unlocked() - 1 : LevelCount;
                return MenuCommand.None;
            case TitleItem.Settings:
                return MenuCommand.OpenSettings;
            default:
                return MenuCommand.Quit;
        }
    }

    /// <summary>
    /// Esc or B: the levels page goes back to the first page; the first page stays as it is (it never quits), and so
    /// does the difficulty page, which waits for a choice.
    /// </summary>
    public MenuCommand Escape()
    {
        if (!IsOpen || !OnLevels) return MenuCommand.None;
        OnLevels = false;
        Selected = items.IndexOf(TitleItem.Levels);
        return MenuCommand.None;
    }

    /// <summary>What a difficulty line says below its name.</summary>
    public static string Describe(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => "A slower enemy that mines and builds less",
        Difficulty.Hard => "A quicker enemy with cheaper soldiers",
        _ => "The game as it is meant to be played",
    };

    public string Text(TitleItem item) => item switch
    {
        TitleItem.Continue => "Continue",
        TitleItem.SkipTutorial => "Skip tutorial",
        TitleItem.Levels => "Levels",
        TitleItem.Settings => "Settings",
        _ => "Quit",
    };

    /// <summary>How many levels can be chosen: 0 to the best one reached.</summary>
    private int Unlocked() => Math.Clamp(Best + 1, 0, LevelCount);
}
