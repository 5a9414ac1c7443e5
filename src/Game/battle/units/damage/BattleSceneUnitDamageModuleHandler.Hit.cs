using System.Numerics;

namespace Duskwater.Ironvale;

public partial class BattleSceneUnitDamageModuleHandler
{
    /// <summary>How the last hit came in; the unit's death picks its kind of death from it.</summary>
    public sealed class Hit
    {
        public static readonly Vector3 NoDirection = new(0f, 0f, 0.0001f);

        public WeaponArmorClassType WeaponType = WeaponArmorClassType.Light;
        public Vector3 Direction = NoDirection;
        public bool Fire;
        public bool Explosion;

        /// <summary>As a new one coming from <paramref name="direction"/>: a pooled unit keeps its record of hits over its lives.</summary>
        public void Renew(Vector3 direction)
        {
            WeaponType = WeaponArmorClassType.Light;
            Direction = direction;
            Fire = false;
            Explosion = false;
        }
    }
}
