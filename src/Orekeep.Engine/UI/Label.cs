/*
 * Holds the text, size, colour and alignment of a canvas label as plain fields without logic.
 */
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;

namespace Orekeep.Engine.UI;

/// <summary>Text drawn over its rectangle.</summary>
public sealed class Label : Component
{
    public string Text = "";
    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
}
