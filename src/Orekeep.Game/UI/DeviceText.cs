using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;

namespace Orekeep.Game.UI;

/// <summary>A label that names the controls of the device the player used last: the keyboard and mouse, or a gamepad.</summary>
public sealed class DeviceText : Component
{
    public Label? label;

    /// <summary>The text for the keyboard and mouse.</summary>
    public string keys = "";

    /// <summary>The text for a gamepad.</summary>
    public string pad = "";

    protected override void Update()
    {
        if (label == null) return;
        var text = Input.PadLastUsed ? pad : keys;
        if (label.Text != text) label.Text = text;
    }
}
