using System.Numerics;
using Ragline.Art;
using Ragline.Platform;
using Ragline.Platform.Audio;
using Ragline.Platform.Physics;
using Ragline.Platform.Render;
using Ragline.Progress;
using Ragline.Stickman;

namespace Ragline.Weapons;

/// <summary>
/// A weapon in the arena and its shop data: lies free until a stickman touches it, is held in the right hand,
/// fires along its muzzle and is thrown away when empty. The catalog keeps one detached copy per kind (never
/// in a scene) so the shop can read the level formulas; <see cref="template"/> builds the live copies.
/// </summary>
public sealed class Weapon : Behaviour, IWorldDrawable
{
    public const float MaxSpin = 15f;
    public const float FanStep = 10f;
    public const float FanShove = 20f;
    public const float BurstKick = 30f;
    public const float BurstInterval = 0.05f;
    public const float GrenadeThrow = 15f;
    public const float WeaponKick = 20f;
    public const float DestroyDelay = 1f;
    const float DamageGrowth = 1.03f, CooldownGrowth = 0.97f, RecoilGrowth = 0.98f, PriceGrowth = 1.25f;
    const float FlashTime = 0.05f;

    public int id;
    public string itemName = "";
    public int priceCoin;
    public int baseAmmo;
    public int upgradeAmmo;
    public string sprName = "";
    public int Level { get; private set; }
    public float damage;
    public float shootCooldown;
    public float recoilForce;
    public float spread;
    public float sinceShoot = 10f;
    public Weapon_Attack_Type attackType;
    public bool canShoot;
    public Node? muzzleTransform;
    public Template? bulletPrefab;
    public Template? grenadePrefab;
    public CharacterInformation? owner;
    public int currentAmmo;
    public ParticleEffect? muzzleFlash;
    public int multipleShotCount = 1;
    public int burstShotCount = 1;
    public AudioSource? source;
    public AudioClip? shootSound;
    public Collider[] cols = Array.Empty<Collider>();

    /// <summary>The template live copies are made from (set on catalog entries and on copies alike).</summary>
    public Template? template;
    /// <summary>Name of the drawing (the same shape is the shop icon).</summary>
    public string look = "pistol";
    /// <summary>Sound bank name of the shot.</summary>
    public string shootSoundName = "";
    /// <summary>Held and aimed to the other side: drawn mirrored so it stays upright.</summary>
    public bool mirrored;
    /// <summary>Shots fired (a burst counts once), for the lab.</summary>
    public int ShotsFired { get; private set; }
    /// <summary>Projectiles made, for the lab.</summary>
    public int ProjectilesFired { get; private set; }

    Body? rig;
    int holderLayer = -1;
    /// <summary>The pool this weapon goes back to when it leaves the arena, and its kind; none: it is destroyed.</summary>
    internal (WeaponPool owner, Template kind)? pool;
    bool parked;
    double parkAt = -1;
    float restAngularDrag;
    /// <summary>Out of the arena, waiting in its pool.</summary>
    public bool Parked => parked;
    public Body? body => rig ??= Node?.GetComponent<Body>();

    // ---- level formulas (single precision powers, as the shop and the shot use them)

    public int MaxAmmo => baseAmmo + upgradeAmmo * Level;
    public float WeaponBaseDamage => damage;
    public float WeaponDamage => DamageAt(damage, Level);
    public float WeaponBaseShootCooldown => shootCooldown;
    public float WeaponShootCooldown => CooldownAt(shootCooldown, Level);
    public float WeaponBaseRecoilForce => recoilForce;
    public float WeaponRecoilForce => RecoilAt(recoilForce, Level);
    public int PriceUpgrade => PriceAt(priceCoin, Level);
    public bool CanBuyWithCoin => priceCoin > 0;

