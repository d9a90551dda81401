/*
 * Checks what bounds a server's load: the gate that counts and measures a client's messages, and
 * the command line that sets such limits. FloodGate is given its time as a number, so the tests
 * step through seconds without waiting.
 */
using TableFlick.Server.Hosting;
using TableFlick.Server.Limits;

namespace TableFlick.Server.Tests;

public class LimitTests
{
    [Fact]
    public void TheRateIsCountedPerSecondAndAFloodShutsTheGate()
    {
        // Fifteen messages pass because no second holds more than five. Then five at 3.5 pass and
        // the sixth, at 3.6, is a flood. At 10 the rate has long fallen, yet the gate stays shut.
        var gate = new FloodGate(messagesPerSecond: 5, maxMessageBytes: 100);
        // five a second for three seconds is within the rate
        for (int s = 0; s < 3; s++)
            for (int i = 0; i < 5; i++)
                Assert.Equal(Admission.Pass, gate.Admit(s + i * 0.15, 10));
        Assert.False(gate.Flooded);

        for (int i = 0; i < 5; i++) Assert.Equal(Admission.Pass, gate.Admit(3.5, 10));
        Assert.Equal(Admission.Flood, gate.Admit(3.6, 10));
        Assert.True(gate.Flooded);
        // shut for good: the client is on its way out
        Assert.Equal(Admission.Flood, gate.Admit(10, 10));
    }

    [Theory]
    [InlineData(100, Admission.Pass)]
    [InlineData(101, Admission.TooLarge)]
    [InlineData(70_000, Admission.TooLarge)]
    public void AMessageOverTheSizeIsRefusedOnItsOwn(int bytes, Admission admission)
    {
        // The limit itself is allowed: 100 bytes pass and 101 do not. The one-byte message
        // afterwards shows that an oversized one does not shut the gate.
        var gate = new FloodGate(5, 100);
        Assert.Equal(admission, gate.Admit(0, bytes));
        Assert.Equal(Admission.Pass, gate.Admit(0, 1));
        Assert.False(gate.Flooded);
    }

    /// <summary>
    /// Each row gives the arguments, whether they are accepted, and a part of the error text.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true, "")]
    [InlineData(new[] { "--port", "7000", "--max-rooms", "10", "--messages-per-second", "4", "--max-message-bytes", "512" }, true, "")]
    [InlineData(new[] { "--redis", "127.0.0.1:6390", "--address", "[::1]:7000", "--db", "/tmp/x.db", "--status" }, true, "")]
    [InlineData(new[] { "--port" }, false, "--port needs a value")]
    [InlineData(new[] { "--port", "0" }, false, "--port 0: expected a port")]
    [InlineData(new[] { "--port", "70000" }, false, "expected a port")]
    [InlineData(new[] { "--port", "-5" }, false, "expected a port")]
    [InlineData(new[] { "--max-rooms", "lots" }, false, "--max-rooms lots")]
    [InlineData(new[] { "--redis", "localhost" }, false, "expected host:port")]
    [InlineData(new[] { "--redis", "a b:1" }, false, "expected host:port")]
    [InlineData(new[] { "--address", "::1:80" }, false, "expected host:port")]
    [InlineData(new[] { "--max-message-bytes", "8" }, false, "a size from 64")]
    [InlineData(new[] { "--frobnicate", "1" }, false, "unknown option --frobnicate")]
    [InlineData(new[] { "--drain", "0" }, true, "")]
    [InlineData(new[] { "--drain", "-1" }, false, "--drain -1: expected seconds")]
    [InlineData(new[] { "--tables", "4" }, true, "")]
    [InlineData(new[] { "--tables", "0" }, false, "--tables 0: expected a count from 1 to 64")]
    [InlineData(new[] { "--tables", "65" }, false, "--tables 65: expected a count")]
    public void TheCommandLineIsChecked(string[] args, bool ok, string error)
    {
        Assert.Equal(ok, ServerOptions.TryParse(args, out var options, out string said));
        // Accepted rows expect an empty text, which any string contains, so for them this line
        // checks nothing.
        Assert.Contains(error, said, StringComparison.Ordinal);
        // Picks out the long --port row; another accepted row that starts with --port and has more
        // than two arguments would need these same values.
        if (ok && args.Length > 2 && args[0] == "--port")
        {
            Assert.Equal(7000, options.Port);
            Assert.Equal(10, options.MaxRooms);
            Assert.Equal(4, options.MessagesPerSecond);
            Assert.Equal(512, options.MaxMessageBytes);
            // No --address is given in that row, so the advertised address is made from the port.
            Assert.Equal("127.0.0.1:7000", options.Advertised);
        }
    }
}
