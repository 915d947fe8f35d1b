using Raylib_cs;

namespace Orekeep.Desktop.Rendering;

/// <summary>
/// Textures drawn in code at start-up: near-white patterns that the material's colour tints, so one texture serves
/// every colour of floor. They tile seamlessly (the noise lattice wraps) and are mipmapped for distant ground.
/// </summary>
internal static class ProceduralTextures
{
    private const int MinFilter = 0x2801;
    private const int LinearMipNearest = 0x2701;

    /// <summary>Tufts and patches of grass.</summary>
    public static Texture2D Grass() => Tiled(128, (x, y) =>
    {
        var patches = Noise(x, y, 128, 8, 11) * 0.6f + Noise(x, y, 128, 16, 23) * 0.4f;
        var blades = Hash(x * 7 + 3, y * 13 + 5) > 0.82f ? Hash(x, y) * 0.12f : 0f;
        var l = 0.80f + patches * 0.17f + blades;
        // A little yellow in the light patches, a little blue in the dark ones.
        return (l + (patches - 0.5f) * 0.06f, l, l - (patches - 0.5f) * 0.05f);
    });

    /// <summary>Soft mottling for any other named texture.</summary>
    public static Texture2D Mottled() => Tiled(64, (x, y) =>
    {
        var l = 0.84f + Noise(x, y, 64, 8, 5) * 0.12f + Hash(x, y) * 0.04f;
        return (l, l, l);
    });

    /// <summary>A round shadow: solid in the middle, fading smoothly to nothing at the rim.</summary>
    public static unsafe Texture2D Blob()
    {
        const int size = 64;
        var image = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        var px = (byte*)image.Data;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                // Full in the inner half, then a smooth fall to the rim.
                var t = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - 0.5f) / 0.5f, 0f, 1f);
                var a = 1 - t * t * (3 - 2 * t);
                px[(y * size + x) * 4 + 3] = (byte)(a * 255);
            }
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static unsafe Texture2D Tiled(int size, Func<int, int, (float R, float G, float B)> shade)
    {
        var image = Raylib.GenImageColor(size, size, Color.White);
        var px = (byte*)image.Data;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var (r, g, b) = shade(x, y);
                var p = px + (y * size + x) * 4;
                p[0] = Byte(r);
                p[1] = Byte(g);
                p[2] = Byte(b);
                p[3] = 255;
            }
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Smooth within a mip level, the nearest level: blending two levels costs the software renderer more than a
        // tenth of its frame over a screen full of grass, and the soft patterns show no seam between levels.
        Rlgl.TextureParameters(tex.Id, MinFilter, LinearMipNearest);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);

    /// <summary>A repeatable hash of a lattice point, 0 to 1.</summary>
    private static float Hash(int x, int y)
    {
        var h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Smooth value noise with <paramref name="cells"/> lattice cells across a tile of <paramref name="size"/> pixels, wrapping at the tile's edge.</summary>
    private static float Noise(int x, int y, int size, int cells, int seed)
    {
        var fx = (float)x * cells / size;
        var fy = (float)y * cells / size;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float At(int i, int j) => Hash((i % cells) + seed * 101, (j % cells) + seed * 37);
        var top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * tx;
        var bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * tx;
        return top + (bottom - top) * ty;
    }
}
