using Orekeep.Engine.Core;

namespace Orekeep.Engine.Tests;

/// <summary>Hook calls in the order they happened, as "label.Hook@frame".</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(string label, string hook) => Lines.Add($"{label}.{hook}@{Clock.FrameCount}");

    /// <summary>The lines of one hook, without frame numbers ("a", "b", …).</summary>
    public List<string> Of(string hook) =>
        Lines.Where(l => l.Contains($".{hook}@", StringComparison.Ordinal)).Select(l => l[..l.IndexOf('.', StringComparison.Ordinal)]).ToList();

    public int IndexOf(string line) => Lines.IndexOf(line);
}
