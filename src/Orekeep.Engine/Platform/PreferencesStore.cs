using System.Globalization;
using System.IO.Abstractions;
using System.Text.Json;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Platform;

/// <summary>
/// Integers by string key, kept across launches in a JSON file. Every change is written at once and atomically.
/// A damaged file is kept aside and reported in one log line; every key that a tolerant reading still finds holding a
/// whole number is kept and written back at once, in the same step as the file is kept aside (a write that fails
/// leaves the damaged file in its place, to be read again). A file that is there but cannot be read (another owner,
/// its mode) is never written over: play goes on from empty preferences, kept in memory, and each save first tries to
/// read the file again; once it can be read, its keys come back (they win over the ones this run started without) and
/// saving goes on. A disk that refuses the writes is reported when it starts and when it stops refusing them.
/// </summary>
public sealed class PreferencesStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly WriteHealth writes = new();
    private readonly IFileSystem files = FileLayer.Disk;
    private bool unreadable;

    // The file on disk is a damaged one that what was kept of it has not yet replaced: the next write keeps it aside.
    private bool damagedOnDisk;

    /// <summary>A store kept in memory only (tests that need no file).</summary>
    public PreferencesStore() { }

    /// <summary>A store backed by <paramref name="path"/>; loads it now.</summary>
    public PreferencesStore(string path, IFileSystem? files = null)
    {
        FilePath = path;
        if (files != null) this.files = files;
        Load();
    }

    /// <summary>The backing file, or null for a memory store.</summary>
    public string? FilePath { get; }

    /// <summary>What was wrong with the file when it was loaded (null when nothing was): for the player to see.</summary>
    public SaveProblem? Problem { get; private set; }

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
        try
        {
            if (Read() is { } text) Take(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = true;
            Problem = SaveProblem.Unreadable(FilePath!, e);
            Log.Error($"{FilePath}: cannot be read ({e.Message}); starting from empty preferences, and the file is not written over until it can be read");
        }
    }

    /// <summary>The file's text, or null when there is none; throws when it is there and cannot be read.</summary>
    private string? Read() => files.File.Exists(FilePath) ? files.File.ReadAllText(FilePath!) : null;

    /// <summary>Takes every whole number the file holds; a damaged file is kept aside and what it still held written back.</summary>
    private void Take(string text)
    {
        var read = JsonSalvage.Read(text);
        var bad = new List<string>();
        foreach (var (key, raw) in read.Members)
        {
            // One bad value costs only its own key: a broken level counter must not forget the finished tutorial.
            if (raw != null && int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) values[key] = v;
            else bad.Add(key);
        }
        if (read.Damage == null && bad.Count == 0) return;
        var reasons = new List<string>();
        if (read.Damage != null) reasons.Add(read.Damage);
        if (bad.Count > 0) reasons.Add($"{Quoted(bad)} {(bad.Count == 1 ? "is" : "are")} not a whole number");
        var reason = string.Join("; ", reasons);
        // What was kept replaces the file, which is kept aside in the same step: should the write fail, the file stays
        // to be read again, and the first write that works keeps it aside. With nothing kept it is only moved aside.
        damagedOnDisk = true;
        var aside = values.Count == 0 ? AtomicFile.KeepAside(FilePath!, files) : Write();
        if (values.Count == 0) damagedOnDisk = aside == null;
        Problem = new SaveProblem(SaveProblemKind.Damaged, FilePath!, reason, values.Keys.ToList(), bad, aside ?? FilePath!);
        var rest = values.Count == 0 ? "starting from empty preferences" : $"keeping {Quoted(values.Keys)}";
        Log.Error($"{FilePath}: damaged ({reason}); " + (aside != null ? $"kept aside as {aside}" : "left where it is for now") + $", {rest}");
    }

    private static string Quoted(IEnumerable<string> keys) => string.Join(", ", keys.Select(k => $"\"{k}\""));

    private void Save()
    {
        if (Write() is { } aside) Log.Info($"{FilePath}: written at last; the damaged file it replaces is kept aside as {aside}");
    }

    /// <summary>Writes the values; returns where a damaged file that was still on disk was kept aside, if it was.</summary>
    private string? Write()
    {
        if (FilePath == null || (unreadable && !ReadAgain())) return null;
        try
        {
            var json = JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true });
            string? aside = null;
            if (damagedOnDisk) aside = AtomicFile.WriteKeepingAside(FilePath, json, files);
            else AtomicFile.WriteAllText(FilePath, json, files);
            damagedOnDisk = false;
            writes.Succeeded(FilePath);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writes.Failed($"{FilePath}: cannot be written ({e.Message}); progress is kept in memory");
            return null;
        }
    }

    /// <summary>
    /// A file that could not be read is tried again before a save: false while it still cannot be read (nothing is
    /// written). Once it can, its keys come back over this run's (the run started without the player's progress) and
    /// the keys it lacks stay.
    /// </summary>
    private bool ReadAgain()
    {
        string? text;
        try
        {
            text = Read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        unreadable = false;
        var run = new Dictionary<string, int>(values, StringComparer.Ordinal);
        values.Clear();
        if (text != null) Take(text);
        var back = values.Keys.ToList();
        foreach (var (key, value) in run) values.TryAdd(key, value);
        Log.Info($"{FilePath}: can be read again; " + (back.Count == 0 ? "it held no progress" : $"its {Quoted(back)} are back") + ", and saving goes on");
        return true;
    }
}
