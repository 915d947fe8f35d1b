using System.Text.Json.Serialization;
using System.Text.Json;
using Orekeep.Desktop.Launch;
using Orekeep.Engine.Platform;

namespace Orekeep.Desktop.Session;

/// <summary>
/// What the player chose, kept in the config folder's settings.json: the window (size, place, full screen), the
/// sound volume and the UI scale. A missing file gives the defaults; a damaged one is kept aside as settings.json.damaged
/// and the defaults are used; values out of range are brought into range, with one line saying which. Other keys in
/// the file are kept when it is written back, and it is always written atomically, so a crash or a closed window
/// never leaves half a file. A disk that refuses the writes is logged when it starts and when it stops refusing.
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
    public const int MinUiScale = 75;
    public const int MaxUiScale = 150;

    [JsonPropertyName("windowWidth")]
    public int Width { get; set; } = DefaultWidth;

    [JsonPropertyName("windowHeight")]
    public int Height { get; set; } = DefaultHeight;

    [JsonPropertyName("fullscreen")]
    public bool Fullscreen { get; set; }

    /// <summary>Where the window's inside was on the desktop when it closed (absent before it was first kept).</summary>
    [JsonPropertyName("windowX")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? X { get; set; }

    [JsonPropertyName("windowY")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? Y { get; set; }

    /// <summary>The window's place kept, or null.</summary>
    [JsonIgnore]
    public (int X, int Y)? Position => X is { } x && Y is { } y ? (x, y) : null;

    /// <summary>Sound volume in percent (0 silent, 100 full), applied to every cue.</summary>
    [JsonPropertyName("volume")]
    public int Volume { get; set; } = DefaultVolume;

    /// <summary>The interface's size in percent of the automatic scale (which follows the window's height).</summary>
    [JsonPropertyName("uiScale")]
    public int UiScale { get; set; } = 100;

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Other { get; set; }

    private readonly WriteHealth writes = new();

    /// <summary>True when a window of this size may be opened (and remembered).</summary>
    public static bool WindowFits(int width, int height) =>
        width >= MinWidth && height >= MinHeight && width <= MaxSize && height <= MaxSize;

    /// <summary>Reads the settings; a problem is returned as one line for the log and the defaults are used.</summary>
    public static (Settings Settings, string? Problem) Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return (new Settings(), null);
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: leave the file where it is.
            return (new Settings(), $"{path}: cannot be read ({e.Message}); using the default settings");
        }
        Settings s;
        try
        {
            s = JsonSerializer.Deserialize<Settings>(text) ?? new Settings();
        }
        catch (JsonException e)
        {
            var aside = AtomicFile.KeepAside(path);
            return (new Settings(), $"{path}: damaged ({e.Message}); kept aside as {aside ?? "(could not move it)"}, using the default settings");
        }
        return s.Normalise() is { } changed ? (s, $"{path}: out of range, brought into range: {changed}") : (s, null);
    }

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
        UiScale = Clamp("uiScale", UiScale, MinUiScale, MaxUiScale, changed);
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

    /// <summary>Writes the settings atomically; false when that failed (logged when the writes start failing).</summary>
    public bool Save(string path)
    {
        Normalise();
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, Indented));
            writes.Succeeded(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writes.Failed($"{path}: cannot be written ({e.Message}); the settings are not remembered");
            return false;
        }
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
}
