/*
 * Walks the online cards from the menu: hosting a lobby, joining one, picking a host from the
 * local list, and using the keys alone. Each test owns its fixture through a using declaration,
 * and Open leads to the choice card with the network held to the loopback. The host list is
 * replaced by FakeHosts through hostSource, while the lobbies talk over real sockets, so Until
 * lets real time pass between frames. The other side's lobby is no part of the scene and moves on
 * only when Until ticks it.
 */
using System.Diagnostics;
using System.Net;
using Ragline.Online;
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Platform.Net;
using Ragline.Screens;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Screens;

/// <summary>Taps keys one frame each, in order (a frame up between two taps).</summary>
sealed class KeyTaps : IInputSource
{
    readonly Queue<Key> keys = new();
    /// <summary>
    /// The key now held, or None. It has to be released before the next one goes down.
    /// </summary>
    Key down = Key.None;
    public bool QuitRequested => false;
    public void Tap(params Key[] k) { foreach (var x in k) keys.Enqueue(x); }
    public void Poll(InputState s)
    {
        // A release uses up the whole poll, so each key costs two. Without the pause, the same key
        // tapped twice would look like one long press.
        if (down != Key.None) { s.SetKey(down, false); down = Key.None; return; }
        if (keys.Count > 0) { down = keys.Dequeue(); s.SetKey(down, true); }
    }
}

/// <summary>A local network with the hosts a test puts on it.</summary>
sealed class FakeHosts(params LanHost[] hosts) : IHostList
{
    public int Polls;
    public bool Disposed;
    public void Poll() => Polls++;
    public IReadOnlyList<LanHost> Hosts => hosts;
    /// <summary>
    /// Recorded so that a test can tell whether the screen let go of the list it was given.
    /// </summary>
    public void Dispose() => Disposed = true;
}

/// <summary>Versus → Online as a person clicks and types through it, with a lobby on the loopback.</summary>
[Collection(PersistenDataCollection.Name)]
public sealed class OnlineCardsTests
{
    /// <summary>
    /// Expects a fixture already built. The address and beacon port are set before any card opens a
    /// lobby, so the hosted one takes these values.
    /// </summary>
    static OnlineUI Open(MenuFixture f)
    {
        f.Frames(3);
        f.Click("bt_versus");
        f.Click("bt_versus_online");
        var ui = f.Screen<OnlineUI>();
        ui.bindAddress = IPAddress.Loopback;
        ui.beaconPort = null;
        return ui;
    }

    /// <summary>Runs frames with the real time passing (the lobby's network is real) until the condition holds.</summary>
    static bool Until(MenuFixture f, Func<bool> done, params OnlineLobby[] others)
    {
        // The limit is in real seconds, since a simulated frame takes hardly any time and would
        // run out before the sockets had answered.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 15)
        {
            f.Frames(1);
            // The scene's frames drive only the lobby in the UI, so the other side must be ticked
            // here or it would not answer.
            foreach (var o in others) o.Tick(MenuFixture.Dt);
            if (done()) return true;
            // Gives the network a moment between frames and keeps the loop from spinning. On a
            // timeout the caller gets false and fails with its own message.
            Thread.Sleep(5);
        }
        return false;
    }

