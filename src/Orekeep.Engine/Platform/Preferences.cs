using Orekeep.Engine.Core;

namespace Orekeep.Engine.Platform;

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
