using System.Numerics;
using System.Text.Json;

namespace Orekeep.Game.Content.Loading;

/// <summary>
/// Reads one JSON object of a content file strictly: every field must be known, present and of the right shape,
/// and each problem is reported with the file and the field's path, like a compiler's error.
/// </summary>
public sealed class JsonObjectReader
{
    private readonly JsonElement element;
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    public JsonObjectReader(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        if (element.ValueKind != JsonValueKind.Object) throw Fail(path, "must be an object");
        this.element = element;
    }

    /// <summary>The file being read (for messages).</summary>
    public string File { get; }

    /// <summary>Where this object sits in the file ("spawners[2]").</summary>
    public string Path { get; }

    /// <summary>Parses a whole file; a syntax error names the file, line and position, and a folder in its place is named as one.</summary>
    public static JsonObjectReader Open(string file)
    {
        if (Directory.Exists(file)) throw new ContentException($"{file}: is a folder, not a file");
        string text;
        try
        {
            text = System.IO.File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: cannot be read: {e.Message}", e);
        }
        return Parse(file, text);
    }

    /// <summary>Parses JSON text that came from <paramref name="file"/>.</summary>
    public static JsonObjectReader Parse(string file, string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Only a file with \u escapes can hold a broken one; the shipped files have none and skip the walk.
            if (text.Contains("\\u", StringComparison.Ordinal)) EnsureTextsRead(file, "", doc.RootElement);
            return new JsonObjectReader(file, "", doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, position {e.BytePositionInLine + 1}" : "malformed";
            throw new ContentException($"{file}: {where}: not valid JSON ({FirstSentence(e.Message)})", e);
        }
        catch (ArgumentException e)
        {
            // Text handed in directly may hold half a surrogate pair, which no file read from disk does.
            throw new ContentException($"{file}: not valid text ({FirstSentence(e.Message)})", e);
        }
    }

