namespace Orekeep.Desktop.Checks;

/// <summary>What a PNG holds: its size and how many distinct colours its pixels use (counted up to a cap).</summary>
public sealed record PngSummary(int Width, int Height, int DistinctColors);
