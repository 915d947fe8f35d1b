using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;

namespace Orekeep.Game.UI;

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
