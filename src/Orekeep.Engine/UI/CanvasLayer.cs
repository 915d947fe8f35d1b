namespace Orekeep.Engine.UI;

/// <summary>
/// The two layers of the canvas. Everything on the world layer (what hangs over objects of the scene: health bars,
/// price tags, pointers) is drawn before, so below, everything on the screen layer (counters, tips, panels),
/// whatever order the two were created in.
/// </summary>
public enum CanvasLayer
{
    World,
    Screen,
}