    public static float DamageAt(float baseDamage, int level) => baseDamage * MathF.Pow(DamageGrowth, level);
    public static float CooldownAt(float baseCooldown, int level) => baseCooldown * MathF.Pow(CooldownGrowth, level);
    public static float RecoilAt(float baseRecoil, int level) => baseRecoil * MathF.Pow(RecoilGrowth, level);
    public static int PriceAt(int price, int level) => (int)MathF.Round(price * MathF.Pow(PriceGrowth, level), MidpointRounding.ToEven);

    /// <summary>The turn of fan projectile i of n about its own axis, degrees: n = 3 gives −10, 0, +10.</summary>
    public static float FanAngle(int i, int n) => -FanStep * (n / 2) + FanStep * i;

    public void SetLevel(int lv)
    {
        Level = lv;
        currentAmmo = upgradeAmmo * lv + baseAmmo;
    }

    protected override void Awake()
    {
        source = Node.AddComponent(new AudioSource { PlayOnAwake = false, Loop = false });
        if (shootSound == null && shootSoundName.Length > 0 && AudioSystem.Current.DeviceReady) shootSound = WeaponSounds.Get(shootSoundName);
        cols = Node.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        restAngularDrag = body?.AngularDrag ?? 0f;
    }

    protected override void Start()
    {
        if (body != null) body.MaxAngularVelocity = MaxSpin;
        currentAmmo = MaxAmmo;
    }

    protected override void Update(float dt)
    {
        if (parkAt >= 0 && Clock.Time >= parkAt) { Remove(); return; }
        sinceShoot += dt;
        canShoot = CooldownAt(shootCooldown, Level) < sinceShoot;
    }

    protected override void FixedUpdate(float dt)
    {
        // a flat world has no roll to turn the gun upright with: it is drawn mirrored instead
        if (owner?.aimHelper?.aimTarget != null) mirrored = owner.aimHelper.aimTarget.LocalPosition.Z < 0f;
    }

    /// <summary>Touching a free weapon with any body part picks it up (when that stickman is unarmed).</summary>
    protected override void OnCollisionEnter(in Collision c)
    {
        if (owner != null || IsDestroyed) return;
        var part = c.OtherBody?.Node.GetComponent<CharacterPart>();
        part?.fighting?.TouchWeapon(this);
    }

    /// <summary>Fires one shot if the cooldown has passed and ammo is left; the target is not used (the muzzle points).</summary>
    public bool Shoot(Vector3 target)
    {
        if (!canShoot || currentAmmo < 1) return false;
        if (PersistenData.Sound && shootSound != null) source?.PlayOneShot(shootSound);
        var m = muzzleTransform ?? Node;
        muzzleFlash?.Play(m.Position, m.Forward);
        ShotsFired++;
        switch (attackType)
        {
            case Weapon_Attack_Type.Single: currentAmmo--; SingleShoot(); break;
            case Weapon_Attack_Type.Multiple: currentAmmo--; MultipleShoot(multipleShotCount); break;
            case Weapon_Attack_Type.Burst:
                currentAmmo -= burstShotCount;   // the whole burst is paid at once
                StartRoutine(coroBurstShot(burstShotCount));
                break;
            case Weapon_Attack_Type.Grenade: currentAmmo--; GrenadeShoot(); break;
            case Weapon_Attack_Type.Bounce: currentAmmo--; BounceShoot(); break;
            default: Log.Warn("Why here?"); break;
        }
        sinceShoot = 0f;
        if (currentAmmo < 1) DropAndDestroy();
        return true;
    }

    Node Fire(Template? prefab, CharacterInformation? shooter, float tilt = 0f)
    {
        var m = muzzleTransform ?? Node;
        var rot = m.Rotation;
        if (tilt != 0f) rot *= PlaneMath.Turn(tilt);
        var n = Scene.Shared<ProjectilePool>().Take(Scene, prefab ?? throw new InvalidOperationException($"weapon '{itemName}' has no projectile template"), m.Position, rot);
        if (shooter?.mainRig != null) holderLayer = shooter.mainRig.Node.Layer;
        // the rest of a burst fired after an emptying drop is nobody's, but it must not hit the hand that fired it
        else if (holderLayer >= 0) Bullet.SetLayer(n, holderLayer);
        n.GetComponent<Bullet>()?.SetBullet(DamageAt(damage, Level), shooter);
        ProjectilesFired++;
        return n;
    }

