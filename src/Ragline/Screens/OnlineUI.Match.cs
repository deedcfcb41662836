using System.Globalization;
using Ragline.Control;
using Ragline.Match;
using Ragline.Online;
using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Replays;
using Ragline.Stickman;

namespace Ragline.Screens;

/// <summary>
/// The match part of Versus → Online: once the host starts, every machine builds the match in a scene of its own
/// (<see cref="OnlineStage"/> draws it), this seat plays with either keyboard half or the first pad, and the
/// menu's widgets lie over the fight: each seat's ping, "waiting for NAME…", a banner when a seat goes to the
/// computer, and after the results Rematch or Leave. A rematch opens the lobby again at the same place.
/// </summary>
public sealed partial class OnlineUI
{
    public Node? matchPanel, afterPanel;
    public Label? lbWaiting, lbBanner;
    public Node? waitingChip, bannerChip;
    public Label[] matchPings = Array.Empty<Label>();
    public Button? quitButton;

    OnlinePeer? peer;
    UiSystem? matchUi;
    string? matchDir;
    Game? menuGame;
    bool shown, jumpLatched, matchOver;
    long lastTickAt, stalledAt;
    double bannerLeft;
    int[] computerSeen = Array.Empty<int>();
    /// <summary>A client's rematch knocks again until the host's new lobby is open (the caller's clock).</summary>
    double rejoinLeft, rejoinWait;
    bool rematchTick;
    string rejoinWhere = "";

    /// <summary>The online match running here (tests and scripts).</summary>
    public OnlineMatch? Match => peer?.Match;

