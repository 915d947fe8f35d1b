namespace Orekeep.Desktop.UI;

/// <summary>
/// The menus' line of hints, for the device the player used last: the keyboard's keys, or the gamepad's stick,
/// A, B and Start (the mouse needs none: pointing and clicking show themselves).
/// </summary>
public static class MenuHints
{
    /// <summary>The pause menu's hint: its main page, or its settings page.</summary>
    public static string Pause(bool settings, bool pad) => (settings, pad) switch
    {
        (false, false) => "\u2191\u2193 choose   Enter select   Tab speed   Esc resume",
        (false, true) => "Stick \u2191\u2193 choose   A select   RB speed   Start resume",
        (true, false) => "\u2191\u2193 choose   \u2190\u2192 change   Esc back",
        (true, true) => "Stick \u2191\u2193 choose   \u2190\u2192 change   B back",
    };

    /// <summary>The title menu's hint: its first page, or its levels page, whose levels may all be locked still.</summary>
    public static string Title(bool levels, bool anyLevel, bool pad)
    {
        if (!levels) return pad ? "Stick \u2191\u2193 choose   A select" : "\u2191\u2193 choose   Enter select";
        if (!anyLevel) return "Finish or skip the tutorial to open the levels   " + (pad ? "B back" : "Esc back");
        return pad ? "Stick choose   \u2190\u2192 column   A play   B back" : "\u2191\u2193 choose   \u2190\u2192 column   Enter play   Esc back";
    }
}
