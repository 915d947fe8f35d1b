using System.Numerics;
using Orekeep.Desktop.Native;
using Raylib_cs;

namespace Orekeep.Desktop.Rendering;

/// <summary>
/// The picture of the 2D layer (canvas, menus, badges), drawn before the 3D scene into a picture of its own and laid
/// over the scene after it. So the 2D layer is handed to the GL ahead of the scene: under Mesa's GL thread its many
/// small hand-overs would otherwise each wait for the whole scene queued before them, and the window's thread could
/// not go on to the next frame's step while the scene is drawn. The layer is drawn with its colours weighted by their
/// cover (premultiplied), which laid over the scene gives the picture drawing it straight onto the scene gives, to a
/// level of rounding. It has a stencil buffer of its own for the canvas's masks. Where the GL cannot make such a
/// picture, <see cref="Begin"/> says no and the layer is drawn over the scene directly.
/// </summary>
internal sealed class OverlayTarget : IDisposable
{
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int One = 1;
    private const int Add = 0x8006;

    private RenderTexture2D target;
    private bool unavailable;

    /// <summary>Starts drawing the 2D layer into the picture, made anew at a new size and cleared; false when there is none.</summary>
    public bool Begin(int width, int height)
    {
        if (unavailable || width <= 0 || height <= 0) return false;
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            Free();
            if (!Make(width, height))
            {
                unavailable = true;
                return false;
            }
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colours blend as on the screen; the cover adds up as the layer's own, ready to lay over what lies beneath.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        return true;
    }

    /// <summary>Ends the 2D layer's drawing: the window's own framebuffer is drawn to again.</summary>
    public void End()
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
    }

    /// <summary>Lays the 2D layer over what the window shows, pixel for pixel.</summary>
    public void LayOver()
    {
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        // A render texture is kept bottom row first.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height), Vector2.Zero, Color.White);
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private unsafe bool Make(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return false;
        Rlgl.EnableFramebuffer(framebuffer);
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var depthStencil = Gl.AttachDepthStencil(width, height);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (colour != 0 && depthStencil != 0 && complete) return true;
        Free();
        return false;
    }

    private void Free()
    {
        // The colour texture, the framebuffer and the depth and stencil buffer attached to it.
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose() => Free();
}
