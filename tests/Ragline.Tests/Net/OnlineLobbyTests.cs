/*
 * Runs host and client lobbies in one process over loopback and checks what each person sees: seat
 * rows, pings, ready ticks, the right to start, and the notice shown on failure. A lobby moves on
 * only when ticked, so Until ticks every lobby it is given in turn on the test's thread until a
 * condition holds. Tests wait for one state to arrive before acting on it, because a change on one
 * side needs further ticks on both to reach the other. The last tests need no connection: they
 * turn session end messages into notices and check the list of recent addresses.
 */
using System.Diagnostics;
using System.Net;
using Ragline.Online;
using Ragline.Platform.Net;
using Ragline.Platform.Store;
using Ragline.Replays;

namespace Ragline.Tests.Net;

/// <summary>The lobbies behind the online cards, on the loopback, and the notice each failure gives a person.</summary>
public sealed class OnlineLobbyTests
{
    /// <summary>
    /// The 3 is the number of rounds, which the first test reads back from the start message on the
    /// client. Passing an identity lets a test pose as a host of another version.
    /// </summary>
    static OnlineLobby Host(int needed = 2, NetIdentity? id = null) =>
        OnlineLobby.Host("Ana", PeerProcess.FreePort(), needed, 3, 99, beaconPort: null, bind: IPAddress.Loopback, identity: id);

    /// <summary>
    /// Needs a lobby that opened, since the port is read from its session.
    /// </summary>
    static string At(OnlineLobby host) => "127.0.0.1:" + host.Session!.LocalPort;

