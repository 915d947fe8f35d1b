/*
 * Drives `TitleMenu` through its first page, its levels page and the difficulty page of a first
 * start, without drawing it. A test opens the menu with the saved progress, moves or points at a
 * line, then calls `Activate` or `Escape` and checks the returned command, the page shown and
 * whether the menu is still open. `Selected` is an index into the page on show, so the same number
 * means a different thing after a page change. The helpers build a fresh menu for each call, and
 * the tests share only the level names.
 */
using Orekeep.Desktop.UI;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Tests;

public class TitleMenuTests
{
    /// <summary>
    /// The number in each name equals its index, so a text naming the wrong level shows up at once.
    /// </summary>
    private static readonly string[] Names = Enumerable.Range(0, 16).Select(i => "Name " + i).ToArray();

    private static TitleMenu Opened(bool tutorialDone, int? level, int best)
    {
        var menu = new TitleMenu(Names);
        menu.Open(tutorialDone, level, best);
        return menu;
    }

    /// <summary>
    /// Reaches the levels page the way a player does, through the Levels line. Going there returns
    /// `None` and keeps the menu open, because it is a change of page and nothing for the caller to
    /// carry out.
    /// </summary>
    private static TitleMenu OnLevels(int? level, int best)
    {
        var menu = Opened(true, level, best);
        // The index is looked up because it depends on the progress: Levels is at 2 while the skip
        // line is offered and at 1 once the tutorial is done.
        menu.Select(menu.Items.ToList().IndexOf(TitleItem.Levels));
        Assert.Equal(MenuCommand.None, menu.Activate());
        Assert.True(menu.OnLevels);
        return menu;
    }

