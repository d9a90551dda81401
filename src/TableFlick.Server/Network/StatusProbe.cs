/*
 * Repeats a status question to one server, blocking the caller, until an answer arrives or time
 * runs out; null also means the link did not start.
 */
using System.Diagnostics;
using System.Net;
using TableFlick.Online;

namespace TableFlick.Server.Network;

/// <summary>Asks a server how it stands, with one unconnected message and a bounded wait.</summary>
public static class StatusProbe
{
    public static StatusNews? Ask(IPEndPoint server, TimeSpan within)
    {
        using var link = new Link(new LinkSettings());
        StatusNews? news = null;
        // Keeps the first StatusNews; any other message casts to null and the wait goes on.
        link.ReceivedUnconnected = (from, m) => news ??= m as StatusNews;
        if (!link.Start(0)) return null;
        var watch = Stopwatch.StartNew();
        // Zero sends the first ask at once; one sent at 3 ms puts the next at about 503 ms.
        var nextAsk = TimeSpan.Zero;
        while (news is null && watch.Elapsed < within)
        {
            if (watch.Elapsed >= nextAsk)
            {
                link.SendUnconnected(server, new StatusAsk { Protocol = Wire.Protocol });
                nextAsk = watch.Elapsed + TimeSpan.FromMilliseconds(500);
            }
            link.Poll();
            Thread.Sleep(5);
        }
        return news;
    }
}
