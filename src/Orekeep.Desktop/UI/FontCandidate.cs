namespace Orekeep.Desktop.UI;

/// <summary>A font file the UI may be drawn with, and where it was found (for the log).</summary>
internal sealed record FontCandidate(string Path, string Where);
