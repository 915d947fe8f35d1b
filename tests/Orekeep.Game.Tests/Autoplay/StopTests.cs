using Orekeep.Game.Autoplay;

namespace Orekeep.Game.Tests.Autoplay;

public sealed class StopTests
{
    [Fact]
    public void A_stopped_series_of_levels_plays_no_more()
    {
        using var stop = new CancellationTokenSource();
        stop.Cancel();
        Assert.Empty(HeadlessRunner.RunLevels([1, 2], new RunOptions { Stop = stop.Token }));
    }
}
