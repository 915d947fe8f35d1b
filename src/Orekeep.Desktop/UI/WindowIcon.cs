using Orekeep.Engine.UI;
using Image = Raylib_cs.Image;
using Raylib_cs;

namespace Orekeep.Desktop.UI;

/// <summary>The window's icon, drawn at start-up from the "icon" sprite like the game's other sprites.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    /// <summary>Draws the icon and hands it to the window.</summary>
    public static void Set()
    {
        var image = Draw();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The icon as an RGBA image, <paramref name="size"/> pixels square (the caller unloads it).</summary>
    public static Image Draw(int size = Size)
    {
        var target = Raylib.LoadRenderTexture(size, size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(size / 2f, size / 2f, 0);
        Sprites.Draw("icon", size, size, Color.White, FillMethod.None, 1);
        Rlgl.PopMatrix();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // A render texture is kept bottom row first.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }
}
