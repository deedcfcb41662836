namespace Ragline.Stickman;

/// <summary>The damage one enemy has done to a computer opponent, added up.</summary>
public sealed class DamageInfomation
{
    public CharacterInformation? attacker;
    public float totalDamage;

    public DamageInfomation(CharacterInformation? attacker) { this.attacker = attacker; totalDamage = 0f; }

    public void Reset() => totalDamage = 0f;
}
