using System.Globalization;
using Orekeep.Engine.Core;
using Orekeep.Engine.UI;
using Orekeep.Game.Match;

namespace Orekeep.Game.UI;

/// <summary>
/// The body of a result panel: which level was played (number and name), at which difficulty, how long the match took
/// and the player's figures from the match statistics — the soldiers bought and lost, the towers built and captured —
/// one row each.
/// </summary>
public sealed class ResultSummary : Component
{
    /// <summary>The match's clock.</summary>
    public MatchTimer? timer;

    /// <summary>"Level N — name"; hidden outside a level.</summary>
    public Label? level;

    /// <summary>The rows of figures: their value labels (difficulty, time, soldiers, towers), each on a row entity shown with its figures.</summary>
    public Label? difficulty;
    public Label? time;
    public Label? soldiers;
    public Label? towers;

    protected override void Created()
    {
        foreach (var row in new[] { difficulty, time, soldiers, towers }) row?.Entity.Parent?.SetActive(false);
        if (timer != null) ShowTime(timer.Seconds);
        if (GameManager.gameManager is { } gm)
        {
            Row(difficulty, DifficultyNames.Name(gm.difficulty));
            var you = gm.stats.Player;
            ShowFigures(you.SoldiersBought, you.SoldiersLost, you.TowersBuilt, you.TowersCaptured);
        }
        var current = LevelTitle.Current(Scene!);
        if (level == null) return;
        level.Entity.SetActive(current != null);
        if (current is { } l) level.Text = LevelTitle.Line(l.Number, l.Name);
    }

    /// <summary>Shows the match's length, minutes and seconds.</summary>
    public void ShowTime(double seconds) => Row(time, MatchTimer.Text(seconds));

    /// <summary>Shows the player's figures: soldiers bought and lost, towers built and captured.</summary>
    public void ShowFigures(int bought, int lost, int built, int captured)
    {
        Row(soldiers, Pair(bought, lost));
        Row(towers, Pair(built, captured));
    }

    private static string Pair(int a, int b) => a.ToString(CultureInfo.InvariantCulture) + " / " + b.ToString(CultureInfo.InvariantCulture);

    private static void Row(Label? value, string text)
    {
        if (value == null) return;
        value.Text = text;
        value.Entity.Parent?.SetActive(true);
    }
}
