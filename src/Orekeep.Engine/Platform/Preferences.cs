using System.Text.Json;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Platform;

/// <summary>
/// Integers by string key, kept across launches in a JSON file. Every change is written at once and atomically.
/// A damaged file is kept aside, reported in one log line, and play goes on from empty preferences.
/// </summary>
public sealed class PreferencesStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    /// <summary>A store kept in memory only (tests that need no file).</summary>
    public PreferencesStore() { }

    /// <summary>A store backed by <paramref name="path"/>; loads it now.</summary>
    public PreferencesStore(string path)
    {
        FilePath = path;
        Load();
    }

    /// <summary>The backing file, or null for a memory store.</summary>
    public string? FilePath { get; }

    public IReadOnlyDictionary<string, int> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FilePath}: cannot be read ({e.Message}); starting from empty preferences");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    throw new FormatException($"\"{p.Name}\" is not a whole number");
                values[p.Name] = v;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            values.Clear();
            var aside = AtomicFile.KeepAside(FilePath);
            Log.Error($"{FilePath}: damaged ({e.Message}); kept aside as {aside ?? "(could not move it)"}, starting from empty preferences");
        }
    }

    private void Save()
    {
        if (FilePath == null) return;
        try
        {
            var json = JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.WriteAllText(FilePath, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FilePath}: cannot be written ({e.Message}); progress is kept in memory");
        }
    }
}

/// <summary>The running game's preferences store: the current <see cref="EngineContext"/>'s.</summary>
public static class Preferences
{
    /// <summary>The store in use; the host sets it.</summary>
    public static PreferencesStore Store
    {
        get => EngineContext.Current.Preferences;
        set => EngineContext.Current.Preferences = value;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);
}
