using ReefBounce.Desktop;

namespace ReefBounce.Desktop.Tests;

public class FramePaceTests
{
    [Theory]
    [InlineData(false, 60, false, 60)] // at the monitor's rate
    [InlineData(false, 144, false, 144)]
    [InlineData(false, 0, false, 60)] // a monitor that does not say (Xvfb): 60
    [InlineData(false, 60, true, 10)] // paused: the still picture a few times a second, whatever the monitor
    [InlineData(false, 0, true, 10)]
    [InlineData(false, 240, true, 10)]
    [InlineData(true, 60, false, 0)] // a benchmark draws as fast as it goes
    [InlineData(true, 0, true, 0)]
    public void Frames_follow_the_monitor_and_slow_down_while_paused(bool bench, int refreshHz, bool paused, int expected)
    {
        Assert.Equal(expected, FramePace.Target(bench, refreshHz, paused));
    }
}
