namespace Orekeep.Desktop.Window;

/// <summary>The keys of the window's own commands that went down this frame (the window reads them, the mapper gives them meaning).</summary>
[Flags]
public enum Presses
{
    None = 0,
    Escape = 1,
    Tab = 2,
    F11 = 4,
}
