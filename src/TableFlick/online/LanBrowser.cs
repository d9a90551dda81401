using System.Net;

namespace TableFlick.Online;

/// <summary>
/// The live list of matches waiting on the local network: asks every second (on the discovery
/// address of the settings) and keeps each host that answered within the last few seconds. A host
/// of another version is kept too, marked, so the list can show it greyed instead of a join that
/// would only be refused; the hosts that can be joined come first.
/// </summary>
public sealed class LanBrowser : IDisposable
{
    public const float AskEvery = 1f;
    /// <summary>A host not heard from for this long has stopped waiting (or gone).</summary>
    public const float ForgetAfter = 3.5f;
    public const int MostHosts = 16;

    /// <summary>One waiting host.</summary>
    public sealed class Entry
    {
        public string Name { get; init; } = "";
        public int Level { get; init; }
        public int Team { get; init; }
        public IPEndPoint Address { get; init; } = new(IPAddress.Loopback, 0);
        /// <summary>The host runs another version of the game: joining it would be refused.</summary>
        public bool OtherVersion { get; init; }
        public float Age { get; set; }
    }

    private readonly Link link;
    private readonly string build;
    private readonly List<Entry> hosts = new();
    private float askIn;

    public LanBrowser(LinkSettings settings)
    {
        build = settings.Build;
        link = new Link(settings);
        link.ReceivedUnconnected = OnAnswer;
        link.Start(0);
    }

    public IReadOnlyList<Entry> Hosts => hosts;

    /// <summary>The port answers come back to.</summary>
    public int Port => link.LocalPort;

    /// <summary>Reads answers, asks again when due and forgets the silent; once a frame.</summary>
    public void Tick(float realDelta)
    {
        link.Poll();
        for (int i = hosts.Count - 1; i >= 0; i--)
        {
            hosts[i].Age += realDelta;
            if (hosts[i].Age > ForgetAfter) hosts.RemoveAt(i);
        }
        askIn -= realDelta;
        if (askIn <= 0f)
        {
            askIn = AskEvery;
            link.Seek();
        }
    }

    private void OnAnswer(IPEndPoint from, IWire message)
    {
        if (message is not Advert a || a.Port is < 1 or > 65535) return;
        var at = new IPEndPoint(from.Address, a.Port);
        var name = PlayerName.Clean(a.Name);
        foreach (var h in hosts)
        {
            if (!h.Address.Equals(at)) continue;
            hosts.Remove(h);
            break;
        }
        if (hosts.Count >= MostHosts) return;
        bool other = a.Protocol != Wire.Protocol || a.Build != build;
        hosts.Add(new Entry { Name = name.Length > 0 ? name : "PLAYER", Level = Math.Clamp(a.Level, 0, 999), Team = Math.Max(0, a.Team), Address = at, OtherVersion = other });
        hosts.Sort(static (x, y) => x.OtherVersion != y.OtherVersion ? x.OtherVersion.CompareTo(y.OtherVersion) : string.CompareOrdinal(x.Name, y.Name));
    }

    public void Dispose() => link.Stop();
}
