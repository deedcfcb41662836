// Stand-ins for types that other branches own (the store, the menu demo). They carry only what the stickman
// reads, so this branch compiles on its own; the file goes away when the real types reach main.
using Ragline.Platform;

namespace Ragline.Progress
{
    public enum MissionType { Kill = 0, Shoot = 1, Win = 2, DealDamage = 3, Run = 4, PickUpWeapon = 5, Headshot = 6 }

    public enum PowerUpType { Heal = 0, Immortal = 1, Freeze = 2 }

    public sealed class OutfitData
    {
        public int id;
        public string name = "";
        public int hpModifier;
        public int speedModifier;
    }

    public static class PersistenData
    {
        public static bool Sound { get; set; } = true;
        public static int HealPowerUps { get; set; } = 1;
        public static int ImmoPowerUps { get; set; } = 1;
        public static int FreezePowerUps { get; set; } = 1;
    }

    public sealed class DailyMissionController : Behaviour
    {
        public void AddMissionProgress(MissionType type, float amount) { }
    }
}

namespace Ragline.Match
{
    public sealed class MenuVisualEffectController : Behaviour
    {
        public Node? visualObject;
        public bool CanPlaySound() => true;
    }
}
