/*
 * Steps the online lobby in real time and repaints its cards from the current state. Update drives
 * it: TickMatch goes first and a true result ends the frame's work, otherwise the lobby is ticked
 * before its failure or its seats are shown, and the host search is polled while the Join card is
 * up. The Show methods only copy state into a fixed set of rows, so they can run again at any
 * time. LanHostList puts a LanFinder behind the IHostList interface.
 */
using System.Globalization;
using Ragline.Online;
using Ragline.Platform;
using Ragline.Platform.Net;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

public sealed partial class OnlineUI
{
    float sinceList;

    protected override void Update(float dt)
    {
        // the network runs on real time: a paused or slowed game clock must not hold a lobby back
        double real = Clock.UnscaledDeltaTime;
        if (TickMatch(real)) return;
        if (Lobby != null)
        {
            Lobby.Tick(real);
            // A true result skips both branches below, so for that frame no failure notice appears
            // and the card keeps its last contents.
            if (RetryRejoin(real)) { }
            else if (Lobby.Failure is { } f && lobbyPanel is { ActiveInHierarchy: true })
            {
                // The card to return to depends on Lobby.Hosting, so it is picked before
                // LeaveLobby runs.
                var back = Lobby.Hosting ? hostPanel : joinPanel;
                LeaveLobby();
                Notice(f, back);
            }
            else if (lobbyPanel is { ActiveInHierarchy: true }) ShowLobby();
        }
        // Hiding the Join card stops the polling but does not end the search; that also takes
        // having no lobby and this UI not being shown.
        if (joinPanel is { ActiveInHierarchy: true } && finder != null)
        {
            finder.Poll();
            // Answers are polled every frame, but the rows are rewritten about four times a
            // second: at 60 frames a second, roughly every 15th frame.
            if ((sinceList += (float)real) >= 0.25f) { sinceList = 0; ShowFound(); }
        }
        else if (finder != null && joinPanel is { ActiveInHierarchy: false } && Lobby == null && !IsShown) StopFinding();
    }

    void ShowRecent()
    {
        lbRecentEmpty?.Node.SetActive(recent.Count == 0);
        for (int i = 0; i < recentButtons.Length; i++)
        {
            // Entries past the last button are not shown, and buttons past the last entry are
            // hidden.
            bool on = i < recent.Count;
            recentButtons[i].Node.SetActive(on);
            if (on) recentButtons[i].Text = recent[i];
        }
    }

    void ShowFound()
    {
        // Keeps the list the rows are labelled from, so button i stands for lanShown[i] until the
        // next refresh.
        lanShown = finder?.Hosts ?? Array.Empty<LanHost>();
        for (int i = 0; i < lanButtons.Length; i++)
        {
            bool on = i < lanShown.Count;
            lanButtons[i].Node.SetActive(on);
            if (!on) continue;
            var h = lanShown[i];
            int free = h.FreeSeats;
            lanButtons[i].Text = $"{h.Name}   {free} of {h.Seats} seats free   {h.Address}:{h.Port}";
            // A full host stays listed, but its button can't be pressed.
            lanButtons[i].Interactable = free > 0;
        }
        lbLanEmpty?.Node.SetActive(lanShown.Count == 0);
    }

    /// <summary>The hosts the Join card lists now (tests).</summary>
    public IReadOnlyList<LanHost> Found => lanShown;

