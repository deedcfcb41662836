using System.Globalization;
using Ragline.Match;
using Ragline.Online;
using Ragline.Platform;
using Ragline.Platform.Net;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>
/// Versus → Online: the choice between hosting and joining, the Host card (port, rounds, people needed, your
/// name), the Join card (an address, the last five joined, the hosts the local network answers with), the lobby
/// with its seats, and one notice card for every way online play can fail. The lobby itself is an
/// <see cref="OnlineLobby"/>; this only shows it and passes the clicks on.
/// </summary>
public sealed partial class OnlineUI : GameUI
{
    public VersusUI? versus;
    public Node? choicePanel, hostPanel, joinPanel, lobbyPanel, noticePanel;

    // host
    public TextField? hostPort, hostName, joinAddress, joinName;
    public Button[] needButtons = Array.Empty<Button>();
    public Label? lbHostRounds;
    public int needed = 2;

    // join
    public Button[] recentButtons = Array.Empty<Button>();
    public Button[] lanButtons = Array.Empty<Button>();
    public Label? lbLanEmpty, lbRecentEmpty;

    // lobby
    public Label? lbLobbyTitle, lbLobbyWhere, lbLobbyStatus, lbLobbyDelay;
    public Label[] rowNames = Array.Empty<Label>(), rowKinds = Array.Empty<Label>(), rowPings = Array.Empty<Label>(), rowReady = Array.Empty<Label>();
    public Panel[] rowChips = Array.Empty<Panel>();
    public Button? btStart;
    /// <summary>A joined person's Ready tick, where the host has Start.</summary>
    public Button? btReady;

    // notice
    public Label? lbNoticeTitle, lbNoticeBody;

    public Color[] seatColours = Array.Empty<Color>();

    /// <summary>Where the local network's hosts come from (a finder on the real network; tests give their own).</summary>
    public Func<IHostList>? hostSource;
    /// <summary>Where a hosted lobby listens and whether the local network hears of it (tests: the loopback, no beacon).</summary>
    public System.Net.IPAddress? bindAddress;
    public int? beaconPort = LanDiscovery.DefaultPort;

    public OnlineLobby? Lobby { get; private set; }
    IHostList? finder;
    Node? afterNotice;
    IReadOnlyList<string> recent = Array.Empty<string>();
    IReadOnlyList<LanHost> lanShown = Array.Empty<LanHost>();

    /// <summary>The notice showing now ("" when none), for tests and scripts.</summary>
    public string NoticeTitle => noticePanel is { ActiveInHierarchy: true } ? lbNoticeTitle?.Text ?? "" : "";

    public static readonly string[] Markers = { "\u25BC", "\u25CF", "\u25A0", "\u25B2" };

    Node?[] Cards => new[] { choicePanel, hostPanel, joinPanel, lobbyPanel, noticePanel, matchPanel };

    void ShowCard(Node? card)
    {
        Show();
        foreach (var c in Cards) c?.SetActive(c == card);
        var tween = card?.GetChild(0)?.GetComponent<TweenScale>();
        if (tween != null) { tween.ResetToBeginning(); tween.PlayForward(); }
    }

    /// <summary>From the versus setup: the choice between hosting and joining.</summary>
    public void Open()
    {
        versus?.setupPanel?.SetActive(false);
        ShowCard(choicePanel);
    }

    public void BackToVersus()
    {
        LeaveLobby();
        StopFinding();
        Hide();
        foreach (var c in Cards) c?.SetActive(false);
        versus?.ShowSetup();
    }

    public void OpenHost()
    {
        hostName?.Set(StoredName());
        if (hostPort != null && hostPort.text.Length == 0) hostPort.Set(OnlineAddress.DefaultPort.ToString(CultureInfo.InvariantCulture));
        ChooseNeeded(needed);
        ShowCard(hostPanel);
    }

    public void OpenJoin()
    {
        joinName?.Set(StoredName());
        recent = RecentAddresses.Load(PersistenData.Store);
        if (joinAddress != null && joinAddress.text.Length == 0 && recent.Count > 0) joinAddress.Set(recent[0]);
        ShowRecent();
        finder ??= hostSource?.Invoke();
        ShowCard(joinPanel);
    }

