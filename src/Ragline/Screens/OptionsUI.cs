using System.Numerics;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>The options: sound and music switches and the language name, each written to the store at the tap.</summary>
public sealed class OptionsUI : GameUI
{
    /// <summary>Knob position of a switch that is on; off is the mirror image.</summary>
    public static readonly Vector3 KnobOn = new(45, 0, 0), KnobOff = new(-45, 0, 0);

    public Node? soundTransform;
    public Node? musicTransform;
    public Label? lbLanguage;
    /// <summary>The offered language names in cycling order; the index is the stored language.</summary>
    public string[] allLanguages = Array.Empty<string>();
    public TweenScale? tweener;
    /// <summary>The versus match's rounds to win, stepped through its offered choices.</summary>
    public Label? lbVersusRounds;
    public VersusRules? versusRules;
    /// <summary>The switch tracks, swapped between the on and off pictures.</summary>
    public Sprite? soundTrack, musicTrack;
    /// <summary>"ON" or "OFF" on the free side of each track, so the state does not rest on colour alone.</summary>
    public Label? soundState, musicState;

    /// <summary>The second card and the controls screen, opened from this one (they come back here).</summary>
    public AccessibilityUI? accessibility;
    public ControlsUI? controls;

    /// <summary>The computer opponents' difficulty, cycled by its button.</summary>
    public Label? lbDifficulty;

    bool shownOnce;

    protected override void Start()
    {
        // the panel reads the stored settings when it first becomes active
        if (Panel != null && Panel.ActiveInHierarchy) Refresh();
    }

    protected override void Update(float dt)
    {
        if (!shownOnce && Panel != null && Panel.ActiveInHierarchy) Refresh();
    }

    void Refresh()
    {
        shownOnce = true;
        checkShowSound();
        checkShowMusic();
        checkShowLanguage();
        checkShowVersusRounds();
        checkShowDifficulty();
    }

    public void ClickShow()
    {
        Show();
        Refresh();
        if (tweener != null) { tweener.ResetToBeginning(); tweener.PlayForward(); }
    }

    public void ClickHide()
    {
        Game.instance?.LoadMenu(false);
        Hide();
    }

    public void ShowAccessibility() { Hide(); accessibility?.ClickShow(); }
    public void ShowControls() { Hide(); controls?.ClickShow(); }

    public void SoundButton()
    {
        PersistenData.Sound = !PersistenData.Sound;
        checkShowSound();
    }

    public void MusicButton()
    {
        PersistenData.Music = !PersistenData.Music;
        checkShowMusic();
    }

    public void NextLanguageButton()
    {
        int i = PersistenData.Language + 1;
        if (i >= allLanguages.Length) i = 0;
        PersistenData.Language = i;
        checkShowLanguage();
    }

    public void VersusRoundsButton()
    {
        versusRules?.NextRounds();
        checkShowVersusRounds();
    }

    void checkShowVersusRounds()
    {
        if (lbVersusRounds != null && versusRules != null) lbVersusRounds.Text = versusRules.Rounds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void NextDifficultyButton()
    {
        Control.Difficulty.Current = Control.Difficulty.Next(Control.Difficulty.Current);
        checkShowDifficulty();
    }

    void checkShowDifficulty()
    {
        if (lbDifficulty != null) lbDifficulty.Text = Control.Difficulty.Current;
    }

    public void checkShowSound() => Place(soundTransform, soundTrack, soundState, PersistenData.Sound);
    public void checkShowMusic() => Place(musicTransform, musicTrack, musicState, PersistenData.Music);

    static void Place(Node? knob, Sprite? track, Label? state, bool on)
    {
        if (knob != null) knob.LocalPosition = on ? KnobOn : KnobOff;
        if (track != null) track.SpriteName = on ? Art.ScreenArt.ToggleOn : Art.ScreenArt.ToggleOff;
        if (state == null) return;
        state.Text = on ? "ON" : "OFF";
        // the word sits on the half the knob left free
        state.Node.LocalPosition = new Vector3(on ? -KnobOn.X * 0.5f : KnobOn.X * 0.5f, -1, 0);
    }

    void checkShowLanguage()
    {
        if (lbLanguage == null || allLanguages.Length == 0) return;
        int i = PersistenData.Language;
        // a stored index from a longer list of names shows the first name rather than failing
        lbLanguage.Text = i >= 0 && i < allLanguages.Length ? allLanguages[i] : allLanguages[0];
    }
}
