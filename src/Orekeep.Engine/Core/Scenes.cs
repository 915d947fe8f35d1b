namespace Orekeep.Engine.Core;

/// <summary>A scene the game can load: its name, its build index and the code that builds it.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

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

/// <summary>The catalog, the active scene, the pending load and the next seed of one <see cref="EngineContext"/>.</summary>
internal sealed class SceneCatalog
{
    private readonly List<SceneDefinition> catalog = new();
    private int? pendingIndex;

    public Scene? Active { get; private set; }

    public IReadOnlyList<SceneDefinition> Catalog => catalog;

    public ulong Seed { get; set; } = 1;

    public bool LoadPending => pendingIndex.HasValue;

    public int? PendingIndex => pendingIndex;

    public void SetCatalog(IEnumerable<SceneDefinition> scenes)
    {
        catalog.Clear();
        catalog.AddRange(scenes);
        pendingIndex = null;
    }

    public void SetScene(int buildIndex, SceneDefinition scene) => catalog[buildIndex] = scene;

    public int IndexOf(string name) => catalog.FindIndex(s => s.Name == name);

    public void Load(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)catalog.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"no scene at build index {buildIndex} (the catalog has {catalog.Count})");
        pendingIndex = buildIndex;
    }

    /// <summary>Loads a pending scene now (called by the host between frames).</summary>
    public bool ApplyPending()
    {
        if (pendingIndex is not { } index) return false;
        pendingIndex = null;
        LoadNow(index);
        return true;
    }

    /// <summary>Unloads the active scene, builds the scene at <paramref name="buildIndex"/> and runs its set-up.</summary>
    public Scene LoadNow(int buildIndex)
    {
        var def = catalog[buildIndex];
        Active?.Unload();
        var scene = new Scene(def.Name, buildIndex, Seed++);
        Active = scene;
        def.Build(scene);
        scene.Load();
        return scene;
    }

    /// <summary>Unloads the active scene and empties the catalog (a host that is done).</summary>
    public void Clear()
    {
        Active?.Unload();
        Active = null;
        pendingIndex = null;
        catalog.Clear();
        Seed = 1;
    }
}