    [Fact]
    public void A_hosted_lobby_shows_who_joined_and_starts_only_when_everyone_is_measured()
    {
        using var f = new MenuFixture().Build();
        var ui = Open(f);
        f.Click("bt_online_host");
        // A port free at this moment keeps the test from clashing with whatever else is listening
        // on the machine.
        int port = PeerProcess.FreePort();
        ui.hostPort!.Set(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Two people for four seats: row 1 stays open until Bo comes in, and the last two rows go
        // to computers.
        f.Click("bt_online_need_2");
        f.Click("bt_online_open");
        Assert.True(ui.lobbyPanel!.ActiveInHierarchy);
        Assert.False(f.Ui.FindButton("bt_online_start")!.Interactable);
        Assert.Equal("OPEN", ui.rowKinds[1].Text);

        // Joins as a second player in the same process, over the loopback.
        using var bo = OnlineLobby.Join("Bo", "127.0.0.1:" + port);
        // in and measured is not enough: Bo has to tick Ready
        Assert.True(Until(f, () => ui.lbLobbyStatus!.Text.Contains("tick Ready"), bo), "the host waits for Bo's tick");
        Assert.False(f.Ui.FindButton("bt_online_start")!.Interactable);
        Assert.False(ui.btReady!.Node.ActiveInHierarchy);   // the host is ready by playing
        bo.ToggleReady();
        Assert.True(Until(f, () => f.Ui.FindButton("bt_online_start")!.Interactable, bo), "Start came on once Bo was in, measured and ready");
        Assert.Equal("\u2713", ui.rowReady[1].Text);
        Assert.EndsWith("Bo", ui.rowNames[1].Text);
        Assert.Equal(new[] { "HOST", "PLAYER", "COMPUTER", "COMPUTER" }, ui.rowKinds.Select(k => k.Text));
        Assert.EndsWith(" ms", ui.rowPings[1].Text);
        Assert.Contains("Input delay", ui.lbLobbyDelay!.Text);

        // a run without a window cannot draw the match: it says so instead of starting blind
        f.Click("bt_online_start");
        // Bo is still ticked while waiting, so his side stays alive during the start. The title is
        // empty until a notice is up.
        Assert.True(Until(f, () => ui.NoticeTitle.Length > 0, bo));
        Assert.Equal("NEEDS A WINDOW", ui.NoticeTitle);
        f.Click("bt_online_ok");
        Assert.True(ui.hostPanel!.ActiveInHierarchy);
    }

    [Fact]
    public void A_joined_person_ticks_ready_on_the_lobby_card_and_the_host_sees_it()
    {
        int port = PeerProcess.FreePort();
        // Here the roles are turned round: the host is a bare lobby and the UI is the one that
        // joins.
        using var host = OnlineLobby.Host("Ana", port, 2, 3, 99, beaconPort: null, bind: System.Net.IPAddress.Loopback);
        using var f = new MenuFixture().Build();
        var ui = Open(f);
        var net = new FakeHosts(new LanHost("127.0.0.1", port, "Ana", 1, 2, "0.1.0"));
        // Must be set before the join card opens, since that card gets its list from this source.
        ui.hostSource = () => net;
        f.Click("bt_online_join");
        f.Frames(20);
        f.Click("bt_online_lan_0");
        Assert.True(Until(f, () => ui.btReady!.Node.ActiveInHierarchy && ui.lbLobbyStatus!.Text.Contains("Press Ready"), host), "the joined card offers Ready");
        Assert.False(ui.btStart!.Node.ActiveInHierarchy);
        Assert.Equal("READY", ui.btReady!.Text);
        f.Click("bt_online_ready");
        // Asks both ends: CanStart shows that the tick reached the host, and row 1 that it shows
        // on the joined card.
        Assert.True(Until(f, () => host.CanStart && ui.rowReady[1].Text == "\u2713", host), "the host saw the tick and may start");
        Assert.Equal("NOT READY", ui.btReady.Text);
        Assert.Contains("waiting for the host", ui.lbLobbyStatus!.Text);
        // The same button works as a switch, so a second click withdraws the tick and the host may
        // no longer start.
        f.Click("bt_online_ready");
        Assert.True(Until(f, () => !host.CanStart, host), "the tick taken back");
    }

    [Fact]
    public void The_join_card_lists_the_hosts_the_network_answers_with_and_joins_the_one_clicked()
    {
        using var f = new MenuFixture().Build();
        var ui = Open(f);
        // The two numbers are seats taken and seats in all: Ana has 1 of 2 taken, so one is free,
        // while Cy has 2 of 2 and cannot be joined.
        var net = new FakeHosts(new LanHost("127.0.0.1", 9, "Ana", 1, 2, "0.1.0"), new LanHost("127.0.0.2", 7777, "Cy", 2, 2, "0.1.0"));
        ui.hostSource = () => net;
        f.Click("bt_online_join");
        f.Frames(20);
        Assert.True(net.Polls > 0);
        Assert.Equal(2, ui.Found.Count);
        var ana = f.Ui.FindButton("bt_online_lan_0")!;
        Assert.Contains("Ana", ana.Text);
        Assert.Contains("1 of 2 seats free", ana.Text);
        Assert.False(f.Ui.FindButton("bt_online_lan_1")!.Interactable);   // Cy's lobby is full
        Assert.Null(f.Ui.FindButton("bt_online_lan_2"));
        f.Click("bt_online_lan_0");
        // Only the address the lobby aims at is checked, right after the click, so no lobby has to
        // answer there.
        Assert.Equal("127.0.0.1:9", ui.Lobby?.Where);
        // Joining from the list also puts the address among the recent ones in the store.
        Assert.Equal(new[] { "127.0.0.1:9" }, RecentAddresses.Load(Ragline.Progress.PersistenData.Store));
        f.Click("bt_online_leave");
        f.Click("bt_online_join_back");
        f.Click("bt_online_close");
        Assert.True(net.Disposed);
    }

    [Fact]
    public void The_keys_type_an_address_and_walk_the_cards()
    {
        using var f = new MenuFixture().Build();
        var keys = new KeyTaps();
        f.Loop.InputSource = keys;
        var ui = Open(f);
        ui.hostSource = () => new FakeHosts();
        f.Click("bt_online_join");
        f.Click("tf_online_address");
        // Seven keys need fourteen polls, so twenty frames are enough. Q is taken as text and
        // Backspace removes it; had the field refused Q, Backspace would have eaten the 9 and left
        // "10.".
        keys.Tap(Key.One, Key.Zero, Key.Period, Key.Nine, Key.Q, Key.Backspace, Key.Enter);
        f.Frames(20);
        Assert.Equal("10.9", ui.joinAddress!.text);
        Assert.False(ui.joinAddress.typing);
        // Escape takes the card's way back; the arrows choose a button and Enter presses it
        keys.Tap(Key.Escape);
        f.Frames(4);
        Assert.True(ui.choicePanel!.ActiveInHierarchy);
        var nav = f.Screen<MenuNavigator>();
        // Where the focus starts is not fixed, so Down and Left are tried by turns for up to four
        // rounds, stopping once the host button has it. Three frames cover the press and release
        // of one key.
        for (int i = 0; i < 4 && nav.Focused?.Node.Name != "bt_online_host"; i++) { keys.Tap(Key.Down); f.Frames(3); if (nav.Focused?.Node.Name != "bt_online_host") { keys.Tap(Key.Left); f.Frames(3); } }
        Assert.Equal("bt_online_host", nav.Focused?.Node.Name);
        Assert.True(nav.Focused!.Focused);
        keys.Tap(Key.Enter);
        f.Frames(4);
        Assert.True(ui.hostPanel!.ActiveInHierarchy);
    }
}
