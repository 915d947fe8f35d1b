using System.Text.Json;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Platform;

/// <summary>
/// Integers by string key, kept across launches in a JSON file. Every change is written at once and atomically.
/// A damaged file is kept aside and reported in one log line; play goes on from the keys it still held whole (or
/// from empty preferences when it cannot be read as an object at all). A disk that refuses the writes is reported
/// when it starts and when it stops refusing them.
/// </summary>
public sealed class PreferencesStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly WriteHealth writes = new();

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
        var bad = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // One bad value costs only its own key: a broken level counter must not forget the finished tutorial.
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) values[p.Name] = v;
                else bad.Add(p.Name);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            values.Clear();
            var aside = AtomicFile.KeepAside(FilePath);
            Log.Error($"{FilePath}: damaged ({e.Message}); kept aside as {aside ?? "(could not move it)"}, starting from empty preferences");
            return;
        }
        if (bad.Count == 0) return;
        var keys = string.Join(", ", bad.Select(k => $"\"{k}\""));
        var kept = AtomicFile.KeepAside(FilePath);
        var rest = values.Count == 0 ? "starting from empty preferences" : $"keeping {string.Join(", ", values.Keys.Select(k => $"\"{k}\""))}";
        Log.Error($"{FilePath}: damaged ({keys} {(bad.Count == 1 ? "is" : "are")} not a whole number); kept aside as {kept ?? "(could not move it)"}, {rest}");
        // The file was moved aside: write back what was kept, or the next launch would start from nothing.
        if (values.Count > 0 && kept != null) Save();
    }

    private void Save()
    {
        if (FilePath == null) return;
        try
        {
            var json = JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.WriteAllText(FilePath, json);
            writes.Succeeded(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writes.Failed($"{FilePath}: cannot be written ({e.Message}); progress is kept in memory");
        }
    }
}
