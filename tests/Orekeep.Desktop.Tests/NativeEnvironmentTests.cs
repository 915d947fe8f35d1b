using Microsoft.Win32.SafeHandles;
using System.Text;
using Orekeep.Desktop.Native;

namespace Orekeep.Desktop.Tests;

// What the window sets up for Mesa before it opens: a setting in the environment native libraries read, which the
// player's own value overrides, and Mesa's notice of it left out of standard error while the window opens.
[Collection(StandardErrorCollection.Name)]
public class NativeEnvironmentTests
{
    private const string Notice = "ATTENTION: default value of option mesa_glthread overridden by environment.";

    // Straight to the process's descriptor 2, as native code writes, past the runtime's Console.Error.
    private static void WriteNative(string text)
    {
        using var standardError = new FileStream(new SafeFileHandle(2, ownsHandle: false), FileAccess.Write, 1);
        standardError.Write(Encoding.UTF8.GetBytes(text));
    }

    [Fact]
    public void A_default_goes_into_the_native_environment_but_never_over_the_players_own_value()
    {
        if (!OperatingSystem.IsLinux()) return;
        var unset = "OREKEEP_TEST_" + Guid.NewGuid().ToString("N");
        Assert.Null(Libc.Environment(unset));
        Assert.True(Libc.SetDefault(unset, "true"));
        Assert.Equal("true", Libc.Environment(unset));

        // Set before (as the player's own "mesa_glthread=false" would be): it stays.
        Assert.False(Libc.SetDefault(unset, "false"));
        Assert.Equal("true", Libc.Environment(unset));
    }

    public static TheoryData<string, string> Writes => new()
    {
        { $"MESA: one\n{Notice}\nMESA: two\n", "MESA: one\nMESA: two\n" },
        { $"{Notice}\n", "" },
        // A last line without its end is kept as it came.
        { $"first\n{Notice}\nno end", "first\nno end" },
        // The notice inside another line is that line's, not the notice.
        { $"said: {Notice}\n", $"said: {Notice}\n" },
        // More than a pipe holds: read while it is written, or the writer would stop for good.
        { string.Concat(Enumerable.Repeat("x".PadRight(99, 'y') + "\n", 3000)), string.Concat(Enumerable.Repeat("x".PadRight(99, 'y') + "\n", 3000)) },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void What_native_code_writes_to_standard_error_comes_out_but_for_the_notice(string written, string kept)
    {
        if (!OperatingSystem.IsLinux()) return;
        var output = new StringWriter();
        Libc.FilterStandardError(() => WriteNative(written), line => line == Notice, output);
        Assert.Equal(kept, output.ToString());
    }

    [Fact]
    public void A_failing_action_still_gives_standard_error_back_and_what_it_wrote()
    {
        if (!OperatingSystem.IsLinux()) return;
        var output = new StringWriter();
        Assert.Throws<InvalidOperationException>(() => Libc.FilterStandardError(() =>
        {
            WriteNative("before the failure\n");
            throw new InvalidOperationException("no window");
        }, _ => false, output));
        Assert.Equal("before the failure\n", output.ToString());

        // Standard error is the process's own again: a second catch sees only its own writing.
        var again = new StringWriter();
        Libc.FilterStandardError(() => WriteNative("second\n"), _ => false, again);
        Assert.Equal("second\n", again.ToString());
    }
}
