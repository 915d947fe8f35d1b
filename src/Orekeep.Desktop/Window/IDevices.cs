using System.Numerics;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>The keyboard and mouse as one poll leaves them: raylib in the window, a script in tests.</summary>
internal interface IDevices
{
    /// <summary>The next key in the queue of keys pressed since the poll before, or <see cref="KeyboardKey.Null"/>.</summary>
    KeyboardKey NextPressedKey();

    bool IsKeyDown(KeyboardKey key);

    /// <summary>The key is held and the system repeated it at this poll.</summary>
    bool IsKeyRepeated(KeyboardKey key);

    /// <summary>The mouse in raylib pixels (top-left origin, y down).</summary>
    Vector2 Mouse { get; }

    bool MouseDown { get; }

    /// <summary>
    /// The window manager asked the window to close (its close button, Alt+F4) at this poll. raylib clears the flag
    /// at the next poll, so only a look after every poll sees it.
    /// </summary>
    bool CloseAsked { get; }
}
