using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Rendering;

/// <summary>A primitive shape of a given size, centred at <see cref="Offset"/> in the entity's local space.</summary>
public class MeshRenderer : Renderer
{
    public Shape Shape = Shape.Cube;

    /// <summary>Size in local units before the transform's scale (a sphere of size 1 has radius 0.5).</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Centre of the shape in the entity's local space.</summary>
    public Vector3 Offset;

    public override Bounds Bounds => Bounds.Transform(Offset, Size, Transform.LocalToWorld);
}
