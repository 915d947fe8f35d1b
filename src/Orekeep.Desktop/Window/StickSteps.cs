using System.Numerics;

namespace Orekeep.Desktop.Window;

/// <summary>
/// The stick as menu steps: pushing it past half way is one step that way; held there, it repeats after a pause,
/// as a held key does, and swung round to another way it steps that way at once. It rests again only near the
/// middle, so a stick wobbling about half way does not step twice.
/// </summary>
internal sealed class StickSteps
{
    public const float Push = 0.5f, Rest = 0.3f, FirstRepeat = 0.4f, Repeat = 0.12f;

    private Presses held;
    private float untilRepeat;

    public Presses Step(Vector2 stick, float seconds)
    {
        var length = stick.Length();
        if (length < Rest) held = Presses.None;
        if (length < Push) return Presses.None;
        var way = MathF.Abs(stick.Y) >= MathF.Abs(stick.X) ? stick.Y > 0 ? Presses.Up : Presses.Down : stick.X > 0 ? Presses.Right : Presses.Left;
        if (way != held)
        {
            held = way;
            untilRepeat = FirstRepeat;
            return way;
        }
        untilRepeat -= seconds;
        if (untilRepeat > 0) return Presses.None;
        untilRepeat = Math.Max(untilRepeat + Repeat, 0.01f);
        return held;
    }
}
