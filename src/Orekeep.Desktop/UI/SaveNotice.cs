using System.Globalization;
using System.Numerics;
using Orekeep.Desktop.Session;
using Orekeep.Engine.Platform;
using Orekeep.Game.Match;
using Raylib_cs;

namespace Orekeep.Desktop.UI;

/// <summary>
/// What the title screen tells of a saved file that was damaged or could not be read: one line each for the progress
/// and the settings (what happened, what was kept, where the original is), drawn small just above the title's panel
/// and no wider than it, where no other text of the menu or the counters is. The terminal has the log's fuller line.
/// </summary>
internal sealed class SaveNotice
{
    /// <summary>Text is never drawn smaller than this; rows that do not fit then are cut short.</summary>
    public const float SmallestText = 11;

    private static readonly Raylib_cs.Color Strip = new(20, 16, 12, 200);
    private static readonly Raylib_cs.Color Text = new(250, 206, 120, 255);

    public SaveNotice(IReadOnlyList<string> lines) => Lines = lines;

    public IReadOnlyList<string> Lines { get; }

    /// <summary>The notice for what went wrong with the progress and the settings (either may be null), or null when nothing did.</summary>
    public static SaveNotice? For(SaveProblem? progress, IReadOnlyDictionary<string, int> values, SaveProblem? settings, string? home)
    {
        var lines = new List<string>();
        if (progress != null) lines.Add(ProgressLine(progress, values, home));
        if (settings != null) lines.Add(SettingsLine(settings, home));
        return lines.Count == 0 ? null : new SaveNotice(lines);
    }

    public static string ProgressLine(SaveProblem p, IReadOnlyDictionary<string, int> values, string? home) => p.Kind switch
    {
        SaveProblemKind.Unreadable =>
            $"Saved progress cannot be read ({p.Reason}): playing without it, and nothing is saved over it until it can be read: {Short(p.Original, home)}",
        _ when p.Kept.Count == 0 => $"Saved progress was damaged and nothing in it could be read. The original is kept as {Short(p.Original, home)}",
        _ => $"Saved progress was damaged. Kept: {string.Join(", ", Kept(p.Kept, values))}. The original is kept as {Short(p.Original, home)}",
    };

    public static string SettingsLine(SaveProblem p, string? home) => p.Kind switch
    {
        SaveProblemKind.Unreadable =>
            $"Settings cannot be read ({p.Reason}): using the defaults, and nothing is saved over them until they can be read: {Short(p.Original, home)}",
        _ when p.Kept.Count == 0 => $"Settings were damaged: all are the defaults. The original is kept as {Short(p.Original, home)}",
        _ when p.Lost.Count == 0 => $"Settings were damaged: all of them were kept. The original is kept as {Short(p.Original, home)}",
        _ => $"Settings were damaged: {string.Join(", ", p.Lost.Select(Settings.NameOf).Distinct())} back to the default, the rest kept. The original is kept as {Short(p.Original, home)}",
    };

    /// <summary>The keys kept, in words; the levels' records (two keys a level) as one item, "the records of 3 levels".</summary>
    private static IEnumerable<string> Kept(IReadOnlyList<string> kept, IReadOnlyDictionary<string, int> values)
    {
        var records = kept.Select(LevelRecords.LevelOf).Where(l => l != null).Distinct().Count();
        var words = kept.Where(k => LevelRecords.LevelOf(k) == null).Select(k => Describe(k, values));
        return records switch
        {
            0 => words,
            1 => words.Append("the record of 1 level"),
            _ => words.Append($"the records of {records.ToString(CultureInfo.InvariantCulture)} levels"),
        };
    }

    private static string Describe(string key, IReadOnlyDictionary<string, int> values)
    {
        var value = values.TryGetValue(key, out var v) ? v : 0;
        var number = value.ToString(CultureInfo.InvariantCulture);
        return key switch
        {
            GameManager.LevelKey => "level " + number,
            LevelProgress.BestKey => "best level " + number,
            GameManager.TutorialKey => value != 0 ? "tutorial done" : "tutorial not done",
            _ => $"{key} {number}",
        };
    }

