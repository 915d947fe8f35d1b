using Orekeep.Engine.Core;
using Orekeep.Engine.UI;
using Orekeep.Game.Match;

namespace Orekeep.Game.UI;

/// <summary>
/// At a level's start, a banner with "Level N", the level's name, what wins it and its difficulty shows for
/// <see cref="seconds"/>, then fades out over <see cref="fadeSeconds"/>.
/// </summary>
public sealed class LevelBanner : Component
{
    /// <summary>The banner: its panel and its lines fade together.</summary>
    public Entity? banner;

    /// <summary>"Level N".</summary>
    public Label? number;

    /// <summary>The level's name.</summary>
    public Label? title;

    /// <summary>What wins the level ("Destroy the 3 enemy spawners").</summary>
    public Label? goal;

    /// <summary>The difficulty the level is played at.</summary>
    public Label? difficulty;

    /// <summary>Seconds at full strength.</summary>
    public float seconds = 2;

    /// <summary>Seconds of fading out after that.</summary>
    public float fadeSeconds = 0.4f;

    private float shown;
    private FadeGroup? group;

    protected override void Started()
    {
        if (banner == null) return;
        if (LevelTitle.Current(Scene!) is not { } level)
        {
            banner.SetActive(false);
            return;
        }
        if (number != null) number.Text = LevelTitle.Number(level.Number);
        if (title != null) title.Text = level.Name;
        if (goal != null) goal.Text = LevelGoal.Text(LevelGoal.AtStart(Scene!) ?? 0);
        if (difficulty != null) difficulty.Text = DifficultyNames.Name(GameManager.gameManager?.difficulty ?? Difficulty.Normal);
        group = new FadeGroup(banner.GetComponentsInChildren<Image>(includeInactive: true), banner.GetComponentsInChildren<Label>(includeInactive: true));
        shown = seconds + fadeSeconds;
        banner.SetActive(true);
    }

    protected override void Update()
    {
        if (shown <= 0 || banner == null) return;
        shown -= Clock.DeltaTime;
        if (shown <= 0)
        {
            banner.SetActive(false);
            return;
        }
        group?.Set(fadeSeconds > 0 ? Math.Clamp(shown / fadeSeconds, 0f, 1f) : 1f);
    }
}
