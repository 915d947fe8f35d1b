using System.Globalization;
using Orekeep.Game.Content.Levels;
using Orekeep.Game.Content.Loading;
using Orekeep.Game.Match;
using Orekeep.Game.UI;

namespace Orekeep.Game.Autoplay;

/// <summary>
/// The designer's sweep: every level of a list played by the bot once per seed of a list, one table row per level
/// (wins, median and longest match time, soldiers of each side standing at the end, towers built and captured per
/// side), then one summary line. Matches run one after another or on several threads at once, each in a host (and
/// so an engine context) of its own; the table is the same.
/// </summary>
public static class LevelSweep
{
    /// <summary>The share of seeds a level must be won in to count as winnable.</summary>
    public const double WinnableShare = 0.8;

    public const string Header =
        "level  name                won   median  longest   soldiers got   soldiers left  towers built  towers taken  errors\n" +
        "                                   time     time     you  enemy      you  enemy     you enemy     you enemy";

    /// <summary>
    /// Plays every level of <paramref name="levels"/> with each seed of <paramref name="seeds"/>, <see cref="RunOptions.Jobs"/>
    /// matches at a time; <paramref name="done"/> hears of each level as it ends, in the order of the list, on the calling
    /// thread. A stop signal ends the sweep: the rows hold the runs that finished, nothing of the runs cut short or of
    /// those never started.
    /// </summary>
    public static IReadOnlyList<LevelSweepRow> Run(IReadOnlyList<int> levels, IReadOnlyList<ulong> seeds, RunOptions? options = null, Action<LevelSweepRow>? done = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(seeds);
        var o = options ?? new RunOptions();
        var names = LevelFile.LoadAll(ContentPaths.LevelsDir).ToDictionary(l => l.Number, l => l.Name);
        var rows = new List<LevelSweepRow>();
        void Add(int level, IEnumerable<LevelRun?> runs)
        {
            var finished = runs.OfType<LevelRun>().ToList();
            if (finished.Count == 0) return;
            var row = new LevelSweepRow(level, names[level], finished);
            rows.Add(row);
            done?.Invoke(row);
        }
        if (o.Jobs <= 1 || levels.Count * seeds.Count <= 1) Serial(levels, seeds, o, Add);
        else new ParallelSweep(levels, seeds, o).Run(Add);
        return rows;
    }

    // The level being played keeps the seeds it got through when a stop comes.
    private static void Serial(IReadOnlyList<int> levels, IReadOnlyList<ulong> seeds, RunOptions o, Action<int, IEnumerable<LevelRun?>> add)
    {
        foreach (var level in levels)
        {
            var runs = new List<LevelRun?>();
            foreach (var seed in seeds)
            {
                if (o.Stop.IsCancellationRequested) break;
                var run = HeadlessRunner.RunLevel(level, o with { Seed = seed });
                if (run.Stopped) break;
                runs.Add(run);
            }
            add(level, runs);
            if (o.Stop.IsCancellationRequested) break;
        }
    }

    /// <summary>Runs the sweep and writes its table to <paramref name="output"/>; 0 when no run logged an error, else 1.</summary>
    public static int Print(IReadOnlyList<int> levels, IReadOnlyList<ulong> seeds, RunOptions? options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine(Header);
        var rows = Run(levels, seeds, options, row => output.WriteLine(Format(row)));
        output.WriteLine(Summary(rows, seeds, stopped: options?.Stop.IsCancellationRequested == true, options?.Difficulty ?? Difficulty.Normal));
        return rows.Sum(r => r.Errors) == 0 ? 0 : 1;
    }

    /// <summary>A level's table row.</summary>
    public static string Format(LevelSweepRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var name = row.Name.Length > 18 ? row.Name[..18] : row.Name;
        var won = $"{row.Won}/{row.Runs.Count}";
        return string.Create(CultureInfo.InvariantCulture,
            $"{row.Level,5}  {name,-18} {won,5}   {MatchTimer.Text(row.MedianSeconds),6}   {MatchTimer.Text(row.LongestSeconds),6}  " +
            $"{row.MedianSoldiers(0),5:0.#} {row.MedianSoldiers(1),6:0.#}    {row.MedianSoldiersLeft(0),5:0.#} {row.MedianSoldiersLeft(1),6:0.#}   {row.MeanTowersBuilt(0),5:0.0} {row.MeanTowersBuilt(1),5:0.0}   " +
            $"{row.MeanTowersCaptured(0),5:0.0} {row.MeanTowersCaptured(1),5:0.0}  {row.Errors,6}");
    }

    /// <summary>
    /// The closing line: the plan and its difficulty, the runs won, lost and undecided, the levels below the winnable
    /// share, errors. A sweep <paramref name="stopped"/> before its end says so and counts the runs it finished instead
    /// of the plan.
    /// </summary>
    public static string Summary(IReadOnlyList<LevelSweepRow> rows, IReadOnlyList<ulong> seeds, bool stopped = false, Difficulty difficulty = Difficulty.Normal)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(seeds);
        var runs = rows.Sum(r => r.Runs.Count);
        var won = rows.Sum(r => r.Won);
        var lost = rows.Sum(r => r.Lost);
        var hard = rows.Where(r => r.Won < WinnableShare * r.Runs.Count).Select(r => r.Level.ToString(CultureInfo.InvariantCulture)).ToList();
        var median = MatchTimer.Text(LevelSweepRow.Median(rows.SelectMany(r => r.Runs).Select(r => r.MatchSeconds)));
        return string.Create(CultureInfo.InvariantCulture,
            $"sweep: {(stopped ? $"stopped after {Plural(runs, "finished run")}" : $"{Plural(rows.Count, "level")} × {Plural(seeds.Count, "seed")}")} on {DifficultyNames.Name(difficulty)}: {won} of {runs} won, {lost} lost, {runs - won - lost} undecided; median match {median}; " +
            $"{(hard.Count == 0 ? "every level" : "levels " + string.Join(", ", hard) + " not")} won in at least {WinnableShare:P0} of seeds; {rows.Sum(r => r.Errors)} errors logged");
    }

    /// <summary>Parses a seed list such as "1-30" or "3,7,10-12".</summary>
    public static IReadOnlyList<ulong> ParseSeeds(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var seeds = new List<ulong>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (part.Length == 0) throw new FormatException($"seeds \"{text}\": an empty item");
            var dash = part.IndexOf('-', 1);
            var from = Seed(dash < 0 ? part : part[..dash], text);
            var to = dash < 0 ? from : Seed(part[(dash + 1)..], text);
            if (to < from) throw new FormatException($"seeds \"{text}\": the range {part} runs backwards");
            if (to - from >= 100_000) throw new FormatException($"seeds \"{text}\": the range {part} is too long");
            // A count, not `s <= to`: a range ending at the largest seed would wrap round and never end.
            for (var k = 0UL; k <= to - from; k++) seeds.Add(from + k);
        }
        if (seeds.Count == 0) throw new FormatException($"seeds \"{text}\": no seed given");
        return seeds;
    }

    private static ulong Seed(string s, string text) =>
        ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"seeds \"{text}\": \"{s}\" is not a whole number");

    private static string Plural(int n, string word) => string.Create(CultureInfo.InvariantCulture, $"{n} {word}{(n == 1 ? "" : "s")}");
}
