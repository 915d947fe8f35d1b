using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;

namespace Orekeep.Game.UI;

/// <summary>An image drawn only outside the area of a mask: the inverse of an ordinary mask.</summary>
public sealed class CustomMaskUI : Image
{
    public override Material? GetMaterialForDrawing(Material? baseMaterial)
    {
        var copy = (baseMaterial ?? new Material("ui-default", Color.White)).Clone();
        copy.SetInt(MaterialKeys.StencilComparison, MaterialKeys.StencilNotEqual);
        return copy;
    }
}
