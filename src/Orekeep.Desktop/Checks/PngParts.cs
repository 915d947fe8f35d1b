namespace Orekeep.Desktop.Checks;

/// <summary>
/// What the chunks of a PNG hold for its pixels: the header, the palette (RGB triples, empty when there is none), the
/// pixel data still compressed, and where each IDAT chunk's share of it ends.
/// </summary>
internal sealed record PngParts(PngHeader Header, byte[] Palette, MemoryStream Compressed, IReadOnlyList<long> ChunkEnds);
