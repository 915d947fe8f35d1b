using System.Numerics;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Rendering;
using EColor = Orekeep.Engine.Rendering.Color;
using EMaterial = Orekeep.Engine.Rendering.Material;

namespace Orekeep.Desktop.Rendering;

/// <summary>
/// What one walk of the scene gathers for drawing, in the order the walk met it: the placements of plain solid
/// surfaces by mesh, textured and see-through surfaces, blob shadows, and lines, trails and particles. Lists are
/// reused from frame to frame.
/// </summary>
internal sealed class DrawList
{
    public DrawList()
    {
        for (var i = 0; i < Batches.Length; i++) Batches[i] = new Batch();
    }

    /// <summary>Plain solid surfaces by mesh key, for the batch draws.</summary>
    public Batch[] Batches { get; } = new Batch[ShapeMeshes.KeyCount];

    /// <summary>Solid textured surfaces (the ground), drawn one by one.</summary>
    public List<DrawItem> Textured { get; } = new(64);

    public List<DrawItem> Transparent { get; } = new(64);

    public List<Shadow> Shadows { get; } = new(512);

    /// <summary>Lines, trails and particle systems in view.</summary>
    public List<Renderer> Effects { get; } = new(128);

    /// <summary>
    /// Figures whose waiting pose failed as the walk wrote it, with the failure: reported by the collector on the
    /// scene's thread once every walker is done, and not carried over by <see cref="Append"/>.
    /// </summary>
    public List<(Animator Animator, Exception Error)> PoseFailures { get; } = new();

    /// <summary>Mesh renderers put in a batch.</summary>
    public int Batched { get; set; }

    /// <summary>Renderers left out because they lay outside the view.</summary>
    public int Culled { get; set; }

    public void Clear()
    {
        foreach (var b in Batches) b.Count = 0;
        Textured.Clear();
        Transparent.Clear();
        Shadows.Clear();
        Effects.Clear();
        PoseFailures.Clear();
        Batched = Culled = 0;
    }

    /// <summary>Adds what <paramref name="other"/> gathered after what this list holds, in its order.</summary>
    public void Append(DrawList other)
    {
        for (var key = 0; key < Batches.Length; key++) Batches[key].Append(other.Batches[key]);
        Textured.AddRange(other.Textured);
        Transparent.AddRange(other.Transparent);
        Shadows.AddRange(other.Shadows);
        Effects.AddRange(other.Effects);
        Batched += other.Batched;
        Culled += other.Culled;
    }

    /// <summary>The placements of one shape's plain solid surfaces this frame, with the colour packed in.</summary>
    internal sealed class Batch
    {
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;

        public void Add(Matrix4x4 model, EColor color, bool unlit)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Transforms.Length * 2);
            // The last column, always (0, 0, 0, 1) for a placement, carries the colour and 1 + the unlit flag.
            model.M14 = Math.Clamp(color.R, 0f, 1f);
            model.M24 = Math.Clamp(color.G, 0f, 1f);
            model.M34 = Math.Clamp(color.B, 0f, 1f);
            model.M44 = unlit ? 2f : 1f;
            Transforms[Count++] = model;
        }

        public void Append(Batch other)
        {
            if (other.Count == 0) return;
            var needed = Count + other.Count;
            if (needed > Transforms.Length) Array.Resize(ref Transforms, Math.Max(needed, Transforms.Length * 2));
            Array.Copy(other.Transforms, 0, Transforms, Count, other.Count);
            Count = needed;
        }
    }

    /// <summary>A surface drawn on its own: its mesh key, its model matrix (row vectors), its material and squared distance.</summary>
    internal readonly record struct DrawItem(int Key, Matrix4x4 Model, EMaterial? Material, float Depth);

    /// <summary>A shadow's footprint on the ground (x, z), its caster's lowest point above the ground and its caster's height.</summary>
    internal readonly record struct Shadow(Vector2 Min, Vector2 Max, float Height, float Depth, float Opacity);
}
