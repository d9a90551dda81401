/*
 * Checks that frames stepped at a TimeScale of 0 leave Clock.Time exactly where it was, and that 1
 * moves it again.
 */
namespace TableFlick.EngineTests;

public class ClockTests
{
    [Fact]
    public void PausedFramesAdvanceNoScaledTime()
    {
        using var host = new HeadlessHost();
        host.Step(60);
        float before = Clock.Time;
        Clock.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(before, Clock.Time);
        Clock.TimeScale = 1f;
        host.Step(1);
        Assert.True(Clock.Time > before);
    }
}
