using System.Runtime.InteropServices;

namespace Orekeep.Desktop.Native;

/// <summary>
/// The few OpenGL calls raylib does not wrap: the stencil test the UI's inverted masks need, and glFlush. Callers
/// flush raylib's batch before changing this state, since the batch draws later with whatever state is current.
/// </summary>
internal static partial class Gl
{
    private const string Library = "libGL.so.1";

    public const uint StencilTest = 0x0B90;
    public const uint Always = 0x0207;
    public const uint NotEqual = 0x0205;
    public const uint Keep = 0x1E00;
    public const uint Replace = 0x1E01;
    public const uint StencilBufferBit = 0x0400;
    private const uint Framebuffer = 0x8D40;
    private const uint StencilAttachmentOfDefault = 0x1802;
    private const uint StencilSize = 0x2217;
    private const uint StencilBits = 0x0D57;
    private const uint MaxVertexUniformVectors = 0x8DFB;

    [LibraryImport(Library, EntryPoint = "glEnable")]
    public static partial void Enable(uint cap);

    [LibraryImport(Library, EntryPoint = "glDisable")]
    public static partial void Disable(uint cap);

    [LibraryImport(Library, EntryPoint = "glStencilFunc")]
    public static partial void StencilFunc(uint func, int reference, uint mask);

    [LibraryImport(Library, EntryPoint = "glStencilOp")]
    public static partial void StencilOp(uint stencilFail, uint depthFail, uint pass);

    [LibraryImport(Library, EntryPoint = "glStencilMask")]
    public static partial void StencilMask(uint mask);

    [LibraryImport(Library, EntryPoint = "glClearStencil")]
    public static partial void ClearStencil(int value);

    [LibraryImport(Library, EntryPoint = "glClear")]
    public static partial void Clear(uint mask);

    [LibraryImport(Library, EntryPoint = "glFlush")]
    private static partial void GlFlush();

    private static bool canFlush = true;

    /// <summary>
    /// Starts the draws queued so far. Under Mesa's software renderer the rasteriser threads then fill those pixels
    /// while this thread prepares the next draws; without it they all wait for the buffer swap. Where the library is
    /// not found (another system's GL) the draws simply start at the swap.
    /// </summary>
    public static void Flush()
    {
        if (!canFlush) return;
        try
        {
            GlFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            canFlush = false;
        }
    }

    [LibraryImport(Library, EntryPoint = "glGetFramebufferAttachmentParameteriv")]
    private static partial void GetFramebufferAttachmentParameter(uint target, uint attachment, uint name, out int value);

    [LibraryImport(Library, EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(uint name, out int value);

    [LibraryImport(Library, EntryPoint = "glGetError")]
    private static partial uint GetError();

    /// <summary>The vec4 uniforms a vertex shader may have; <paramref name="fallback"/> when that cannot be asked.</summary>
    public static int VertexUniformVectors(int fallback)
    {
        try
        {
            while (GetError() != 0) { }
            GetIntegerv(MaxVertexUniformVectors, out var vectors);
            return GetError() == 0 && vectors > 0 ? vectors : fallback;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return fallback;
        }
    }

    /// <summary>Stencil bits of the window's framebuffer; 0 when there are none or they cannot be asked for.</summary>
    public static int WindowStencilBits()
    {
        try
        {
            while (GetError() != 0) { }
            // The old query answers on Mesa's contexts; core-only drivers need the framebuffer query.
            GetIntegerv(StencilBits, out var bits);
            if (GetError() == 0) return bits;
            GetFramebufferAttachmentParameter(Framebuffer, StencilAttachmentOfDefault, StencilSize, out bits);
            return GetError() == 0 ? bits : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }
}
