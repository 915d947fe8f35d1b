using Orekeep.Desktop.UI;

namespace Orekeep.Desktop.Window;

/// <summary>What a frame's presses leave for the window to do.</summary>
/// <param name="Menu">A command from the pause menu's model (resume, leave the settings page, the speed changed), or none.</param>
/// <param name="ToggleFullScreen">Switch between the window and full screen.</param>
internal readonly record struct WindowCommands(MenuCommand Menu, bool ToggleFullScreen);
