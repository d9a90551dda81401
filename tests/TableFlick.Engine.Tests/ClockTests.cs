using TableFlick.Engine;

namespace TableFlick.Engine.Tests;

public class ClockTests
{
    [Fact]
    public void PausedFramesAdvanceNoScaledTime()
    {
        using var host = new HeadlessHost();
        host.Step(60);
        float before = Clock.time;
        Clock.timeScale = 0f;
        host.Step(30);
        Assert.Equal(before, Clock.time);
        Clock.timeScale = 1f;
        host.Step(1);
        Assert.True(Clock.time > before);
    }
}
