namespace Ragline.Progress;

/// <summary>One outfit of the catalog. Its id is the key suffix of its ownership, the equipped-outfit value and the index of its visual.</summary>
public sealed class OutfitData
{
    public int id;
    public string name = "";
    /// <summary>Percent added to the player's base health.</summary>
    public int hpModifier;
    /// <summary>Percent added to the walking force.</summary>
    public int speedModifier;
    /// <summary>Coin price; 0 = the shop offers no coin purchase.</summary>
    public int price;
    public string spriteName = "";

    /// <summary>base × (hpModifier / 100 + 1), in single precision.</summary>
    public float HealthFactor => hpModifier / 100f + 1f;

    /// <summary>force × (speedModifier / 100 + 1), in single precision.</summary>
    public float SpeedFactor => speedModifier / 100f + 1f;
}
