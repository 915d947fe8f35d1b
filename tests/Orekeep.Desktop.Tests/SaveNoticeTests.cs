/*
 * Checks the notice shown when saved progress or settings could not be read in full: first its
 * wording, then how it is laid out in a limited space. The wording tests build a problem from
 * lists of kept and lost keys and compare the whole line. The layout tests pass in a simple text
 * measure in place of a real font, so row breaks and sizes can be worked out by hand.
 */
using Orekeep.Desktop.UI;
using Orekeep.Engine.Platform;

namespace Orekeep.Desktop.Tests;

public class SaveNoticeTests
{
    /// <summary>
    /// Paths under this folder are shortened to start with ~. The /home/adam case below shares its
    /// first letters but is another folder, so it must stay whole.
    /// </summary>
    private const string Home = "/home/ada";

    /// <summary>
    /// The values that kept keys are worded with, such as level 5 for lvl. A key here that is not
    /// in the kept list must not be mentioned: the second case leaves out best and tut.
    /// </summary>
    private static readonly Dictionary<string, int> Progress = new() { ["lvl"] = 5, ["best"] = 7, ["tut"] = 1 };

    // Each case: the kind, the keys kept, the keys lost, where the original is; then the line.
    [Theory]
    [InlineData("progress", SaveProblemKind.Damaged, "lvl best tut", "", "/home/ada/.local/share/orekeep/prefs.json.damaged",
        "Saved progress was damaged. Kept: level 5, best level 7, tutorial done. The original is kept as ~/.local/share/orekeep/prefs.json.damaged")]
    // The levels' records, two keys a level, count as one item.
    [InlineData("progress", SaveProblemKind.Damaged, "lvl won.1 time.1 won.3 time.3 won.12", "", "/data/prefs.json.damaged",
        "Saved progress was damaged. Kept: level 5, the records of 3 levels. The original is kept as /data/prefs.json.damaged")]
    [InlineData("progress", SaveProblemKind.Damaged, "time.4 tut", "", "/data/prefs.json.damaged",
        "Saved progress was damaged. Kept: tutorial done, the record of 1 level. The original is kept as /data/prefs.json.damaged")]
    [InlineData("progress", SaveProblemKind.Damaged, "", "lvl", "/data/prefs.json.damaged",
        "Saved progress was damaged and nothing in it could be read. The original is kept as /data/prefs.json.damaged")]
    [InlineData("progress", SaveProblemKind.Unreadable, "", "", "/home/ada/.local/share/orekeep/prefs.json",
        "Saved progress cannot be read (permission denied): playing without it, and nothing is saved over it until it can be read: ~/.local/share/orekeep/prefs.json")]
    // The settings lost by the names the settings page gives them; the window's two numbers of a size (or a place) as one.
    [InlineData("settings", SaveProblemKind.Damaged, "windowWidth uiScale", "volume", "/home/ada/.config/orekeep/settings.json.damaged",
        "Settings were damaged: effects volume back to the default, the rest kept. The original is kept as ~/.config/orekeep/settings.json.damaged")]
    [InlineData("settings", SaveProblemKind.Damaged, "volume", "windowWidth windowHeight musicVolume uiScale windowX fullscreen keyOfLater", "/data/settings.json.damaged",
        "Settings were damaged: window size, music volume, UI scale, window place, full screen, keyOfLater back to the default, the rest kept. The original is kept as /data/settings.json.damaged")]
    [InlineData("settings", SaveProblemKind.Unreadable, "", "", "/home/adam/settings.json",
        "Settings cannot be read (permission denied): using the defaults, and nothing is saved over them until they can be read: /home/adam/settings.json")]
    public void The_line_says_what_happened_what_was_kept_and_where_the_original_is(
        string file, SaveProblemKind kind, string kept, string lost, string original, string line)
    {
        // The second argument must not reach the line, so no expected text contains it. The
        // reason, permission denied, shows only for the Unreadable kind.
        var problem = new SaveProblem(kind, "unused", "permission denied", Words(kept), Words(lost), original);
        // Progress and settings problems go in by different parameters, and that choice alone
        // decides the wording: progress names what was kept, settings name what was lost.
        var notice = file == "progress" ? SaveNotice.For(problem, Progress, null, Home) : SaveNotice.For(null, Progress, problem, Home);
        // One problem must give exactly one line.
        Assert.Equal(line, Assert.Single(notice!.Lines));
    }

