using System.Numerics;

namespace Orekeep.Desktop.Window;

/// <summary>A gamepad as one poll saw it: whether one is connected, its left stick (x right, y up) and the buttons held.</summary>
public readonly record struct PadState(bool Connected, Vector2 Stick, PadButtons Down);
