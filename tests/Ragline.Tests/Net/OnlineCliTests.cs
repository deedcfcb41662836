/*
 * Checks that online command-line flags either reach the run options or end in exit code 2, and
 * that a seat's 32-bit input word passes only when a player could have produced it. The flag tests
 * work on what Cli.Parse returns, and the input tests pair IntentWire's Encode, Decode and Valid.
 */
using Ragline.Hosting;
using Ragline.Online;

namespace Ragline.Tests.Net;

public sealed class OnlineCliTests
{
    [Theory]
    [InlineData(new[] { "--host" }, 7777, null)]
    [InlineData(new[] { "--host", "9000", "--seats", "3" }, 9000, null)]
    [InlineData(new[] { "--join", "127.0.0.1" }, null, "127.0.0.1")]
    [InlineData(new[] { "--join", "127.0.0.1:8123", "--name", "Ann" }, null, "127.0.0.1:8123")]
    public void Online_flags_reach_the_run_options(string[] args, int? host, string? join)
    {
        var o = Cli.Parse(args).Options!;
        Assert.Equal(host, o.Host);
        Assert.Equal(join, o.Join);
        Assert.True(o.Online);
        // An address without a port parses to the default port, so only the row ending in :8123
        // expects 8123.
        if (join != null) Assert.Equal(join.Contains(':') ? 8123 : OnlineAddress.DefaultPort, OnlineAddress.Parse(join)!.Value.port);
    }

    [Theory]
    [InlineData("--host", "0")]
    [InlineData("--host", "70000")]
    [InlineData("--join", "127.0.0.1:")]
    [InlineData("--join", "two words")]
    [InlineData("--host", "--join", "127.0.0.1")]
    [InlineData("--seats", "3")]
    [InlineData("--host", "--seats", "5")]
    [InlineData("--host", "--play-seat")]
    [InlineData("--headless", "--host", "--stray-frame", "5")]
    [InlineData("--bench", "net", "--loss", "1.5")]
    public void Bad_online_flags_exit_with_two(params string[] args)
    {
        // Console.Error belongs to the whole process, so the finally block restores it even when
        // the assertion throws.
        var err = Console.Error;
        Console.SetError(TextWriter.Null);
        try { Assert.Equal(2, Cli.Parse(args).ExitCode); }
        finally { Console.SetError(err); }
    }

    [Theory]
    [InlineData(0u, true)]
    [InlineData(0x3FFu, true)]
    [InlineData(0x80u, false)]     // an axis of -128: no key or pad gives it
    [InlineData(0x400u, false)]    // a bit no intent uses (a power-up, an aim)
    [InlineData(0xFFFFu, false)]
    public void Only_intents_a_seat_can_send_pass(uint value, bool valid) => Assert.Equal(valid, IntentWire.Valid(value));

    [Fact]
    public void An_intent_survives_the_wire()
    {
        // Move sits at -127, the lowest axis value allowed, since the byte 0x80 (-128) is refused
        // above.
        var i = new Ragline.Stickman.Intent { Move = -127, JumpPressed = true, Attack = true };
        Assert.Equal(i, IntentWire.Decode(IntentWire.Encode(i)));
        Assert.Equal(0u, IntentWire.Encode(Ragline.Stickman.Intent.None));
    }
}
