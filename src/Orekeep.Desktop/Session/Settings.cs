using System.ComponentModel;
using System.IO.Abstractions;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Orekeep.Desktop.Launch;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Session;

/// <summary>
/// What the player chose, kept in the config folder's settings.json: the window (size, place, full screen), the
/// volumes of the effects and of the music, the UI scale and the difficulty. A missing file gives the defaults; a damaged one is read value
/// by value (a value that cannot be read resets only its own setting), kept aside as settings.json.damaged and what
/// it held written back; values out of range are brought into range, with one line saying which. A file that cannot
/// be read is never written over. Other keys in the file are kept when it is written back, and it is always written
/// atomically, so a crash or a closed window never leaves half a file. A disk that refuses the writes is logged when
/// it starts and when it stops refusing.
/// </summary>
public sealed class Settings
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The smallest window: below it the interface no longer fits.</summary>
    public const int MinWidth = 640;
    public const int MinHeight = 360;
    public const int MaxSize = 16384;

    public const int DefaultVolume = 80;
    public const int DefaultMusicVolume = 60;
    public const int MinUiScale = 75;
    public const int MaxUiScale = 150;

    [JsonPropertyName("windowWidth")]
    [Description("window size")]
    public int Width { get; set; } = DefaultWidth;

    [JsonPropertyName("windowHeight")]
    [Description("window size")]
    public int Height { get; set; } = DefaultHeight;

    [JsonPropertyName("fullscreen")]
    [Description("full screen")]
    public bool Fullscreen { get; set; }

    /// <summary>Where the window's inside was on the desktop when it closed (absent before it was first kept).</summary>
    [JsonPropertyName("windowX")]
    [Description("window place")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? X { get; set; }

    [JsonPropertyName("windowY")]
    [Description("window place")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? Y { get; set; }

    /// <summary>The window's place kept, or null.</summary>
    [JsonIgnore]
    public (int X, int Y)? Position => X is { } x && Y is { } y ? (x, y) : null;

    /// <summary>Sound effects' volume in percent (0 silent, 100 full), applied to every cue. The key is the one setting's of before the music came.</summary>
    [JsonPropertyName("volume")]
    [Description("effects volume")]
    public int Volume { get; set; } = DefaultVolume;

    /// <summary>The music's volume in percent.</summary>
    [JsonPropertyName("musicVolume")]
    [Description("music volume")]
    public int MusicVolume { get; set; } = DefaultMusicVolume;

    /// <summary>The interface's size in percent of the automatic scale (which follows the window's height).</summary>
    [JsonPropertyName("uiScale")]
    [Description("UI scale")]
    public int UiScale { get; set; } = 100;

    /// <summary>
    /// The difficulty as written in the file ("easy", "normal", "hard"), or null before the player has chosen one: the
    /// title menu then asks at the first start, and Normal is played.
    /// </summary>
    [JsonPropertyName("difficulty")]
    [Description("difficulty")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? DifficultyKey { get; set; }

    /// <summary>The difficulty chosen, or null before the player has chosen one.</summary>
    [JsonIgnore]
    public Difficulty? Difficulty
    {
        get => DifficultyNames.TryParse(DifficultyKey, out var d) ? d : null;
        set => DifficultyKey = value is { } d ? DifficultyNames.Key(d) : null;
    }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Other { get; set; }

    /// <summary>What was wrong with the file when it was loaded (null when nothing was): for the player to see.</summary>
    [JsonIgnore]
    public SaveProblem? Problem { get; private set; }

    private readonly WriteHealth writes = new();
    private IFileSystem files = FileLayer.Disk;

    // The file could not be read: it is not written over until it can be, and then what this run changed from the
    // settings it started with is laid over the file's.
    private bool unreadable;
    private Settings? startedWith;

    // The file on disk is a damaged one that what was kept of it has not yet replaced: the next save keeps it aside.
    private bool damagedOnDisk;
    private string? keptAside;

    /// <summary>True when a window of this size may be opened (and remembered).</summary>
    public static bool WindowFits(int width, int height) =>
        width >= MinWidth && height >= MinHeight && width <= MaxSize && height <= MaxSize;

    /// <summary>Reads the settings; a problem is returned as one line for the log (and kept in <see cref="Problem"/>).</summary>
    public static (Settings Settings, string? Problem) Load(string path, IFileSystem? files = null)
    {
        files ??= FileLayer.Disk;
        string text;
        try
        {
            if (!files.File.Exists(path)) return (new Settings { files = files }, null);
            text = files.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: leave the file where it is, and never write over it while it cannot be read.
            var held = new Settings { files = files, unreadable = true };
            held.startedWith = held.Copy();
            held.Problem = SaveProblem.Unreadable(path, e);
            return (held, $"{path}: cannot be read ({e.Message}); using the default settings, and the file is not written over until it can be read");
        }
        return FromFile(path, text, files);
    }

    /// <summary>
    /// The settings in a file's text, value by value: a value that cannot be read resets only its own setting. A
    /// file that needed that is kept aside and what it still held written back at once.
    /// </summary>
    private static (Settings Settings, string? Problem) FromFile(string path, string text, IFileSystem files)
    {
        var (s, damage, kept, reset) = Parse(text);
        s.files = files;
        var lines = new List<string>();
        var changed = s.Normalise();
        if (damage != null)
        {
            // What was kept replaces the file, which is kept aside in the same step: should the write fail, the file
            // stays to be read again, and the first save that works keeps it aside. With nothing kept it is only moved.
            s.damagedOnDisk = true;
            var aside = kept.Count == 0 ? AtomicFile.KeepAside(path, files) : s.Save(path) ? s.keptAside : null;
            if (kept.Count == 0) s.damagedOnDisk = aside == null;
            s.Problem = new SaveProblem(SaveProblemKind.Damaged, path, damage, kept, reset, aside ?? path);
            var rest = kept.Count == 0 ? "using the default settings" : $"keeping {Quoted(kept)}" + (reset.Count > 0 ? ", the rest at the defaults" : "");
            lines.Add($"{path}: damaged ({damage}); " + (aside != null ? $"kept aside as {aside}" : "left where it is for now") + $", {rest}");
        }
        if (changed != null) lines.Add(damage == null ? $"{path}: out of range, brought into range: {changed}" : $"out of range, brought into range: {changed}");
        return (s, lines.Count == 0 ? null : string.Join("; ", lines));
    }

    /// <summary>
    /// The settings read value by value from a file's text (a tolerant reading: see <see cref="JsonSalvage"/>), why it
    /// was not a clean file (null when it was), the keys kept and the ones whose values could not be read.
    /// </summary>
    internal static (Settings Settings, string? Damage, List<string> Kept, List<string> Reset) Parse(string text)
    {
        var s = new Settings();
        List<string> kept = [], reset = [];
        // A file that holds JSON's null is no settings at all, like a missing one.
        if (text.Trim() == "null") return (s, null, kept, reset);
        var read = JsonSalvage.Read(text);
        foreach (var (key, raw) in read.Members)
        {
            if (Fields.FirstOrDefault(f => f.Key == key) is { } field)
            {
                if (raw != null && field.TryRead(s, raw)) kept.Add(key);
                else reset.Add(key);
            }
            else if (raw != null && Element(raw) is { } element)
            {
                (s.Other ??= new())[key] = element;
                kept.Add(key);
            }
            else reset.Add(key);
        }
        var reasons = new List<string>();
        if (read.Damage != null) reasons.Add(read.Damage);
        if (reset.Count > 0) reasons.Add($"{(reset.Count == 1 ? "a value" : "values")} that cannot be read: {Quoted(reset)}");
        return (s, reasons.Count == 0 ? null : string.Join("; ", reasons), kept, reset);
    }

    private static JsonElement? Element(string raw)
    {
        try
        {
            using var doc = JsonDocument.Parse(raw);
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Quoted(IEnumerable<string> keys) => string.Join(", ", keys.Select(k => $"\"{k}\""));

    /// <summary>
    /// Brings every value into its range (an impossible window size falls back to the default); returns what was
    /// changed ("volume 250 → 100, uiScale 10 → 75"), or null when everything was in range.
    /// </summary>
    public string? Normalise()
    {
        var changed = new List<string>();
        if (!WindowFits(Width, Height))
        {
            changed.Add($"window {Width}x{Height} → {DefaultWidth}x{DefaultHeight}");
            (Width, Height) = (DefaultWidth, DefaultHeight);
        }
        Volume = Clamp("volume", Volume, 0, 100, changed);
        MusicVolume = Clamp("musicVolume", MusicVolume, 0, 100, changed);
        UiScale = Clamp("uiScale", UiScale, MinUiScale, MaxUiScale, changed);
        // A difficulty this version does not know was still a choice: Normal, not the first start's question again.
        if (DifficultyKey != null && Difficulty == null)
        {
            changed.Add($"difficulty \"{DifficultyKey}\" → \"normal\"");
            Difficulty = Game.Match.Difficulty.Normal;
        }
        return changed.Count == 0 ? null : string.Join(", ", changed);
    }

    private static int Clamp(string key, int value, int min, int max, List<string> changed)
    {
        var clamped = Math.Clamp(value, min, max);
        if (clamped != value) changed.Add($"{key} {value} → {clamped}");
        return clamped;
    }

    /// <summary>Applies the command line: a given resolution or mode wins over what was remembered.</summary>
    public void Apply(LaunchOptions options)
    {
        if (options.Resolution is { } r) (Width, Height) = r;
        if (options.Mode == WindowMode.Windowed) Fullscreen = false;
        if (options.Mode == WindowMode.Fullscreen) Fullscreen = true;
    }

    /// <summary>
    /// Writes the settings atomically; false when that failed (logged when the writes start failing) or when the file
    /// could not be read at the start and still cannot (it is not written over).
    /// </summary>
    public bool Save(string path)
    {
        Normalise();
        if (unreadable && !ReadAgain(path)) return false;
        try
        {
            var json = JsonSerializer.Serialize(this, SettingsJson.Default.Settings);
            if (!damagedOnDisk) AtomicFile.WriteAllText(path, json, files);
            else if ((keptAside = AtomicFile.WriteKeepingAside(path, json, files)) != null && Problem != null)
                Log.Info($"{path}: written at last; the damaged file it replaces is kept aside as {keptAside}");
            damagedOnDisk = false;
            writes.Succeeded(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writes.Failed($"{path}: cannot be written ({e.Message}); the settings are not remembered");
            return false;
        }
    }

    /// <summary>
    /// The file that could not be read, tried again before a save: false while it still cannot be read. Once it can,
    /// the settings this run changed are the player's latest word; every other one comes from the file.
    /// </summary>
    private bool ReadAgain(string path)
    {
        string? text;
        try
        {
            text = files.File.Exists(path) ? files.File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writes.Failed($"{path}: still cannot be read ({e.Message}); the settings are not saved, so as not to write over it");
            return false;
        }
        unreadable = false;
        if (text != null)
        {
            var (saved, problem) = FromFile(path, text, files);
            if (problem != null) Log.Error(problem);
            foreach (var field in Fields)
                if (field.Same(this, startedWith!)) field.Copy(saved, this);
            foreach (var (key, value) in saved.Other ?? []) (Other ??= new()).TryAdd(key, value);
        }
        Log.Info($"{path}: can be read again; its settings are kept, with the ones changed in this run");
        return true;
    }

    private Settings Copy()
    {
        var copy = new Settings();
        foreach (var field in Fields) field.Copy(this, copy);
        return copy;
    }

    /// <summary>
    /// The settings the file holds: every property with a <see cref="JsonPropertyNameAttribute"/>, by that name. A new
    /// setting joins the file, its value-by-value reading and the merge after an unreadable file by its declaration.
    /// </summary>
    private static readonly Field[] Fields = typeof(Settings).GetProperties()
        .Where(p => p.GetCustomAttribute<JsonPropertyNameAttribute>() != null)
        .Select(p => new Field(p.GetCustomAttribute<JsonPropertyNameAttribute>()!.Name, p.GetCustomAttribute<DescriptionAttribute>()?.Description ?? p.Name, p))
        .ToArray();

    /// <summary>A key of the file as the player knows the setting ("effects volume" for "volume"); a key the game does not know as it is.</summary>
    public static string NameOf(string key) => Fields.FirstOrDefault(f => f.Key == key)?.Name ?? key;

    /// <summary>One setting: its key in the file, its name for the player and its property.</summary>
    private sealed record Field(string Key, string Name, PropertyInfo Property)
    {
        /// <summary>Sets the property from a value's JSON text; false when the text is not a value of its type.</summary>
        public bool TryRead(Settings s, string raw)
        {
            try
            {
                Property.SetValue(s, JsonSerializer.Deserialize(raw, Property.PropertyType, SettingsJson.Default));
                return true;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
            {
                return false;
            }
        }

        public bool Same(Settings a, Settings b) => Equals(Property.GetValue(a), Property.GetValue(b));

        public void Copy(Settings from, Settings to) => Property.SetValue(to, Property.GetValue(from));
    }
}
