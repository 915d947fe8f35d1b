using System.Numerics;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>
/// The first gamepad raylib reports, asked afresh at every poll, so a pad plugged in during play works at once and
/// one pulled out stops steering at once.
/// </summary>
internal sealed class RaylibPad : IPadSource
{
    // raylib keeps four gamepad slots.
    private const int Slots = 4;

    private static readonly (GamepadButton Button, PadButtons Press)[] Buttons =
    {
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.MiddleRight, PadButtons.Start), (GamepadButton.RightTrigger1, PadButtons.Shoulder),
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
    };

    public PadState Read()
    {
        for (var pad = 0; pad < Slots; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            var down = PadButtons.None;
            foreach (var (button, press) in Buttons)
                if (Raylib.IsGamepadButtonDown(pad, button)) down |= press;
            // raylib's stick y runs down; the joystick's up.
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            return new PadState(true, stick, down);
        }
        return default;
    }
}
