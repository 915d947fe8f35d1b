using Orekeep.Engine.Core;

namespace Orekeep.Engine.Platform;

/// <summary>The running game's analytics kit: the current <see cref="EngineContext"/>'s.</summary>
public static class Analytics
{
    /// <summary>The kit in use; the host sets it.</summary>
    public static AnalyticsFile Kit
    {
        get => EngineContext.Current.Analytics;
        set => EngineContext.Current.Analytics = value;
    }

    public static void LevelStart(string levelId, bool measureFps, string skin, string gameType) =>
        Kit.LevelStart(levelId, measureFps, skin, gameType);

    public static void LevelFinished(string levelId, int result, string reason, string enemy, string gameType) =>
        Kit.LevelFinished(levelId, result, reason, enemy, gameType);
}
