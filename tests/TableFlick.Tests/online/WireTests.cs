/*
 * Checks the online messages at three depths: as bytes in memory, as typed address text, and as
 * adverts sent over real loopback sockets. The message tests write, read and write again through
 * `Wire`, and compare table states by their checksum. The discovery tests run the answering end
 * and a `LanBrowser` on one thread, so each loop has to pump both by hand until the hosts appear
 * or ten seconds of real time run out. The answering end must be open before the browser is made,
 * because the browser is given the port that was opened.
 */
using System.Net;

namespace TableFlick.Tests;

/// <summary>The wire messages, the address a player types, and finding hosts on the local network.</summary>
public class WireTests
{
    /// <summary>
    /// `Hello` appears twice, once with a side and a seat token and once with a key, so both sets
    /// of fields make the round trip. The counting byte patterns give neighbouring bytes different
    /// values, so a shifted or reordered read shows.
    /// </summary>
    public static TheoryData<IWire> Messages => new()
    {
        new Hello { Protocol = Wire.Protocol, Build = "b", Side = new SideChoice { Name = "ANNA", Team = 3, Power = 7.5f }, SeatToken = 42 },
        new Refusal { Reason = RefusalReason.OtherVersion, Text = Wire.OtherVersionText },
        new Shot { Turn = 7, Side = 1, Disc = 4, X = -12.5f, Y = 3.25f, Phase = 0.01f },
        new TableState { Turn = 9, Side = 1, FirstGoals = 2, SecondGoals = 1, MatchLeft = 61.5f, Bodies = new float[66] },
        new MatchOver { FirstGoals = 1, SecondGoals = 3, Reason = EndReason.Stalling, Forfeited = 0 },
        new Advert { Protocol = Wire.Protocol, Name = "HOST", Level = 12, Team = 5, Port = 27515, Build = "b" },
        new Hello { Protocol = Wire.Protocol, Build = "b", Key = Enumerable.Range(0, 65).Select(i => (byte)i).ToArray() },
        new Challenge { Key = new byte[65], Nonce = Enumerable.Range(0, 32).Select(i => (byte)(i * 7)).ToArray() },
        new Proof { Sealed = Enumerable.Range(0, 220).Select(i => (byte)(255 - i)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_message_reads_back_as_written(IWire message)
    {
        var bytes = Wire.Write(message);
        var back = Wire.Read(bytes, out var fault);
        Assert.Null(fault);
        Assert.NotNull(back);
        Assert.Equal(message.GetType(), back.GetType());
        // Equality is judged on the bytes of a second write, which compares array contents as well
        // as plain fields.
        Assert.Equal(bytes, Wire.Write(back));
        // Cut anywhere short, a message is no message, never an exception.
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            var part = Wire.Read(bytes.AsSpan(0, cut), out var f);
            // A null result must come with a fault; a cut that still reads as a message must give
            // one that can be written again. The first cut, at 0, covers empty input.
            Assert.True(part is null ? f is not null : Wire.Write(part).Length > 0);
        }
    }

    [Fact]
    public void The_checksum_changes_with_any_body_the_score_or_the_turn_and_not_with_the_clocks()
    {
        // Builds a new state with its own `Bodies` array on each call, since the changes below
        // work in place and would otherwise pile up.
        TableState Make() => new() { Turn = 4, Side = 0, FirstGoals = 1, Bodies = Enumerable.Range(0, 66).Select(i => i * 0.5f).ToArray(), MatchLeft = 100 };
        uint baseSum = Wire.Checksum(Make());
        // The first change is the smallest a float can make: body value 17 is 8.5, and adding one
        // to its bits gives about 8.500001. Even that must alter the sum.
        var changes = new List<Action<TableState>>
        {
            s => s.Bodies[17] = BitConverter.UInt32BitsToSingle(BitConverter.SingleToUInt32Bits(s.Bodies[17]) + 1),
            s => s.FirstGoals++,
            s => s.Turn++,
            s => s.Side = 1,
            s => s.KickOff = true,
        };
        foreach (var change in changes)
        {
            var s = Make();
            change(s);
            Assert.NotEqual(baseSum, Wire.Checksum(s));
        }
        var clocks = Make();
        clocks.MatchLeft = 3;
        clocks.FirstClock = 0.5f;
        Assert.Equal(baseSum, Wire.Checksum(clocks));
    }

    /// <summary>
    /// With no port typed the default, 27515, is filled in; ports 0 and 70000 fall outside 1 to
    /// 65535 and give null. An IPv6 address needs its brackets to tell its own colons from the
    /// port's.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:4000", "127.0.0.1:4000")]
    [InlineData(" 127.0.0.1 ", "127.0.0.1:27515")]
    [InlineData("127.0.0.1:0", null)]
    [InlineData("127.0.0.1:70000", null)]
    [InlineData("127.0.0.1:abc", null)]
    [InlineData("[::1]:4000", "[::1]:4000")]
    [InlineData("[::1]", "[::1]:27515")]
    [InlineData("", null)]
    public void A_typed_address_reads_as_host_and_port(string typed, string? expected)
    {
        var at = Session.ParseAddress(typed, LinkSettings.DefaultPort);
        Assert.Equal(expected, at?.ToString());
    }

    [Fact]
    public void A_waiting_host_shows_in_the_list_of_the_local_network_and_leaves_it_when_it_stops()
    {
        using var host = new HeadlessHost();
        // Port 0 lets the system pick a free one, so the real number is known from `session.Port`
        // only after `Open`. The loopback broadcast address keeps the search on this machine.
        var settings = new LinkSettings { Port = 0, DiscoveryAddress = IPAddress.Parse("127.255.255.255") };
        using var session = new HostSession(settings, new SideChoice { Name = "ANNA", Level = 7, Team = 4 });
        Assert.True(session.Open());
        using var browser = new LanBrowser(new LinkSettings { Port = session.Port, DiscoveryAddress = IPAddress.Parse("127.255.255.255") });

        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (browser.Hosts.Count == 0 && watch.Elapsed.TotalSeconds < 10)
        {
            session.Tick(0f);
            browser.Tick(0.05f);
            Thread.Yield();
        }
        var found = Assert.Single(browser.Hosts);
        Assert.Equal(("ANNA", 7, 4, session.Port), (found.Name, found.Level, found.Team, found.Address.Port));

        // A host that stops answering is gone from the list within a few seconds of asking.
        session.Dispose();
        // A hundred ticks of 0.05 pass five seconds of the browser's own time without a real wait.
        for (int i = 0; i < 100; i++) browser.Tick(0.05f);
        Assert.Empty(browser.Hosts);
    }

    [Fact]
    public void Hosts_of_another_version_are_listed_as_such_after_the_hosts_that_can_be_joined()
    {
        using var clock = new HeadlessHost();
        var settings = new LinkSettings { Port = 0, DiscoveryAddress = IPAddress.Parse("127.255.255.255") };
        // Several hosts on one port cannot be: one link answers every question with all their adverts.
        var answers = new (string name, int protocol, string build, bool other)[]
        {
            ("ZED", Wire.Protocol, settings.Build, false),
            ("ANNA", Wire.Protocol, "an-older-build", true),
            ("BEA", Wire.Protocol - 1, settings.Build, true),
            ("CARL", Wire.Protocol, "", true),
            ("DORA", Wire.Protocol, settings.Build, false),
        };
        using var far = new Link(settings);
        Assert.True(far.Start(0));
        // Each question gets all five adverts from one link; their ports, 30000 to 30004, tell
        // them apart.
        far.ReceivedUnconnected = (from, m) =>
        {
            if (m is not Seek) return;
            for (int i = 0; i < answers.Length; i++)
                far.SendUnconnected(from, new Advert { Protocol = answers[i].protocol, Build = answers[i].build, Name = answers[i].name, Level = i, Port = 30000 + i });
        };
        using var browser = new LanBrowser(new LinkSettings { Port = far.LocalPort, DiscoveryAddress = IPAddress.Parse("127.255.255.255") });

        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (browser.Hosts.Count < answers.Length && watch.Elapsed.TotalSeconds < 10)
        {
            far.Poll();
            browser.Tick(0.05f);
            Thread.Yield();
        }
        // Joinable hosts come first, then the rest, each group by name. The adverts go out with
        // ZED first, so order of arrival would not pass. A host is joinable here only when
        // protocol and build both match; BEA fails on the first, ANNA and CARL on the second.
        Assert.Equal(new[] { ("DORA", false), ("ZED", false), ("ANNA", true), ("BEA", true), ("CARL", true) },
            browser.Hosts.Select(h => (h.Name, h.OtherVersion)).ToArray());
    }
}
