using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Makes and keeps the battle's projectiles, one pool per firing weapon's id.</summary>
public interface IBattleSceneAmmoFactory
{
    void Initialize();

    void Clear();

    bool ToPool(BattleSceneAmmo ammo);

    BattleSceneAmmo? FromPool(string id);

    BattleSceneAmmo? FromPool(Static.Weapon weapon);

    BattleSceneAmmo? Instant(Static.Weapon weapon);

    BattleSceneAmmo? ReInstant(GameObject? obj, string id);

    BattleSceneAmmo? ReInstant(GameObject? obj, Static.Weapon weapon);
}
