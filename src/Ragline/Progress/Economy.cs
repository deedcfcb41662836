using Ragline.Platform;
using Ragline.Weapons;

namespace Ragline.Progress;

/// <summary>
/// The coin rules of the game, pure: each rule takes the values as they stand (balance, level, price, stock)
/// and answers what to pay and what to store. The screens show the answer and write it through
/// <see cref="PersistenData"/>; nothing here reads or writes the store.
/// </summary>
public static class Economy
{
    /// <summary>The last stored weapon level (shown as 20).</summary>
    public const int LastWeaponLevel = 19;
    /// <summary>What the shop's coin video pays.</summary>
    public const int VideoCoins = 250;
    /// <summary>The results' video multiplies the coins earned by one of these, both ends included.</summary>
    public const int MultiplierLow = 4, MultiplierHigh = 10;

    /// <summary>
    /// The most coins a balance or a payment holds, and the most units a power-up stock holds: nine digits, what
    /// the coin counters have room for. Sums and products stop there instead of wrapping round to a negative.
    /// </summary>
    public const int MaxCoins = 999_999_999, MaxUnits = MaxCoins;

    // ---- the arithmetic: every sum and product of coins in the game goes through these two

    /// <summary>
    /// A balance after <paramref name="coins"/> are paid in (negative: taken out), held between 0 and
    /// <see cref="MaxCoins"/>; a balance below zero (a damaged save) counts as none, so what is paid in is kept.
    /// </summary>
    public static int Add(int balance, int coins) => (int)Math.Clamp(Math.Max(0L, balance) + coins, 0, MaxCoins);

    /// <summary>A sum of coins taken <paramref name="times"/> times, at most <see cref="MaxCoins"/> either way.</summary>
    public static int Times(int coins, int times) => (int)Math.Clamp((long)coins * times, -MaxCoins, MaxCoins);

    /// <summary>Nearest whole number, halves to the even neighbour; beyond the range of an int the nearest end of it, and 0 for a NaN.</summary>
    public static int Nearest(float x)
    {
        if (float.IsNaN(x)) return 0;
        float r = MathF.Round(x, MidpointRounding.ToEven);
        // the largest float below 2^31 is 2147483520: anything at or past 2^31 is out of range
        return r >= 2147483648f ? int.MaxValue : r <= -2147483648f ? int.MinValue : (int)r;
    }

    /// <summary>A count of coins worked out in single precision, held between 0 and <see cref="MaxCoins"/> (a huge level makes the growth infinite).</summary>
    static int Coins(float x) => Math.Clamp(Nearest(x), 0, MaxCoins);

    // ---- the results of a quick-play level

    /// <summary>The coins of one result: level, kills, damage and head shots, and their sum.</summary>
    public readonly record struct ResultCoins(int level, int kill, int damage, int headShot)
    {
        public int total => Add(Add(Add(level, kill), damage), headShot);
    }

    /// <summary>The results' coins in single precision: a loss halves everything and earns no level coins.</summary>
    public static ResultCoins Results(int level, bool win, int kills, float damage, int headShots)
    {
        float f = win ? 1.0f : 0.5f;
        float p = MathF.Pow(1.01f, level);
        int lv = win ? Add(Times(level, 25), 25) : 0;
        int k = Coins(f * (p * (kills * 100f)));
        int d = Coins(f * ((damage * 0.5f) * p));
        int h = Coins(f * (p * (headShots * 20f)));
        return new ResultCoins(lv, k, d, h);
    }

    /// <summary>The multiplier the results' video offers, drawn from the run's generator.</summary>
    public static int DrawMultiplier(GameRandom random) => random.Range(MultiplierLow, MultiplierHigh + 1);

    /// <summary>What the results' video adds on top of the coins already paid.</summary>
    public static int VideoBonus(int earned, int multiplier) => Times(earned, multiplier);

    // ---- the shop

    /// <summary>The answer to a press of buy: whether it was bought, the balance after and the item's stored value after.</summary>
    public readonly record struct Purchase(bool Bought, int Balance, int Stored);

