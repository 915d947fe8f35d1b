using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;

namespace Orekeep.Engine.Tests.Platform;

/// <summary>
/// Saved files made at random and damaged at a random spot (cut there, a character or a stray token put in, taken
/// out or swapped): every member whose value and the character after it lie before the spot is still read, as it was.
/// </summary>
public sealed class SalvageTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly MemoryLogSink log = new();

    public SalvageTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        dir.Dispose();
    }

    /// <summary>A valid file and its members: name, value's JSON text and the index just past the value.</summary>
    private sealed record Sample(string Text, List<(string Key, string Raw, int End)> Members);

    private static readonly Gen<string> Name = Gen.String[Gen.Char["abcdefghijklmnopqrstuvwxyz_ \"\\{}[]:,/*\u00e9\u2014"], 1, 8];

    private static readonly Gen<string> Gap = Gen.OneOf("", " ", "\n  ", "\t", "\r\n");

    private static readonly Gen<string> WholeNumber = Gen.Int.Select(v => v.ToString(CultureInfo.InvariantCulture));

    // Values of every kind a settings file or an edited progress file may hold, strings with the characters the walk
    // looks for among them, and a value nested deeper than a JSON parser goes.
    private static readonly Gen<string> AnyValue = Gen.Frequency(
        (4, WholeNumber),
        (1, Gen.String[Gen.Char["ab{}[]\",:/\\ "], 0, 6].Select(s => JsonSerializer.Serialize(s))),
        (1, Gen.OneOf("true", "false", "null", "1.5", "-0.25e3", "[]", "{}", "[1, {\"a\": \"}]\"}]", "{\"b\": [2, 3]}")),
        (1, Gen.Int[65, 300].Select(n => new string('[', n) + new string(']', n))));

    private static Gen<Sample> Files(Gen<string> value) =>
        Gen.Select(Gen.Select(Name, value, Gap, Gap).Array[0, 8], Gap, Gap, (members, open, close) =>
        {
            var text = new StringBuilder("{" + open);
            var list = new List<(string, string, int)>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (key, raw, before, after) in members)
            {
                if (!seen.Add(key)) continue;
                if (list.Count > 0) text.Append(',').Append(before);
                text.Append(JsonSerializer.Serialize(key)).Append(after).Append(':').Append(before).Append(raw);
                list.Add((key, raw, text.Length));
                text.Append(after);
            }
            text.Append(close).Append('}');
            return new Sample(text.ToString(), list);
        });

    private static readonly string[] Stray = ["{", "}", "[", "]", "\"", ",", ":", "/", "/*", "//", "\\", "x", "9", "-", "\0", "\uD800", "\"lvl\": 1,"];

    /// <summary>One damage: its kind, where (a fraction of the text's length) and what it puts in.</summary>
    private static readonly Gen<(int Kind, double Where, int What)> Damage =
        Gen.Select(Gen.Int[0, 3], Gen.Double[0, 1], Gen.Int[0, 1000], (k, w, v) => (k, w, v));

    /// <summary>The damaged text and the spot from which on it may differ from the valid one.</summary>
    private static (string Text, int Spot) Damaged(string text, (int Kind, double Where, int What) d)
    {
        var at = (int)(d.Where * text.Length);
        var stray = Stray[d.What % Stray.Length];
        return d.Kind switch
        {
            0 => (text[..at], at),
            1 => (text.Insert(at, stray), at),
            2 => (text.Remove(at, Math.Min(d.What % 4 + 1, text.Length - at)), at),
            _ => at < text.Length ? (text.Remove(at, 1).Insert(at, stray), at) : (text, at),
        };
    }

    [Fact]
    public void No_member_before_the_damage_is_lost()
    {
        Gen.Select(Files(AnyValue), Damage).Sample((sample, damage) =>
        {
            var (text, spot) = Damaged(sample.Text, damage);
            var read = JsonSalvage.Read(text);
            var members = read.Members.ToDictionary(m => m.Key, m => m.Value, StringComparer.Ordinal);
            foreach (var (key, raw, end) in sample.Members.Where(m => m.End < spot))
                Assert.Equal(raw, members.GetValueOrDefault(key));
        }, iter: 20_000);
    }

    [Fact]
    public void An_undamaged_file_is_read_whole_and_not_called_damaged()
    {
        Files(AnyValue).Sample(sample =>
        {
            var read = JsonSalvage.Read(sample.Text);
            var deep = sample.Members.Any(m => m.Raw.StartsWith("[[[", StringComparison.Ordinal));
            // Nesting past the parser's depth is the one thing that makes a valid file a damaged one.
            Assert.Equal(deep, read.Damage != null);
            Assert.Equal(sample.Members.Select(m => (m.Key, (string?)m.Raw)), read.Members.Select(m => (m.Key, m.Value)));
        }, iter: 5000);
    }

    [Fact]
    public void No_whole_number_before_the_damage_is_lost_from_the_progress_file()
    {
        Gen.Select(Files(Gen.Frequency((6, WholeNumber), (1, AnyValue))), Damage).Sample((sample, damage) =>
        {
            var (text, spot) = Damaged(sample.Text, damage);
            // Samples run on several threads at once: each has a folder of its own.
            var path = Path.Combine(Directory.CreateDirectory(dir.File(Guid.NewGuid().ToString("N"))).FullName, "prefs.json");
            // A lone surrogate put in goes to disk as the replacement character, as any editor would write it.
            File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

            var store = new PreferencesStore(path);
            var again = new PreferencesStore(path);

            foreach (var (key, raw, _) in sample.Members.Where(m => m.End < spot && int.TryParse(m.Raw, CultureInfo.InvariantCulture, out _)))
            {
                var value = int.Parse(raw, CultureInfo.InvariantCulture);
                Assert.Equal(value, store.GetInt(key, ~value));
                // Kept on disk at once: the next launch has it too.
                Assert.Equal(value, again.GetInt(key, ~value));
            }
        }, iter: 1500);
    }
}
