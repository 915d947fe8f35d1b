namespace Orekeep.Engine.Core;

/// <summary>The catalog, the active scene, the pending load and the next seed of one <see cref="EngineContext"/>.</summary>
internal sealed class SceneCatalog
{
    private readonly List<SceneDefinition> catalog = new();
    private int? pendingIndex;

    public SceneCatalog() => Catalog = catalog.AsReadOnly();

    public Scene? Active { get; private set; }

    /// <summary>The catalog as it stands, for reading only: scenes are placed through <see cref="SetCatalog"/> and <see cref="SetScene"/>.</summary>
    public IReadOnlyList<SceneDefinition> Catalog { get; }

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
