using System.Text.Json;

namespace Orekeep.Engine.Platform;

/// <summary>
/// Reads the members of a saved JSON object, also from a damaged file: cut short, with a trailing comma, a comment,
/// garbage after it or a value nested too deeply for a JSON parser. A clean file is read by the JSON parser; any
/// other is walked once from the start and gives every member it can still make out. The walk goes forwards only and
/// takes a member once its value and the character after it are read, so damage never costs a member that lies
/// wholly before it; in a damaged file the first of two members with one name is kept (a later one stands in only
/// for a broken value), the part before the damage being the one to trust.
/// </summary>
public static class JsonSalvage
{
    /// <summary>What could be read of <paramref name="text"/>.</summary>
    public static SalvagedObject Read(string text)
    {
        if (Clean(text) is { } clean) return clean;
        var members = Walk(text);
        return new SalvagedObject(members, Problem(text));
    }

    /// <summary>The members of a file the JSON parser takes whole, or null when it needs salvaging.</summary>
    private static SalvagedObject? Clean(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var members = new List<KeyValuePair<string, string?>>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Two members of one name are not a file we wrote: salvage keeps the first.
                if (!seen.Add(p.Name)) return null;
                members.Add(new(p.Name, p.Value.GetRawText()));
            }
            return new SalvagedObject(members, null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Why the JSON parser refused the text, in a few words.</summary>
    private static string Problem(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind != JsonValueKind.Object ? "the top level is not an object" : "a name appears twice or cannot be read";
        }
        catch (JsonException e)
        {
            // The commonest kinds of damage in plain words, else the parser's first sentence; then where it is.
            var m = e.Message;
            var what = m.Contains("trailing comma", StringComparison.Ordinal) ? "a trailing comma"
                : m.Contains("maximum configured depth", StringComparison.Ordinal) ? "a value nested too deeply"
                : m.Contains("after a single JSON value", StringComparison.Ordinal) ? "something after the end of the object"
                : m.Contains("end of data", StringComparison.Ordinal) ? "cut short"
                : m.Split(". ")[0].TrimEnd('.');
            return e.LineNumber is { } line ? $"{what}, line {line + 1}" : what;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return e.Message.TrimEnd('.');
        }
    }

    private static List<KeyValuePair<string, string?>> Walk(string text)
    {
        var members = new List<KeyValuePair<string, string?>>();
        var places = new Dictionary<string, int>(StringComparer.Ordinal);
        var open = text.IndexOf('{', StringComparison.Ordinal);
        if (open < 0) return members;
        var walker = new Walker(text, open + 1);
        while (walker.NextMember(out var name, out var value))
        {
            if (name == null) continue;
            if (!places.TryGetValue(name, out var place))
            {
                places[name] = members.Count;
                members.Add(new(name, value));
            }
            // A later member of the name stands in only for one whose value was broken.
            else if (members[place].Value == null && value != null) members[place] = new(name, value);
        }
        return members;
    }

    /// <summary>One pass over the text after the object's opening brace.</summary>
    private struct Walker(string text, int at)
    {
        private int at = at;

        /// <summary>
        /// The next member: its name (null when it could not be decoded) and its value's JSON text (null when the value
        /// is broken or cut short). False at the end of the object or of the text.
        /// </summary>
        public bool NextMember(out string? name, out string? value)
        {
            name = null;
            value = null;
            while (true)
            {
                SkipGaps(commas: true);
                if (at >= text.Length || text[at] == '}') return false;
                if (text[at] == '"') break;
                // Garbage where a name should start: step over it.
                at++;
            }
            var nameStart = at;
            if (!SkipString()) return false;
            var decoded = Decode(text[nameStart..at]);
            SkipGaps(commas: false);
            if (at >= text.Length) return false;
            // No colon: what looked like a name was not one; the walk goes on from here.
            if (text[at] != ':') return true;
            name = decoded;
            at++;
            SkipGaps(commas: false);
            if (at >= text.Length) return true;
            var start = at;
            var whole = text[at] switch
            {
                '"' => SkipString(),
                '{' or '[' => SkipNested(),
                _ => SkipWord(),
            };
            // A value counts only when something follows it that ends it: cut at the end of the file, a number may
            // have lost digits.
            if (whole && at < text.Length && EndsValue(at)) value = text[start..at];
            return true;
        }

        private readonly bool EndsValue(int i) => char.IsWhiteSpace(text[i]) || text[i] is ',' or '}' or '/';

        private static string? Decode(string quoted)
        {
            try
            {
                return JsonSerializer.Deserialize<string>(quoted);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
            {
                return null;
            }
        }

        /// <summary>White space, comments and (between members) commas.</summary>
        private void SkipGaps(bool commas)
        {
            while (at < text.Length)
            {
                var c = text[at];
                if (char.IsWhiteSpace(c) || (commas && c == ',')) at++;
                else if (c == '/' && at + 1 < text.Length && text[at + 1] == '/')
                {
                    var end = text.IndexOf('\n', at);
                    at = end < 0 ? text.Length : end + 1;
                }
                else if (c == '/' && at + 1 < text.Length && text[at + 1] == '*')
                {
                    var end = text.IndexOf("*/", at + 2, StringComparison.Ordinal);
                    at = end < 0 ? text.Length : end + 2;
                }
                else return;
            }
        }

        /// <summary>A string from its opening quote; false when the text ends inside it.</summary>
        private bool SkipString()
        {
            for (at++; at < text.Length; at++)
            {
                if (text[at] == '\\') at++;
                else if (text[at] == '"')
                {
                    at++;
                    return true;
                }
            }
            at = text.Length;
            return false;
        }

        /// <summary>An object or array, however deep (counted, not recursed); false when the text ends inside it.</summary>
        private bool SkipNested()
        {
            var depth = 0;
            while (at < text.Length)
            {
                var c = text[at];
                if (c == '"')
                {
                    if (!SkipString()) return false;
                    continue;
                }
                at++;
                if (c is '{' or '[') depth++;
                else if (c is '}' or ']' && --depth == 0) return true;
            }
            return false;
        }

        /// <summary>A number or a literal (true, false, null): a run of the characters they are made of.</summary>
        private bool SkipWord()
        {
            var start = at;
            while (at < text.Length && (char.IsAsciiLetterOrDigit(text[at]) || text[at] is '-' or '+' or '.')) at++;
            if (at == start)
            {
                // Not a value at all: the walk goes on after it.
                at++;
                return false;
            }
            var word = text.AsSpan(start, at - start);
            return word is "true" or "false" or "null" || IsNumber(word);
        }

        private static bool IsNumber(ReadOnlySpan<char> word)
        {
            var i = word.Length > 0 && word[0] == '-' ? 1 : 0;
            var digits = 0;
            while (i < word.Length && char.IsAsciiDigit(word[i])) (i, digits) = (i + 1, digits + 1);
            if (digits == 0) return false;
            if (i < word.Length && word[i] == '.')
            {
                var fraction = ++i;
                while (i < word.Length && char.IsAsciiDigit(word[i])) i++;
                if (i == fraction) return false;
            }
            if (i < word.Length && word[i] is 'e' or 'E')
            {
                i++;
                if (i < word.Length && word[i] is '+' or '-') i++;
                var exponent = i;
                while (i < word.Length && char.IsAsciiDigit(word[i])) i++;
                if (i == exponent) return false;
            }
            return i == word.Length;
        }
    }
}
