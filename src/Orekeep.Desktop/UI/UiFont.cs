using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Orekeep.Desktop.UI;

/// <summary>
/// The labels' font: a system sans-serif (DejaVu, Liberation) rasterised large and mipmapped so it stays smooth
/// at any size, or raylib's built-in font when none is installed. Text is encoded into one reused buffer, so
/// drawing a label allocates nothing.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    private const int RasterSize = 64;

    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    };

    private readonly bool owned;
    private byte[] buffer = new byte[256];

    public UiFont()
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == 0) continue;
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            Font = font;
            owned = true;
            Source = path;
            return;
        }
        Font = Raylib.GetFontDefault();
        Source = "raylib's built-in font";
    }

    public Font Font { get; }

    /// <summary>Where the font came from (for the log).</summary>
    public string Source { get; }

    /// <summary>Space between letters at a size.</summary>
    public float Spacing(float size) => owned ? size * 0.01f : size / 10f;

    /// <summary>The text's size in pixels at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size)
    {
        fixed (byte* p = Encode(text)) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws the text with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float size, Color color)
    {
        fixed (byte* p = Encode(text)) Raylib.DrawTextEx(Font, (sbyte*)p, position, size, Spacing(size), color);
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
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x00D7 });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
