namespace TableFlick.EngineTests;

/// <summary>
/// Connecting to a display that hangs up on new connections for a moment (an X server starting over
/// after its last client left): asked again a bounded number of times, said in one line when it took
/// more than one attempt, and no display at all once every attempt was refused.
/// </summary>
public class DisplayProbeTests
{
    [Theory]
    // refusals before the display takes a connection, whether one was made, the lines said
    [InlineData(0, true, 0)]
    [InlineData(1, true, 1)]
    [InlineData(DisplayProbe.Attempts - 1, true, 1)]
    [InlineData(DisplayProbe.Attempts, false, 0)]
    [InlineData(int.MaxValue, false, 0)]
    public void ARefusedConnectionIsAskedAgainABoundedNumberOfTimes(int refusals, bool connects, int lines)
    {
        Log.Clear();
        int asked = 0, waits = 0;
        var display = DisplayProbe.Connect(() => ++asked > refusals ? new IntPtr(42) : IntPtr.Zero, _ => waits++);

        Assert.Equal(connects ? new IntPtr(42) : IntPtr.Zero, display);
        Assert.Equal(connects ? refusals + 1 : DisplayProbe.Attempts, asked);
        // A wait between attempts, none after the last one.
        Assert.Equal(asked - 1, waits);
        Assert.Equal(lines, Log.Count("Window: the display refused"));
    }

    /// <summary>The held connection is closed once, however often the hold is let go.</summary>
    [Fact]
    public void AHeldDisplayIsClosedOnce()
    {
        int closed = 0;
        var hold = new DisplayHold(new IntPtr(7), d => { Assert.Equal(new IntPtr(7), d); closed++; });
        hold.Dispose();
        hold.Dispose();
        Assert.Equal(1, closed);
        DisplayHold.Nothing.Dispose();
    }
}
