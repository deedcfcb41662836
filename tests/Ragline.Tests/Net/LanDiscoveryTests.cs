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
