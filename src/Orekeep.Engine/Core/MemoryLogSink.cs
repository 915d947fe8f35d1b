/*
 * Appends each line with its level to one list, which grows until Clear.
 */
namespace Orekeep.Engine.Core;

/// <summary>Keeps lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Entries => lines;

    /// <summary>
    /// Filters anew at each enumeration, so later lines show up; a Write during the loop makes it
    /// throw.
    /// </summary>
    public IEnumerable<string> InfoLines => lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Line);

    public IEnumerable<string> ErrorLines => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    public void Write(LogLevel level, string line) => lines.Add((level, line));

    public void Clear() => lines.Clear();
}
