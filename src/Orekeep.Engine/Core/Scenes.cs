namespace Orekeep.Engine.Core;

/// <summary>A scene the game can load: its name, its build index and the code that builds it.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>
/// The scene catalog and the active scene. A load requested during a frame happens after that frame.
/// </summary>
public static class Scenes
{
    private static readonly List<SceneDefinition> catalog = new();
    private static int? pendingIndex;

    /// <summary>The running scene.</summary>
    public static Scene? Active { get; private set; }

    /// <summary>The active scene's name, or "" before any load.</summary>
    public static string ActiveName => Active?.Name ?? "";

    /// <summary>The active scene's build index, or -1 before any load.</summary>
    public static int ActiveIndex => Active?.BuildIndex ?? -1;

    /// <summary>Scenes by build index.</summary>
    public static IReadOnlyList<SceneDefinition> Catalog => catalog;

    /// <summary>Seed of the next scene's random numbers; each load takes the next number.</summary>
    public static ulong Seed { get; set; } = 1;

    /// <summary>True when a load waits for the end of the frame.</summary>
    public static bool LoadPending => pendingIndex.HasValue;

    /// <summary>Replaces the catalog (index = build index).</summary>
    public static void SetCatalog(IEnumerable<SceneDefinition> scenes)
    {
        catalog.Clear();
        catalog.AddRange(scenes);
        pendingIndex = null;
    }

    /// <summary>Replaces the scene at one build index (art variants of the main scene).</summary>
    public static void SetScene(int buildIndex, SceneDefinition scene) => catalog[buildIndex] = scene;

    /// <summary>The build index of the scene with this name, or -1.</summary>
    public static int IndexOf(string name) => catalog.FindIndex(s => s.Name == name);

    /// <summary>Requests the scene at <paramref name="buildIndex"/>; it loads after the current frame.</summary>
    public static void Load(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)catalog.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"no scene at build index {buildIndex} (the catalog has {catalog.Count})");
        pendingIndex = buildIndex;
    }

    /// <summary>Requests the scene with this name; it loads after the current frame.</summary>
    public static void Load(string name)
    {
        var index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        Load(index);
    }

    /// <summary>Loads a pending scene now (called by the host between frames).</summary>
    internal static bool ApplyPending()
    {
        if (pendingIndex is not { } index) return false;
        pendingIndex = null;
        LoadNow(index);
        return true;
    }

    /// <summary>Unloads the active scene, builds the scene at <paramref name="buildIndex"/> and runs its set-up.</summary>
    internal static Scene LoadNow(int buildIndex)
    {
        var def = catalog[buildIndex];
        Active?.Unload();
        var scene = new Scene(def.Name, buildIndex, Seed++);
        Active = scene;
        def.Build(scene);
        scene.Load();
        return scene;
    }

    internal static void Reset()
    {
        Active?.Unload();
        Active = null;
        pendingIndex = null;
        catalog.Clear();
        Seed = 1;
    }
}
