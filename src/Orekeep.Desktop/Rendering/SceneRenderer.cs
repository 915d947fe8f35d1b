using System.Numerics;
using System.Runtime.InteropServices;
using Orekeep.Desktop.Native;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Orekeep.Desktop.Rendering;

/// <summary>
/// Draws the scene's renderers from the main camera: the textured ground and the blob shadows on it first, then every
/// plain solid mesh renderer in batch draws (up to <see cref="CopiesPerDraw"/> copies of a shape per draw), see-through
/// surfaces back to front, then lines, trails and particles. Under a software renderer the ground is handed to the
/// rasteriser before the figures, so its pixels are filled while their vertices are worked out.
/// The draw path reuses its lists and allocates nothing per frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Where the light shines: from above, behind the player's left shoulder.</summary>
    public static readonly Vector3 LightDirection = new(0.35f, -1f, 0.45f);

    /// <summary>Share of a surface's colour that stays in shade.</summary>
    public const float Ambient = 0.5f;

    /// <summary>Height of the ground that blob shadows lie on.</summary>
    public const float GroundHeight = 0f;

    private const int Quads = 0x0007;

    private readonly ShapeMeshes meshes;
    private readonly LitShader lit = new();
    private readonly LitShader batchShader;
    private readonly Texture2D grassTexture = ProceduralTextures.Grass();
    private readonly Texture2D mottledTexture = ProceduralTextures.Mottled();
    private readonly Texture2D blobTexture = ProceduralTextures.Blob();
    private readonly RlMaterial plain;
    private readonly RlMaterial grass;
    private readonly RlMaterial mottled;
    private readonly RlMaterial batchMaterial;
    private readonly Batch[] batches = new Batch[ShapeMeshes.KeyCount];
    // Solid textured surfaces (the ground), drawn one by one; plain solid ones go in the batches.
    private readonly List<DrawItem> textured = new(64);
    private readonly List<DrawItem> transparent = new(64);
    private readonly List<Shadow> shadows = new(512);
    private readonly Dictionary<Entity, int> shadowOf = new(512, ReferenceEqualityComparer.Instance);
    private readonly Plane[] planes = new Plane[6];
    private readonly EffectRenderer effects = new();
    private static readonly Comparison<DrawItem> BackToFront = (a, b) => b.Depth.CompareTo(a.Depth);

    /// <summary>Round shapes narrower than this on screen, in pixels, use their coarse mesh.</summary>
    private const float CoarseBelowPixels = 36f;

    // Screen pixels a unit spans at unit distance this frame (for picking coarse meshes).
    private float pixelsPerUnitAtOne;

    /// <summary>Copies of a shape placed by one batch draw, at most.</summary>
    private const int MaxCopiesPerDraw = 128;

    public SceneRenderer()
    {
        // Each copy takes four vec4 uniforms; a few more are the light, fog and matrices.
        CopiesPerDraw = Math.Clamp((Gl.VertexUniformVectors(fallback: 256) - 32) / 4, 1, MaxCopiesPerDraw);
        meshes = new ShapeMeshes(CopiesPerDraw);
        batchShader = new LitShader(CopiesPerDraw);
        plain = NewMaterial(default);
        grass = NewMaterial(grassTexture);
        mottled = NewMaterial(mottledTexture);
        batchMaterial = NewMaterial(default);
        batchMaterial.Shader = batchShader.Shader;
        for (var i = 0; i < batches.Length; i++) batches[i] = new Batch();
    }

    /// <summary>Copies of one shape that a single batch draw places (what the driver's uniform space allows).</summary>
    public int CopiesPerDraw { get; }

    /// <summary>Renderers drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Renderers skipped in the last frame because they lay outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Clears to the camera's background and draws the scene; a scene without a camera shows only the background.</summary>
    public void Draw(Scene scene, Camera? camera, int width, int height)
    {
        Raylib.ClearBackground((camera?.Background ?? new Orekeep.Engine.Rendering.Color(0.45f, 0.62f, 0.78f)).ToRaylib());
        Drawn = Culled = 0;
        if (camera == null || width <= 0 || height <= 0) return;

        camera.FrustumPlanes(planes);
        var eye = camera.Transform.Position;
        pixelsPerUnitAtOne = height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad));
        textured.Clear();
        transparent.Clear();
        foreach (var b in batches) b.Count = 0;
        shadows.Clear();
        shadowOf.Clear();
        effects.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], Matrix4x4.Identity, null, eye);

        Begin3D(camera, (float)width / height);
        var bg = camera.Background;
        var fogEnd = MathF.Max(camera.Far * 0.6f, 60f);
        lit.SetFrame(LightDirection, Ambient, eye, new Vector3(bg.R, bg.G, bg.B), new Vector2(fogEnd * 0.45f, fogEnd));
        batchShader.SetFrame(LightDirection, Ambient, eye, new Vector3(bg.R, bg.G, bg.B), new Vector2(fogEnd * 0.45f, fogEnd));

        foreach (var item in textured) DrawMesh(item);
        DrawShadows();
        // The rasteriser threads fill the ground while this thread works out the figures' vertices.
        Flush();
        for (var key = 0; key < batches.Length; key++)
        {
            var b = batches[key];
            if (b.Count == 0) continue;
            var mesh = meshes.GetBatch(key, out var copies, out var trianglesPerCopy);
            for (var start = 0; start < b.Count; start += copies)
            {
                var count = Math.Min(copies, b.Count - start);
                batchShader.SetPlacements(b.Transforms.AsSpan(start, count));
                // The same mesh cut short: the first count copies.
                var part = mesh;
                part.TriangleCount = count * trianglesPerCopy;
                Raylib.DrawMesh(part, batchMaterial, Matrix4x4.Identity);
            }
        }
        Flush();
        if (transparent.Count > 0)
        {
            transparent.Sort(BackToFront);
            foreach (var item in transparent) DrawMesh(item);
        }
        effects.Draw(camera, blobTexture);
        Raylib.EndMode3D();
        Drawn += textured.Count + transparent.Count + effects.Count;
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

    /// <summary>
    /// Walks the tree once, composing each entity's world matrix from its parent's (the same products
    /// <see cref="Transform.LocalToWorld"/> forms, without redoing the chain for every part) and handing down the
    /// object its parts' shadows belong to.
    /// </summary>
    private void Collect(Entity e, in Matrix4x4 parentToWorld, Entity? inheritedOwner, Vector3 eye)
    {
        if (!e.ActiveSelf) return;
        var t = e.Transform;
        var toWorld = Placement(t.LocalScale, t.LocalRotation, t.LocalPosition);
        if (e.Parent != null) toWorld *= parentToWorld;
        var components = e.Components;
        var owner = inheritedOwner;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer)
            {
                owner = e;
                break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer { Enabled: true } renderer || !Entity.Exists(renderer)) continue;
            if (renderer is MeshRenderer r) Add(r, toWorld, owner ?? e, eye);
            else if (renderer is LineRenderer or TrailRenderer or ParticleSystem)
            {
                if (Camera.IsVisible(planes, renderer.Bounds)) effects.Add(renderer);
                else Culled++;
            }
        }
        var children = e.Children;
        // A container with many children (a level) is never an owner, nor is anything above it.
        var childOwner = children.Count > MaxOwnerChildren ? null : owner;
        for (var i = 0; i < children.Count; i++) Collect(children[i], toWorld, childOwner, eye);
    }

    private void Add(MeshRenderer r, in Matrix4x4 toWorld, Entity shadowOwner, Vector3 eye)
    {
        var bounds = Bounds.Transform(r.Offset, r.Size, toWorld);
        if (!Camera.IsVisible(planes, bounds))
        {
            Culled++;
            return;
        }
        var materials = r.SharedMaterials;
        var material = materials.Length > 0 ? materials[0] : null;
        var model = Stretched(toWorld, r.Size, r.Offset);
        var ratio = 1f;
        if (r.Shape == Shape.Capsule)
        {
            var width = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), new Vector3(model.M31, model.M32, model.M33).Length());
            ratio = width > 1e-6f ? new Vector3(model.M21, model.M22, model.M23).Length() / width : 1f;
        }
        var depth = Vector3.DistanceSquared(eye, bounds.Center);
        var size = bounds.Size;
        var onScreen = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * pixelsPerUnitAtOne / MathF.Max(MathF.Sqrt(depth), 0.01f);
        var key = ShapeMeshes.KeyOf(r.Shape, ratio, onScreen < CoarseBelowPixels);
        if (material == null || (material.Texture == null && material.Color.A >= 0.999f))
        {
            // Plain solid surfaces of one mesh go in one instanced call.
            batches[key].Add(model, material?.Color ?? Orekeep.Engine.Rendering.Color.White, material?.Unlit ?? false);
            Drawn++;
        }
        else
        {
            var item = new DrawItem(key, model, material, depth);
            if (material.Color.A < 0.999f) transparent.Add(item);
            else textured.Add(item);
        }

        // Flat shapes lie on the ground themselves; see-through casters cast lighter shadows.
        if (r.CastShadow && r.Shape is not (Shape.Plane or Shape.Disc) && bounds.Min.Y < GroundHeight + 6f)
            AddShadow(shadowOwner, bounds, material?.Color.A ?? 1f);
    }

    /// <summary>Scale, then turn, then move, written out: the product of the three matrices without multiplying them.</summary>
    private static Matrix4x4 Placement(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    /// <summary>A unit shape stretched to <paramref name="size"/> around <paramref name="offset"/>, then placed by <paramref name="toWorld"/>.</summary>
    private static Matrix4x4 Stretched(in Matrix4x4 toWorld, Vector3 size, Vector3 offset)
    {
        var x = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13);
        var y = new Vector3(toWorld.M21, toWorld.M22, toWorld.M23);
        var z = new Vector3(toWorld.M31, toWorld.M32, toWorld.M33);
        var at = x * offset.X + y * offset.Y + z * offset.Z + new Vector3(toWorld.M41, toWorld.M42, toWorld.M43);
        x *= size.X;
        y *= size.Y;
        z *= size.Z;
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, at.X, at.Y, at.Z, 1);
    }

    // The object a part belongs to, its shadow owner: the nearest entity up the chain that carries more than
    // renderers (a figure's logic, a rock's collider), else the part itself. Parts of one object share one shadow,
    // so overlapping blobs do not stack up into a dark smudge.
    private const int MaxOwnerChildren = 16;

    private void AddShadow(Entity owner, Bounds bounds, float opacity)
    {
        var height = bounds.Min.Y - GroundHeight;
        if (shadowOf.TryGetValue(owner, out var index))
        {
            var span = CollectionsMarshal.AsSpan(shadows);
            ref var s = ref span[index];
            s = new Shadow(Vector2.Min(s.Min, new Vector2(bounds.Min.X, bounds.Min.Z)), Vector2.Max(s.Max, new Vector2(bounds.Max.X, bounds.Max.Z)),
                MathF.Min(s.Height, height), MathF.Max(s.Height + s.Depth, bounds.Max.Y - GroundHeight) - MathF.Min(s.Height, height), MathF.Max(s.Opacity, opacity));
            return;
        }
        shadowOf[owner] = shadows.Count;
        shadows.Add(new Shadow(new Vector2(bounds.Min.X, bounds.Min.Z), new Vector2(bounds.Max.X, bounds.Max.Z), height, bounds.Size.Y, opacity));
    }

    private void DrawMesh(in DrawItem item)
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
        target.Maps[(int)MaterialMapIndex.Albedo].Color = (m?.Color ?? Orekeep.Engine.Rendering.Color.White).ToRaylib();
        Raylib.DrawMesh(meshes.Get(item.Key), target, Matrix4x4.Transpose(item.Model));
    }

    /// <summary>Soft dark discs on the ground, fading as their caster rises; drawn over the ground, under the casters.</summary>
    private void DrawShadows()
    {
        if (shadows.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(blobTexture.Id);
        Rlgl.Begin(Quads);
        const float y = GroundHeight + 0.03f;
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
            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(cx - hx, y, cz - hz);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(cx - hx, y, cz + hz);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(cx + hx, y, cz + hz);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(cx + hx, y, cz - hz);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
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
        Raylib.MemFree(batchMaterial.Maps);
        Raylib.UnloadTexture(grassTexture);
        Raylib.UnloadTexture(mottledTexture);
        Raylib.UnloadTexture(blobTexture);
        lit.Dispose();
        batchShader.Dispose();
        meshes.Dispose();
    }

    private readonly record struct DrawItem(int Key, Matrix4x4 Model, Orekeep.Engine.Rendering.Material? Material, float Depth);

    /// <summary>Starts the draws so far on the rasteriser (raylib's own batch included) without waiting for them.</summary>
    private static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Flush();
    }

    /// <summary>The placements of one shape's plain solid surfaces this frame, with the colour packed in.</summary>
    private sealed class Batch
    {
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;

        public void Add(Matrix4x4 model, Orekeep.Engine.Rendering.Color color, bool unlit)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Transforms.Length * 2);
            // The last column, always (0, 0, 0, 1) for a placement, carries the colour and 1 + the unlit flag.
            model.M14 = Math.Clamp(color.R, 0f, 1f);
            model.M24 = Math.Clamp(color.G, 0f, 1f);
            model.M34 = Math.Clamp(color.B, 0f, 1f);
            model.M44 = unlit ? 2f : 1f;
            Transforms[Count++] = model;
        }
    }

    /// <summary>A shadow's footprint on the ground (x, z), its caster's lowest point above the ground and its caster's height.</summary>
    private readonly record struct Shadow(Vector2 Min, Vector2 Max, float Height, float Depth, float Opacity);
}
