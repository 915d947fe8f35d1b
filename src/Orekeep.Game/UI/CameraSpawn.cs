using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;

namespace Orekeep.Game.UI;

/// <summary>Moves its object once to the level's camera marker "came", retrying each frame until it exists.</summary>
public sealed class CameraSpawn : Component
{
    /// <summary>The marker, once found.</summary>
    public Entity? lol;

    protected override void Update()
    {
        if (lol != null) return;
        var marker = Scene!.Find("came");
        if (marker == null) return;
        lol = marker;
        Transform.Position = marker.Transform.Position;
    }
}

/// <summary>Keeps its interface element at a fixed drawing position among its siblings.</summary>
public sealed class GuiOnTop : Component
{
    /// <summary>The wanted sibling index (0 is drawn first, at the back).</summary>
    public int i;

    public ScreenRect? rt;

    protected override void Created() => rt = Entity.GetComponent<ScreenRect>();

    protected override void Update() => Entity.SiblingIndex = i;
}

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

/// <summary>An image drawn only outside the area of a mask: the inverse of an ordinary mask.</summary>
public sealed class CustomMaskUI : Image
{
    /// <summary>The stencil comparison "not equal".</summary>
    public const int StencilNotEqual = 6;

    public override Material? GetMaterialForDrawing(Material? baseMaterial)
    {
        var copy = (baseMaterial ?? new Material("ui-default", Color.White)).Clone();
        copy.SetInt("_StencilComp", StencilNotEqual);
        return copy;
    }
}
