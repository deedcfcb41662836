using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Ragline.Platform.Net;

/// <summary>A host heard on the local network: where to join it and what its lobby looks like.</summary>
public sealed record LanHost(string Address, int Port, string Name, int People, int Seats, string Version)
{
    public int FreeSeats => Math.Max(0, Seats - People);
}

/// <summary>What a lobby tells the network about itself when asked (read each time a question arrives).</summary>
public sealed record LanAdvert(string Name, int Port, int People, int Seats, string Version);

/// <summary>
/// Hosts on the local network, found by broadcast: a finder asks "who hosts?" on the discovery port twice a
/// second, every beacon (a host's lobby) answers the asker directly with its name, game port and seats. Both
/// ends check every datagram's shape and size; anything else is ignored. Nothing here connects to anyone.
/// </summary>
public static class LanDiscovery
{
    /// <summary>The port beacons listen on (one beacon per machine; a second host on it stays unlisted).</summary>
    public const int DefaultPort = 7778;
    const uint Ask = 0x4B534152, Tell = 0x4C4C4554;   // "RASK", "TELL"
    internal const int MaxDatagram = 256;

    internal static byte[] Question(string version)
    {
        var w = new WireWriter(stackalloc byte[MaxDatagram]);
        w.U32(Ask); w.U16(NetIdentity.Protocol); w.Str(version, NetIdentity.MaxField);
        return w.Written.ToArray();
    }

    internal static bool ReadQuestion(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        return data.Length <= MaxDatagram && r.U32(out var m) && m == Ask && r.U16(out _) && r.Str(out _, NetIdentity.MaxField) && r.AtEnd;
    }

    internal static byte[] Answer(LanAdvert a)
    {
        var w = new WireWriter(stackalloc byte[MaxDatagram]);
        w.U32(Tell); w.U16(NetIdentity.Protocol); w.U16((ushort)a.Port); w.U8((byte)a.People); w.U8((byte)a.Seats);
        w.Str(a.Name, NetIdentity.MaxName * 4); w.Str(a.Version, NetIdentity.MaxField);
        return w.Written.ToArray();
    }

    /// <summary>A beacon's answer read back (null when it is not one, or impossible).</summary>
    public static LanHost? ReadAnswer(string from, ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxDatagram) return null;
        var r = new WireReader(data);
        if (!r.U32(out var m) || m != Tell || !r.U16(out var protocol) || protocol != NetIdentity.Protocol) return null;
        if (!r.U16(out var port) || port == 0 || !r.U8(out var people) || !r.U8(out var seats) || seats is < 2 or > LockstepStart.MaxSeats || people > seats) return null;
        if (!r.Str(out var name, NetIdentity.MaxName * 4) || !r.Str(out var version, NetIdentity.MaxField) || !r.AtEnd) return null;
        return new LanHost(from, port, NetIdentity.CleanName(name), people, seats, NetIdentity.CleanName(version));
    }
}

/// <summary>A lobby's answer to finders on the local network; it only ever replies to a question it was sent.</summary>
public sealed class LanBeacon : IDisposable
{
    readonly NetManager manager;
    readonly EventBasedNetListener listener = new();
    readonly Func<LanAdvert> advert;

    /// <summary>Listens on the discovery port; false (and a log line) when the port is taken, and then it answers nobody.</summary>
    public bool Listening { get; }

    public LanBeacon(Func<LanAdvert> advert, int port = LanDiscovery.DefaultPort, IPAddress? bind = null)
    {
        this.advert = advert;
        manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, BroadcastReceiveEnabled = true, IPv6Enabled = false };
        listener.ConnectionRequestEvent += r => r.RejectForce();
        listener.NetworkReceiveUnconnectedEvent += (from, reader, kind) =>
        {
            if (!LanDiscovery.ReadQuestion(reader.GetRemainingBytesSpan())) return;
            manager.SendUnconnectedMessage(LanDiscovery.Answer(this.advert()), from);
        };
        Listening = manager.Start(bind ?? IPAddress.Any, IPAddress.IPv6Any, port);
        if (!Listening) Log.Warn($"online: the local network cannot see this lobby (port {port} is taken)");
    }

    public void Poll() => manager.PollEvents();

    public void Dispose() => manager.Stop(false);
}

/// <summary>Asks the local network for hosts and keeps those heard in the last few seconds.</summary>
public sealed class LanFinder : IDisposable
{
    /// <summary>A question goes out this often; a host unheard for <see cref="ForgetMs"/> leaves the list.</summary>
    public const int AskEveryMs = 500, ForgetMs = 3000, QuietAskMs = 5000;

    readonly NetManager manager;
    readonly EventBasedNetListener listener = new();
    readonly int port;
    readonly byte[] question;
    readonly Dictionary<(string, int), (LanHost host, long heard)> heard = new();
    long lastAskMs = -AskEveryMs * 1000L;
    bool unreachable;

    static long NowMs => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency;

    public LanFinder(string version, int port = LanDiscovery.DefaultPort)
    {
        this.port = port;
        question = LanDiscovery.Question(version);
        LibraryLog.Use();
        manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
        listener.ConnectionRequestEvent += r => r.RejectForce();
        listener.NetworkReceiveUnconnectedEvent += (from, reader, kind) =>
        {
            if (heard.Count >= 64) return;
            var h = LanDiscovery.ReadAnswer(from.Address.ToString(), reader.GetRemainingBytesSpan());
            if (h != null) heard[(h.Address, h.Port)] = (h, NowMs);
        };
        if (!manager.Start()) Log.Warn("online: cannot open a socket to look for hosts on the local network");
    }

    /// <summary>Reads answers and asks again when due (rarely while there is no network to ask on).</summary>
    public void Poll()
    {
        manager.PollEvents();
        long now = NowMs;
        if (now - lastAskMs >= (unreachable ? QuietAskMs : AskEveryMs))
        {
            lastAskMs = now;
            bool sent = manager.SendBroadcast(question, port);
            if (!sent && !unreachable) Log.Info("online: no local network to look for hosts on; asking again every few seconds");
            unreachable = !sent;
        }
        foreach (var key in heard.Where(kv => now - kv.Value.heard > ForgetMs).Select(kv => kv.Key).ToList()) heard.Remove(key);
    }

    /// <summary>The hosts heard lately, by name.</summary>
    public IReadOnlyList<LanHost> Hosts => heard.Values.Select(v => v.host).OrderBy(h => h.Name, StringComparer.Ordinal).ThenBy(h => h.Address, StringComparer.Ordinal).ToList();

    public void Dispose() => manager.Stop(false);
}

/// <summary>The transport's own messages go to the game's log, never to standard output (where result lines go).</summary>
sealed class LibraryLog : INetLogger
{
    static readonly LibraryLog Instance = new();

    public static void Use() { if (NetDebug.Logger == null) NetDebug.Logger = Instance; }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string text;
        try { text = args.Length > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args) : str; }
        catch (FormatException) { text = str; }
        // the first line says what happened; a stack trace adds nothing a player or a log reader needs
        int nl = text.IndexOf('\n');
        if (nl >= 0) text = text[..nl].TrimEnd();
        if (level == NetLogLevel.Error) Log.Warn("network: " + text); else Log.Info("network: " + text);
    }
}
