using System.Buffers;
using System.IO.Abstractions;
using System.Text.Json;

namespace Orekeep.Engine.Platform;

/// <summary>
/// The analytics kit: level-start and level-finished calls appended as JSON lines. The file is kept under a size:
/// a record that would take it past <see cref="Limit"/> starts a new one, and the older ones are kept beside it as
/// analytics.1.jsonl (the last) to analytics.3.jsonl, as the log's are. A record is one write, and a write that fails
/// halfway is taken back, so the file holds whole records only. Failing writes are logged once when they start and
/// once when the file can be written again, and never disturb the game.
/// </summary>
public sealed class AnalyticsFile
{
    /// <summary>The size a file grows to before the next record starts a new one.</summary>
    public const long DefaultLimit = 1 << 20;

    /// <summary>Full files kept beside the one being written.</summary>
    public const int Kept = 3;

    private readonly TimeProvider time;
    private readonly IFileSystem files = FileLayer.Disk;
    private readonly WriteHealth writes = new();

    /// <summary>Keeps events in memory only.</summary>
    public AnalyticsFile(TimeProvider? time = null) => this.time = time ?? TimeProvider.System;

    public AnalyticsFile(string path, TimeProvider? time = null, IFileSystem? files = null, long limit = DefaultLimit) : this(time)
    {
        FilePath = path;
        if (files != null) this.files = files;
        Limit = limit;
    }

    public string? FilePath { get; }

    public long Limit { get; } = DefaultLimit;

    /// <summary>Events reported in this run, oldest first.</summary>
    public List<AnalyticsEvent> Events { get; } = new();

    /// <summary>Level start: level id, measure frame rate, skin and game type as the game passes them.</summary>
    public void LevelStart(string levelId, bool measureFps, string skin, string gameType) =>
        Report("level_start", levelId, null, gameType, json =>
        {
            json.WriteBoolean("measureFps", measureFps);
            json.WriteString("skin", skin);
        });

    /// <summary>Level finished: result 0 win, 1 lose, 2 manual restart.</summary>
    public void LevelFinished(string levelId, int result, string reason, string enemy, string gameType) =>
        Report("level_finished", levelId, result, gameType, json =>
        {
            json.WriteNumber("result", result);
            json.WriteString("reason", reason);
            json.WriteString("enemy", enemy);
        });

    // An event kept in memory and its record appended: the event and the level first, then the event's own fields,
    // then the game type and the time.
    private void Report(string name, string levelId, int? result, string gameType, Action<Utf8JsonWriter> fields)
    {
        var stamp = time.GetUtcNow().ToString("O");
        Events.Add(new AnalyticsEvent(name, levelId, result, stamp));
        Append(json =>
        {
            json.WriteString("event", name);
            json.WriteString("level", levelId);
            fields(json);
            json.WriteString("gameType", gameType);
            json.WriteString("time", stamp);
        });
    }

    /// <summary>A record's line: one JSON object of the fields <paramref name="fields"/> writes, escaped as the
    /// serializer escapes, and a line end. Written by hand, as the serializer's first use costs a start about 14 ms.</summary>
    internal static byte[] Line(Action<Utf8JsonWriter> fields)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            fields(json);
            json.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private void Append(Action<Utf8JsonWriter> record)
    {
        if (FilePath == null) return;
        try
        {
            var bytes = Line(record);
            files.Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            if (files.File.Exists(FilePath))
            {
                var size = files.FileInfo.New(FilePath).Length;
                if (size > 0 && size + bytes.Length > Limit) FileGenerations.Shift(FilePath, Kept, files);
            }
            Write(bytes);
            writes.Succeeded(FilePath);
        }
        catch (Exception e)
        {
            // Any failure, including a path the file system rejects: analytics never stops the game.
            writes.Failed($"{FilePath}: analytics cannot be written ({e.Message}); events are dropped");
        }
    }

    /// <summary>Appends one record in one write; a write that fails halfway (a full disk) is cut back off.</summary>
    private void Write(byte[] bytes)
    {
        long start;
        IOException failed;
        using (var stream = files.FileStream.New(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1))
        {
            start = stream.Position;
            try
            {
                stream.Write(bytes);
                return;
            }
            catch (IOException e)
            {
                failed = e;
            }
        }
        // An appending handle cannot shorten the file: another one takes back the part that was written.
        try
        {
            using var stream = files.FileStream.New(FilePath!, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            if (stream.Length > start) stream.SetLength(start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
    }
}