    /// <summary>
    /// A weapon or an outfit (stored level -1 = not owned): bought at level 0 when it is for sale and the balance
    /// covers the price; an owned one is never sold again (buying would reset its level).
    /// </summary>
    public static Purchase BuyItem(int balance, int price, int level) =>
        level >= 0 ? new(false, balance, level) : Pay(balance, price, level, 0);

    /// <summary>A power-up: one more unit into the shop's stock, as often as the balance covers the price and the stock has room.</summary>
    public static Purchase BuyUnit(int balance, int price, int bought) =>
        bought >= MaxUnits ? new(false, balance, bought) : Pay(balance, price, bought, Math.Max(0, bought) + 1);

    static Purchase Pay(int balance, int price, int before, int after) =>
        price <= 0 || balance < price ? new(false, balance, before) : new(true, Add(balance, -price), after);

    /// <summary>Levels 4, 9 and 14 (shown as 5, 10 and 15) are passed only with a watched video.</summary>
    public static bool IsMilestone(int level) => level is 4 or 9 or 14;

    /// <summary>The price of the step up from <paramref name="level"/>.</summary>
    public static int UpgradePrice(int basePrice, int level) => Weapon.PriceAt(basePrice, level);

    public enum UpgradeWay
    {
        /// <summary>Nothing happens: not owned, at the last level, or the balance is short.</summary>
        None,
        /// <summary>The coins pay and the level goes up now.</summary>
        Coins,
        /// <summary>A milestone: a video plays first; the coins are paid only when it was watched.</summary>
        Video,
    }

    /// <summary>The answer to an upgrade: the way, the step's price, and the balance and level after it.</summary>
    public readonly record struct Upgrade(UpgradeWay Way, int Price, int Balance, int Level)
    {
        /// <summary>A step that would have happened but for the balance.</summary>
        public bool Short => Way == UpgradeWay.None && Price > Balance;
    }

    /// <summary>
    /// A press of upgrade. Below a milestone the coins pay for the step at once; at a milestone a video is
    /// asked for, but only while the balance covers the price, so a watched video can always be paid.
    /// </summary>
    public static Upgrade PressUpgrade(int balance, int level, int basePrice)
    {
        var pay = PayUpgrade(balance, level, basePrice);
        return pay.Way == UpgradeWay.Coins && IsMilestone(level) ? new(UpgradeWay.Video, pay.Price, balance, level) : pay;
    }

    /// <summary>
    /// The milestone video ended. A watched one pays for the very step it was started at: the coins are checked
    /// again (they may have been spent meanwhile), and a level that moved meanwhile is not upgraded twice.
    /// </summary>
    public static Upgrade AfterUpgradeVideo(bool completed, int levelAtStart, int balance, int level, int basePrice) =>
        completed && level == levelAtStart ? PayUpgrade(balance, level, basePrice) : new(UpgradeWay.None, 0, balance, level);

    /// <summary>One step up paid in coins, when owned, below the last level and the balance covers it.</summary>
    public static Upgrade PayUpgrade(int balance, int level, int basePrice)
    {
        if (level < 0 || level >= LastWeaponLevel) return new(UpgradeWay.None, 0, balance, level);
        int price = UpgradePrice(basePrice, level);
        if (balance < price) return new(UpgradeWay.None, price, balance, level);
        return new(UpgradeWay.Coins, price, Add(balance, -price), level + 1);
    }

    /// <summary>The balance after a rewarded video: <paramref name="coins"/> more when it was watched to the end.</summary>
    public static int AfterVideo(bool completed, int balance, int coins) => completed ? Add(balance, coins) : balance;

    // ---- power-up stock

    /// <summary>
    /// Units bought in the shop move into the match stock when the match counts them (a stock below zero counts
    /// as none); with nothing bought both stay as they are.
    /// </summary>
    public static (int stock, int bought) MoveBought(int stock, int bought) =>
        bought > 0 ? ((int)Math.Min((long)Math.Max(0, stock) + bought, MaxUnits), 0) : (stock, bought);

    /// <summary>A power-up can be used while its match stock holds one.</summary>
    public static bool CanUse(int stock) => stock >= 1;

    /// <summary>The match stock after one use.</summary>
    public static int AfterUse(int stock) => stock == int.MinValue ? stock : stock - 1;
}