    /// <summary>
    /// Removing empty entries turns an empty string into no keys at all, where a plain split would
    /// give one empty key.
    /// </summary>
    private static string[] Words(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The result is null rather than a notice without lines, so a caller can test for null alone.
    /// </summary>
    [Fact]
    public void Nothing_wrong_is_no_notice() => Assert.Null(SaveNotice.For(null, Progress, null, Home));

    // A character is size / 2 wide in this measure.
    private static float Measure(string text, float size) => text.Length * size / 2;

    /// <summary>
    /// At size 16 a character is 8 wide, so the 122 characters of the line take 976 and fit in
    /// 1000. A width of 400 holds 50 characters, which gives three rows. Each row is 21 high, 63 in
    /// all, which is too much for a height of 40, so the size must drop; a row count of 0 means the
    /// count is left open there.
    /// </summary>
    [Theory]
    // Room for the line at the largest size: one row.
    [InlineData(1000, 100, 16, 1)]
    // Narrower: the line breaks at spaces into rows that all fit.
    [InlineData(400, 100, 16, 3)]
    // Too low for three rows at 16: a smaller size that fits.
    [InlineData(400, 40, 16, 0)]
    public void The_lines_break_and_shrink_to_fit_above_the_panel(float width, float height, float largest, int rows)
    {
        const string Line = "Saved progress was damaged. Kept: level 5, best level 7. The original is kept as ~/.local/share/orekeep/prefs.json.damaged";
        var (laid, size) = SaveNotice.Layout([Line], width, height, largest, Measure);
        Assert.All(laid, r => Assert.True(Measure(r, size) <= width, r));
        // Row height is 1.3 times the size, rounded for each row before multiplying, so the sum
        // here has to round in the same place.
        Assert.True(laid.Count * MathF.Round(size * 1.3f) <= height);
        Assert.InRange(size, SaveNotice.SmallestText, largest);
        if (rows > 0) Assert.Equal(rows, laid.Count);
        // Joining the rows with spaces gives the line back, which shows that breaking replaced
        // only spaces and dropped no words.
        if (rows > 0) Assert.Equal(Line, string.Join(" ", laid));
        else Assert.True(size < largest);
    }

    /// <summary>
    /// When even the smallest size cannot hold the text, words are cut from the middle of each
    /// line, because the start says what went wrong and the end says where to find the file.
    /// </summary>
    [Fact]
    public void A_line_too_long_at_the_smallest_size_keeps_its_start_and_where_the_original_is()
    {
        const string Line = "Settings were damaged: volume back to the default, the rest kept. The original is kept as /tmp/ss/settings.json.damaged";
        // The same line goes in twice so that two must share a height of 30: each is cut down to a
        // single row, and neither is dropped to make room for the other.
        var (laid, size) = SaveNotice.Layout([Line, Line], 460, 30, 16, Measure);
        Assert.Equal(SaveNotice.SmallestText, size);
        Assert.Equal(2, laid.Count);
        Assert.All(laid, r => Assert.True(Measure(r, size) <= 460, r));
        Assert.All(laid, r => Assert.StartsWith("Settings were damaged:", r, StringComparison.Ordinal));
        // The cut falls between words, and a single ellipsis character stands for what was left
        // out.
        Assert.All(laid, r => Assert.EndsWith("\u2026 original is kept as /tmp/ss/settings.json.damaged", r, StringComparison.Ordinal));
    }
}
