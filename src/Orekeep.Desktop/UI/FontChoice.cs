using System.ComponentModel;
using System.Diagnostics;
using Orekeep.Engine.Platform;

namespace Orekeep.Desktop.UI;

/// <summary>
/// Which TrueType face the UI is drawn with: the one that travels with the game (DejaVu Sans Bold, beside the
/// program), else a bold sans-serif from the system's own font folders: Windows' Fonts folder, macOS' system font
/// folders, on Linux what fontconfig names first and then the usual places of DejaVu and Liberation. Only when none
/// of them loads does the UI fall back to raylib's built-in font.
/// </summary>
internal static class FontChoice
{
    /// <summary>The face that travels with the game: this file in this folder of the program's.</summary>
    public const string BundledFolder = "Fonts", BundledFile = "DejaVuSans-Bold.ttf";

    private static readonly string[] WindowsFaces = { "segoeuib.ttf", "arialbd.ttf", "verdanab.ttf", "tahomabd.ttf" };

    private static readonly string[] MacFaces =
    {
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
        "/System/Library/Fonts/Supplemental/Tahoma Bold.ttf",
    };

    private static readonly string[] LinuxFaces =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    };

    /// <summary>
    /// The faces to try in turn on a system. <paramref name="fontconfig"/> is asked only when the list gets that far
    /// (it starts a process); a file it names that raylib cannot load as a TrueType or OpenType face is passed over.
    /// </summary>
    public static IEnumerable<FontCandidate> Candidates(OsKind os, string programDir, Func<string, string?> getEnv, Func<string?> fontconfig)
    {
        yield return new FontCandidate(Path.Combine(programDir, BundledFolder, BundledFile), "travels with the game");
        switch (os)
        {
            case OsKind.Windows:
                var windows = getEnv("WINDIR") is { Length: > 0 } w ? w : getEnv("SystemRoot") is { Length: > 0 } r ? r : @"C:\Windows";
                foreach (var face in WindowsFaces) yield return new FontCandidate(windows.TrimEnd('\\', '/') + @"\Fonts\" + face, "Windows' Fonts folder");
                break;
            case OsKind.MacOS:
                foreach (var face in MacFaces) yield return new FontCandidate(face, "macOS' system fonts");
                break;
            default:
                if (fontconfig() is { } matched && IsLoadable(matched)) yield return new FontCandidate(matched, "fontconfig");
                foreach (var face in LinuxFaces) yield return new FontCandidate(face, "the system's fonts");
                break;
        }
    }

    /// <summary>The first candidate whose file <paramref name="loads"/>, or null; the later ones are not looked at.</summary>
    public static FontCandidate? Pick(IEnumerable<FontCandidate> candidates, Func<string, bool> loads) =>
        candidates.FirstOrDefault(c => loads(c.Path));

    /// <summary>The candidates of the system the game runs on.</summary>
    public static IEnumerable<FontCandidate> ForThisSystem() =>
        Candidates(HostSystem.Kind, AppContext.BaseDirectory, Environment.GetEnvironmentVariable, FontconfigMatch);

    /// <summary>raylib rasterises TrueType and OpenType files; fontconfig may also name bitmap or collection files.</summary>
    private static bool IsLoadable(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>The file fontconfig picks for a bold sans-serif, or null when fc-match is missing or says nothing in time.</summary>
    private static string? FontconfigMatch()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["--format=%{file}", "sans-serif:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }
            var file = output.Result.Trim();
            return process.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
