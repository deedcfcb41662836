/*
 * Leads a match through three panels, of which one is active at a time: ShowPreGame builds the
 * weapon list and the trial offer, StartPlayGame hands over to the game, ShowInplay opens the HUD,
 * and ShowPostGame passes the player's totals to ShowGameStats, which pays the coins and fills the
 * results. Update polls health and coins, while level, progress, arena and messages are pushed in
 * through their own Show methods. Coins, the chosen weapon, power-up stock and the rating answer
 * live in PersistenData; currentCoinEarned and currentMultiplier carry a result over to the video
 * bonus.
 */
using System.Globalization;
using System.Numerics;
using Ragline.Match;
using Ragline.Platform;
using Ragline.Platform.Render;
using Ragline.Platform.Services;
using Ragline.Platform.Ui;
using Ragline.Progress;
using Ragline.Weapons;

namespace Ragline.Screens;

/// <summary>
/// The match screen: the weapon choice before the start, the HUD in play (level, progress, the four health
/// bars, the big centre message, power-up counters) and the results that turn the match into coins.
/// </summary>
public sealed partial class IngameUI : GameUI
{
    public const string NoWeaponName = "No Weapon", NoWeaponIcon = "no_weapon_sprite";
    public const string FrameChosen = "khung_nho_chon", FrameOther = "khung_nho";
    public const float IconScale = 0.65f;
    public const int RatingEvery = 5, MultiplierLow = Economy.MultiplierLow, MultiplierHigh = Economy.MultiplierHigh;
    public static readonly Color WinColour = new(255, 234, 0, 255), LoseColour = new(200, 200, 200, 255);
    public const float ListResetDelay = 0.05f;

    public Game? game;
    public Node? panelPregame, panelInplay, panelPostGame, panelSelectWeapon;
    public Node? x2CoinButton;
    public Label? lbCLevel;
    public Label? lbTime;
    public ScrollView? scrView;
    public Grid? grid;
    public Template? selectWeaponPrefab;
    /// <summary>
    /// Set by ShowGameStats and read again by CompleteMethod when the video ends, so it must keep
    /// its value for as long as the results are showing.
    /// </summary>
    public int currentCoinEarned;
    public int currentMultiplier;
    public TweenScale? selectWeaponTweener;
    public Tween[] tweenItems = Array.Empty<Tween>();
    public Sprite? sprLevelProgress;
    public Label? lbMissionLevel, lbMissionKill, lbMissionDamage, lbMissionHeadshot;
    public Label? lbLevelCoin, lbKillCoin, lbDamageCoin, lbHeadShotCoin;
    public Label? lbWinOrLose, lbTotalCoin, lbCoinVideo, lbGetMulti;
    public Node? RateDialog;
    public Sprite? sprWeapon;
    /// <summary>
    /// The weapon on offer as a trial, or null when there is no offer; TryFreeWeaponAndStart does
    /// nothing while it is null.
    /// </summary>
    public Weapon? showingFreeWeapon;
    public List<SelectWeaponPrefab>? currentListing;
    /// <summary>
    /// Bar i belongs to game.players[i]: the player is at 0 and the opponents follow.
    /// </summary>
    public Sprite[] sprHealthBar = Array.Empty<Sprite>();
    public Label[] lbName = Array.Empty<Label>();
    public Label[] lbPowerUpCount = Array.Empty<Label>();
    public Grid? gridPowerUps;
    public int index;
    public static int numberShowAds;

    /// <summary>The breaks, the store page and sharing.</summary>
    public IAdvertising? advertising;
    public IUrlOpener? urlOpener;
    /// <summary>The game's store page (a setting).</summary>
    public string storeLink = "";
    /// <summary>The free-trial offer on the pre-game panel (shown only when a video is ready).</summary>
    public Node? trialGroup;
    public Label? lbTrialName;
    /// <summary>The pause panel over the HUD.</summary>
    public Node? panelPause;
    /// <summary>A short line at the bottom (where a shared picture went).</summary>
    public Label? lbNotice;
    /// <summary>The top bar's arena name (under the level), wave caption, wave marks and coin count.</summary>
    public Label? lbArena, lbWave, lbCoins;
    public WaveTicks? waveTicks;
    /// <summary>
    /// The -1 forces a read on the first Update that has a coin label; after that sinceCoinRead
    /// lets one Update in ten read the store.
    /// </summary>
    int shownCoins = -1, sinceCoinRead;
    /// <summary>Full width of the HUD's health bars.</summary>
    public float healthBarWidth = 150f;

