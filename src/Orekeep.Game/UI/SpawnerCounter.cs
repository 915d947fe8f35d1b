using System.Globalization;
using Orekeep.Engine.Core;
using Orekeep.Engine.UI;
using Orekeep.Game.Match;

namespace Orekeep.Game.UI;

/// <summary>A small counter at the top of the screen: the enemy spawners left, falling as they go; hidden outside a level.</summary>
public sealed class SpawnerCounter : Component
{
    /// <summary>The counter's panel.</summary>
    public Entity? box;

    /// <summary>The number shown.</summary>
    public Label? count;

    private int shown = -1;

    protected override void Started()
    {
        if (LevelGoal.AtStart(Scene!) == null) box?.SetActive(false);
    }

    protected override void Update()
    {
        if (count == null || GameManager.gameManager is not { } gm) return;
        var left = LevelGoal.Left(gm);
        if (left == shown) return;
        shown = left;
        count.Text = left.ToString(CultureInfo.InvariantCulture);
    }
}
