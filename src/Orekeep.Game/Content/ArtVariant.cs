using Orekeep.Engine.Core;

namespace Orekeep.Game.Content;

/// <summary>
/// An art variant of the main scene: the name the command line and replays give it, and the scene name the game's
/// rules test to draw and animate in that art. The tutorial and any other scene are drawn in the default art.
/// </summary>
public sealed class ArtVariant
{
    public static readonly ArtVariant Default = new("default", "Main");

    public static readonly ArtVariant Military = new("military", "Military");

    public static readonly ArtVariant Realistic = new("realistic", "MedivalRealistic");

    private ArtVariant(string name, string sceneName)
    {
        Name = name;
        SceneName = sceneName;
    }

    /// <summary>Every variant, the default first.</summary>
    public static IReadOnlyList<ArtVariant> All { get; } = Array.AsReadOnly([Default, Military, Realistic]);

    /// <summary>The variant's name on the command line and in a replay ("default", "military", "realistic").</summary>
    public string Name { get; }

    /// <summary>The main scene's name in this variant ("Main", "Military", "MedivalRealistic").</summary>
    public string SceneName { get; }

    /// <summary>The art the active scene is drawn in: the military or realistic art in their own scenes, else the default.</summary>
    public static ArtVariant Active => Of(Scenes.ActiveName);

    /// <summary>True while the active scene is drawn in this art.</summary>
    public bool IsActive => Active == this;

    /// <summary>The art a scene of this name is drawn in.</summary>
    public static ArtVariant Of(string sceneName) =>
        sceneName == Military.SceneName ? Military : sceneName == Realistic.SceneName ? Realistic : Default;

    /// <summary>The variant of this <see cref="Name"/>, or null.</summary>
    public static ArtVariant? Named(string name) => All.FirstOrDefault(a => a.Name == name);

    public override string ToString() => Name;
}
