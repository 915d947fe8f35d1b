namespace Orekeep.Engine.UI;

/// <summary>
/// The layers of the canvas, drawn in this order whatever order their rectangles were created in. Everything on the
/// world layer (what hangs over objects of the scene: health bars, price tags, pointers) is drawn before, so below,
/// everything on the screen layer (counters, tips, panels); the world's top layer, between the two, holds the few
/// world widgets that must stay readable over the others (the player's hero's own health bar).
/// </summary>
public enum CanvasLayer
{
    World,
    WorldTop,
    Screen,
}
