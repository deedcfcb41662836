namespace Ragline.Progress;

/// <summary>One power-up the shop sells. Units bought and not yet moved into the in-match stock live in the store.</summary>
public sealed class PowerUp
{
    public PowerUpType type;
    public string itemName = "";
    /// <summary>Coin price of one unit; 0 = no coin purchase.</summary>
    public int price;
    public string desc = "";
    public string sprName = "";

    string? prefKey;
    PowerUpType prefKeyType;

    /// <summary>"PowerUp" followed by the name of the type: "PowerUpHeal", "PowerUpImmortal", "PowerUpFreeze".</summary>
    public string PrefKey
    {
        get
        {
            if (prefKey == null || prefKeyType != type) { prefKey = "PowerUp" + type.ToString(); prefKeyType = type; }
            return prefKey;
        }
    }

    /// <summary>Units bought in the shop and not yet moved into the in-match stock; absent 0.</summary>
    public int Amount
    {
        get => PersistenData.GetInt(PrefKey, 0);
        set => PersistenData.SetInt(PrefKey, value);
    }
}
