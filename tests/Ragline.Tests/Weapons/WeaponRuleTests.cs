/*
 * Pins the weapon arithmetic and the rules of the shipped weapon design without running a scene.
 * The formula tests feed plain numbers to static methods of Weapon and Explosion, and one test
 * checks that a Weapon instance reads the same formulas once its level is set. The design tests
 * load the shipped JSON, or break a copy of it in memory, and expect Parse to refuse it with a
 * message naming the rule.
 */
using Ragline.Progress;
using Ragline.Weapons;

namespace Ragline.Tests.Weapons;

public sealed class WeaponRuleTests
{
    /// <summary>
    /// The rows fit price × 1.25^level, rounded once at the end: 400 at level 4 is 976.56, hence
    /// 977.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, 1000)]
    [InlineData(1000, 1, 1250)]
    [InlineData(1000, 2, 1562)]   // 1562.5 goes to the even neighbour
    [InlineData(1000, 3, 1953)]
    [InlineData(400, 4, 977)]
    [InlineData(0, 5, 0)]
    public void UpgradePriceRoundsHalfToEven(int price, int level, int expected) => Assert.Equal(expected, Weapon.PriceAt(price, level));

    /// <summary>
    /// At level 10 the rows fit 1.03^10, 0.97^10 and 0.98^10, so damage grows while cooldown and
    /// recoil shrink.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1f, 1f)]
    [InlineData(10, 1.3439f, 0.7374f, 0.8171f)]
    public void Level_scales_damage_cooldown_and_recoil(int level, float damage, float cooldown, float recoil)
    {
        Assert.Equal(damage, Weapon.DamageAt(1f, level), 4);
        Assert.Equal(cooldown, Weapon.CooldownAt(1f, level), 4);
        Assert.Equal(recoil, Weapon.RecoilAt(1f, level), 4);
    }

    [Fact]
    public void Set_level_gives_the_levels_ammo_and_the_shop_reads_the_formulas()
    {
        var w = new Weapon { baseAmmo = 6, upgradeAmmo = 2, priceCoin = 1000, damage = 10f, shootCooldown = 1f, recoilForce = 100f };
        Assert.Equal(6, w.MaxAmmo);
        Assert.Equal(10f, w.WeaponDamage);
        w.SetLevel(3);
        Assert.Equal(3, w.Level);
        // SetLevel also refills the weapon: 6 base + 3 levels × 2 = 12.
        Assert.Equal(12, w.currentAmmo);
        Assert.Equal(12, w.MaxAmmo);
        Assert.Equal(1953, w.PriceUpgrade);
        Assert.Equal(10f * MathF.Pow(1.03f, 3), w.WeaponDamage);
        Assert.True(w.CanBuyWithCoin);
        Assert.False(new Weapon { priceCoin = 0 }.CanBuyWithCoin);
    }

    /// <summary>
    /// Steps are 10 degrees and i counts from n / 2 in whole numbers, so an even fan leans to the
    /// negative side: for n = 4 the first angle is (0 - 2) × 10 = -20.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -10f, 0f })]
    [InlineData(3, new[] { -10f, 0f, 10f })]
    [InlineData(4, new[] { -20f, -10f, 0f, 10f })]
    public void FanAngles(int n, float[] expected) => Assert.Equal(expected, Enumerable.Range(0, n).Select(i => Weapon.FanAngle(i, n)));

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(2f, 50f)]
    [InlineData(4f, 0f)]
    public void Blast_damage_falls_linearly_to_the_edge(float distance, float expected) => Assert.Equal(expected, Explosion.DamageAt(100f, 4f, distance), 4);

    /// <summary>
    /// The share fits mass / 500 capped at 1, so a mass of 1000 gets no more than the full push.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.01f)]
    [InlineData(250f, 0.5f)]
    [InlineData(1000f, 1f)]
    public void Blast_push_scales_with_mass(float mass, float share) => Assert.Equal(share, Explosion.ForceShare(mass), 5);

    [Fact]
    public void Shipped_weapons_cover_every_attack_type_with_ids_zero_to_n()
    {
        var d = WeaponDesign.Load();
        Assert.True(d.Weapons.Length >= 8);
        // Sorting first lets the file list weapons in any order, while a gap or a duplicate id
        // still fails.
        Assert.Equal(Enumerable.Range(0, d.Weapons.Length), d.Weapons.Select(w => w.Id).OrderBy(i => i));
        Assert.Equal(Enum.GetValues<Weapon_Attack_Type>().OrderBy(t => t), d.Weapons.Select(w => w.Type).Distinct().OrderBy(t => t));
        Assert.Equal(d.Weapons.Length, d.Weapons.Select(w => w.Look).Distinct().Count());
        Assert.Equal(d.Weapons.Length, d.Weapons.Select(w => w.SprName).Distinct().Count());
        Assert.All(d.Weapons, w => Assert.False(string.IsNullOrWhiteSpace(w.Comment), w.ItemName));
        Assert.All(d.Weapons, w => Assert.True(Ragline.Art.WeaponArt.Looks.ContainsKey(w.Look), w.Look));
    }

    [Fact]
    public void A_broken_design_names_its_rule()
    {
        // Parses the shipped file anew on each call, so a case carries its own single edit and no
        // earlier one.
        string Broken(Action<System.Text.Json.Nodes.JsonNode> edit)
        {
            var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Ragline.Content.ContentFile.DefaultDirectory, WeaponDesign.FileName)))!;
            edit(root);
            return root.ToJsonString();
        }
        var e = Assert.Throws<ContentException>(() => WeaponDesign.Parse(Broken(r => r["weapons"]![0]!["id"] = 1), "test"));
        Assert.Contains("ids must be 0", e.Message);
        e = Assert.Throws<ContentException>(() => WeaponDesign.Parse(Broken(r => r["weapons"]![0]!["projectile"]!["speed"] = 500), "test"));
        Assert.Contains("(0, 120]", e.Message);
        e = Assert.Throws<ContentException>(() => WeaponDesign.Parse(Broken(r => r["weapons"]![0]!["projectile"]!.AsObject().Remove("hit")), "test"));
        Assert.Contains("a bullet needs its hit effect", e.Message);
    }
}
