/*
 * Checks which font file the game picks and that the bundled one can be read.
 * FontChoice.Candidates builds the faces to try from the system, the program folder, an
 * environment lookup and a fontconfig query, and FontChoice.Pick takes the first whose path passes
 * the given existence check. The first two tests supply the lookups and the existence check
 * themselves, so their paths need not exist on the machine running them. The last two use the real
 * face in the build's output folder and read its name with TrueTypeName.
 */
using Orekeep.Desktop.UI;
using Orekeep.Engine.Platform;

namespace Orekeep.Desktop.Tests;

public class FontChoiceTests
{
    private const string Program = "/opt/orekeep";
    /// <summary>
    /// Has to match, character for character, the path Candidates builds from Program, since the
    /// tests compare paths as plain strings. The Windows rows expect this same form with forward
    /// slashes.
    /// </summary>
    private const string Bundled = "/opt/orekeep/Fonts/DejaVuSans-Bold.ttf";

    /// <summary>
    /// Rows that list several existing files pin the order of preference, not just that a file is
    /// found. The row with WINDIR=C:\windows\ expects a single backslash before Fonts, and the
    /// Windows rows without variables that find a face expect C:\Windows. Two nulls at the end mean
    /// that no candidate exists.
    /// </summary>
    public static TheoryData<OsKind, string, string?, string, string?, string?> Systems => new()
    {
        // system, environment (NAME=value;…), what fontconfig names, the files there (;), the face chosen, where from
        { OsKind.Linux, "", "/usr/share/fonts/x/Other.ttf", $"{Bundled};/usr/share/fonts/x/Other.ttf", Bundled, "travels with the game" },
        { OsKind.Windows, @"WINDIR=C:\WINDOWS", null, $@"{Bundled};C:\WINDOWS\Fonts\segoeuib.ttf", Bundled, "travels with the game" },
        // without the face of its own, each system's folders
        { OsKind.Linux, "", "/usr/share/fonts/opentype/cantarell/Cantarell-Bold.otf",
            "/usr/share/fonts/opentype/cantarell/Cantarell-Bold.otf;/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/opentype/cantarell/Cantarell-Bold.otf", "fontconfig" },
        // a face raylib cannot rasterise (a bitmap font, a collection) or no fontconfig at all: the usual places
        { OsKind.Linux, "", "/usr/share/fonts/X11/misc/9x15-ISO8859-1.pcf.gz",
            "/usr/share/fonts/X11/misc/9x15-ISO8859-1.pcf.gz;/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "the system's fonts" },
        { OsKind.Linux, "", null, "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
            "/usr/share/fonts/liberation/LiberationSans-Bold.ttf", "the system's fonts" },
        { OsKind.Windows, @"WINDIR=C:\WINDOWS", null, @"C:\WINDOWS\Fonts\segoeuib.ttf;C:\WINDOWS\Fonts\arialbd.ttf",
            @"C:\WINDOWS\Fonts\segoeuib.ttf", "Windows' Fonts folder" },
        // Wine's Windows has Tahoma of its own and nothing of Microsoft's
        { OsKind.Windows, @"WINDIR=C:\windows\", null, @"C:\windows\Fonts\tahomabd.ttf", @"C:\windows\Fonts\tahomabd.ttf", "Windows' Fonts folder" },
        { OsKind.Windows, @"SystemRoot=D:\Win", null, @"D:\Win\Fonts\arialbd.ttf", @"D:\Win\Fonts\arialbd.ttf", "Windows' Fonts folder" },
        { OsKind.Windows, "", null, @"C:\Windows\Fonts\verdanab.ttf", @"C:\Windows\Fonts\verdanab.ttf", "Windows' Fonts folder" },
        // Windows and macOS have no fontconfig to ask, and Linux' font folders mean nothing there
        { OsKind.Windows, "", "/usr/share/fonts/x/Other.ttf", "/usr/share/fonts/x/Other.ttf;/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", null, null },
        { OsKind.MacOS, "", "/usr/share/fonts/x/Other.ttf",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf;/Library/Fonts/Arial Bold.ttf;/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
            "/Library/Fonts/Arial Bold.ttf", "macOS' system fonts" },
        { OsKind.MacOS, "", null, "", null, null },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void The_face_that_travels_with_the_game_comes_first_then_the_systems_own(
        OsKind os, string environment, string? fontconfig, string files, string? chosen, string? where)
    {
        // Splitting at the first '=' only keeps a value that contains '=' whole. An empty string
        // gives an empty dictionary, and a name given twice in a row would throw.
        var env = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var there = files.Split(';', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

        // A variable the row does not set reads as null, as an unset environment variable does.
        var pick = FontChoice.Pick(FontChoice.Candidates(os, Program, name => env.GetValueOrDefault(name), () => fontconfig), there.Contains);

        Assert.Equal(chosen, pick?.Path);
        Assert.Equal(where, pick?.Where);
    }

    [Fact]
    public void Fontconfig_is_asked_only_when_the_game_has_no_face_of_its_own()
    {
        // Shared by both picks below and never reset, so the last assertion counts the calls of
        // the whole test.
        var asked = 0;
        string? Fontconfig()
        {
            asked++;
            return "/usr/share/fonts/x/Other.ttf";
        }

        var withFace = FontChoice.Pick(FontChoice.Candidates(OsKind.Linux, Program, _ => null, Fontconfig), path => path == Bundled);
        Assert.Equal(Bundled, withFace?.Path);
        // Holds only if the query is put off until Pick gets past the bundled face; a Candidates
        // that called it up front would give 1 here.
        Assert.Equal(0, asked);

        var without = FontChoice.Pick(FontChoice.Candidates(OsKind.Linux, Program, _ => null, Fontconfig), path => path == "/usr/share/fonts/x/Other.ttf");
        Assert.Equal("fontconfig", without?.Where);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void The_face_travels_with_every_build_with_its_licence_and_name()
    {
        // Looks in the output folder of the test build, so the test fails if the font folder stops
        // being copied there.
        var face = Path.Combine(AppContext.BaseDirectory, FontChoice.BundledFolder, FontChoice.BundledFile);

        Assert.True(File.Exists(face), $"{face} is missing from the build");
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, FontChoice.BundledFolder, "LICENSE.txt")), StringComparison.Ordinal);
        Assert.Equal("DejaVu Sans Bold", TrueTypeName.Read(face));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(300)]
    [InlineData(-1)]
    public void A_file_that_is_not_a_whole_font_has_no_name(int keep)
    {
        // The lengths 0 and 11 both end before the 12-byte header of a TrueType file is complete.
        // For -1, bytes 4 and 5, the big-endian table count, become 0xFFFF: 65,535 entries of 16
        // bytes each, about a megabyte, claimed by a stream of 64 bytes.
        var face = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, FontChoice.BundledFolder, FontChoice.BundledFile));
        // -1: a font whose table directory says it holds far more tables than the file has room for
        var bytes = keep >= 0 ? face[..keep] : [.. face[..4], 0xFF, 0xFF, .. face[6..64]];

        // Broken input has to give null, not an exception from reading past the end.
        Assert.Null(TrueTypeName.Read(new MemoryStream(bytes)));
    }
}
