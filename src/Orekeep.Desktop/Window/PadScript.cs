using System.Globalization;
using System.Numerics;

namespace Orekeep.Desktop.Window;

/// <summary>
/// A gamepad played from a file (--pad-script), for screenshots and checks of what a pad does in a real window.
/// Each line is "FRAME [BUTTON…] [stick X Y]": from that frame of the window on, the pad holds those buttons (A, B,
/// Start, RB, Up, Down, Left, Right: the d-pad) and its left stick points there (x right, y up, −1 to 1), until the
/// next line. The pad is connected from the first frame; "#" starts a comment.
/// </summary>
public sealed class PadScript
{
    private static readonly Dictionary<string, PadButtons> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["A"] = PadButtons.A, ["B"] = PadButtons.B, ["Start"] = PadButtons.Start, ["RB"] = PadButtons.Shoulder,
        ["Up"] = PadButtons.Up, ["Down"] = PadButtons.Down, ["Left"] = PadButtons.Left, ["Right"] = PadButtons.Right,
    };

    private readonly (int Frame, PadState State)[] steps;

    private PadScript((int Frame, PadState State)[] steps) => this.steps = steps;

    /// <summary>The lines read, in frame order.</summary>
    public IReadOnlyList<(int Frame, PadState State)> Steps => steps;

    /// <summary>The pad at a frame of the window: the last line at or before it.</summary>
    public PadState At(int frame)
    {
        var state = new PadState(true, Vector2.Zero, PadButtons.None);
        foreach (var (from, s) in steps)
        {
            if (from > frame) break;
            state = s;
        }
        return state;
    }

    /// <summary>Reads a script; <see cref="FormatException"/> names the line and what is wrong with it.</summary>
    public static PadScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<(int, PadState)>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            string Fail(string what) => $"line {n + 1}: {what}";
            if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
                throw new FormatException(Fail($"'{words[0]}' is not a frame number"));
            if (steps.Count > 0 && frame <= steps[^1].Item1)
                throw new FormatException(Fail($"frame {frame} does not come after frame {steps[^1].Item1}"));
            var down = PadButtons.None;
            var stick = Vector2.Zero;
            for (var w = 1; w < words.Length; w++)
            {
                if (string.Equals(words[w], "stick", StringComparison.OrdinalIgnoreCase))
                {
                    if (w + 2 >= words.Length || !Axis(words[w + 1], out var x) || !Axis(words[w + 2], out var y))
                        throw new FormatException(Fail("stick needs X and Y from -1 to 1"));
                    stick = new Vector2(x, y);
                    w += 2;
                }
                else if (Names.TryGetValue(words[w], out var button)) down |= button;
                else throw new FormatException(Fail($"'{words[w]}' is not a button (A, B, Start, RB, Up, Down, Left, Right) or stick X Y"));
            }
            steps.Add((frame, new PadState(true, stick, down)));
        }
        if (steps.Count == 0) throw new FormatException("no line says what the pad does");
        return new PadScript(steps.ToArray());
    }

    private static bool Axis(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is >= -1 and <= 1;
}