    /// <summary>Ticks the match instead of the lobby once the host has started; false while there is none.</summary>
    bool TickMatch(double real)
    {
        if (peer == null)
        {
            if (Lobby?.Session == null || Lobby.Stage is not (LobbyStage.Starting or LobbyStage.Playing)) return false;
            if (!BeginMatch()) return true;
        }
        var input = Scene.Input;
        foreach (var k in VersusInput.KeyboardSeats) foreach (var key in k.Jump) jumpLatched |= input.KeyPressed(key);
        jumpLatched |= input.PadAvailable(0) && input.PadPressed(0, VersusInput.PadJump);
        // a machine that stood still longer than the host waits for anyone was dropped, whatever its transport then says
        long nowTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        if (lastTickAt != 0 && (nowTicks - lastTickAt) * 1000 / System.Diagnostics.Stopwatch.Frequency >= Platform.Net.LockstepSession.SilenceDropMs * 5 / 6) stalledAt = nowTicks;
        lastTickAt = nowTicks;
        try { peer!.Tick(); }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Error("online: the match could not go on: " + e.Message);
            EndMatch(new OnlineNotice("CONNECTION LOST", "The match could not go on on this machine: " + e.Message));
            return true;
        }
        var m = peer.Match;
        if (m != null && !shown)
        {
            shown = true;
            OnlineStage.Shown = (m.Scene, matchUi!);
            HideMenuLayers(true);
            ShowCard(matchPanel);
            computerSeen = Enumerable.Repeat(int.MaxValue, OnlineSetup.Seats).ToArray();
        }
        var session = peer.Session;
        if (!matchOver && (session.Phase == Platform.Net.SessionPhase.Ended || peer.Problem != null))
        {
            string? replay = KeepReplay();
            string why = peer.Problem ?? session.EndMessage ?? "";
            bool stalled = stalledAt != 0 && (nowTicks - stalledAt) < System.Diagnostics.Stopwatch.Frequency * 5;
            if (stalled && !session.IsHost && session.DesyncFrame < 0) why = "the host dropped you: " + Platform.Net.LockstepSession.SilentReason;
            var n = OnlineNotice.From(why, Lobby!.Where, replay);
            EndMatch(n);
            return true;
        }
        if (m != null) ShowOverFight(m, real);
        if (m != null && !matchOver && peer.Finished)
        {
            matchOver = true;
            KeepReplay();
            // stopped at the host's last frame before anyone won: the table as it stands
            if (m.Versus.phase != VersusMatch.Phase.Results) m.Versus.ui?.ShowResults(m.Versus);
            afterPanel?.SetActive(true);
        }
        return true;
    }

    bool BeginMatch()
    {
        var window = OnlineStage.Current;
        if (window == null)
        {
            var back = Lobby!.Hosting ? hostPanel : joinPanel;
            LeaveLobby();
            Notice(new OnlineNotice("NEEDS A WINDOW", "An online match from the menus is drawn in the game's window; a run without one can host with --headless --host."), back);
            return false;
        }
        menuGame = Game.instance;
        menuStoreDir = PersistenData.DataDirectory;
        matchDir = OnlineHost.MatchDir();
        matchOver = false; shown = false; lastTickAt = 0; stalledAt = 0;
        peer = new OnlinePeer(Lobby!.Session!, setup =>
        {
            var scene = new Scene(setup.Seed);
            matchUi = new UiSystem(scene, window.Measurer);
            var m = OnlineMatch.InWindow(setup, matchDir, scene, matchUi, window.Renderer, window.Atlas);
            m.StrayFrame = window.StrayFrame;
            return m;
        }) { Paced = true, MostFramesPerTick = 6, LocalIntent = _ => LocalIntent() };
        return true;
    }

    /// <summary>This seat's intent from either keyboard half or the first pad; a jump pressed between frames is kept for the next.</summary>
    Intent LocalIntent()
    {
        var input = Scene.Input;
        float x = 0; bool attack = false;
        foreach (var k in VersusInput.KeyboardSeats)
        {
            VersusInput.Read(input, k, out float kx, out _, out bool ka);
            x += kx; attack |= ka;
        }
        VersusInput.Read(input, 0, out float px, out _, out bool pa);
        x += px; attack |= pa;
        bool jump = jumpLatched;
        jumpLatched = false;
        return new Intent { Move = Intent.QuantiseMove(Math.Clamp(x, -1f, 1f)), JumpPressed = jump, Attack = attack };
    }

    void ShowOverFight(OnlineMatch m, double real)
    {
        var session = peer!.Session;
        int waiting = matchOver ? -1 : peer.WaitingFor;
        waitingChip?.SetActive(waiting >= 0);
        if (waiting >= 0 && lbWaiting != null) lbWaiting.Text = "waiting for " + SeatName(m, waiting) + "\u2026";
        for (int s = 0; s < OnlineSetup.Seats && s < computerSeen.Length; s++)
        {
            int from = session.ComputerFrom(s);
            if (!m.Setup.Played[s] || from == computerSeen[s]) continue;
            computerSeen[s] = from;
            if (lbBanner != null) lbBanner.Text = SeatName(m, s) + " dropped out: the computer plays their seat";
            bannerLeft = 4;
        }
        bannerLeft -= real;
        bannerChip?.SetActive(bannerLeft > 0 && !matchOver);
        bool inFight = !matchOver && m.Versus.phase != VersusMatch.Phase.Results;
        quitButton?.Node.SetActive(inFight);
        for (int s = 0; s < matchPings.Length; s++)
        {
            string text = "";
            if (inFight && m.Setup.Played[s] && session.ComputerFrom(s) == int.MaxValue)
            {
                if (s == session.LocalSeat) text = session.IsHost ? "host" : session.HostPingMs.ToString(CultureInfo.InvariantCulture) + " ms";
                else if (session.SeatPingMs(s) is int ms) text = ms.ToString(CultureInfo.InvariantCulture) + " ms";
                else if (s == 0 && !session.IsHost) text = "host";
            }
            matchPings[s].Text = text;
            matchPings[s].Node.SetActive(text.Length > 0);
        }
    }

    readonly List<Node> hiddenLayers = new();

    /// <summary>The menu's other widgets (the coin counter, the menu itself) stay out of the fight's picture, and come back after.</summary>
    void HideMenuLayers(bool hide)
    {
        if (!hide) { foreach (var n in hiddenLayers) if (!n.IsDestroyed) n.SetActive(true); hiddenLayers.Clear(); return; }
        var root = Node.Parent;
        if (root == null) return;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var n = root.GetChild(i);
            if (n == Node || n.Name == "SaveNotice" || !n.ActiveSelf) continue;
            n.SetActive(false);
            hiddenLayers.Add(n);
        }
    }

    static string SeatName(OnlineMatch m, int seat) => m.Setup.Names[seat] is { Length: > 0 } n ? n : m.Versus.rules.SeatName(seat);

    /// <summary>Writes the match's replay into the data folder's replays (beside local matches'); its path, or null.</summary>
    string? KeepReplay()
    {
        var m = peer?.Match;
        if (m == null || m.Record.Frames == 0) return null;
        var dir = menuStoreDir ?? Path.GetTempPath();
        return ReplayArchive.Write(m.Record.ToReplay(), dir);
    }

    /// <summary>The menu's data folder, read before the match's own store takes its place.</summary>
    string? menuStoreDir;

    /// <summary>Ends the match here: the menu's scene, store and game come back; a notice when it broke off.</summary>
    void EndMatch(OnlineNotice? notice)
    {
        OnlineStage.Shown = null;
        HideMenuLayers(false);
        peer?.Match?.Dispose();
        peer = null;
        matchUi = null;
        if (menuGame != null) Game.instance = menuGame;
        if (matchDir != null) { try { if (Directory.Exists(matchDir)) Directory.Delete(matchDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
        matchDir = null;
        afterPanel?.SetActive(false);
        matchPanel?.SetActive(false);
        if (notice == null) return;
        var back = Lobby?.Hosting == true ? hostPanel : joinPanel;
        LeaveLobby();
        Notice(notice, back);
    }

    /// <summary>After the results: stay for another match. The host opens its lobby again; a client knocks at it.</summary>
    public void Rematch()
    {
        var old = Lobby;
        if (old == null) return;
        bool hosting = old.Hosting;
        string where = old.Where;
        int port = old.Session?.LocalPort ?? OnlineAddress.DefaultPort;
        EndMatch(null);
        LeaveLobby();
        if (hosting)
        {
            Lobby = OnlineLobby.Host(StoredName(), port, old.PlayersNeeded, Math.Max(1, old.Rounds), (ulong)Environment.TickCount64 * 2654435761UL, beaconPort, bindAddress);
            EnterLobby(hostPanel);
        }
        else
        {
            rejoinWhere = where;
            rejoinLeft = 12;
            // pressing Rematch is this person's Ready for the next match
            rematchTick = true;
            Lobby = OnlineLobby.Join(StoredName(), where);
            EnterLobby(joinPanel);
        }
    }

    /// <summary>After the results, or from the pause: back to the Online choice.</summary>
    public void LeaveMatch()
    {
        EndMatch(null);
        LeaveLobby();
        ShowCard(choicePanel);
    }

    /// <summary>A client's rematch found the host still finishing the last match or not yet listening: knock again shortly.</summary>
    bool RetryRejoin(double real)
    {
        if (rematchTick && Lobby is { Hosting: false, Stage: LobbyStage.Waiting, Ticked: false } && Lobby.Session?.OwnRow >= 0) { Lobby.ToggleReady(); rematchTick = false; }
        if (rejoinLeft <= 0 || Lobby == null || Lobby.Hosting) return false;
        rejoinLeft -= real;
        if (Lobby.Failure is not { Title: "MATCH ALREADY ON" or "CAN'T REACH THE HOST" or "HOST LEFT" } || rejoinLeft <= 0) return false;
        if ((rejoinWait -= real) > 0) return true;
        rejoinWait = 0.5;
        Lobby.Dispose();
        Lobby = OnlineLobby.Join(StoredName(), rejoinWhere);
        return true;
    }
}
