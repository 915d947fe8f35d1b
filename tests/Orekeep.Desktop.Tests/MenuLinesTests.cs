using System.Numerics;
using Orekeep.Desktop.Window;
using Raylib_cs;

namespace Orekeep.Desktop.Tests;

public class MenuLinesTests
{
    // Two lines that touch, a gap, and a third line.
    private static readonly Rectangle[] Lines = { new(20, 0, 100, 50), new(20, 50, 100, 50), new(20, 110, 100, 50) };

    [Theory]
    [InlineData(20, 0, 0)]
    [InlineData(119.9f, 49.9f, 0)]
    [InlineData(70, 50, 1)] // the edge two lines share is the lower one's
    [InlineData(120, 10, -1)] // a right edge is outside
    [InlineData(19.9f, 10, -1)]
    [InlineData(70, 105, -1)] // between two lines
    [InlineData(70, 110, 2)]
    [InlineData(70, 160, -1)]
    public void The_pointer_is_on_at_most_one_line(float x, float y, int line) =>
        Assert.Equal(line, MenuLines.At(Lines, new Vector2(x, y)));
}
