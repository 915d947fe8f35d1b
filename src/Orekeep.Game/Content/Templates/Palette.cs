using Orekeep.Engine.Rendering;

namespace Orekeep.Game.Content.Templates;

/// <summary>The game's colours and shared materials: side blue and red, stone and gold, ground and wood.</summary>
public static class Palette
{
    public static readonly Color Blue = new(0.2823529f, 0.4274509f, 0.9137255f);
    public static readonly Color Red = new(0.9137255f, 0.2823529f, 0.3251277f);
    // Skinned models in their side's colours (the figures of the realistic art, the spawners' guards): a main
    // colour and a second one for the trim, blue for the player's side and red for the enemy's.
    public static readonly Color SkinMainBlue = new(0.25f, 0.31f, 0.59f);
    public static readonly Color SkinSubBlue = new(0.46f, 0.54f, 0.7f);
    public static readonly Color SkinMainRed = new(0.5921569f, 0.2784314f, 0.2588235f);
    public static readonly Color SkinSubRed = new(0.7019608f, 0.4784313f, 0.4666666f);

    public static readonly Color DarkBlue = new(0.16f, 0.24f, 0.55f);
    public static readonly Color DarkRed = new(0.55f, 0.16f, 0.18f);
    public static readonly Color Grass = new(0.42f, 0.62f, 0.33f);
    public static readonly Color Stone = new(0.62f, 0.62f, 0.66f);
    public static readonly Color Gold = new(0.98f, 0.78f, 0.22f);
    public static readonly Color Wood = new(0.55f, 0.38f, 0.22f);
    public static readonly Color Roof = new(0.36f, 0.24f, 0.18f);
    public static readonly Color Skin = new(0.96f, 0.78f, 0.62f);
    public static readonly Color Steel = new(0.78f, 0.8f, 0.86f);
    public static readonly Color Neutral = new(0.7f, 0.68f, 0.6f);
    public static readonly Color UiDark = new(0.08f, 0.09f, 0.12f, 0.78f);
    public static readonly Color UiPanel = new(0.16f, 0.14f, 0.12f);
    public static readonly Color UiText = new(0.98f, 0.96f, 0.9f);

    /// <summary>Second-rank text on a panel (a row's name, the level's name).</summary>
    public static readonly Color UiTextDim = new(0.8f, 0.78f, 0.72f);

    // Titles and buttons of the panels, in the sides' colours and dark or light enough that their text stands out
    // (a contrast of at least 4.5:1 against what it is drawn on).
    public static readonly Color TitleBlue = new(0.56f, 0.7f, 1f);
    public static readonly Color TitleRed = new(1f, 0.52f, 0.52f);
    public static readonly Color ButtonBlue = new(0.16f, 0.3f, 0.72f);
    public static readonly Color ButtonRed = new(0.7f, 0.16f, 0.18f);

    /// <summary>The off-screen pointer's arrow: a building of the player's is under attack.</summary>
    public static readonly Color Pointer = new(1f, 0.35f, 0.3f);

    /// <summary>A material of one colour.</summary>
    public static Material Solid(string name, Color color) => new(name, color);

    /// <summary>Side materials: [0] the player's, [1] the enemy's.</summary>
    public static Material[] SidePair(string name) => new[] { Solid(name + "-blue", Blue), Solid(name + "-red", Red) };
}