    /// <summary>
    /// Fails on a text or a field name whose \u escapes are half a surrogate pair: the parser lets them through, and
    /// reading them later would throw from whichever field asked.
    /// </summary>
    private static void EnsureTextsRead(string file, string path, JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    var name = ReadText(file, path, () => p.Name, "a field name");
                    EnsureTextsRead(file, path.Length == 0 ? name : $"{path}.{name}", p.Value);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray()) EnsureTextsRead(file, $"{path}[{i++}]", item);
                break;
            case JsonValueKind.String:
                ReadText(file, path, () => element.GetString()!, "the text");
                break;
        }
    }

    private static string ReadText(string file, string path, Func<string> read, string what)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            throw new ContentException($"{file}: {Where(path)}: {what} holds a \\u escape that is not a character");
        }
    }

    private static string Where(string field) => field.Length == 0 ? "top level" : "\"" + field + "\"";

    public ContentException Fail(string field, string problem) => new($"{File}: {Where(field)}: {problem}");

    /// <summary>Where field <paramref name="name"/> of this object sits in the file ("spawners[2].at").</summary>
    public string PathOf(string name) => Path.Length == 0 ? name : $"{Path}.{name}";

    public bool Has(string name) => element.TryGetProperty(name, out _);

    private JsonElement Get(string name)
    {
        read.Add(name);
        if (!element.TryGetProperty(name, out var v)) throw Fail(PathOf(name), "is missing");
        return v;
    }

    public float Float(string name) => ToFloat(Get(name), PathOf(name));

    public float Float(string name, float fallback) => Has(name) ? Float(name) : Mark(name, fallback);

    public int Int(string name) => ToInt(Get(name), PathOf(name));

    public int Int(string name, int fallback) => Has(name) ? Int(name) : Mark(name, fallback);

    public bool Bool(string name, bool fallback)
    {
        if (!Has(name)) return Mark(name, fallback);
        var v = Get(name);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(PathOf(name), $"must be true or false, not {Describe(v)}"),
        };
    }

    public string String(string name)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.String) throw Fail(PathOf(name), $"must be a text, not {Describe(v)}");
        return v.GetString()!;
    }

    /// <summary>A text that must be one of <paramref name="allowed"/>.</summary>
    public string Choice(string name, params IReadOnlyList<string> allowed)
    {
        var s = String(name);
        if (!allowed.Contains(s)) throw Fail(PathOf(name), $"must be one of {string.Join(", ", allowed.Select(a => "\"" + a + "\""))}, not \"{s}\"");
        return s;
    }

    public float[] FloatArray(string name, int minLength) => Array(name, minLength, ToFloat);

    private float ToFloat(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw Fail(field, $"must be a number, not {Describe(v)}");
        // 1e39 reads as a double but would be an infinite float in the game.
        if (!float.IsFinite((float)d)) throw Fail(field, $"must be a number within ±3.4e38, not {v.GetRawText()}");
        return (float)d;
    }

    public int[] IntArray(string name, int minLength) => Array(name, minLength, ToInt);

    private int ToInt(JsonElement v, string field) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fail(field, $"must be a whole number, not {Describe(v)}");

    /// <summary>A table of exactly <paramref name="length"/> numbers.</summary>
    public float[] FloatTable(string name, int length) => Table(name, length, ToFloat);

    /// <summary>A table of exactly <paramref name="length"/> whole numbers.</summary>
    public int[] IntTable(string name, int length) => Table(name, length, ToInt);

    /// <summary>A table of exactly <paramref name="length"/> objects, each for a strict reader of its own.</summary>
    public JsonObjectReader[] ObjectTable(string name, int length) => Table(name, length, (e, f) => new JsonObjectReader(File, f, e));

    /// <summary>A field that holds an object, for a strict reader of its own (the caller ends it with <see cref="EnsureNoUnknown"/>).</summary>
    public JsonObjectReader Object(string name) => new(File, PathOf(name), Get(name));

    public string[] StringArray(string name, int minLength) => Array(name, minLength, (e, f) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(f, $"must be a text, not {Describe(e)}"));

    /// <summary>A point on the ground written as [x, z].</summary>
    public Vector2 Point(string name)
    {
        var a = FloatArray(name, 2);
        if (a.Length != 2) throw Fail(PathOf(name), $"must be [x, z], not {a.Length} numbers");
        return new Vector2(a[0], a[1]);
    }

    /// <summary>An array of objects, each read by its own strict reader.</summary>
    public List<T> Objects<T>(string name, Func<JsonObjectReader, T> readOne, bool optional = false)
    {
        if (optional && !Has(name)) { read.Add(name); return new List<T>(); }
        var list = new List<T>();
        var i = 0;
        foreach (var item in List(name).EnumerateArray())
        {
            var r = new JsonObjectReader(File, $"{PathOf(name)}[{i}]", item);
            list.Add(readOne(r));
            r.EnsureNoUnknown();
            i++;
        }
        return list;
    }

    /// <summary>Fails on any field that was never asked for (a typo or a field this version does not know).</summary>
    public void EnsureNoUnknown()
    {
        foreach (var p in element.EnumerateObject())
            if (!read.Contains(p.Name)) throw Fail(PathOf(p.Name), "is not a known field");
    }

    private JsonElement List(string name)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(PathOf(name), $"must be a list, not {Describe(v)}");
        return v;
    }

    private T[] Items<T>(string name, JsonElement list, Func<JsonElement, string, T> item)
    {
        var result = new T[list.GetArrayLength()];
        var i = 0;
        foreach (var e in list.EnumerateArray()) { result[i] = item(e, $"{PathOf(name)}[{i}]"); i++; }
        return result;
    }

    private T[] Array<T>(string name, int minLength, Func<JsonElement, string, T> item)
    {
        var result = Items(name, List(name), item);
        if (result.Length < minLength) throw Fail(PathOf(name), $"needs at least {minLength} entries, has {result.Length}");
        return result;
    }

    // A table's length is checked before its entries: a table of the wrong length is named as such.
    private T[] Table<T>(string name, int length, Func<JsonElement, string, T> item)
    {
        var list = List(name);
        var count = list.GetArrayLength();
        if (count != length) throw Fail(PathOf(name), $"must have {length} {(length == 1 ? "entry" : "entries")}, not {count}");
        return Items(name, list, item);
    }

    private T Mark<T>(string name, T value)
    {
        read.Add(name);
        return value;
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => v.GetRawText(),
    };

    private static string FirstSentence(string message)
    {
        var i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message.TrimEnd('.');
    }
}