    float noticeLeft;

    protected override void Update(float dt)
    {
        if (lbNotice != null && noticeLeft > 0f)
        {
            // Unscaled time keeps the notice counting down even when the game's clock is slowed or
            // stopped.
            noticeLeft -= Clock.UnscaledDeltaTime;
            if (noticeLeft <= 0f) lbNotice.Node.SetActive(false);
        }
        // the coins live in the store: a few reads a second are soon enough for a counter
        if (lbCoins != null && (shownCoins < 0 || ++sinceCoinRead >= 10))
        {
            sinceCoinRead = 0;
            int coins = PersistenData.Coin;
            if (coins != shownCoins) { shownCoins = coins; lbCoins.Text = coins.ToString(CultureInfo.InvariantCulture); }
        }
        if (game == null) return;
        for (int i = 0; i < sprHealthBar.Length && i < game.players.Length; i++)
        {
            var p = game.players[i];
            var hp = p?.Health;
            // The bar shows the share of health left, so 30 of 120 fills 0.25 of it. Missing
            // health, a maximum of zero or a destroyed stickman gives 0, which also keeps the
            // division off zero.
            float f = hp == null || hp.maxHealth <= 0f || p!.IsDestroyed ? 0f : Math.Clamp(hp.currentHealth / hp.maxHealth, 0f, 1f);
            sprHealthBar[i].FillAmount = p != null && p.isAlive ? f : 0f;
        }
    }

    // ---------------------------------------------------------------- panels

    public void ShowPreGame()
    {
        panelPregame?.SetActive(true);
        panelInplay?.SetActive(false);
        panelPostGame?.SetActive(false);
        ShowSelectWeapon();
    }

    /// <summary>
    /// Rebuilds the list from scratch at each call. With no owned weapon there is nothing to
    /// choose, so the match starts from inside this call and the panel stays closed.
    /// </summary>
    public void ShowSelectWeapon()
    {
        ClearList();
        var pool = game?.weaponPool ?? Array.Empty<Weapon>();
        // Level 0 already counts as owned; only a negative level means the player lacks the
        // weapon.
        var owned = pool.Where(w => PersistenData.GetWeaponLevel(w.id) >= 0).ToList();
        // Runs before the check for owned weapons because it also takes back the weapon lent for
        // an earlier match, which a player without weapons needs too.
        ShowTryFreeWeapon();
        if (owned.Count == 0)
        {
            // the trial rides on the weapon panel: a player without weapons goes straight to the countdown
            trialGroup?.SetActive(false);
            panelSelectWeapon?.SetActive(false);
            StartPlayGame();
            return;
        }
        currentListing ??= new List<SelectWeaponPrefab>();
        // The null entry leads the list as the choice of no weapon, so three owned weapons make
        // four entries.
        AddEntry(null);
        foreach (var w in owned) AddEntry(w);
        // The delay lets the lines below switch the panel on before the list is laid out and
        // scrolled to its start.
        Invoke(ResetList, ListResetDelay);
        panelSelectWeapon?.SetActive(true);
        if (selectWeaponTweener != null) { selectWeaponTweener.ResetToBeginning(); selectWeaponTweener.PlayForward(); }
    }

    /// <summary>
    /// Needs currentListing to exist already, which ShowSelectWeapon sees to. Without a template or
    /// a grid no entry is made and the list stays empty.
    /// </summary>
    void AddEntry(Weapon? w)
    {
        if (selectWeaponPrefab == null || grid == null) return;
        var n = Scene.Instantiate(selectWeaponPrefab, Vector3.Zero, Quaternion.Identity, grid.Node);
        var entry = n.GetComponent<SelectWeaponPrefab>();
        if (entry == null) return;
        entry.SetItem(w, this);
        currentListing!.Add(entry);
    }

    void ResetList()
    {
        scrView?.ResetPosition();
        grid?.Reposition();
        // a short list sits in the middle of the panel rather than against its left end
        int n = currentListing?.Count ?? 0;
        // Shifts the grid left by half the distance between the first and last cell. Three cells
        // 100 wide in a view of 400 take up 300, which fits, so X becomes -100 and the middle cell
        // lands on the centre.
        if (grid != null && scrView != null && n > 0 && n * grid.CellSize.X <= scrView.Size.X)
            grid.Node.LocalPosition = grid.Node.LocalPosition with { X = -(n - 1) * grid.CellSize.X / 2 };
    }

