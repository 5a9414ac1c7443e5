using System.Numerics;

namespace Duskwater.Ironvale;

public partial class BattleSceneUnitDamageModuleHandler
{
    /// <summary>How the last hit came in; the unit's death picks its kind of death from it.</summary>
    public sealed class Hit
    {
        public WeaponArmorClassType WeaponType = WeaponArmorClassType.Light;
        public Vector3 Direction = new(0f, 0f, 0.0001f);
        public bool Fire;
        public bool Explosion;
    }
}
