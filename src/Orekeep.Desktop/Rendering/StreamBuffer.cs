using Orekeep.Desktop.Native;
using Raylib_cs;

namespace Orekeep.Desktop.Rendering;

/// <summary>
/// A vertex buffer written afresh every frame. Where the driver lets a buffer stay mapped (GL_ARB_buffer_storage),
/// the frame's data is written straight into it, in one of three regions taken in turn, each written again only once
/// the GL has passed the fence set after the frames that read it; nothing is copied through the GL's calls. Under
/// Mesa's GL thread that matters: a call's data is copied into its queue, 8 KB at most a call, and its few batches
/// fill up at once with a frame's placements, so the window's thread would wait for the GL thread call by call.
/// Elsewhere the data goes over in pieces of <see cref="PieceBytes"/>.
/// </summary>
internal sealed unsafe class StreamBuffer : IDisposable
{
    /// <summary>Bytes handed to the GL in one call without a mapped buffer: what Mesa's GL thread queues without waiting.</summary>
    private const int PieceBytes = 8000;

    private const int Regions = 3;

    // Regions start on a multiple of every element size read from them (a placement, a quad's corner).
    private const int Alignment = 192;

    private readonly bool mapped = Gl.CanMapPersistently();
    private readonly IntPtr[] fences = new IntPtr[Regions];
    private uint buffer;
    private byte* memory;
    private int regionBytes;
    private int region;
    private int used;
    private bool written;
    private byte[] staging = Array.Empty<byte>();

    /// <summary>Whether frames are written into a mapped buffer rather than handed over call by call.</summary>
    public bool Mapped => mapped;

    /// <summary>The GL buffer (another one after <see cref="Begin"/> outgrew the last).</summary>
    public uint Id => buffer;

    /// <summary>Where this frame's data starts in the buffer, in bytes.</summary>
    public int Offset { get; private set; }

    /// <summary>
    /// Starts a frame of up to <paramref name="bytes"/> bytes, in a region the GL no longer reads; true when the
    /// buffer was made anew (vertex arrays pointing into it must be pointed again). The region the frame before
    /// wrote is fenced here, after every draw that read it was queued: at the start of the scene's drawing the GL's
    /// queue holds little (the swap waited for it to empty), so under Mesa's GL thread the fence costs next to no wait.
    /// </summary>
    public bool Begin(int bytes)
    {
        if (mapped && written) fences[region] = Gl.Fence();
        used = 0;
        var made = false;
        if (bytes > regionBytes)
        {
            Make(Math.Max(bytes, Math.Max(64 * 1024, regionBytes * 2)));
            made = true;
        }
        written = true;
        if (!mapped)
        {
            Offset = 0;
            if (staging.Length < regionBytes) staging = new byte[regionBytes];
            return made;
        }
        region = (region + 1) % Regions;
        if (fences[region] != IntPtr.Zero)
        {
            Gl.WaitAndDelete(fences[region]);
            fences[region] = IntPtr.Zero;
        }
        Offset = region * regionBytes;
        return made;
    }

    /// <summary>Appends <paramref name="data"/> to the frame's data; returns where it starts in the buffer, in bytes.</summary>
    public int Write(ReadOnlySpan<byte> data)
    {
        var at = used;
        data.CopyTo(mapped ? new Span<byte>(memory + Offset + at, regionBytes - at) : staging.AsSpan(at));
        used += data.Length;
        return Offset + at;
    }

    /// <summary>Ends the frame's writing: without a mapped buffer, hands the data over in pieces.</summary>
    public void End()
    {
        if (mapped || used == 0) return;
        fixed (byte* p = staging)
        {
            for (var done = 0; done < used; done += PieceBytes)
                Rlgl.UpdateVertexBuffer(buffer, p + done, Math.Min(PieceBytes, used - done), done);
        }
    }

    private void Make(int bytes)
    {
        Free();
        regionBytes = (bytes + Alignment - 1) / Alignment * Alignment;
        if (mapped)
        {
            (buffer, var p) = Gl.MapPersistently(regionBytes * Regions);
            memory = (byte*)p;
        }
        else buffer = Rlgl.LoadVertexBuffer(null, regionBytes, true);
    }

    private void Free()
    {
        written = false;
        for (var i = 0; i < Regions; i++)
        {
            if (fences[i] != IntPtr.Zero) Gl.DeleteFence(fences[i]);
            fences[i] = IntPtr.Zero;
        }
        // A buffer the GL still reads is deleted once it is done with it.
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        memory = null;
    }

    public void Dispose() => Free();
}
