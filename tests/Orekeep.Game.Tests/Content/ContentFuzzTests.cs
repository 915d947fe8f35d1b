using System.Text.Json.Nodes;
using CsCheck;
using Orekeep.Game.Content.Levels;
using Orekeep.Game.Content.Loading;

namespace Orekeep.Game.Tests.Content;

/// <summary>
/// The shipped level and tuning files, damaged at random: in their text (stray characters, cuts) and in their
/// structure (a value swapped for an awkward one, an entry dropped or doubled, an unknown field). Every result either
/// loads or is refused with a ContentException that names the file; nothing else may escape the loaders.
/// </summary>
public class ContentFuzzTests
{
    private const string FileName = "fuzzed.json";
    private const string Marker = "awkward-value";

    private static readonly string[] Awkward =
    [
        "null", "0", "-1", "1.5", "1e39", "-1e39", "1e-50", "2147483648", "-2147483649", "true", "\"\"", "\"x\"",
        "\"stone\"", "\"player\"", "\"mage\"", "\"\\uD800\"", "\"a\\nb\"", "[]", "[1]", "[0, 0]", "[1, 2, 3]",
        "[1e30, -1e30]", "[\"gold\"]", "{}", "{\"side\": \"enemy\"}",
    ];

    private static readonly string[] Stray = ["\"", "{", "}", "[", "]", ",", ":", "\\u", "-", "1e", "\u0000", "\uD800", "/*", "9"];

    /// <summary>One damage: kind 0-3 change the structure, 4-6 the text; the numbers pick the spot and the value.</summary>
    private static readonly Gen<(int Kind, int Spot, int Value)> Damage =
        Gen.Select(Gen.Int[0, 6], Gen.Int[0, 100_000], Gen.Int[0, 1000], (k, s, v) => (k, s, v));

    public static TheoryData<string> Loaders => new() { "level", "tuning" };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void A_damaged_content_file_loads_or_is_refused_with_an_error_naming_it(string loader)
    {
        var originals = loader == "level"
            ? Enumerable.Range(0, LevelFile.Count).Select(n => File.ReadAllText(Path.Combine(ContentPaths.LevelsDir, LevelFile.FileName(n)))).ToArray()
            : [File.ReadAllText(ContentPaths.ParametersFile)];
        Action<string> load = loader == "level" ? text => LevelFile.Parse(FileName, text, 1) : text => TuningFile.Parse(FileName, text);

        Gen.Select(Gen.Int[0, originals.Length - 1], Damage.Array[1, 4]).Sample((which, damages) =>
        {
            var text = damages.Aggregate(originals[which], Apply);
            try
            {
                load(text);
            }
            catch (ContentException e)
            {
                Assert.StartsWith(FileName + ": ", e.Message, StringComparison.Ordinal);
            }
        }, iter: 3000);
    }

    private static string Apply(string text, (int Kind, int Spot, int Value) d)
    {
        if (d.Kind >= 4)
        {
            var at = d.Spot % (text.Length + 1);
            return d.Kind switch
            {
                4 => text.Insert(at, Stray[d.Value % Stray.Length]),
                5 => text.Remove(at, Math.Min(d.Value % 8 + 1, text.Length - at)),
                _ => text[..at],
            };
        }
        try
        {
            return JsonNode.Parse(text) is { } root ? Damaged(root, d) : text;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            return text; // text broken already: structure damage has nothing to hold on to
        }
    }

    private static string Damaged(JsonNode root, (int Kind, int Spot, int Value) d)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var node = nodes[d.Spot % nodes.Count];
        // The awkward value goes in as text after writing, so values a writer refuses (a lone surrogate) get in too.
        var value = JsonValue.Create(Marker);
        switch (d.Kind)
        {
            case 0 when node.Parent is JsonObject o:
                o[node.GetPropertyName()] = value;
                break;
            case 0 when node.Parent is JsonArray a:
                a[node.GetElementIndex()] = value;
                break;
            case 1 when node.Parent is JsonObject o:
                o.Remove(node.GetPropertyName());
                break;
            case 1 when node.Parent is JsonArray a:
                a.RemoveAt(node.GetElementIndex());
                break;
            case 2 when node is JsonObject o:
                o["unknown" + d.Value] = value;
                break;
            case 2 when node is JsonArray a:
                a.Add(value);
                break;
            case 3 when node.Parent is JsonArray a:
                a.Add(node.DeepClone());
                break;
        }
        return root.ToJsonString().Replace($"\"{Marker}\"", Awkward[d.Value % Awkward.Length], StringComparison.Ordinal);
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o)
            foreach (var (_, child) in o)
                if (child != null) Collect(child, into);
        if (node is JsonArray a)
            foreach (var child in a)
                if (child != null) Collect(child, into);
    }
}
