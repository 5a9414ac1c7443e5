using System.Numerics;

namespace Duskwater.Ironvale;

public partial class BattleSceneWeapon
{
    /// <summary>One use of a weapon: where it aims, at what, and which projectile of the shot this is.</summary>
    public sealed class BattleSceneWeaponUseInfo
    {
        public BattleSceneAmmo? Ammo;
        public Vector3 Place;
        public DamageModuleHandlerTrigger? Target;
        public int Number;

        /// <summary>Seconds of game time until the use ends.</summary>
        public float Left;

        public BattleSceneWeaponUseInfo()
        {
        }

        public BattleSceneWeaponUseInfo(BattleSceneWeaponUseInfo other)
        {
            ArgumentNullException.ThrowIfNull(other);
            Ammo = other.Ammo;
            Place = other.Place;
            Target = other.Target;
            Number = other.Number;
            Left = other.Left;
        }
    }
}
