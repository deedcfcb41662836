using Ragline.Platform.Net;

namespace Ragline.Tests.Net;

/// <summary>
/// The datagrams of LAN discovery, read back without any network (broadcasts are never sent from a test on this
/// machine's interfaces): what a beacon answers, and that anything else is ignored.
/// </summary>
public sealed class LanDiscoveryTests
{
    [Fact]
    public void A_beacons_answer_reads_back_as_the_host_it_describes()
    {
        var data = LanDiscovery.Answer(new LanAdvert("Ana's lobby", 7777, 1, 3, "0.1.0"));
        var h = LanDiscovery.ReadAnswer("10.1.2.3", data);
        Assert.Equal(new LanHost("10.1.2.3", 7777, "Ana's lobby", 1, 3, "0.1.0"), h);
        Assert.Equal(2, h!.FreeSeats);
        Assert.True(LanDiscovery.ReadQuestion(LanDiscovery.Question("0.1.0")));
    }

    [Theory]
    [InlineData(0)]      // empty
    [InlineData(1)]      // cut short
    [InlineData(2)]      // a question where an answer belongs
    [InlineData(3)]      // more people than seats
    [InlineData(4)]      // trailing bytes
    [InlineData(5)]      // port 0
    public void Anything_but_a_well_formed_answer_is_ignored(int kind)
    {
        var good = LanDiscovery.Answer(new LanAdvert("Ana", 7777, 1, 2, "0.1.0"));
        byte[] data = kind switch
        {
            0 => Array.Empty<byte>(),
            1 => good[..(good.Length - 3)],
            2 => LanDiscovery.Question("0.1.0"),
            3 => LanDiscovery.Answer(new LanAdvert("Ana", 7777, 3, 2, "0.1.0")),
            4 => good.Concat(new byte[] { 0 }).ToArray(),
            _ => LanDiscovery.Answer(new LanAdvert("Ana", 0, 1, 2, "0.1.0")),
        };
        Assert.Null(LanDiscovery.ReadAnswer("10.1.2.3", data));
        Assert.False(LanDiscovery.ReadQuestion(data) && kind != 2);
    }
}

/// <summary>
/// A beacon and a finder really broadcasting, inside a network namespace this test makes (a pair of virtual
/// interfaces and nothing else): the lobby is listed within 2 s with its name and free seats. Where the machine
/// gives no namespaces to an unprivileged user the test has nothing to run in and says so.
/// </summary>
public sealed class LanDiscoveryNamespaceTests
{
    const string Network =
        "ip link set lo up && ip link add v0 type veth peer name v1 && ip addr add 10.77.0.1/24 dev v0 && ip addr add 10.77.0.2/24 dev v1 " +
        "&& ip link set v0 up && ip link set v1 up && ip route add default dev v0";

    static (int code, string output) InNamespace(string command)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-rn", "sh", "-c", command }) psi.ArgumentList.Add(a);
        try
        {
            using var p = System.Diagnostics.Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000)) { p.Kill(true); return (-1, "timed out"); }
            return (p.ExitCode, output.Result + errors.Result);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-2, e.Message); }
    }

    [Fact]
    public void A_lobby_on_the_local_network_is_listed_within_two_seconds()
    {
        var (probe, why) = InNamespace(Network + " && true");
        if (probe != 0) { Console.WriteLine($"no private network namespace here ({why.Trim()}); nothing to broadcast in"); return; }
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        string game = typeof(Ragline.Online.LanCheck).Assembly.Location;
        var (code, output) = InNamespace($"{Network} && exec '{dotnet}' '{game}' --dev --bench lan");
        Assert.True(code == 0, output);
        var line = System.Text.Json.Nodes.JsonNode.Parse(output.Split('\n').First(l => l.StartsWith('{')))!;
        Assert.InRange((long)line["heardMs"]!, 0, 2000);
        Assert.Equal("Ana", (string)line["name"]!);
        Assert.Equal(2, (int)line["freeSeats"]!);
    }
}
