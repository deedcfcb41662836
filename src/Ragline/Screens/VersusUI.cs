using System.Globalization;
using Ragline.Control;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Ui;

namespace Ragline.Screens;

/// <summary>
/// The versus screens: the setup card (how many people, who plays with what), the HUD of a match (each
/// seat's name, health and round wins, the big centre message), the pause card and the results with one
/// row per seat (rounds, kills, damage, head shots).
/// </summary>
public sealed class VersusUI : GameUI
{
    public VersusMatch? match;
    /// <summary>Versus → Online, opened from the setup card.</summary>
    public OnlineUI? online;
    public Node? setupPanel, playPanel, pausePanel, resultsPanel;

    // setup
    public Button[] countButtons = Array.Empty<Button>();
    public Label[] seatLines = Array.Empty<Label>();
    /// <summary>Per seat, the chip that says who plays it (keyboard, gamepad, computer).</summary>
    public Label[] seatKinds = Array.Empty<Label>();
    public Panel[] seatChips = Array.Empty<Panel>();
    /// <summary>A line under the counts: how many pads are connected, so a greyed count explains itself.</summary>
    public Label? lbPads;
    public Label? lbSetupRounds;
    public int chosenHumans = VersusRules.MinHumans;
    public TweenScale? setupTween;

    // play
    public Label[] hudNames = Array.Empty<Label>();
    public Sprite[] hudBars = Array.Empty<Sprite>();
    public Label[] hudWins = Array.Empty<Label>();
    /// <summary>Per seat, one dot per round win needed (as many as fit).</summary>
    public Panel[][] hudPips = Array.Empty<Panel[]>();
    public Label? lbRound, lbCentre;

    // results
    public Label? lbWinner;
    public Label[,] resultCells = new Label[0, 0];
    public Panel[] resultRows = Array.Empty<Panel>();

    public Color[] seatColours = Array.Empty<Color>();

    public void ShowSetup()
    {
        Show();
        setupPanel?.SetActive(true);
        playPanel?.SetActive(false);
        pausePanel?.SetActive(false);
        resultsPanel?.SetActive(false);
        ChooseHumans(chosenHumans);
        if (setupTween != null) { setupTween.ResetToBeginning(); setupTween.PlayForward(); }
    }

    public void ChooseHumans(int n)
    {
        seatsOffered = OfferedSeats(Scene.Input);
        chosenHumans = Math.Clamp(Math.Min(n, seatsOffered), VersusRules.MinHumans, VersusRules.MaxSeats);
        ShowSeats();
    }

    /// <summary>
    /// How many people can sit down: the two keyboard halves, then one more per connected pad in order (a seat
    /// whose pad is not there is not offered).
    /// </summary>
    public static int OfferedSeats(Platform.Input.InputState input)
    {
        int n = VersusInput.KeyboardSeats.Length;
        while (n < VersusRules.MaxSeats && input.PadAvailable(n - VersusInput.KeyboardSeats.Length)) n++;
        return Math.Max(n, VersusRules.MinHumans);
    }

    int seatsOffered = VersusRules.MaxSeats;

    /// <summary>Who plays seat i: a chip word and how they play it.</summary>
    public static (string kind, string how) SeatHow(int seat, bool human)
    {
        if (!human) return ("COMPUTER", "Plays itself at the Opponents setting");
        if (seat < VersusInput.KeyboardSeats.Length)
        {
            var k = VersusInput.KeyboardSeats[seat];
            string N(Platform.Input.Key[] keys) => Binding.Of(keys[0]).Name;
            return ("KEYBOARD", N(k.Left) + " " + N(k.Right) + " move   " + N(k.Jump) + " jump   " + N(k.Attack) + " attack");
        }
        int pad = seat - VersusInput.KeyboardSeats.Length + 1;
        return ("GAMEPAD " + pad.ToString(CultureInfo.InvariantCulture), "Stick or D-pad move   " + Binding.Of(VersusInput.PadJump).Name + " jump   " + Binding.Of(VersusInput.PadAttack[0]).Name + " attack");
    }

    void ShowSeats()
    {
        for (int i = 0; i < countButtons.Length; i++)
        {
            int count = i + VersusRules.MinHumans;
            countButtons[i].Interactable = count <= seatsOffered;
            countButtons[i].Style = count == chosenHumans ? ButtonStyle.Flare : ButtonStyle.Slate;
        }
        var rules = match?.rules ?? VersusRules.Load();
        for (int i = 0; i < seatLines.Length; i++)
        {
            var (kind, how) = SeatHow(i, i < chosenHumans);
            seatLines[i].Text = how;
            if (i < seatKinds.Length) seatKinds[i].Text = kind;
            if (i < seatChips.Length) seatChips[i].Color = i < chosenHumans ? (i < VersusInput.KeyboardSeats.Length ? Palette.Slate : Color.FromHex("2E7D6B")) : Palette.DisabledFill;
        }
        int pads = seatsOffered - VersusInput.KeyboardSeats.Length;
        if (lbPads != null)
            lbPads.Text = pads == 0 ? "Connect a gamepad for a third player" : pads.ToString(CultureInfo.InvariantCulture) + (pads == 1 ? " gamepad connected" : " gamepads connected");
        if (lbSetupRounds != null) lbSetupRounds.Text = "First to " + rules.Rounds.ToString(CultureInfo.InvariantCulture) + " round wins";
    }