    public void ChooseNeeded(int n)
    {
        needed = Math.Clamp(n, 2, OnlineSetup.Seats);
        for (int i = 0; i < needButtons.Length; i++) needButtons[i].Style = i + 2 == needed ? ButtonStyle.Flare : ButtonStyle.Slate;
        if (lbHostRounds != null) { int r = VersusRules.Load().Rounds; lbHostRounds.Text = "First to " + r.ToString(CultureInfo.InvariantCulture) + (r == 1 ? " round win" : " round wins"); }
    }

    /// <summary>Changes the stored rounds a match is played to, as the options do.</summary>
    public void StepRounds(int by)
    {
        int r = Math.Clamp(VersusRules.Load().Rounds + by, 1, 9);
        PersistenData.SetInt(StoredKeys.VersusRounds.Name, r);
        ChooseNeeded(needed);
    }

    static string StoredName() => PersistenData.Store.GetString(StoredKeys.OnlineName.Name, "") is { Length: > 0 } n ? n : "Player";

    void KeepName(TextField? field)
    {
        var n = NetIdentity.CleanName(field?.text ?? "");
        if (n.Length > 0) PersistenData.Store.SetString(StoredKeys.OnlineName.Name, n);
    }

    public void OpenLobbyAsHost()
    {
        KeepName(hostName);
        var port = OnlineAddress.Port(hostPort?.text ?? "");
        if (port == null) { Notice(new OnlineNotice("NOT A PORT", "A port is a number from 1 to 65535; 7777 unless you need another."), hostPanel); return; }
        LeaveLobby();
        Lobby = OnlineLobby.Host(StoredName(), port.Value, needed, VersusRules.Load().Rounds, (ulong)Environment.TickCount64 * 2654435761UL, beaconPort, bindAddress);
        EnterLobby(hostPanel);
    }

    public void JoinTyped() => JoinAddress(joinAddress?.text ?? "");

    public void JoinRecent(int i) { if (i < recent.Count) JoinAddress(recent[i]); }

    public void JoinFound(int i) { if (i < lanShown.Count) JoinAddress(lanShown[i].Address + ":" + lanShown[i].Port.ToString(CultureInfo.InvariantCulture)); }

    public void JoinAddress(string address)
    {
        KeepName(joinName);
        LeaveLobby();
        joinAddress?.Set(address);
        Lobby = OnlineLobby.Join(StoredName(), address);
        if (Lobby.Failure == null) recent = RecentAddresses.Remember(PersistenData.Store, address);
        EnterLobby(joinPanel);
    }

    void EnterLobby(Node? from)
    {
        afterNotice = from;
        if (Lobby?.Failure is { } f) { Notice(f, from); return; }
        ShowCard(lobbyPanel);
        ShowLobby();
    }

    public void Notice(OnlineNotice n, Node? backTo)
    {
        if (lbNoticeTitle != null) lbNoticeTitle.Text = n.Title;
        if (lbNoticeBody != null) lbNoticeBody.Text = n.Body;
        afterNotice = backTo;
        Log.Info($"online: notice '{n.Title}': {n.Body}");
        ShowCard(noticePanel);
    }

    public void CloseNotice()
    {
        if (afterNotice == joinPanel) OpenJoin();
        else if (afterNotice == hostPanel) OpenHost();
        else ShowCard(choicePanel);
    }

    public void StartMatch()
    {
        if (Lobby?.StartMatch() != null) Log.Info("online: the host starts the match");
        ShowLobby();
    }

    public void ToggleReady()
    {
        Lobby?.ToggleReady();
        ShowLobby();
    }

    public void Leave()
    {
        var back = Lobby is { Hosting: true } ? hostPanel : joinPanel;
        LeaveLobby();
        if (back == joinPanel) OpenJoin(); else OpenHost();
    }

    void LeaveLobby()
    {
        rematchTick = false;
        if (peer != null) EndMatch(null);
        Lobby?.Dispose();
        Lobby = null;
    }

    void StopFinding()
    {
        finder?.Dispose();
        finder = null;
    }

    protected override void OnDestroy()
    {
        LeaveLobby();
        StopFinding();
    }
}

/// <summary>The hosts the Join card lists: the local network's answers, or a test's own.</summary>
public interface IHostList : IDisposable
{
    void Poll();
    IReadOnlyList<LanHost> Hosts { get; }
}
