using System.Numerics;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>The gamepad buttons the game uses, by their place on the pad (A/Cross is the lower face button).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1,
    B = 2,
    Start = 4,
    Up = 8,
    Down = 16,
    Left = 32,
    Right = 64,

    /// <summary>The right shoulder button (RB, R1): the game speed.</summary>
    Shoulder = 128,
}

/// <summary>A gamepad as one poll saw it: whether one is connected, its left stick (x right, y up) and the buttons held.</summary>
public readonly record struct PadState(bool Connected, Vector2 Stick, PadButtons Down);

/// <summary>Where the gamepad's state comes from: raylib in the window, a script in tests.</summary>
internal interface IPadSource
{
    PadState Read();
}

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
