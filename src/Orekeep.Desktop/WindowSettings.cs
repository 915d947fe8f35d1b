using System.Text.Json;
using System.Text.Json.Serialization;
using Orekeep.Engine.Platform;

namespace Orekeep.Desktop;

/// <summary>
/// The window the player chose last time (size and full screen), kept in the config folder's settings.json.
/// A missing or damaged file gives the defaults; other keys in the file are kept when it is written back.
/// </summary>
public sealed class WindowSettings
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    [JsonPropertyName("windowWidth")]
    public int Width { get; set; } = DefaultWidth;

    [JsonPropertyName("windowHeight")]
    public int Height { get; set; } = DefaultHeight;

    [JsonPropertyName("fullscreen")]
    public bool Fullscreen { get; set; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Other { get; set; }

    /// <summary>Reads the settings; a problem is returned as a message and the defaults are used.</summary>
    public static (WindowSettings Settings, string? Problem) Load(string path)
    {
        if (!File.Exists(path)) return (new WindowSettings(), null);
        try
        {
            var s = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path)) ?? new WindowSettings();
            if (s.Width < 320 || s.Height < 240 || s.Width > 16384 || s.Height > 16384)
            {
                s.Width = DefaultWidth;
                s.Height = DefaultHeight;
            }
            return (s, null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return (new WindowSettings(), $"{path}: cannot be read ({e.Message}); using the default window");
        }
    }

    /// <summary>Applies the command line: a given resolution or mode wins over what was remembered.</summary>
    public void Apply(LaunchOptions options)
    {
        if (options.Resolution is { } r) (Width, Height) = r;
        if (options.Mode == WindowMode.Windowed) Fullscreen = false;
        if (options.Mode == WindowMode.Fullscreen) Fullscreen = true;
    }

    /// <summary>Writes the settings atomically; returns a message when that failed.</summary>
    public string? Save(string path)
    {
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true }));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path}: cannot be written ({e.Message}); the window size is not remembered";
        }
    }
}