    /// <summary>A path under the home folder as ~/…, the way the player writes it.</summary>
    private static string Short(string path, string? home) =>
        home is { Length: > 1 } && path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal) ? "~" + path[home.TrimEnd('/').Length..] : path;

    /// <summary>
    /// The lines broken into rows at spaces to fit <paramref name="width"/>, at the largest size from
    /// <paramref name="largest"/> down to <see cref="SmallestText"/> whose rows fit <paramref name="height"/>. At the
    /// smallest size a line that still takes too many rows loses words from its middle ("…"): its start says what
    /// happened and its end where the original is.
    /// </summary>
    public static (List<string> Rows, float Size) Layout(IReadOnlyList<string> lines, float width, float height, float largest, Func<string, float, float> measure)
    {
        for (var size = MathF.Max(SmallestText, MathF.Floor(largest)); ; size--)
        {
            var rows = lines.SelectMany(l => Wrap(l, width, size, measure)).ToList();
            var fit = (int)(height / RowHeight(size));
            if (rows.Count <= fit) return (rows, size);
            if (size > SmallestText) continue;
            var each = Math.Max(1, fit / lines.Count);
            return (lines.SelectMany(l => Shortened(l, each, width, size, measure)).ToList(), size);
        }
    }

    /// <summary>The line's rows, with words taken out of its middle until they are at most <paramref name="rows"/>.</summary>
    private static List<string> Shortened(string line, int rows, float width, float size, Func<string, float, float> measure)
    {
        var words = line.Split(' ');
        var wrapped = Wrap(line, width, size, measure).ToList();
        var tail = Math.Min(5, words.Length - 1);
        for (var head = words.Length - tail - 1; wrapped.Count > rows && head >= 1; head--)
            wrapped = Wrap(string.Join(' ', words[..head]) + " \u2026 " + string.Join(' ', words[^tail..]), width, size, measure).ToList();
        if (wrapped.Count <= rows) return wrapped;
        var kept = wrapped.Take(rows).ToList();
        kept[^1] = Cut(kept[^1] + "\u2026", width, size, measure);
        return kept;
    }

    private static float RowHeight(float size) => MathF.Round(size * 1.3f);

    /// <summary>A line broken at spaces into rows no wider than <paramref name="width"/> (a word wider than that is cut).</summary>
    private static IEnumerable<string> Wrap(string line, float width, float size, Func<string, float, float> measure)
    {
        var row = "";
        foreach (var word in line.Split(' '))
        {
            var longer = row.Length == 0 ? word : row + " " + word;
            if (measure(longer, size) <= width)
            {
                row = longer;
                continue;
            }
            if (row.Length > 0) yield return row;
            row = Cut(word, width, size, measure);
        }
        if (row.Length > 0) yield return row;
    }

    /// <summary>The text, or as much of its start as fits with "…".</summary>
    private static string Cut(string text, float width, float size, Func<string, float, float> measure)
    {
        if (measure(text, size) <= width) return text;
        var keep = text.Length;
        while (keep > 1 && measure(text[..keep] + "…", size) > width) keep--;
        return text[..keep] + "…";
    }

    /// <summary>Draws the notice just above the title's panel and as wide as it, clear of the counters in the corners.</summary>
    public void Draw(UiFont font, Rectangle panel, float uiScale)
    {
        var pad = MathF.Round(8 * uiScale);
        var gap = MathF.Round(6 * uiScale);
        var (rows, size) = Layout(Lines, panel.Width - 2 * pad, panel.Y - gap - 4, 16 * uiScale, (t, s) => font.Measure(t, s).X);
        var rowHeight = RowHeight(size);
        var height = rows.Count * rowHeight + pad / 2;
        var top = MathF.Max(0, panel.Y - gap - height);
        Raylib.DrawRectangleRec(new Rectangle(panel.X, top, panel.Width, height), Strip);
        for (var i = 0; i < rows.Count; i++)
        {
            var m = font.Measure(rows[i], size);
            var y = top + pad / 4 + i * rowHeight + (rowHeight - m.Y) / 2;
            font.Draw(rows[i], new Vector2(MathF.Round(panel.X + (panel.Width - m.X) / 2), MathF.Round(y)), size, Text);
        }
    }
}
