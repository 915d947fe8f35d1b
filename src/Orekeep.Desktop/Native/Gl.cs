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

    private const uint ArrayBuffer = 0x8892;
    private const uint Extensions = 0x1F03;
    private const uint NumExtensions = 0x821D;
    private const uint MapWrite = 0x0002;
    private const uint MapPersistent = 0x0040;
    private const uint MapCoherent = 0x0080;
    private const uint SyncGpuCommandsComplete = 0x9117;
    private const uint SyncFlushCommands = 0x0001;
    private const uint AlreadySignaled = 0x911A;
    private const uint ConditionSatisfied = 0x911C;
    private const uint WaitFailed = 0x911D;

    /// <summary>
    /// Whether buffers can stay mapped for writing while the GL reads them (GL_ARB_buffer_storage, with every call
    /// that needs found): asked once, after the window's context exists.
    /// </summary>
    public static bool CanMapPersistently()
    {
        try
        {
            if (Function("glBufferStorage") == IntPtr.Zero || Function("glMapBufferRange") == IntPtr.Zero || Function("glGenBuffers") == IntPtr.Zero ||
                Function("glBindBuffer") == IntPtr.Zero || Function("glFenceSync") == IntPtr.Zero || Function("glClientWaitSync") == IntPtr.Zero ||
                Function("glDeleteSync") == IntPtr.Zero || Function("glGetStringi") is not (var stringi and not 0))
                return false;
            GetIntegerv(NumExtensions, out var count);
            var getStringi = (delegate* unmanaged<uint, uint, byte*>)stringi;
            for (uint i = 0; i < count; i++)
                if (Marshal.PtrToStringUTF8((IntPtr)getStringi(Extensions, i)) == "GL_ARB_buffer_storage")
                    return true;
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>A new vertex buffer of <paramref name="bytes"/> bytes, mapped for writing for as long as it lives (see <see cref="CanMapPersistently"/>).</summary>
    public static (uint Buffer, IntPtr Memory) MapPersistently(int bytes)
    {
        uint buffer;
        ((delegate* unmanaged<int, uint*, void>)Function("glGenBuffers"))(1, &buffer);
        var bind = (delegate* unmanaged<uint, uint, void>)Function("glBindBuffer");
        bind(ArrayBuffer, buffer);
        const uint flags = MapWrite | MapPersistent | MapCoherent;
        ((delegate* unmanaged<uint, nint, void*, uint, void>)Function("glBufferStorage"))(ArrayBuffer, bytes, null, flags);
        var memory = ((delegate* unmanaged<uint, nint, nint, uint, void*>)Function("glMapBufferRange"))(ArrayBuffer, 0, bytes, flags);
        bind(ArrayBuffer, 0);
        if (memory == null) throw new InvalidOperationException($"the GL could not map a vertex buffer of {bytes} bytes");
        return (buffer, (IntPtr)memory);
    }

    private const uint Renderbuffer = 0x8D41;
    private const uint Depth24Stencil8 = 0x88F0;
    private const uint DepthStencilAttachment = 0x821A;

    /// <summary>
    /// A depth and stencil buffer of <paramref name="width"/> × <paramref name="height"/> attached to the bound
    /// framebuffer (it goes with the framebuffer when raylib unloads that), or 0 when the GL has none to give.
    /// </summary>
    public static uint AttachDepthStencil(int width, int height)
    {
        var gen = (delegate* unmanaged<int, uint*, void>)Function("glGenRenderbuffers");
        var bind = (delegate* unmanaged<uint, uint, void>)Function("glBindRenderbuffer");
        var storage = (delegate* unmanaged<uint, uint, int, int, void>)Function("glRenderbufferStorage");
        var attach = (delegate* unmanaged<uint, uint, uint, uint, void>)Function("glFramebufferRenderbuffer");
        if (gen == null || bind == null || storage == null || attach == null) return 0;
        uint buffer;
        gen(1, &buffer);
        bind(Renderbuffer, buffer);
        storage(Renderbuffer, Depth24Stencil8, width, height);
        attach(Framebuffer, DepthStencilAttachment, Renderbuffer, buffer);
        bind(Renderbuffer, 0);
        return buffer;
    }

    /// <summary>A fence after every call queued so far.</summary>
    public static IntPtr Fence() => ((delegate* unmanaged<uint, uint, IntPtr>)Function("glFenceSync"))(SyncGpuCommandsComplete, 0);

    /// <summary>Waits until the GL has passed <paramref name="fence"/>, then deletes it.</summary>
    public static void WaitAndDelete(IntPtr fence)
    {
        var wait = (delegate* unmanaged<IntPtr, uint, ulong, uint>)Function("glClientWaitSync");
        // A second at a time: a fence that is never passed (a lost context) lets the frame go on rather than hang.
        for (var tries = 0; tries < 5; tries++)
        {
            var result = wait(fence, SyncFlushCommands, 1_000_000_000);
            if (result is AlreadySignaled or ConditionSatisfied or WaitFailed) break;
        }
        DeleteFence(fence);
    }

    public static void DeleteFence(IntPtr fence) => ((delegate* unmanaged<IntPtr, void>)Function("glDeleteSync"))(fence);

    private static readonly Dictionary<string, IntPtr> Functions = new();

    /// <summary>
    /// An OpenGL function past what the library exports on every system: Windows' opengl32.dll hands out the
    /// context's own functions through wglGetProcAddress (after the window's context exists); elsewhere the
    /// library exports them. Zero when there is none.
    /// </summary>
    private static IntPtr Function(string name)
    {
        if (Functions.TryGetValue(name, out var known)) return known;
        IntPtr found;
        if (HostSystem.Kind == OsKind.Windows)
        {
            found = WglGetProcAddress(name);
            // wglGetProcAddress answers failure with small numbers as well as zero.
            if (found is >= -1 and <= 3) found = IntPtr.Zero;
        }
        else found = NativeLibrary.TryLoad(SystemLibrary(HostSystem.Kind), out var library) && NativeLibrary.TryGetExport(library, name, out var export) ? export : IntPtr.Zero;
        Functions[name] = found;
        return found;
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
