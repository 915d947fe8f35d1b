using Orekeep.Desktop.Runs;

namespace Orekeep.Desktop.Tests;

public class StopSignalsTests
{
    // timeout(1) sends its signal to the program and then to the program's process group, a moment apart: that
    // echo must not kill a run that is already closing down, while a real second ask still does.
    [Theory]
    [InlineData(2, 2, 1, true)]
    [InlineData(15, 15, 200, true)]
    [InlineData(2, 2, 400, false)]
    [InlineData(2, 15, 1, false)]
    [InlineData(15, 1, 1, false)]
    public void The_same_signal_at_once_is_an_echo_of_the_first(int first, int again, int afterMs, bool echo)
    {
        Assert.Equal(echo, StopSignals.IsEcho(first, again, TimeSpan.FromMilliseconds(afterMs)));
    }
}
