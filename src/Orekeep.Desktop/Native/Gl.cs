using System.Reflection;
using System.Runtime.InteropServices;
using Orekeep.Engine.Platform;

namespace Orekeep.Desktop.Native;

/// <summary>
/// The few OpenGL calls raylib does not wrap: the stencil test the UI's inverted masks need, and glFlush. Callers
/// flush raylib's batch before changing this state, since the batch draws later with whatever state is current.
/// The library is each system's own (<see cref="SystemLibrary"/>); a call that cannot be made is said so by its caller.
/// </summary>
internal static unsafe partial class Gl
{
    /// <summary>The name the calls below are bound to; <see cref="Resolve"/> finds the system's library for it.</summary>
    private const string Library = "opengl";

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

    static Gl() => NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, Resolve);

    /// <summary>The OpenGL library of a system: Windows' opengl32.dll (whose exports stop at OpenGL 1.1), macOS' framework, Linux' libGL.</summary>
    public static string SystemLibrary(OsKind os) => os switch
    {
        OsKind.Windows => "opengl32.dll",
        OsKind.MacOS => "/System/Library/Frameworks/OpenGL.framework/OpenGL",
        _ => "libGL.so.1",
    };

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath) =>
        name == Library && NativeLibrary.TryLoad(SystemLibrary(HostSystem.Kind), assembly, searchPath, out var handle) ? handle : IntPtr.Zero;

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

    [LibraryImport(Library, EntryPoint = "wglGetProcAddress", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr WglGetProcAddress(string name);

    [LibraryImport(Library, EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(uint name, out int value);

    [LibraryImport(Library, EntryPoint = "glGetError")]
    private static partial uint GetError();

    /// <summary>Stencil bits of the window's framebuffer (0 when it has none), or null when they cannot be asked for.</summary>
    public static int? WindowStencilBits()
    {
        try
        {
            while (GetError() != 0) { }
            // The old query answers on Mesa's contexts; core-only drivers need the framebuffer query.
            GetIntegerv(StencilBits, out var bits);
            if (GetError() == 0) return bits;
            if (!FramebufferStencilSize(out bits)) return null;
            return GetError() == 0 ? bits : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The default framebuffer's stencil size: an export of the library, or on Windows the context's own function.</summary>
    private static bool FramebufferStencilSize(out int bits)
    {
        bits = 0;
        if (HostSystem.Kind != OsKind.Windows)
        {
            GetFramebufferAttachmentParameter(Framebuffer, StencilAttachmentOfDefault, StencilSize, out bits);
            return true;
        }
        var function = WglGetProcAddress("glGetFramebufferAttachmentParameteriv");
        if (function == IntPtr.Zero) return false;
        int value;
        ((delegate* unmanaged[Stdcall]<uint, uint, uint, int*, void>)function)(Framebuffer, StencilAttachmentOfDefault, StencilSize, &value);
        bits = value;
        return true;
    }
}
