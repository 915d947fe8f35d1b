using System.Globalization;
using Orekeep.Engine.Core;
using Orekeep.Game.Content;

namespace Orekeep.Game.UI;

/// <summary>The level being played, as the player is told it: its number and its name.</summary>
public static class LevelTitle
{
    /// <summary>The layout the level manager switched on, or null outside the main scene.</summary>
    public static (int Number, string Name)? Current(Scene scene) =>
        scene.FindFirst<LevelLayoutRoot>()?.Layout is { } layout ? (layout.Number, layout.Name) : null;

    /// <summary>"Level N".</summary>
    public static string Number(int level) => "Level " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Level N — name": the level on one line, as the title menu and the result panels name it.</summary>
    public static string Line(int level, string name) => Number(level) + " \u2014 " + name;
}
