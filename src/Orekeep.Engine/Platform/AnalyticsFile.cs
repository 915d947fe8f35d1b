using System.Text.Json;

namespace Orekeep.Engine.Platform;

/// <summary>
/// The analytics kit: level-start and level-finished calls appended as JSON lines. Failing writes are logged once
/// when they start and once when the file can be written again, and never disturb the game.
/// </summary>
public sealed class AnalyticsFile
{
    private readonly TimeProvider time;
    private readonly WriteHealth writes = new();

    /// <summary>Keeps events in memory only.</summary>
    public AnalyticsFile(TimeProvider? time = null) => this.time = time ?? TimeProvider.System;

    public AnalyticsFile(string path, TimeProvider? time = null) : this(time) => FilePath = path;

    public string? FilePath { get; }

    /// <summary>Events reported in this run, oldest first.</summary>
    public List<AnalyticsEvent> Events { get; } = new();

    /// <summary>Level start: level id, measure frame rate, skin and game type as the game passes them.</summary>
    public void LevelStart(string levelId, bool measureFps, string skin, string gameType)
    {
        var stamp = time.GetUtcNow().ToString("O");
        Events.Add(new AnalyticsEvent("level_start", levelId, null, stamp));
        Append(new Dictionary<string, object?>
        {
            ["event"] = "level_start", ["level"] = levelId, ["measureFps"] = measureFps, ["skin"] = skin,
            ["gameType"] = gameType, ["time"] = stamp,
        });
    }

    /// <summary>Level finished: result 0 win, 1 lose, 2 manual restart.</summary>
    public void LevelFinished(string levelId, int result, string reason, string enemy, string gameType)
    {
        var stamp = time.GetUtcNow().ToString("O");
        Events.Add(new AnalyticsEvent("level_finished", levelId, result, stamp));
        Append(new Dictionary<string, object?>
        {
            ["event"] = "level_finished", ["level"] = levelId, ["result"] = result, ["reason"] = reason,
            ["enemy"] = enemy, ["gameType"] = gameType, ["time"] = stamp,
        });
    }

    private void Append(Dictionary<string, object?> record)
    {
        if (FilePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            // One write call per line keeps a crash from leaving half a line behind in practice.
            File.AppendAllText(FilePath, JsonSerializer.Serialize(record) + "\n");
            writes.Succeeded(FilePath);
        }
        catch (Exception e)
        {
            // Any failure, including a path the file system rejects: analytics never stops the game.
            writes.Failed($"{FilePath}: analytics cannot be written ({e.Message}); events are dropped");
        }
    }
}
