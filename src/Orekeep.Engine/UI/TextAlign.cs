namespace Orekeep.Engine.UI;

/// <summary>Horizontal placement of a label's text.</summary>
public enum TextAlign
{
    Center,
    Left,
    Right,
}