    int sincePads;

    public void StartMatch()
    {
        setupPanel?.SetActive(false);
        match?.Begin(chosenHumans);
    }

    public void BackToMenu()
    {
        Hide();
        Game.instance?.LoadMenu(false);
    }

    public void ShowPlay(VersusMatch m)
    {
        Show();
        setupPanel?.SetActive(false);
        resultsPanel?.SetActive(false);
        pausePanel?.SetActive(false);
        playPanel?.SetActive(true);
        for (int i = 0; i < hudNames.Length; i++)
        {
            hudNames[i].Text = m.Fighter(i)?.Node.Name ?? m.rules.SeatName(i);
            if (i < seatColours.Length) { hudNames[i].Color = Palette.Lighter(seatColours[i], 0.2f); if (i < hudBars.Length) hudBars[i].Tint = seatColours[i]; }
        }
        ShowRound(m);
        ShowCentre("", 0f);
    }

    public void ShowRound(VersusMatch m)
    {
        for (int i = 0; i < hudWins.Length; i++)
        {
            int w = m.roundWins[i];
            bool pips = i < hudPips.Length && m.roundsToWin <= hudPips[i].Length;
            // pips while they fit in the column, a count beyond
            hudWins[i].Text = pips ? "" : w.ToString(CultureInfo.InvariantCulture) + " / " + m.roundsToWin.ToString(CultureInfo.InvariantCulture);
            if (i >= hudPips.Length) continue;
            for (int k = 0; k < hudPips[i].Length; k++)
            {
                var pip = hudPips[i][k];
                pip.Node.SetActive(pips && k < m.roundsToWin);
                pip.Color = k < w ? Palette.Gold : Palette.Fade(Palette.Muted, 0.35f);
            }
        }
        if (lbRound != null) lbRound.Text = "ROUND " + Math.Max(1, m.round).ToString(CultureInfo.InvariantCulture) + "  \u2022  FIRST TO " + m.roundsToWin.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowCentre(string text, float seconds)
    {
        if (lbCentre == null) return;
        lbCentre.Text = text;
        var alpha = lbCentre.Node.GetComponent<TweenAlpha>();
        var scale = lbCentre.Node.GetComponent<TweenScale>();
        if (text.Length == 0) { if (alpha != null) alpha.Enabled = false; return; }
        if (alpha != null) { alpha.Duration = Math.Max(0.05f, seconds); alpha.ResetToBeginning(); alpha.PlayForward(); }
        if (scale != null) { scale.ResetToBeginning(); scale.PlayForward(); }
    }

    /// <summary>What the centre shows now (tests and scripts).</summary>
    public string CentreText => lbCentre?.Text ?? "";

    public void ShowPause(bool on) => pausePanel?.SetActive(on);

    public void ShowResults(VersusMatch m)
    {
        playPanel?.SetActive(false);
        pausePanel?.SetActive(false);
        resultsPanel?.SetActive(true);
        if (lbWinner != null)
        {
            lbWinner.Text = m.matchWinner >= 0 ? (m.Fighter(m.matchWinner)?.Node.Name ?? m.rules.SeatName(m.matchWinner)) + " WINS" : "MATCH OVER";
            if (m.matchWinner >= 0 && m.matchWinner < seatColours.Length) lbWinner.Color = Palette.Lighter(seatColours[m.matchWinner], 0.25f);
        }
        for (int i = 0; i < resultCells.GetLength(0); i++)
        {
            var r = m.ResultOf(i);
            resultCells[i, 0].Text = r.name + (r.human ? "" : "  (CPU)");
            resultCells[i, 1].Text = r.rounds.ToString(CultureInfo.InvariantCulture);
            resultCells[i, 2].Text = r.kills.ToString(CultureInfo.InvariantCulture);
            resultCells[i, 3].Text = MathF.Round(r.damage).ToString(CultureInfo.InvariantCulture);
            resultCells[i, 4].Text = r.headShots.ToString(CultureInfo.InvariantCulture);
            if (i < seatColours.Length) resultCells[i, 0].Color = Palette.Lighter(seatColours[i], 0.2f);
            if (i < resultRows.Length) resultRows[i].Color = i == m.matchWinner ? Palette.Slate : Palette.Raised;
        }
    }

    protected override void Update(float dt)
    {
        // a pad plugged in or pulled out while the setup shows changes the seats offered
        if (setupPanel is { ActiveInHierarchy: true } && ++sincePads >= 20)
        {
            sincePads = 0;
            if (OfferedSeats(Scene.Input) != seatsOffered) ChooseHumans(chosenHumans);
        }
        if (match == null || playPanel == null || !playPanel.ActiveInHierarchy) return;
        for (int i = 0; i < hudBars.Length; i++)
        {
            var h = match.Fighter(i)?.Health;
            hudBars[i].FillAmount = h != null && h.maxHealth > 0f ? Math.Clamp(h.currentHealth / h.maxHealth, 0f, 1f) : 0f;
        }
    }
}