    [Fact]
    public void A_first_launch_continues_the_tutorial_and_offers_to_skip_it()
    {
        var menu = Opened(tutorialDone: false, level: null, best: -1);
        Assert.Equal(new[] { TitleItem.Continue, TitleItem.SkipTutorial, TitleItem.Levels, TitleItem.Settings, TitleItem.Quit }, menu.Items);
        Assert.Equal("Tutorial", menu.Continues);
        Assert.Equal(TitleItem.Continue, menu.SelectedItem);
        // Moves wrap round the five lines: one up from Continue (0) lands on Quit (4), and two
        // down from there passes 0 and stops at SkipTutorial (1).
        menu.Move(-1);
        Assert.Equal(TitleItem.Quit, menu.SelectedItem);
        menu.Move(+2);
        Assert.Equal(TitleItem.SkipTutorial, menu.SelectedItem);
        Assert.Equal(MenuCommand.SkipTutorial, menu.Activate());
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void After_the_tutorial_continue_names_the_level_and_the_skip_is_gone()
    {
        var menu = Opened(tutorialDone: true, level: 6, best: 6);
        Assert.Equal(new[] { TitleItem.Continue, TitleItem.Levels, TitleItem.Settings, TitleItem.Quit }, menu.Items);
        // Levels are numbered from 0, as the names are, so level 6 is shown as 6 and takes the
        // name at index 6.
        Assert.Equal("Level 6 \u2014 Name 6", menu.Continues);
        Assert.Equal(MenuCommand.Continue, menu.Activate());
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void The_levels_page_marks_each_won_level_with_its_best_time()
    {
        var menu = new TitleMenu(Names);
        menu.Open(true, 3, 5, level => level switch
        {
            1 => (true, 65.9),
            2 => (true, null), // won, with its time lost from a hand-edited file
            3 => (false, null),
            _ => (false, 12.0), // a time without a win is no record
        });
        // The time is cut to whole seconds, not rounded: 65.9 gives 1:05. A win without a time
        // keeps its tick alone, and level 4's 12.0 shows nothing because the level is not won.
        Assert.Equal(new[] { "", "\u2713 1:05", "\u2713", "", "" }, Enumerable.Range(0, 5).Select(menu.RecordText));
        // An index beyond the levels gives an empty text and does not throw.
        Assert.Equal("", menu.RecordText(99));
        // Without records (a first launch) no level is marked.
        menu.Open(false, null, -1);
        // The same menu is opened again, so this also shows that the records of the previous
        // opening are dropped.
        Assert.All(Enumerable.Range(0, 16), l => Assert.Equal("", menu.RecordText(l)));
    }

    [Theory]
    [InlineData(TitleItem.Settings, MenuCommand.OpenSettings, true)]
    [InlineData(TitleItem.Quit, MenuCommand.Quit, true)]
    [InlineData(TitleItem.Continue, MenuCommand.Continue, false)]
    public void Each_line_of_the_first_page_does_its_one_thing(TitleItem item, MenuCommand command, bool staysOpen)
    {
        var menu = Opened(true, 3, 3);
        // The line is found by its item, since the enum's own value need not match its place in
        // the list.
        menu.Select(menu.Items.ToList().IndexOf(item));
        Assert.Equal(command, menu.Activate());
        Assert.Equal(staysOpen, menu.IsOpen);
    }

    [Fact]
    public void Esc_on_the_first_page_does_nothing_and_leaves_the_levels_page()
    {
        var menu = OnLevels(2, 5);
        Assert.Equal(MenuCommand.None, menu.Escape());
        Assert.False(menu.OnLevels);
        // Leaving the levels page puts the selection back on the line that led there, not on the
        // top line. The second Escape then changes nothing.
        Assert.Equal(TitleItem.Levels, menu.SelectedItem);
        Assert.Equal(MenuCommand.None, menu.Escape());
        Assert.True(menu.IsOpen);
        Assert.Equal(TitleItem.Levels, menu.SelectedItem);
    }

    // Rows: the moves on the first start's difficulty page (Normal selected), the difficulty chosen.
    [Theory]
    [InlineData(new int[0], Difficulty.Normal)]
    [InlineData(new[] { -1 }, Difficulty.Easy)]
    [InlineData(new[] { +1 }, Difficulty.Hard)]
    [InlineData(new[] { +1, +1 }, Difficulty.Easy)]
    public void At_the_first_start_the_difficulty_is_asked_first_and_esc_does_not_skip_it(int[] moves, Difficulty chosen)
    {
        var menu = new TitleMenu(Names);
        menu.Open(tutorialDone: false, level: null, best: -1, askDifficulty: true);
        Assert.True(menu.OnDifficulty);
        // On this page the selected index is the numeric value of the difficulty, so the order of
        // the enum's values is the order of the lines.
        Assert.Equal((int)Difficulty.Normal, menu.Selected);
        Assert.Equal(MenuCommand.None, menu.Escape());
        // The page has a single column, so a move across neither leaves it nor changes the
        // selection; the row without moves would otherwise not end on Normal.
        menu.MoveAcross(+1);
        Assert.True(menu.OnDifficulty && menu.IsOpen);
        // With two moves down the selection goes from Normal to Hard and wraps to Easy.
        foreach (var m in moves) menu.Move(m);

        Assert.Equal(MenuCommand.DifficultyChosen, menu.Activate());
        Assert.Equal(chosen, menu.Difficulty);
        Assert.False(menu.OnDifficulty);
        Assert.True(menu.IsOpen);
        Assert.Equal(TitleItem.Continue, menu.SelectedItem);
        // Choosing a difficulty leads on to the normal first page, where the tutorial can still be
        // skipped.
        Assert.Equal(MenuCommand.SkipTutorial, Activate(menu, TitleItem.SkipTutorial));
    }

    [Fact]
    public void A_player_who_chose_before_is_not_asked_again()
    {
        var menu = Opened(tutorialDone: true, level: 4, best: 4);
        Assert.False(menu.OnDifficulty);
        Assert.Equal(MenuCommand.Continue, menu.Activate());
    }

    /// <summary>
    /// Selects a line of the first page by its item and activates it. An item that is not on the
    /// page gives index -1, so callers pass one that is listed.
    /// </summary>
    private static MenuCommand Activate(TitleMenu menu, TitleItem item)
    {
        menu.Select(menu.Items.ToList().IndexOf(item));
        return menu.Activate();
    }

    [Fact]
    public void The_levels_page_walks_the_levels_reached_and_back_only()
    {
        // Best 12: levels 0-12 are open; the page opens on the level Continue plays.
        var menu = OnLevels(3, 12);
        Assert.Equal(3, menu.Selected);
        Assert.True(menu.IsUnlocked(12));
        Assert.False(menu.IsUnlocked(13));
        menu.MoveAcross(+1);
        Assert.Equal(3 + TitleMenu.ColumnLength, menu.Selected);
        menu.Move(+1);
        // One step below 3 + `ColumnLength` is 12, so a column holds 8 levels. The moves across
        // further down rely on that number.
        Assert.Equal(12, menu.Selected);
        menu.Move(+1);
        Assert.Equal(menu.LevelCount, menu.Selected); // after the last level reached: back
        menu.Move(+1);
        Assert.Equal(0, menu.Selected); // and round to the first
        menu.Move(-1);
        Assert.Equal(menu.LevelCount, menu.Selected);
        menu.MoveAcross(-1); // back has no column
        Assert.Equal(menu.LevelCount, menu.Selected);

        // A locked level cannot be selected, by the pointer or across.
        menu.Select(5);
        // Across from 5 would be 13, which is locked, so the selection stays.
        menu.MoveAcross(+1);
        Assert.Equal(5, menu.Selected);
        menu.Select(13);
        Assert.Equal(5, menu.Selected);
        menu.Select(4);
        menu.MoveAcross(+1);
        // The first move goes from 4 to 12; the second finds no column further on and stays there
        // rather than wrapping.
        menu.MoveAcross(+1);
        Assert.Equal(12, menu.Selected);
    }

    [Fact]
    public void Choosing_a_level_reached_plays_it_and_back_returns_to_the_first_page()
    {
        var menu = OnLevels(6, 6);
        menu.Select(4);
        Assert.Equal(MenuCommand.PlayLevel, menu.Activate());
        Assert.Equal(4, menu.Chosen);
        Assert.False(menu.IsOpen);

        // A new menu is needed, because playing a level closed the first one.
        menu = OnLevels(6, 6);
        menu.Select(menu.LevelCount);
        Assert.Equal(MenuCommand.None, menu.Activate());
        Assert.False(menu.OnLevels);
        Assert.Equal(TitleItem.Levels, menu.SelectedItem);
    }

    [Fact]
    public void Before_any_level_is_reached_every_level_is_locked_and_only_back_is_chosen()
    {
        var menu = OnLevels(null, -1);
        // With no level unlocked the page cannot open on one, so it opens on back, whose index is
        // `LevelCount`. A move down wraps from back to itself.
        Assert.Equal(menu.LevelCount, menu.Selected);
        Assert.All(Enumerable.Range(0, 16), n => Assert.False(menu.IsUnlocked(n)));
        menu.Move(+1);
        Assert.Equal(menu.LevelCount, menu.Selected);
        menu.Select(0);
        Assert.Equal(menu.LevelCount, menu.Selected);
    }
}