    void SingleShoot()
    {
        float tilt = spread != 0f ? Random.Range(-spread, spread) : 0f;
        Fire(bulletPrefab, owner, tilt);
        RecoilForce();
    }

    void MultipleShoot(int n)
    {
        RecoilForce();
        for (int i = 0; i < n; i++)
        {
            var p = Fire(bulletPrefab, owner);
            p.Rotation *= PlaneMath.Turn(FanAngle(i, n));
        }
        // a fan throws the shooter back on top of the normal recoil
        owner?.mainRig?.AddForce(-FanShove * RecoilAt(recoilForce, Level) * Forward, ForceMode.Impulse);
    }

    IEnumerator<Wait> coroBurstShot(int n)
    {
        RecoilForce();
        for (int i = 0; i < n; i++)
        {
            body?.AddForce(-BurstKick * Forward, ForceMode.Impulse);
            // armed with whoever holds the weapon now: after an emptying drop, nobody
            Fire(bulletPrefab, owner);
            yield return Wait.Seconds(BurstInterval);
        }
    }

    void GrenadeShoot()
    {
        var g = Fire(grenadePrefab, owner);
        RecoilForce();
        var b = g.GetComponent<Body>();
        if (b != null)
        {
            b.UseGravity = true;
            b.AddForce(GrenadeThrow * g.Forward, ForceMode.Impulse);
        }
    }

    void BounceShoot()
    {
        Fire(bulletPrefab, owner);
        RecoilForce();
    }

    Vector3 Forward => (muzzleTransform ?? Node).Forward;

    void RecoilForce()
    {
        var f = Forward;
        body?.AddForce(-WeaponKick * f, ForceMode.Impulse);
        owner?.holderRig?.AddForce(-RecoilAt(recoilForce, Level) * f, ForceMode.Impulse);
    }

    void DropAndDestroy()
    {
        owner?.GetComponent<CharacterFighting>()?.DropWeapon();
        if (pool != null) parkAt = Clock.Time + DestroyDelay;
        else Scene.Destroy(Node, DestroyDelay);
    }

    /// <summary>Takes the weapon out of the arena (out of any hand first): back to its pool, or destroyed.</summary>
    public void Remove()
    {
        if (parked || IsDestroyed) return;
        if (pool is not var (home, kind)) { Scene.Destroy(Node); return; }
        owner?.GetComponent<CharacterFighting>()?.DropWeapon();
        parked = true;
        parkAt = -1;
        Node.SetActive(false);
        home.Park(this, kind);
    }

    /// <summary>Out of the pool: as the template left it, lying free (the caller sets its level).</summary>
    internal void Rearm()
    {
        parked = false;
        parkAt = -1;
        owner = null;
        mirrored = false;
        sinceShoot = 10f;
        canShoot = false;
        holderLayer = -1;
        ShotsFired = 0;
        ProjectilesFired = 0;
        // the shapes were laid down at full size: the same scale gets them back as they were
        Node.LocalScale = Vector3.One;
        foreach (var c in cols) if (c != null && !c.IsDestroyed) c.Node.Layer = 0;
        Node.SetActive(true);
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.AngularDrag = restAngularDrag;
        }
    }

    // ---- drawing

    public int DrawOrder => 30;

    public void DrawWorld(IWorldCanvas canvas)
    {
        var n = Node;
        float scale = MathF.Abs(n.LocalScale.Z);
        WeaponArt.Draw(canvas, look, n.Position, n.Forward, mirrored, scale);
        if (sinceShoot < FlashTime && muzzleTransform != null)
            WeaponArt.DrawMuzzleFlash(canvas, muzzleTransform.Position, muzzleTransform.Forward, scale);
    }
}