    void ShowLobby()
    {
        var lobby = Lobby;
        if (lobby == null) return;
        bool reaching = lobby.Stage == LobbyStage.Reaching;
        // Until the host answers, blank seats stand in; their empty Kind hides the chip and leaves
        // the ready mark empty.
        var seats = reaching ? Enumerable.Range(0, OnlineSetup.Seats).Select(i => new LobbySeat(i, "", "", null, false, false, false)).ToList() : lobby.Seats();
        for (int i = 0; i < rowNames.Length; i++)
        {
            // Rows beyond the seat list are shown as computer players.
            var s = i < seats.Count ? seats[i] : new LobbySeat(i, "Computer", "COMPUTER", null, true, false, false);
            rowNames[i].Text = Markers[i % Markers.Length] + "  " + s.Name;
            rowNames[i].Color = s.Person ? Palette.Lighter(i < seatColours.Length ? seatColours[i] : Palette.Text, 0.2f) : Palette.Muted;
            rowKinds[i].Text = s.Kind;
            rowChips[i].Node.SetActive(s.Kind.Length > 0);
            rowChips[i].Color = s.Kind switch { "HOST" => Palette.FlareLip, "YOU" => Palette.Slate, "PLAYER" => Palette.Slate, "OPEN" => Palette.DisabledFill, _ => Color.FromHex("2E7D6B") };
            // A dash marks a person other than the host with no ping yet; other seats without one
            // stay blank.
            rowPings[i].Text = s.PingMs is int ms ? ms.ToString(CultureInfo.InvariantCulture) + " ms" : s.Person && s.Kind != "HOST" ? "\u2014" : "";
            rowReady[i].Text = s.Kind is "OPEN" or "" ? "" : s.Ready ? "\u2713" : "\u2026";
            rowReady[i].Color = s.Ready ? Palette.Good : Palette.Muted;
        }
        int people = seats.Count(s => s.Person);
        if (lbLobbyTitle != null) lbLobbyTitle.Text = lobby.Hosting ? "YOUR LOBBY" : "LOBBY";
        if (lbLobbyWhere != null) lbLobbyWhere.Text = lobby.Hosting ? $"Open on {lobby.Where}  \u2022  friends join your address and this port" : reaching ? $"Knocking at {lobby.Where}" : $"Joined {lobby.Where}";
        int delay = lobby.InputDelayFrames;
        // Frames count as 1/60 s and the division drops the fraction: 3 frames give 50 ms, 4 give
        // 66 ms.
        if (lbLobbyDelay != null) lbLobbyDelay.Text = reaching ? "" : $"Input delay {delay} frames ({delay * 1000 / 60} ms)" + (lobby.Stage == LobbyStage.Waiting ? ", from the slowest round trip" : "");
        // The first matching arm wins, so order matters: the host's arms run from missing players
        // to missing ticks to CanStart, and the later Waiting arms are reached only by guests.
        if (lbLobbyStatus != null) lbLobbyStatus.Text = lobby.Stage switch
        {
            LobbyStage.Reaching => $"Reaching {lobby.Where}\u2026 {Math.Max(0, OnlineLobby.ReachSeconds - lobby.Age):0} s",
            LobbyStage.Waiting when lobby.Hosting && people < lobby.PlayersNeeded => $"Waiting for players: {people} of {lobby.PlayersNeeded} here",
            LobbyStage.Waiting when lobby.Hosting && lobby.WaitingForTicks => "Waiting for everyone to tick Ready",
            LobbyStage.Waiting when lobby.Hosting && !lobby.CanStart => "Measuring everyone's connection\u2026",
            LobbyStage.Waiting when lobby.Hosting => "Everyone is ready: start when you like",
            LobbyStage.Waiting when !lobby.Ticked => "Press Ready when you are set",
            LobbyStage.Waiting => "Ready: waiting for the host to start",
            LobbyStage.Starting => "The match is starting\u2026",
            LobbyStage.Playing => "The match is on",
            _ => "",
        };
        if (btStart != null)
        {
            btStart.Node.SetActive(lobby.Hosting);
            btStart.Interactable = lobby.CanStart;
        }
        if (btReady != null)
        {
            btReady.Node.SetActive(!lobby.Hosting && lobby.Stage == LobbyStage.Waiting);
            btReady.Text = lobby.Ticked ? "NOT READY" : "READY";
        }
    }
}

/// <summary>The local network's hosts, from broadcast answers.</summary>
public sealed class LanHostList(string version) : IHostList
{
    readonly LanFinder finder = new(version);
    public void Poll() => finder.Poll();
    public IReadOnlyList<LanHost> Hosts => finder.Hosts;
    public void Dispose() => finder.Dispose();
}
