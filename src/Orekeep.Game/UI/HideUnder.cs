using Orekeep.Engine.Core;

namespace Orekeep.Game.UI;

/// <summary>
/// Keeps a tutorial tip's words off the screen while a panel over the level is up (the tutorial's end panel): the
/// tip itself stays as the tutorial set it, only its panel hides.
/// </summary>
public sealed class HideUnder : Component
{
    /// <summary>The panel over the level.</summary>
    public Entity? cover;

    /// <summary>What hides while the cover shows.</summary>
    public Entity? hidden;

    protected override void Update()
    {
        if (cover == null || hidden == null) return;
        var show = !cover.ActiveInHierarchy;
        if (hidden.ActiveSelf != show) hidden.SetActive(show);
    }
}
