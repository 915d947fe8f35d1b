using System.Numerics;
using System.Runtime.InteropServices;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using EColor = Orekeep.Engine.Rendering.Color;

namespace Orekeep.Desktop.Rendering;

/// <summary>
/// Walks part of the scene tree into a <see cref="DrawList"/>: composes each entity's world matrix from its parent's
/// (the same products <see cref="Transform.LocalToWorld"/> forms, without redoing the chain for every part), culls
/// against the view, picks each surface's mesh and gathers one blob shadow per object. It writes nothing but the
/// poses waiting in the figures it walks, each as it reaches the figure, before any of its bones is read; a channel's
/// failure is kept in the list rather than reported. So several walkers can walk separate subtrees at once, as long
/// as no figure is split between them.
/// </summary>
internal sealed class SceneWalker
{
    /// <summary>Height of the ground that blob shadows lie on.</summary>
    public const float GroundHeight = 0f;

    /// <summary>Round shapes narrower than this on screen, in pixels, use their coarse mesh.</summary>
    private const float CoarseBelowPixels = 36f;

    /// <summary>Round shapes thinner than this on screen, in pixels, use their coarse mesh however long they are.</summary>
    private const float CoarseBelowPixelsAcross = 8f;

    // The object a part belongs to, its shadow owner: the nearest entity up the chain that carries more than
    // renderers (a figure's logic, a rock's collider), else the part itself. Parts of one object share one shadow,
    // so overlapping blobs do not stack up into a dark smudge.
    public const int MaxOwnerChildren = 16;

    private readonly Dictionary<Entity, int> shadowOf = new(512, ReferenceEqualityComparer.Instance);
    private DrawList into = null!;
    private View view;

    /// <summary>The frame's view: frustum planes, eye, and screen pixels a unit spans at unit distance.</summary>
    public readonly record struct View(Plane[] Planes, Vector3 Eye, float PixelsPerUnitAtOne);

    /// <summary>Starts a walk into <paramref name="list"/> (emptied first).</summary>
    public void Begin(DrawList list, in View frame)
    {
        into = list;
        view = frame;
        list.Clear();
        shadowOf.Clear();
    }

    /// <summary>
    /// Walks <paramref name="e"/> (its own renderers only, or with <paramref name="descend"/> its whole subtree),
    /// placed under <paramref name="parentToWorld"/>, its parts' shadows going to <paramref name="inheritedOwner"/>.
    /// </summary>
    public void Walk(Entity e, in Matrix4x4 parentToWorld, Entity? inheritedOwner, bool descend = true)
    {
        if (!e.ActiveSelf) return;
        var toWorld = ToWorld(e, parentToWorld);
        var components = e.Components;
        var owner = inheritedOwner;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Renderer) continue;
            owner = e;
            // Its bones are below: written here, the pose is not written by whichever bone is read first.
            if (c is Animator animator && animator.WriteWaitingPose() is { } error) into.PoseFailures.Add((animator, error));
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer { Enabled: true } renderer || !Entity.Exists(renderer)) continue;
            if (renderer is MeshRenderer r) Add(r, toWorld, owner ?? e);
            else if (renderer is LineRenderer or TrailRenderer or ParticleSystem)
            {
                if (Camera.IsVisible(view.Planes, renderer.Bounds)) into.Effects.Add(renderer);
                else into.Culled++;
            }
        }
        if (!descend) return;
        var children = e.Children;
        // A container with many children (a level) is never an owner, nor is anything above it.
        var childOwner = IsContainer(e) ? null : owner;
        for (var i = 0; i < children.Count; i++) Walk(children[i], toWorld, childOwner);
    }

    /// <summary>Whether <paramref name="e"/> holds so many children (a level) that it owns no shadow and splits the walk.</summary>
    public static bool IsContainer(Entity e) => e.Children.Count > MaxOwnerChildren;

    /// <summary><paramref name="e"/>'s world matrix, given its parent's.</summary>
    public static Matrix4x4 ToWorld(Entity e, in Matrix4x4 parentToWorld)
    {
        var t = e.Transform;
        var toWorld = Placement(t.LocalScale, t.LocalRotation, t.LocalPosition);
        if (e.Parent != null) toWorld *= parentToWorld;
        return toWorld;
    }

    private void Add(MeshRenderer r, in Matrix4x4 toWorld, Entity shadowOwner)
    {
        var bounds = Bounds.Transform(r.Offset, r.Size, toWorld);
        if (!Camera.IsVisible(view.Planes, bounds))
        {
            into.Culled++;
            return;
        }
        var materials = r.SharedMaterials;
        var material = materials.Length > 0 ? materials[0] : null;
        var model = Stretched(toWorld, r.Size, r.Offset);
        var ratio = 1f;
        var depth = Vector3.DistanceSquared(view.Eye, bounds.Center);
        var size = bounds.Size;
        var perUnit = view.PixelsPerUnitAtOne / MathF.Max(MathF.Sqrt(depth), 0.01f);
        var small = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * perUnit < CoarseBelowPixels;
        if (r.Shape is Shape.Capsule or Shape.Cylinder or Shape.Cone)
        {
            var width = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), new Vector3(model.M31, model.M32, model.M33).Length());
            if (r.Shape == Shape.Capsule) ratio = width > 1e-6f ? new Vector3(model.M21, model.M22, model.M23).Length() / width : 1f;
            // Roundness shows across a shape, not along it: a spear's shaft a few pixels round is coarse however long.
            small |= width * perUnit < CoarseBelowPixelsAcross;
        }
        var key = ShapeMeshes.KeyOf(r.Shape, ratio, small);
        if (material == null || (material.Texture == null && material.Color.A >= 0.999f))
        {
            // Plain solid surfaces of one mesh go in one batch draw.
            var unlit = material?.Unlit ?? false;
            into.Batches[key].Add(model, material != null ? SideColours.SurfaceColour(material) : EColor.White, unlit);
            into.Batched++;
            if (material != null && SideColours.TryTrim(material, out var trim))
            {
                var (shape, band) = SideColours.Band(r.Shape, model);
                into.Batches[ShapeMeshes.KeyOf(shape, 1f, small)].Add(band, trim, unlit);
            }
        }
        else
        {
            var item = new DrawList.DrawItem(key, model, material, depth);
            if (material.Color.A < 0.999f) into.Transparent.Add(item);
            else into.Textured.Add(item);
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

    private void AddShadow(Entity owner, Bounds bounds, float opacity)
    {
        var height = bounds.Min.Y - GroundHeight;
        var shadows = into.Shadows;
        if (shadowOf.TryGetValue(owner, out var index))
        {
            var span = CollectionsMarshal.AsSpan(shadows);
            ref var s = ref span[index];
            s = new DrawList.Shadow(Vector2.Min(s.Min, new Vector2(bounds.Min.X, bounds.Min.Z)), Vector2.Max(s.Max, new Vector2(bounds.Max.X, bounds.Max.Z)),
                MathF.Min(s.Height, height), MathF.Max(s.Height + s.Depth, bounds.Max.Y - GroundHeight) - MathF.Min(s.Height, height), MathF.Max(s.Opacity, opacity));
            return;
        }
        shadowOf[owner] = shadows.Count;
        shadows.Add(new DrawList.Shadow(new Vector2(bounds.Min.X, bounds.Min.Z), new Vector2(bounds.Max.X, bounds.Max.Z), height, bounds.Size.Y, opacity));
    }
}
