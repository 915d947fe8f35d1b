using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;

namespace Orekeep.Game.UI;

/// <summary>Makes a stretched surface's texture repeat every <see cref="scale"/> world units.</summary>
public sealed class TilingHelper : Component
{
    /// <summary>World units per texture repeat.</summary>
    public float scale = 1;

    protected override void Created()
    {
        var renderer = Entity.GetComponent<Renderer>()!;
        var copy = renderer.SharedMaterial.Clone();
        var s = Transform.LocalScale;
        copy.TextureTiling = new System.Numerics.Vector2(s.X / scale, s.Z / scale);
        renderer.Material = copy;
    }
}
