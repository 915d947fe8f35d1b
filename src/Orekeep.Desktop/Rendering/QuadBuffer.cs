using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orekeep.Desktop.Rendering;

/// <summary>
/// A frame's flat quads (blob shadows, trails, particles), gathered on the CPU, handed to the GL all at once before
/// the figures and drawn in runs later with raylib's default shader: exactly the triangles raylib's own batch makes of
/// a quad, without its hand-over of every vertex at the moment of drawing. Under Mesa's GL thread a hand-over that
/// large waits for everything queued before it, so quads drawn after the figures through raylib's batch would hold
/// this thread until the figures were done. The buffers grow once and are reused.
/// </summary>
internal sealed unsafe class QuadBuffer : IDisposable
{
    private const int FloatType = 0x1406;
    private const int UnsignedByteType = 0x1401;

    private static readonly int CornerBytes = Unsafe.SizeOf<Corner>();

    private readonly StreamBuffer buffer = new();
    private Corner[] corners = new Corner[6 * 1024];
    private int count;
    private uint vertexArray;
    private int firstCorner;

    /// <summary>Quads added since the last <see cref="Clear"/>.</summary>
    public int Count => count / 6;

    public void Clear() => count = 0;

    /// <summary>A quad with corners in loop order, each with its texture point and colour, as raylib's batch takes one.</summary>
    public void Add(Vector3 a, Vector2 ua, Color ca, Vector3 b, Vector2 ub, Color cb, Vector3 c, Vector2 uc, Color cc, Vector3 d, Vector2 ud, Color cd)
    {
        if (count + 6 > corners.Length) Array.Resize(ref corners, corners.Length * 2);
        // Two triangles, a-b-c and a-c-d: the ones raylib's batch draws for a quad.
        corners[count] = new Corner(a, ua, ca);
        corners[count + 1] = new Corner(b, ub, cb);
        corners[count + 2] = new Corner(c, uc, cc);
        corners[count + 3] = new Corner(a, ua, ca);
        corners[count + 4] = new Corner(c, uc, cc);
        corners[count + 5] = new Corner(d, ud, cd);
        count += 6;
    }

    /// <summary>Hands the quads to the GL (see <see cref="StreamBuffer"/>).</summary>
    public void Upload()
    {
        if (count == 0) return;
        if (buffer.Begin(count * CornerBytes) || vertexArray == 0) PointVertexArray();
        firstCorner = buffer.Write(MemoryMarshal.AsBytes(corners.AsSpan(0, count))) / CornerBytes;
        buffer.End();
    }

    /// <summary>
    /// Draws <paramref name="quads"/> uploaded quads from <paramref name="first"/> on with raylib's default shader,
    /// textured by <paramref name="texture"/> (0: plain colour), under the current view and projection: both sides,
    /// depth-tested but not depth-writing, so quads never hide each other.
    /// </summary>
    public void Draw(int first, int quads, uint texture)
    {
        if (quads <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture != 0 ? texture : Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArray(firstCorner + first * 6, quads * 6);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void PointVertexArray()
    {
        if (vertexArray != 0) Rlgl.UnloadVertexArray(vertexArray);
        vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.EnableVertexBuffer(buffer.Id);
        var locs = Rlgl.GetShaderLocsDefault();
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, FloatType, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, FloatType, false, 12);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, UnsignedByteType, true, 20);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private static void Attribute(int location, int size, int type, bool normalised, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalised, CornerBytes, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    public void Dispose()
    {
        buffer.Dispose();
        if (vertexArray != 0) Rlgl.UnloadVertexArray(vertexArray);
        vertexArray = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Corner(Vector3 Position, Vector2 Uv, Color Colour);
}
