using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orekeep.Desktop.Native;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Orekeep.Desktop.Rendering;

/// <summary>
/// Draws the scene's renderers from the main camera: the textured ground and the blob shadows on it first, then every
/// plain solid mesh renderer in batch draws (one shape placed many times a draw, its placements read from one buffer
/// of the frame's placements), see-through surfaces back to front, then lines, trails and particles. What to draw is
/// gathered first (<see cref="Gather"/>: a <see cref="SceneCollector"/> walking on a few threads, and the shadows'
/// and effects' quads), touching no GL state; <see cref="Draw"/> then writes the frame's placements and quads into
/// their buffers before the first draw and draws from them, so no draw hands the GL more than a few bytes of its
/// own. Under Mesa's GL thread nothing the scene draws then waits for that thread, and the window's thread goes on
/// to the next frame while Mesa works out the vertices. Under a software renderer the ground is handed to the
/// rasteriser before the figures, so its pixels are filled while their vertices are worked out. The draw path
/// reuses its lists and buffers and allocates nothing per frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Where the light shines: from above, behind the player's left shoulder.</summary>
    public static readonly Vector3 LightDirection = new(0.35f, -1f, 0.45f);

    /// <summary>Share of a surface's colour that stays in shade.</summary>
    public const float Ambient = 0.5f;

    private readonly ShapeMeshes meshes;
    private readonly LitShader lit = new();
    private readonly LitShader batchShader;
    private readonly Texture2D grassTexture = ProceduralTextures.Grass();
    private readonly Texture2D mottledTexture = ProceduralTextures.Mottled();
    private readonly Texture2D blobTexture = ProceduralTextures.Blob();
    private readonly RlMaterial plain;
    private readonly RlMaterial grass;
    private readonly RlMaterial mottled;
    private readonly DrawList list = new();
    private readonly SceneCollector collector = new(SceneCollector.DefaultThreads);
    private readonly Plane[] planes = new Plane[6];
    private readonly EffectRenderer effects = new();
    private readonly QuadBuffer quads;
    private int shadowQuads;
    private Camera? view;
    private Orekeep.Engine.Rendering.Color background;
    private float aspect = 1;
    private static readonly Comparison<DrawList.DrawItem> BackToFront = (a, b) => b.Depth.CompareTo(a.Depth);

    /// <summary>
    /// Triangles of figures handed to the rasteriser at a time. Under a software renderer this thread sorts
    /// triangles into screen tiles and the rasteriser's threads fill the tiles only once flushed: flushing every so
    /// often fills the first figures while later ones are sorted, leaving less to wait for at the buffer swap. Much
    /// more often and each flush waits for the one before (measured at 1,000 soldiers: every ~8,000 triangles no
    /// gain, every 20,000-60,000 the swap's wait halved).
    /// </summary>
    private const int FlushEveryTriangles = 24_000;

    private const int Float = 0x1406;

    private static readonly int PlacementBytes = Unsafe.SizeOf<Matrix4x4>();

    // The frame's placements, batch after batch; each batch draw reads its run of them (from the byte in firstPlacement).
    private readonly StreamBuffer placements;
    private readonly int[] firstPlacement = new int[ShapeMeshes.KeyCount];

    public SceneRenderer()
    {
        // Made here, with the window's context: the buffers ask the GL what it can do.
        placements = new StreamBuffer();
        quads = new QuadBuffer();
        meshes = new ShapeMeshes();
        batchShader = new LitShader(batch: true);
        plain = NewMaterial(default);
        grass = NewMaterial(grassTexture);
        mottled = NewMaterial(mottledTexture);
    }

    /// <summary>How the renderer draws, for the start-up log.</summary>
    public string Describe() => $"a shape at a time, each placed many times a draw, from {(placements.Mapped ? "mapped buffers" : "buffers handed over in pieces")}";

    /// <summary>Renderers drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Renderers skipped in the last frame because they lay outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// Gathers what <paramref name="scene"/> shows from <paramref name="camera"/> for the next <see cref="Draw"/>,
    /// without drawing: the walk, the effects' and shadows' quads, the see-through surfaces' order. It touches no GL
    /// state, so it may run while the frame before is still being rasterised and shown.
    /// </summary>
    public void Gather(Scene scene, Camera? camera, int width, int height)
    {
        Drawn = Culled = 0;
        view = camera != null && width > 0 && height > 0 ? camera : null;
        background = camera?.Background ?? new Orekeep.Engine.Rendering.Color(0.45f, 0.62f, 0.78f);
        aspect = (float)width / Math.Max(1, height);
        if (view == null) return;

        view.FrustumPlanes(planes);
        var eye = view.Transform.Position;
        var pixelsPerUnitAtOne = height / (2f * MathF.Tan(view.FieldOfView * 0.5f * MathUtil.Deg2Rad));
        collector.Collect(scene, new SceneWalker.View(planes, eye, pixelsPerUnitAtOne), list);
        quads.Clear();
        AddShadows(list.Shadows);
        shadowQuads = quads.Count;
        effects.Clear();
        foreach (var effect in list.Effects) effects.Add(effect);
        effects.Gather(view, quads);
        if (list.Transparent.Count > 1) list.Transparent.Sort(BackToFront);
        Drawn = list.Batched + list.Textured.Count + list.Transparent.Count + effects.Count;
        Culled = list.Culled;
    }

    /// <summary>Clears to the camera's background and draws what <see cref="Gather"/> gathered; a scene without a camera shows only the background.</summary>
    public void Draw()
    {
        Raylib.ClearBackground(background.ToRaylib());
        if (view == null) return;
        var camera = view;
        var eye = camera.Transform.Position;
        var batches = list.Batches;

        Begin3D(camera, aspect);
        var bg = camera.Background;
        var fogEnd = MathF.Max(camera.Far * 0.6f, 60f);
        lit.SetFrame(LightDirection, Ambient, eye, new Vector3(bg.R, bg.G, bg.B), new Vector2(fogEnd * 0.45f, fogEnd));
        batchShader.SetFrame(LightDirection, Ambient, eye, new Vector3(bg.R, bg.G, bg.B), new Vector2(fogEnd * 0.45f, fogEnd));

        // Everything drawn from buffers is written before the first draw (see StreamBuffer).
        UploadPlacements(batches);
        quads.Upload();
        foreach (var item in list.Textured) DrawMesh(item);
        quads.Draw(0, shadowQuads, blobTexture.Id);
        // The rasteriser threads fill the ground while this thread works out the figures' vertices.
        Flush();
        DrawBatches(batches);
        Flush();
        foreach (var item in list.Transparent) DrawMesh(item);
        effects.Draw(blobTexture);
        Raylib.EndMode3D();
    }

    /// <summary>Puts the frame's placements in the placement buffer, batch after batch.</summary>
    private void UploadPlacements(DrawList.Batch[] batches)
    {
        var total = 0;
        foreach (var b in batches) total += b.Count;
        placements.Begin(total * PlacementBytes);
        for (var key = 0; key < batches.Length; key++)
        {
            var b = batches[key];
            if (b.Count > 0) firstPlacement[key] = placements.Write(MemoryMarshal.AsBytes(b.Transforms.AsSpan(0, b.Count)));
        }
        placements.End();
    }

    /// <summary>
    /// Every batch, each shape's placements in as few draws as the flushes allow: a draw ends where the triangles
    /// handed over since the last flush reach <see cref="FlushEveryTriangles"/>.
    /// </summary>
    private void DrawBatches(DrawList.Batch[] batches)
    {
        batchShader.Begin();
        var unflushed = 0;
        for (var key = 0; key < batches.Length; key++)
        {
            var count = batches[key].Count;
            if (count == 0) continue;
            var mesh = meshes.GetBatch(key);
            var triangles = mesh.TriangleCount;
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.EnableVertexBuffer(placements.Id);
            for (var start = 0; start < count;)
            {
                var n = Math.Min(count - start, (FlushEveryTriangles - unflushed + triangles - 1) / triangles);
                PointPlacements(firstPlacement[key] + start * PlacementBytes);
                Rlgl.DrawVertexArrayElementsInstanced(0, triangles * 3, null, n);
                start += n;
                unflushed += n * triangles;
                if (unflushed < FlushEveryTriangles) continue;
                // The rasteriser fills these figures while this thread sorts the next ones into tiles.
                Gl.Flush();
                unflushed = 0;
            }
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    /// <summary>Points the bound batch mesh's placement attributes (a matrix's four columns) at the placements from byte <paramref name="at"/> on, one per copy.</summary>
    private static void PointPlacements(int at)
    {
        for (uint column = 0; column < 4; column++)
        {
            var attribute = LitShader.PlacementAttribute + column;
            Rlgl.EnableVertexAttribute(attribute);
            Rlgl.SetVertexAttribute(attribute, 4, Float, false, PlacementBytes, at + (int)column * 16);
            Rlgl.SetVertexAttributeDivisor(attribute, 1);
        }
    }

    /// <summary>
    /// Sets raylib's matrices so that the drawing matches <see cref="Camera.WorldToViewportPoint"/> exactly: the
    /// camera's own view matrix, and a projection that keeps the engine's left-handed view space (depth along +z).
    /// </summary>
    private static void Begin3D(Camera camera, float aspect)
    {
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float n = MathF.Max(camera.Near, 0.01f), f = MathF.Max(camera.Far, n + 1f);
        var projection = new Matrix4x4(
            1f / (tan * aspect), 0, 0, 0,
            0, 1f / tan, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // System.Numerics uses row vectors, raylib column vectors: matrices go over transposed.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
    }

    private void DrawMesh(in DrawList.DrawItem item)
    {
        var m = item.Material;
        var target = m?.Texture switch
        {
            null => plain,
            "grass" => grass,
            _ => mottled,
        };
        lit.SetTiling(m?.Texture != null ? m.TextureTiling : Vector2.One);
        lit.SetUnlit(m?.Unlit ?? false);
        target.Maps[(int)MaterialMapIndex.Albedo].Color = (m != null ? SideColours.SurfaceColour(m) : Orekeep.Engine.Rendering.Color.White).ToRaylib();
        Raylib.DrawMesh(meshes.Get(item.Key), target, Matrix4x4.Transpose(item.Model));
    }

    /// <summary>Soft dark discs on the ground, fading as their caster rises, as quads: drawn over the ground, under the casters.</summary>
    private void AddShadows(List<DrawList.Shadow> shadows)
    {
        const float y = SceneWalker.GroundHeight + 0.03f;
        // Shadows lean away from the light a little, so a caster's shadow shows beside it and not only beneath.
        var lean = new Vector2(LightDirection.X, LightDirection.Z) / -LightDirection.Y;
        foreach (var s in shadows)
        {
            var fade = 1f - Math.Clamp(s.Height / 5f, 0f, 1f);
            var alpha = (byte)(150 * fade * Math.Clamp(s.Opacity, 0f, 1f));
            if (alpha == 0) continue;
            var spread = 1.9f + s.Height * 0.1f;
            var centre = (s.Min + s.Max) * 0.5f;
            var extents = (s.Max - s.Min) * 0.5f;
            float hx = extents.X * spread + 0.1f, hz = extents.Y * spread + 0.1f;
            var shift = lean * (s.Height + s.Depth * 0.175f);
            float cx = centre.X + shift.X, cz = centre.Y + shift.Y;
            var shade = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, alpha);
            quads.Add(new Vector3(cx - hx, y, cz - hz), new Vector2(0, 0), shade, new Vector3(cx - hx, y, cz + hz), new Vector2(0, 1), shade,
                new Vector3(cx + hx, y, cz + hz), new Vector2(1, 1), shade, new Vector3(cx + hx, y, cz - hz), new Vector2(1, 0), shade);
        }
    }


    private RlMaterial NewMaterial(Texture2D texture)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = lit.Shader;
        if (texture.Id != 0) m.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        return m;
    }

    public void Dispose()
    {
        // The materials share the shader and textures unloaded below; only their map arrays are theirs.
        Raylib.MemFree(plain.Maps);
        Raylib.MemFree(grass.Maps);
        Raylib.MemFree(mottled.Maps);
        placements.Dispose();
        Raylib.UnloadTexture(grassTexture);
        Raylib.UnloadTexture(mottledTexture);
        Raylib.UnloadTexture(blobTexture);
        quads.Dispose();
        lit.Dispose();
        batchShader.Dispose();
        meshes.Dispose();
        collector.Dispose();
    }

    /// <summary>Starts the draws so far on the rasteriser (raylib's own batch included) without waiting for them.</summary>
    private static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Flush();
    }
}
