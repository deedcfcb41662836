// Stand-ins for the weapon half of the game until it lands here: only the names the match flow uses.
// This file goes away when the weapons are merged.
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;
using Ragline.Stickman;

namespace Ragline.Weapons
{
    public enum Weapon_Attack_Type { Single = 0, Multiple = 1, Burst = 2, Grenade = 3, Bounce = 4 }

    public sealed class Weapon : Behaviour
    {
        public int id;
        public string itemName = "";
        public string sprName = "";
        public int Level { get; private set; }
        public Weapon_Attack_Type attackType;
        public CharacterInformation? owner;
        public Template? template;
        public Body? body => Node?.GetComponent<Body>();
        public void SetLevel(int lv) => Level = lv;
    }

    public class Bullet : Behaviour { }

    public static class PendingFighting
    {
        public static void PickupWeapon(this CharacterFighting f, Weapon w, bool forcePick) { }
    }
}
