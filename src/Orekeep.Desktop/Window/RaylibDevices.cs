/*
 * Forwards each query straight to raylib and keeps no state, so answers change only when raylib
 * polls.
 */
using System.Numerics;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>raylib's keyboard and mouse as its last poll left them.</summary>
internal sealed class RaylibDevices : IDevices
{
    /// <summary>
    /// Each call takes one key off raylib's queue; 0 means it is empty.
    /// </summary>
    public KeyboardKey NextPressedKey() => (KeyboardKey)Raylib.GetKeyPressed();

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool IsKeyRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);

    public Vector2 Mouse => Raylib.GetMousePosition();

    public bool MouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    /// <summary>
    /// Raylib's exit key sets this too, not just the close button.
    /// </summary>
    public bool CloseAsked => Raylib.WindowShouldClose();
}
