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

    /// <summary>The stored key of the units bought, by type (see <see cref="StoredKeys.BoughtOf"/>).</summary>
    public StoredKey Key => StoredKeys.BoughtOf(type);
    public string PrefKey => Key.Name;

    /// <summary>Units bought in the shop and not yet moved into the in-match stock.</summary>
    public int Amount
    {
        get => PersistenData.GetInt(Key);
        set => PersistenData.SetInt(Key, value);
    }
}