    /// <summary>Picks a weapon of the pool for a free one-match trial and shows it; hidden when no video is ready.</summary>
    public void ShowTryFreeWeapon()
    {
        if (game != null) game.FreePlayingWeaponID = -1;
        showingFreeWeapon = null;
        var pool = game?.weaponPool ?? Array.Empty<Weapon>();
        // The length test keeps the draw below off an empty pool, which is also what a missing
        // game yields. A game whose playerBrain is set gets no offer.
        bool ready = advertising != null && advertising.IsRewardedReady && pool.Length > 0 && game is not { playerBrain: true };
        if (ready)
        {
            showingFreeWeapon = pool[Random.Range(0, pool.Length)];
            if (sprWeapon != null) sprWeapon.SpriteName = showingFreeWeapon.sprName;
            if (lbTrialName != null) lbTrialName.Text = showingFreeWeapon.itemName;
        }
        trialGroup?.SetActive(ready);
    }

    /// <summary>Plays a rewarded video; a completed one starts the match with the shown weapon lent at level 10.</summary>
    public void TryFreeWeaponAndStart()
    {
        if (showingFreeWeapon == null || advertising == null) return;
        // Held in a local because the field can be redrawn or cleared before the video ends; the
        // player gets the weapon that was on offer when the video was asked for.
        var weapon = showingFreeWeapon;
        advertising.ShowRewarded((completed, advertiser) =>
        {
            Log.Info("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));
            // The screen may have moved on during the video. Once ShowInplay has closed the
            // pre-game panel, a late callback must not start the match a second time.
            if (!completed || game == null || !IsShown || panelPregame is { ActiveSelf: false }) return;
            // Set before the start, so the match begins with the loan in place.
            game.FreePlayingWeaponID = weapon.id;
            StartPlayGame();
        });
    }

    public void StartPlayGame()
    {
        game?.TouchToStartGame();
        ClearList();
    }

    void ClearList()
    {
        if (currentListing == null) return;
        // Entries already destroyed along with their parent are skipped. The list object itself is
        // kept for the next ShowSelectWeapon.
        foreach (var e in currentListing) if (e != null && !e.IsDestroyed) Scene.Destroy(e.Node);
        currentListing.Clear();
    }

    public void UseWeapon(int weaponID)
    {
        // The choice is stored before the entries are told to refresh, so that they can mark the
        // new weapon and unmark the old one.
        PersistenData.UseWeapon(weaponID);
        foreach (var e in currentListing ?? new List<SelectWeaponPrefab>()) e.ShowUsing();
    }

    public void ShowInplay()
    {
        panelPregame?.SetActive(false);
        panelInplay?.SetActive(true);
        panelPostGame?.SetActive(false);
        game?.ShowBlur(false);
    }

    /// <summary>
    /// A request to show the pause panel while the whole screen is hidden switches it off instead.
    /// </summary>
    public void ShowPause(bool show) => panelPause?.SetActive(show && IsShown);

    public void ShowPlayingInfo(int level)
    {
        if (lbCLevel != null) lbCLevel.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void ShowProgress(float amount, float total)
    {
        // A total of zero draws an empty bar rather than dividing by zero, and points beyond the
        // target stop at a full bar.
        if (sprLevelProgress != null) sprLevelProgress.FillAmount = total > 0f ? Math.Clamp(amount / total, 0f, 1f) : 0f;
        if (waveTicks != null)
        {
            waveTicks.points = amount;
            // the first call of a level comes before any points (0 of 100): the level's own target is the one to mark
            waveTicks.target = game?.gameSession is { } s && amount <= 0f ? s.GetLevelTarget() : total;
            // One wave is worth the kill reward for everyone but the player: a reward of 50 with
            // four players gives 150. The 300 serves only when there is no session.
            waveTicks.perWave = game?.gameSession is { } g ? g.killReward * (Match.Game.PlayerCount - 1) : 300f;
        }
    }

    /// <summary>The arena now in play and the wave fought on it (1 for the first).</summary>
    public void ShowArena(string arenaName, int wave)
    {
        if (lbArena != null) lbArena.Text = arenaName;
        if (lbWave != null) lbWave.Text = "WAVE " + wave.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The HUD's bar and name of stickman i take its colour.</summary>
    public void SetHudColour(int i, Color bar, Color name)
    {
        if (i < sprHealthBar.Length) sprHealthBar[i].Tint = bar;
        if (i < lbName.Length) lbName[i].Color = name;
    }

    /// <summary>
    /// The duration sets only the fade; the scale tween keeps its own. Both are rewound first, so a
    /// message arriving while another still plays starts from the beginning.
    /// </summary>
    public void ShowTime(string time, float duration)
    {
        if (lbTime == null) return;
        lbTime.Text = time;
        var alpha = lbTime.Node.GetComponent<TweenAlpha>();
        var scale = lbTime.Node.GetComponent<TweenScale>();
        if (alpha != null) alpha.Duration = duration;
        if (scale != null) { scale.ResetToBeginning(); scale.PlayForward(); }
        if (alpha != null) { alpha.ResetToBeginning(); alpha.PlayForward(); }
    }

    /// <summary>What the centre shows now (tests and scripts).</summary>
    public string CentreText => lbTime?.Text ?? "";

    public void ShowPowerUpCount()
    {
        foreach (var type in PowerUpTypes)
        {
            var (stockKey, boughtKey) = (StoredKeys.StockOf(type), StoredKeys.BoughtOf(type));
            int bought = PersistenData.GetInt(boughtKey);
            var (moved, left) = Economy.MoveBought(PersistenData.GetInt(stockKey), bought);
            // When the store can take none of the bought units the counts stand as they are, and
            // the write is skipped.
            if (left == bought) continue;
            // one transaction: the units are never in both places, nor in neither
            PersistenData.SetInts((stockKey.Name, moved), (boughtKey.Name, left));
        }
        // Read after the moves above, so fresh purchases count. The order (heal, immo, freeze)
        // must match that of lbPowerUpCount.
        int[] stock = { PersistenData.HealPowerUps, PersistenData.ImmoPowerUps, PersistenData.FreezePowerUps };
        for (int i = 0; i < lbPowerUpCount.Length && i < stock.Length; i++)
        {
            var button = lbPowerUpCount[i].Node.Parent;
            bool any = stock[i] > 0;
            button?.SetActive(any);
            if (any) lbPowerUpCount[i].Text = "x" + stock[i].ToString(CultureInfo.InvariantCulture);
        }
        // Closes the gaps left by the buttons hidden for an empty stock.
        gridPowerUps?.Reposition();
    }

    static readonly PowerUpType[] PowerUpTypes = Enum.GetValues<PowerUpType>();

    // ---------------------------------------------------------------- results

    static int Nearest(float x) => Economy.Nearest(x);

    public void ShowPostGame(int level, bool win)
    {
        game?.ShowBlur(true);
        panelPregame?.SetActive(false);
        panelInplay?.SetActive(false);
        panelPostGame?.SetActive(true);
        var info = game?.playerController?.info;
        ShowGameStats(info?.kills ?? 0, info?.damage ?? 0f, info?.headShots ?? 0, level, win);
    }

    /// <summary>
    /// Each call adds the earned coins to the balance, so it belongs once at the end of a match.
    /// Modes other than quick play skip the coins and labels but still count towards the rating
    /// dialog and replay the tweens.
    /// </summary>
    public void ShowGameStats(int kills, float damage, int headShots, int level, bool win)
    {
        if (game == null || game.playingMode == Game.GameplayMode.QUICK_PLAY)
        {
            var c = Economy.Results(level, win, kills, damage, headShots);
            Set(lbMissionLevel, LevelLine(level, win));
            if (lbMissionLevel != null) lbMissionLevel.Color = win ? Color.White : Color.White.WithAlpha(0.5f);
            Set(lbMissionKill, $"Last hit {kills} enemies");
            Set(lbMissionDamage, $"Deal {Nearest(damage)} damage");
            Set(lbMissionHeadshot, $"Perform {headShots} headshots");
            Set(lbLevelCoin, c.level.ToString(CultureInfo.InvariantCulture));
            Set(lbKillCoin, c.kill.ToString(CultureInfo.InvariantCulture));
            Set(lbDamageCoin, c.damage.ToString(CultureInfo.InvariantCulture));
            Set(lbHeadShotCoin, c.headShot.ToString(CultureInfo.InvariantCulture));
            currentCoinEarned = c.total;
            Set(lbTotalCoin, "+" + currentCoinEarned.ToString(CultureInfo.InvariantCulture));
            Set(lbWinOrLose, win ? "You Win" : "You Lose");
            if (lbWinOrLose != null) lbWinOrLose.Color = win ? WinColour : LoseColour;
            PersistenData.Coin = Economy.Add(PersistenData.Coin, currentCoinEarned);
            // the one line a check of the balance can read the results from
            Log.Info($"results: level {level + 1} {(win ? "won" : "lost")}, {kills} kills, {Nearest(damage)} damage, {headShots} headshots: +{currentCoinEarned} coins, balance {PersistenData.Coin}");
            // Drawn once and kept, so the bonus paid in CompleteMethod is the very one the label
            // promises here.
            currentMultiplier = Economy.DrawMultiplier(Random);
            Set(lbCoinVideo, "+" + Economy.VideoBonus(currentCoinEarned, currentMultiplier).ToString(CultureInfo.InvariantCulture));
            Set(lbGetMulti, $"Get x{currentMultiplier} coins");
            // a video that would add nothing is not offered
            x2CoinButton?.SetActive(currentCoinEarned > 0 && advertising != null && advertising.IsRewardedReady);
            // Must follow the line above: it reads whether the video button is active to set the
            // other buttons 232 or 120 from the centre.
            ShowResultsLook(win);
        }
        index += 1;
        // Results 5, 10, 15 and so on may raise the dialog, unless a stored 1 says the player has
        // already answered.
        if (index % RatingEvery == 0) RateDialog?.SetActive(PersistenData.GetInt(StoredKeys.PlayerRate) != 1);
        foreach (var t in tweenItems) { t.ResetToBeginning(); t.PlayForward(); }
    }

    static void Set(Label? l, string text) { if (l != null) l.Text = string.Create(CultureInfo.InvariantCulture, $"{text}"); }

    public void GetMoreCoinEndgame()
    {
        if (advertising == null) { Log.Warn("results: no advertising service; no video for more coins"); return; }
        advertising.ShowRewarded(CompleteMethod);
    }

    public void CompleteMethod(bool completed, string advertiser)
    {
        Log.Info("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));
        // A video broken off pays nothing and leaves the button up for another try; a completed
        // one hides it so the bonus is not paid twice.
        if (!completed) return;
        PersistenData.Coin = Economy.AfterVideo(completed, PersistenData.Coin, Economy.VideoBonus(currentCoinEarned, currentMultiplier));
        x2CoinButton?.SetActive(false);
    }

    /// <summary>
    /// The callers do not wait for the break to close, as its callback only logs. The counter rises
    /// even without an advertising service, and being static it spans all instances.
    /// </summary>
    void RequestInterstitial()
    {
        numberShowAds += 1;
        advertising?.ShowInterstitial(() => InterstitialClosed(SponsorBreakAdvertising.Advertiser));
    }

    public void InterstitialClosed(string advertiser) => Log.Info("Interstitial closed from: " + advertiser + " -> Resume Game ");

    public void ToMenu()
    {
        RequestInterstitial();
        game?.watchToContinue?.HidePanel();
        // Resuming comes before the menu loads, as it comes before the new game in Replay, so a
        // match left from the pause panel does not carry its pause along.
        game?.ResumeGame();
        game?.LoadMenu(false);
    }

    public void Replay()
    {
        RequestInterstitial();
        game?.ResumeGame();
        game?.StartNewGame();
    }

    public void RateNow()
    {
        if (urlOpener == null || !urlOpener.Open(storeLink)) Log.Warn($"results: could not open the store page {storeLink}");
        RateDialog?.SetActive(false);
        PersistenData.SetInt(StoredKeys.PlayerRate, 1);
    }

    public void NoRate()
    {
        RateDialog?.SetActive(false);
        // A refusal is stored as the same 1 that RateNow writes, so either answer keeps the dialog
        // from coming back.
        PersistenData.SetInt(StoredKeys.PlayerRate, 1);
    }

    public void ShareGame() => Log.Info("Game share");

    /// <summary>A short line at the bottom of the screen for a few seconds.</summary>
    public void ShowNotice(string text, float seconds = 4f)
    {
        if (lbNotice == null) return;
        lbNotice.Text = text;
        lbNotice.Node.SetActive(true);
        // A new notice replaces the old one and restarts the countdown. Update hides the line only
        // after counting down from above zero, so zero or less leaves it up.
        noticeLeft = seconds;
    }
}
