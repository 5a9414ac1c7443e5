using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public partial class BattleSceneWeapon
{
    /// <summary>The record that travels through a weapon's hit stages; pre-hit handlers may change or cancel it.</summary>
    public sealed class BattleSceneWeaponHitInfo
    {
        public int Damage;
        public DamageModuleHandlerTrigger? Target;
        public Vector3 Position;
        public Vector3 Direction;
        public BattleSceneAmmo? Ammo;
        public bool IsDestroyed;

        public BattleSceneWeaponHitInfo(DamageModuleHandlerTrigger? target, Vector3 position, Vector3 direction, int damage, BattleSceneAmmo? ammo)
        {
            Target = target;
            Position = position;
            Direction = direction;
            Damage = damage;
            Ammo = ammo;
        }

        /// <summary>Fills the record for a new hit stage, as a new one would be; the owner reuses it from stage to stage.</summary>
        internal BattleSceneWeaponHitInfo Renew(DamageModuleHandlerTrigger? target, Vector3 position, Vector3 direction, int damage, BattleSceneAmmo? ammo)
        {
            Target = target;
            Position = position;
            Direction = direction;
            Damage = damage;
            Ammo = ammo;
            IsDestroyed = false;
            return this;
        }

        /// <summary>A hit on a unit: its hit box is set and belongs to someone.</summary>
        public bool IsOnUnit => Target is not null && EngineObject.IsAlive(Target) && Target.Owner is not null;

        /// <summary>Cancels the hit; its projectile ends at once.</summary>
        public void SetDestroy()
        {
            IsDestroyed = true;
            Ammo?.DestroyAmmo();
        }
    }
}
