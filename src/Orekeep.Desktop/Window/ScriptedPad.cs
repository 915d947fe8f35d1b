namespace Orekeep.Desktop.Window;

/// <summary>The window's gamepad played from a <see cref="PadScript"/>, by the window's frame.</summary>
internal sealed class ScriptedPad(PadScript script, Func<int> frame) : IPadSource
{
    public PadState Read() => script.At(frame());
}