    /// <summary>Ticks every lobby with the real time that passes until the condition holds (bounded).</summary>
    static bool Until(Func<bool> done, params OnlineLobby[] lobbies)
    {
        // Each lobby gets the seconds since the previous pass, so lobby deadlines run in real
        // time. The condition is tested after the ticks, so at least one pass happens. Leave no
        // lobby of the exchange out of the list, or its side stands still and the wait runs to the
        // 15 second bound.
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < 15)
        {
            double now = clock.Elapsed.TotalSeconds;
            foreach (var l in lobbies) l.Tick(now - last);
            last = now;
            if (done()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [Fact]
    public void A_joined_lobby_shows_both_people_and_the_computer_seats_and_the_host_may_start_once_all_are_measured()
    {
        using var host = Host();
        using var bo = OnlineLobby.Join("Bo", At(host));
        Assert.True(Until(() => bo.Stage == LobbyStage.Waiting, host, bo));
        bo.ToggleReady();
        Assert.True(Until(() => host.CanStart && bo.Seats().Count(s => s.Person) == 2, host, bo), "the host saw Bo, measured Bo's round trip and Bo's tick");
        var seen = host.Seats();
        Assert.Equal(new[] { "HOST", "PLAYER", "COMPUTER", "COMPUTER" }, seen.Select(s => s.Kind));
        Assert.Equal(new[] { "Ana", "Bo" }, seen.Take(2).Select(s => s.Name));
        Assert.NotNull(seen[1].PingMs);
        var theirs = bo.Seats();
        Assert.Equal(new[] { "HOST", "YOU", "COMPUTER", "COMPUTER" }, theirs.Select(s => s.Kind));
        Assert.True(theirs[1].Mine);
        Assert.False(bo.CanStart);   // only the host starts
        Assert.NotNull(host.StartMatch());
        Assert.True(Until(() => bo.Stage == LobbyStage.Starting, host, bo), "the start reached the client");
        Assert.Equal(3, OnlineSetup.From(bo.Session!.Start!)!.Rounds);
        // Both sides must agree on the input delay once the start has arrived.
        Assert.Equal(host.InputDelayFrames, bo.InputDelayFrames);
    }

    [Fact]
    public void Every_client_sees_the_others_pings_in_their_rows_and_none_on_the_hosts_or_the_computers()
    {
        using var host = Host(needed: 3);
        using var bo = OnlineLobby.Join("Bo", At(host));
        using var cy = OnlineLobby.Join("Cy", At(host));
        // Bo looks at row 2 for Cy and Cy at row 1 for Bo. Both joined only the host's address, so
        // each ping has to reach the other client by way of the host.
        Assert.True(Until(() => bo.Seats()[2].PingMs != null && cy.Seats()[1].PingMs != null, host, bo, cy), "each saw the other's ping");
        foreach (var seen in new[] { bo.Seats(), cy.Seats() })
        {
            Assert.Equal(new[] { "Ana", "Bo", "Cy" }, seen.Take(3).Select(s => s.Name));
            Assert.Null(seen[0].PingMs);
            Assert.Null(seen[3].PingMs);
        }
    }

    [Fact]
    public void The_host_starts_only_once_every_person_ticked_ready_and_a_tick_taken_back_stops_it_again()
    {
        using var host = Host(needed: 3);
        using var bo = OnlineLobby.Join("Bo", At(host));
        using var cy = OnlineLobby.Join("Cy", At(host));
        Assert.True(Until(() => host.Seats().Count(s => s.Person) == 3 && host.WaitingForTicks, host, bo, cy));
        Assert.False(host.CanStart);
        // StartMatch itself returns null while CanStart is false, so a caller cannot skip the
        // check.
        Assert.Null(host.StartMatch());
        // the host's own row is ready by playing; nobody else is yet
        Assert.Equal(new[] { true, false, false }, host.Seats().Take(3).Select(s => s.Ready));
        bo.ToggleReady();
        // Waits for both the host and Cy, since Bo's tick reaches them at different moments.
        Assert.True(Until(() => cy.Seats()[1].Ready && host.Seats()[1].Ready, host, bo, cy), "Bo's tick reached the host and Cy");
        Assert.False(host.CanStart);
        cy.ToggleReady();
        Assert.True(Until(() => host.CanStart, host, bo, cy));
        bo.ToggleReady();
        Assert.True(Until(() => !host.Seats()[1].Ready && !cy.Seats()[1].Ready, host, bo, cy), "Bo took the tick back");
        Assert.False(host.CanStart);
        // Bo's withdrawal leaves Cy's tick standing.
        Assert.True(cy.Seats()[2].Ready);
    }

    [Fact]
    public void The_host_may_not_start_before_the_people_it_asked_for_are_in()
    {
        using var host = Host(needed: 3);
        using var bo = OnlineLobby.Join("Bo", At(host));
        Assert.True(Until(() => host.Seats().Count(s => s.Person) == 2 && host.Session!.LobbyPeers.All(p => p.Ready), host, bo));
        Assert.False(host.CanStart);
        Assert.Null(host.StartMatch());
        // Three people were asked for and two are in, so the third seat reads OPEN. With two asked
        // for, the same row reads COMPUTER.
        Assert.Equal("OPEN", host.Seats()[2].Kind);
    }

    [Fact]
    public void A_lobby_whose_people_are_all_in_refuses_one_more_as_full()
    {
        using var host = Host(needed: 2);
        using var bo = OnlineLobby.Join("Bo", At(host));
        // Bo must be seated before Cy tries, otherwise Cy could take the last place and Bo be the
        // one refused.
        Assert.True(Until(() => bo.Stage == LobbyStage.Waiting, host, bo));
        using var cy = OnlineLobby.Join("Cy", At(host));
        Assert.True(Until(() => cy.Failure != null, host, bo, cy));
        Assert.Equal("LOBBY FULL", cy.Failure!.Title);
        Assert.Equal(LobbyStage.Waiting, bo.Stage);
    }

    [Fact]
    public void A_host_of_another_version_is_named_in_the_notice()
    {
        // Key and build match the client's game, so the version alone causes the refusal.
        using var host = Host(id: new NetIdentity(NetIdentity.GameKey, "9.9.9", Replay.GameBuild, "Ana"));
        using var bo = OnlineLobby.Join("Bo", At(host));
        Assert.True(Until(() => bo.Failure != null, host, bo));
        Assert.Equal("WRONG VERSION", bo.Failure!.Title);
        Assert.Contains("The host runs version 9.9.9", bo.Failure.Body);
        Assert.Contains(Replay.GameVersion, bo.Failure.Body);
    }

    [Fact]
    public void Nobody_answering_gives_up_after_five_seconds_of_the_lobby_clock()
    {
        // a port nobody listens on, and a clock the test runs: the deadline is the lobby's, not the transport's
        using var bo = OnlineLobby.Join("Bo", "127.0.0.1:" + PeerProcess.FreePort());
        // Tick takes the seconds as an argument, so the test reaches 4.5 s and then 5.5 s without
        // waiting.
        bo.Tick(OnlineLobby.ReachSeconds - 0.5);
        // The transport may already have reported the host unreachable, which passes. A failure
        // with any other title does not.
        Assert.Null(bo.Failure is { Title: "CAN'T REACH THE HOST" } ? null : bo.Failure);
        bo.Tick(1.0);
        Assert.Equal("CAN'T REACH THE HOST", bo.Failure!.Title);
        Assert.Contains("within 5 s", bo.Failure.Body);
    }

    [Theory]
    [InlineData("nonsense:port", "NOT AN ADDRESS")]
    [InlineData("", "NOT AN ADDRESS")]
    [InlineData("no-such-host.invalid", "CAN'T REACH THE HOST")]
    public void An_address_that_cannot_be_tried_fails_at_once(string address, string title)
    {
        using var bo = OnlineLobby.Join("Bo", address);
        // No Tick comes first: Join itself must set the failure. The .invalid ending is reserved
        // and never resolves to a host.
        Assert.Equal(title, bo.Failure?.Title);
    }

    [Fact]
    public void A_port_already_in_use_cannot_open_a_second_lobby()
    {
        using var first = Host();
        using var second = OnlineLobby.Host("Bo", first.Session!.LocalPort, 2, 3, 1, beaconPort: null, bind: IPAddress.Loopback);
        // The second lobby reports the taken port as a Failure on the returned object, not as an
        // exception.
        Assert.Equal("CAN'T OPEN THE LOBBY", second.Failure?.Title);
    }

    // the session's own end messages, as each failure writes them, and the card a person reads
    [Theory]
    [InlineData("the host refused to let you in: the host runs game version 0.2.0, you run 0.1.0", "WRONG VERSION", "The host runs version 0.2.0; you run 0.1.0")]
    [InlineData("the host refused to let you in: the host runs another build of version 0.1.0 (a, yours is b): code or content differ", "WRONG VERSION", "another build")]
    [InlineData("the host refused to let you in: the connection key differs", "WRONG VERSION", "connection key")]
    [InlineData("the host refused to let you in: the match is full", "LOBBY FULL", "Every seat")]
    [InlineData("the host refused to let you in: the match has already begun", "MATCH ALREADY ON", "already begun")]
    [InlineData("no host answered at 10.0.0.9:7777 (ConnectionFailed)", "CAN'T REACH THE HOST", "within 5 s")]
    [InlineData("the host dropped you: " + LockstepSession.SilentReason, "DROPPED AS UNRESPONSIVE", "quiet for 3 s")]
    [InlineData("the match went out of step at frame 360: Bo's game (seat 2) differs from the host's", "OUT OF STEP", "at frame 360")]
    [InlineData("the host left the match", "HOST LEFT", "left the match")]
    [InlineData("something new went wrong", "CONNECTION LOST", "Something new went wrong.")]
    public void Every_end_of_a_session_has_a_notice_that_says_what_happened(string message, string title, string says)
    {
        var replay = Path.Combine(Path.GetTempPath(), "replays", "match-1.rglr");
        // A message that matches no known ending falls back to CONNECTION LOST and is shown as a
        // sentence, with a capital and a full stop.
        var n = OnlineNotice.From(message, "10.0.0.9:7777", replays: replay);
        Assert.Equal(title, n.Title);
        // For the two titles that mention the replay, the body's last two lines are joined and the
        // text after the last space must be the whole path.
        Assert.Contains(says, n.Body);
        // the replay's folder and file, each whole (a card shows them a line each)
        if (title is "OUT OF STEP" or "HOST LEFT") Assert.Equal(replay, string.Concat(n.Body.Split('\n')[^2..]).Split(' ')[^1]);
        else Assert.DoesNotContain("match-1", n.Body);
    }

    [Fact]
    public void The_last_five_addresses_are_kept_newest_first_without_repeats_or_junk()
    {
        using var store = PreferencesStore.OpenInMemory();
        foreach (var a in new[] { "10.0.0.1", "10.0.0.2:7000", "10.0.0.3", "10.0.0.1", "host.lan", "10.0.0.4", "10.0.0.5" })
            RecentAddresses.Remember(store, a);
        Assert.Equal(new[] { "10.0.0.5", "10.0.0.4", "host.lan", "10.0.0.1", "10.0.0.3" }, RecentAddresses.Load(store));
        // a damaged line in the store gives back only what the join card could try
        store.SetString(Ragline.Progress.StoredKeys.OnlineRecent.Name, "10.0.0.9 bad:port:: 10.0.0.9 ok.lan:80");
        Assert.Equal(new[] { "10.0.0.9", "ok.lan:80" }, RecentAddresses.Load(store));
    }
}
