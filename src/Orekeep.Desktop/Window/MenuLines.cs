using System.Numerics;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>The pointer's hit test for every menu page drawn by the program: the pause menu, the title and its levels.</summary>
internal static class MenuLines
{
    /// <summary>
    /// The index of the line whose rectangle holds <paramref name="point"/> (raylib pixels; a rectangle holds its top
    /// and left edges but not its bottom and right ones, so two lines that touch never both hold a point), or −1.
    /// </summary>
    public static int At(IReadOnlyList<Rectangle> lines, Vector2 point)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var r = lines[i];
            if (point.X >= r.X && point.X < r.X + r.Width && point.Y >= r.Y && point.Y < r.Y + r.Height) return i;
        }
        return -1;
    }
}
