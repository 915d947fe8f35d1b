namespace Orekeep.Desktop.Window;

/// <summary>Where the gamepad's state comes from: raylib in the window, a script in tests.</summary>
internal interface IPadSource
{
    PadState Read();
}
