using Orekeep.Desktop.Window;

namespace Orekeep.Desktop.Tests;

public class WindowFitTests
{
    public static TheoryData<int[], int[], int[], int[]?> Windows => new()
    {
        // client, frame and work area as { left, top, right, bottom }; where the client goes, or null to stay
        // a 1280×720 window centred on a 1920×1080 screen above a taskbar
        { [320, 180, 1600, 900], [312, 149, 1608, 908], [0, 0, 1920, 1040], null },
        // on the second monitor
        { [2240, 180, 3520, 900], [2232, 149, 3528, 908], [1920, 0, 3840, 1040], null },
        // as large as the screen: its title bar was above the top and its bottom under the taskbar
        { [0, 0, 1920, 1080], [-8, -31, 1928, 1088], [0, 0, 1920, 1040], [8, 31, 1912, 1032] },
        // Wine without a window manager: a 1280×720 screen with no taskbar, the frame drawn by Wine
        { [0, 0, 1280, 705], [-4, -23, 1284, 709], [0, 0, 1280, 720], [4, 23, 1276, 716] },
        // small enough, but partly off the screen: moved back, centred, its size kept
        { [-50, -20, 950, 580], [-58, -51, 958, 588], [0, 0, 1920, 1040], [460, 231, 1460, 831] },
        // a screen smaller than the smallest window: the smallest window, its title bar on the screen
        { [0, 0, 1280, 720], [-8, -31, 1288, 728], [0, 0, 600, 320], [8, 31, 648, 391] },
        // a monitor that reports no work area: left alone
        { [0, 0, 1280, 720], [-8, -31, 1288, 728], [0, 0, 0, 0], null },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_whose_frame_leaves_the_work_area_is_brought_within_it(int[] client, int[] frame, int[] work, int[]? expected)
    {
        static PixelRect Rect(int[] r) => new(r[0], r[1], r[2], r[3]);

        var fitted = WindowFit.Fit(Rect(client), Rect(frame), Rect(work), 640, 360);

        Assert.Equal(expected == null ? null : Rect(expected), fitted);
        if (fitted is not { } f || work[2] - work[0] < 640) return;
        // the whole frame, title bar included, lies within the work area
        var insets = (Left: client[0] - frame[0], Top: client[1] - frame[1], Right: frame[2] - client[2], Bottom: frame[3] - client[3]);
        Assert.True(Rect(work).Contains(new PixelRect(f.Left - insets.Left, f.Top - insets.Top, f.Right + insets.Right, f.Bottom + insets.Bottom)));
    }
}
