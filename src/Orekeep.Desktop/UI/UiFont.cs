using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Orekeep.Desktop.UI;

/// <summary>
/// The labels' font: a bold sans-serif (the one that travels with the game, else the system's: <see cref="FontChoice"/>)
/// rasterised at each whole pixel size it is drawn at, so text is drawn texel for pixel and stays crisp at any UI
/// scale, or raylib's built-in font when no TrueType face loads.
/// Sizes are rasterised on first use, a few per frame at most (text that grows or shrinks over many sizes borrows
/// the nearest size already made until its own is ready), and the least recently used ones are let go beyond
/// <see cref="MaxSizes"/>. Text is encoded into one reused buffer, so drawing a label allocates nothing.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>Sizes kept rasterised at once.</summary>
    public const int MaxSizes = 32;

    /// <summary>New sizes rasterised in one frame; each costs a glyph atlas.</summary>
    public const int NewSizesPerFrame = 3;

    /// <summary>Larger text is drawn from this raster, scaled (headlines only; the atlas would be huge).</summary>
    public const int LargestRaster = 160;

    /// <summary>Smaller text (a window shrunk to a sliver) is drawn from this raster, scaled: tinier atlases lose glyphs.</summary>
    public const int SmallestRaster = 10;

    private readonly string? file;
    private readonly int[] codepoints = Codepoints();
    private readonly Dictionary<int, Raster> rasters = new();
    private readonly Font fallback;
    private byte[] buffer = new byte[256];
    private long frame;
    private int madeThisFrame;

    public UiFont()
        : this(FontChoice.ForThisSystem())
    {
    }

    /// <summary>The first of the candidates whose file is there and loads.</summary>
    public UiFont(IEnumerable<FontCandidate> candidates)
    {
        fallback = Raylib.GetFontDefault();
        var chosen = FontChoice.Pick(candidates, path => File.Exists(path) && Load(path));
        if (chosen == null)
        {
            Source = "raylib's built-in font (no TrueType face found)";
            return;
        }
        file = chosen.Path;
        var name = TrueTypeName.Read(chosen.Path) ?? Path.GetFileNameWithoutExtension(chosen.Path);
        Source = $"{name} ({chosen.Where}: {chosen.Path}), rasterised at each drawn size";
    }

    /// <summary>Where the font came from (for the log).</summary>
    public string Source { get; }

    /// <summary>Starts a frame: new sizes may be rasterised again.</summary>
    public void BeginFrame()
    {
        frame++;
        madeThisFrame = 0;
    }

    /// <summary>The text's size in pixels at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size)
    {
        var (font, drawSize, spacing) = Pick(size);
        fixed (byte* p = Encode(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, drawSize, spacing);
    }

    /// <summary>Draws the text with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float size, Color color)
    {
        var (font, drawSize, spacing) = Pick(size);
        fixed (byte* p = Encode(text)) Raylib.DrawTextEx(font, (sbyte*)p, position, drawSize, spacing, color);
    }

    /// <summary>Rasterises a face at the first size; false when raylib cannot load it.</summary>
    private bool Load(string path)
    {
        var font = Raylib.LoadFontEx(path, 32, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0) return false;
        rasters[32] = new Raster(font, 0);
        return true;
    }

    /// <summary>The font to draw a size with, the size to pass and the letter spacing (whole pixels).</summary>
    private (Font Font, float Size, float Spacing) Pick(float size)
    {
        if (file == null) return (fallback, size, size / 10f);
        var px = Math.Clamp((int)MathF.Round(size), SmallestRaster, LargestRaster);
        if (size > LargestRaster || size < SmallestRaster) return (RasterOf(px).Font, size, MathF.Round(size * 0.01f));
        return (RasterOf(px).Font, px, MathF.Round(px * 0.01f));
    }

    private Raster RasterOf(int px)
    {
        if (rasters.TryGetValue(px, out var r))
        {
            r.LastUsed = frame;
            return r;
        }
        if (madeThisFrame < NewSizesPerFrame)
        {
            var font = Raylib.LoadFontEx(file!, px, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                madeThisFrame++;
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                if (rasters.Count >= MaxSizes) Evict();
                var made = new Raster(font, frame);
                rasters[px] = made;
                return made;
            }
        }
        // Borrow the nearest size made so far (scaled) until this one can be made.
        Raster? best = null;
        var bestGap = int.MaxValue;
        foreach (var (size, raster) in rasters)
        {
            var gap = Math.Abs(size - px) * (size < px ? 2 : 1);
            if (gap < bestGap) (best, bestGap) = (raster, gap);
        }
        // Drawn from this frame on: it must not be let go while its texture waits in the frame's batch.
        best!.LastUsed = frame;
        return best;
    }

    /// <summary>Lets go of the least recently used size; one drawn this frame is never freed (its texture may still be in the batch).</summary>
    private void Evict()
    {
        var oldest = -1;
        var oldestUse = long.MaxValue;
        foreach (var (size, raster) in rasters)
            if (raster.LastUsed < oldestUse && raster.LastUsed < frame) (oldest, oldestUse) = (size, raster.LastUsed);
        if (oldest < 0) return;
        Raylib.UnloadFont(rasters[oldest].Font);
        rasters.Remove(oldest);
    }

    private byte[] Encode(string text)
    {
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < max) buffer = new byte[Math.Max(max, buffer.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        return buffer;
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols game text tends to use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713, 0x00D7, 0x25C0, 0x25B6 });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        foreach (var raster in rasters.Values) Raylib.UnloadFont(raster.Font);
        rasters.Clear();
    }

    private sealed class Raster(Font font, long lastUsed)
    {
        public Font Font { get; } = font;

        public long LastUsed { get; set; } = lastUsed;
    }
}
