/*
 * Checks that a text script can stand in for a gamepad, and that menu hints suit the device in
 * use. One test parses script text directly and asks for the pad's state at chosen frames. The two
 * error tests go through the command line instead, because parsing its arguments also reads the
 * script and turns a mistake into a CommandLineException. They write their scripts into a
 * temporary folder that the constructor step makes and Dispose removes; the hint test needs no
 * files.
 */
using System.Numerics;
using Orekeep.Desktop.Launch;
using Orekeep.Desktop.UI;
using Orekeep.Desktop.Window;

namespace Orekeep.Desktop.Tests;

public sealed class PadScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so cases that write the same pad.txt never
    /// share a folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("orekeep-pad-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_script_holds_each_line_from_its_frame_until_the_next()
    {
        var script = PadScript.Parse("""
            # the title menu: down to Levels, then in
            0
            40 down        # names in any case
            42
            60 A stick 0.5 -1
            61 Start RB
            """);
        Assert.Equal(new PadState(true, Vector2.Zero, PadButtons.None), script.At(0));
        Assert.Equal(PadButtons.Down, script.At(41).Down);
        Assert.Equal(PadButtons.None, script.At(42).Down);
        // A bare button name and the word stick with its two numbers may share a line, in one
        // state.
        Assert.Equal(new PadState(true, new Vector2(0.5f, -1), PadButtons.A), script.At(60));
        // A line replaces the whole state: at 61 the A button and the stick of frame 60 are let
        // go. The last line then holds without end, so frame 1000 still reads it.
        Assert.Equal(new PadState(true, Vector2.Zero, PadButtons.Start | PadButtons.Shoulder), script.At(1000));
        // Before its first line the pad is there, at rest.
        Assert.Equal(new PadState(true, Vector2.Zero, PadButtons.None), PadScript.Parse("10 A").At(3));
    }

    [Theory]
    [InlineData("", "no line says what the pad does")]
    [InlineData("# nothing\n", "no line says what the pad does")]
    [InlineData("ten A", "line 1: 'ten' is not a frame number")]
    [InlineData("0\n5 X", "line 2: 'X' is not a button")]
    [InlineData("5 A\n5 B", "line 2: frame 5 does not come after frame 5")]
    [InlineData("5 stick 0.5", "line 1: stick needs X and Y from -1 to 1")]
    [InlineData("5 stick 2 0", "line 1: stick needs X and Y from -1 to 1")]
    public void A_wrong_script_is_one_line_of_the_command_line_naming_the_file_and_the_line(string text, string message)
    {
        var file = Path.Combine(dir, "pad.txt");
        File.WriteAllText(file, text);
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--pad-script", file]));
        // Only the start is compared, so the message may go on after the expected words, but the
        // file and the script's line must come first.
        Assert.StartsWith($"--pad-script: {file}: {message}", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("--headless --frames 5", "--pad-script needs a window")]
    [InlineData("--replay r.replay", "--pad-script does not go with --replay")]
    [InlineData("", "cannot be read")]
    public void A_script_needs_a_window_a_run_of_its_own_and_a_file(string others, string message)
    {
        // With no other options the script itself is the fault: the path names a file that is not
        // written. The other rows name a good script, so only the clash of options can fail.
        var file = others.Length == 0 ? Path.Combine(dir, "missing.txt") : Path.Combine(dir, "pad.txt");
        File.WriteAllText(Path.Combine(dir, "pad.txt"), "0 A");
        // Dropping empty entries matters for the last row, where splitting "" would otherwise pass
        // an empty argument.
        var args = others.Split(' ', StringSplitOptions.RemoveEmptyEntries).Concat(["--pad-script", file]).ToArray();
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    // The hints name the device used last: the pad's never name a key, the keyboard's never a pad's button.
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void Each_menu_page_has_a_hint_for_the_keyboard_and_one_for_the_pad(bool titleLevels, bool anyLevel, bool pauseSettings)
    {
        foreach (var hint in new[] { MenuHints.Title(titleLevels, anyLevel, pad: true), MenuHints.Pause(pauseSettings, pad: true) })
        {
            // The match is case-sensitive and on whole words, so "A" inside a longer word does not
            // count as the button.
            Assert.Matches(@"\b(A|B|Start)\b", hint);
            Assert.DoesNotMatch(@"\b(Enter|Esc|Tab)\b", hint);
        }
        foreach (var hint in new[] { MenuHints.Title(titleLevels, anyLevel, pad: false), MenuHints.Pause(pauseSettings, pad: false) })
        {
            Assert.Matches(@"\b(Enter|Esc)\b", hint);
            Assert.DoesNotMatch(@"\b(A|B|Start|Stick|RB)\b", hint);
        }
    }
}
