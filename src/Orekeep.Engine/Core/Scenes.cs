namespace Orekeep.Engine.Core;

/// <summary>
/// The scene catalog and the active scene of the current <see cref="EngineContext"/>. A load requested during a
/// frame happens after that frame.
/// </summary>
public static class Scenes
{
    private static SceneCatalog State => EngineContext.Current.Scenes;

    /// <summary>The running scene.</summary>
    public static Scene? Active => State.Active;

    /// <summary>The active scene's name, or "" before any load.</summary>
    public static string ActiveName => State.Active?.Name ?? "";

    /// <summary>The active scene's build index, or -1 before any load.</summary>
    public static int ActiveIndex => State.Active?.BuildIndex ?? -1;

    /// <summary>Scenes by build index.</summary>
    public static IReadOnlyList<SceneDefinition> Catalog => State.Catalog;

    /// <summary>Seed of the next scene's random numbers; each load takes the next number.</summary>
    public static ulong Seed
    {
        get => State.Seed;
        set => State.Seed = value;
    }

    /// <summary>True when a load waits for the end of the frame.</summary>
    public static bool LoadPending => State.LoadPending;

    /// <summary>The build index of the load that waits for the end of the frame, or null.</summary>
    public static int? PendingIndex => State.PendingIndex;

    /// <summary>Replaces the catalog (index = build index).</summary>
    public static void SetCatalog(IEnumerable<SceneDefinition> scenes) => State.SetCatalog(scenes);

    /// <summary>Replaces the scene at one build index (art variants of the main scene).</summary>
    public static void SetScene(int buildIndex, SceneDefinition scene) => State.SetScene(buildIndex, scene);

    /// <summary>The build index of the scene with this name, or -1.</summary>
    public static int IndexOf(string name) => State.IndexOf(name);

    /// <summary>Requests the scene at <paramref name="buildIndex"/>; it loads after the current frame.</summary>
    public static void Load(int buildIndex) => State.Load(buildIndex);

    /// <summary>Requests the scene with this name; it loads after the current frame.</summary>
    public static void Load(string name)
    {
        var index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        Load(index);
    }
}
