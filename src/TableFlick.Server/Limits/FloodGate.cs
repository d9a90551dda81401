namespace TableFlick.Server.Limits;

/// <summary>What the gate makes of one message from a client.</summary>
public enum Admission { Pass, TooLarge, Flood }

/// <summary>
/// Counts one client's messages in whole seconds of the server's clock. A message over the size
/// limit is refused on its own; going over the rate in any second is a flood, after which the client
/// is to be disconnected (the gate stays shut, so nothing more from it is read meanwhile).
/// </summary>
public sealed class FloodGate
{
    private readonly int perSecond;
    private readonly int maxBytes;
    private long second = long.MinValue;
    private int inSecond;

    public FloodGate(int messagesPerSecond, int maxMessageBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(messagesPerSecond, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxMessageBytes, 1);
        perSecond = messagesPerSecond;
        maxBytes = maxMessageBytes;
    }

    public bool Flooded { get; private set; }

    public Admission Admit(double now, int bytes)
    {
        if (Flooded) return Admission.Flood;
        long s = (long)Math.Floor(now);
        if (s != second)
        {
            second = s;
            inSecond = 0;
        }
        if (++inSecond > perSecond)
        {
            Flooded = true;
            return Admission.Flood;
        }
        return bytes > maxBytes ? Admission.TooLarge : Admission.Pass;
    }
}
