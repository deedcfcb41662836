using System.Diagnostics;
using Ragline.Hosting;
using Ragline.Platform.Net;
using Ragline.Replays;

namespace Ragline.Online;

/// <summary>
/// --dev --bench lan: a lobby's beacon and a Join card's finder in this one process, on whatever network it is
/// given (tests run it inside a network namespace of their own, never on the machine's own interfaces), timing
/// how long the finder takes to list the lobby. One JSON line: heardMs (-1: not within the bound), name, freeSeats.
/// </summary>
public static class LanCheck
{
    public const int BoundMs = 5000;

    public static int Run(RunOptions o, TextWriter stdout)
    {
        if (!o.Dev) throw new StartupException("--bench lan needs --dev (it broadcasts on the network it runs in)", 2);
        int port = o.Host ?? LanDiscovery.DefaultPort;
        using var beacon = new LanBeacon(() => new LanAdvert("Ana", OnlineAddress.DefaultPort, 1, 3, Replay.GameVersion), port);
        using var finder = new LanFinder(Replay.GameVersion, port);
        var clock = Stopwatch.StartNew();
        LanHost? heard = null;
        while (clock.ElapsedMilliseconds < BoundMs && heard == null)
        {
            beacon.Poll();
            finder.Poll();
            heard = finder.Hosts.FirstOrDefault();
            Thread.Sleep(5);
        }
        new JsonLine().Add("heardMs", heard != null ? clock.ElapsedMilliseconds : -1).Add("name", heard?.Name ?? "").Add("freeSeats", heard?.FreeSeats ?? 0)
            .Add("beacon", beacon.Listening).WriteTo(stdout);
        return heard != null ? 0 : 1;
    }
}
