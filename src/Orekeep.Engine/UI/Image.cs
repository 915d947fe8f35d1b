using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;

namespace Orekeep.Engine.UI;

/// <summary>
/// A sprite drawn over its rectangle, tinted, optionally cut by a fill amount. Sprites are names the desktop draws
/// procedurally ("bar", "heart", "stone", "gold", "arrow", "circle", "panel", …).
/// </summary>
public class Image : Component
{
    public string Sprite = "panel";
    public Color Color = Color.White;
    public FillMethod Fill = FillMethod.None;

    /// <summary>Share shown, 0 to 1 (values outside are clamped when drawn).</summary>
    public float FillAmount = 1f;

    /// <summary>Optional material the image is drawn with (stencil settings for masks).</summary>
    public Material? Material;

    /// <summary>Writes the mask stencil instead of drawing (a mask area for inverted images).</summary>
    public bool IsMask;

    /// <summary>The material to draw with; an image that draws differently replaces it here.</summary>
    public virtual Material? GetMaterialForDrawing(Material? baseMaterial) => baseMaterial;
}
