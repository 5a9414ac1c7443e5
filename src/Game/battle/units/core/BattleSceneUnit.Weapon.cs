using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public partial class BattleSceneUnit
{
    /// <summary>
    /// Replaces the weapon by a new one of the record <paramref name="weaponData"/>, under the weapon
    /// container, with the Damage and ShotSpeed stats from the record. The caller initialises it. An id
    /// without a record (or template) is logged and leaves the unit unarmed.
    /// </summary>
    public virtual void SetWeapon(string? weaponData)
    {
        if (string.IsNullOrEmpty(weaponData))
            return;
        if (CreateWeapon(weaponData) is not { } weapon)
            return;
        StoreStat(StatType.Damage, weapon.Data!.AmmoDamage);
        StoreStat(StatType.ShotSpeed, weapon.Data.ShotCooldown);
        RefreshWeapon();
        OnChangeWeapon.Invoke(weapon);
    }

    /// <summary>The weapon recomputes its damage from the unit's stats.</summary>
    public virtual void RefreshWeapon()
    {
        if (IsAlive(Weapon))
            Weapon!.SetStats();
    }

    /// <summary>Destroys the current weapon and puts a new one of the id in the container, owned and given its record.</summary>
    protected BattleSceneWeapon? CreateWeapon(string weaponData)
    {
        if (IsAlive(Weapon))
            Weapon!.GameObject.Destroy();
        Weapon = null;
        var data = WeaponProvider.Instance.GetItem(weaponData);
        var template = data is null ? null : WeaponProvider.Instance.GetWeaponTemplate(data);
        if (data is null || template is null)
        {
            Log.Error($"Unit \"{Name}\": no weapon \"{weaponData}\"; it stays unarmed.");
            return null;
        }
        var go = Runtime.Instantiate(template, WeaponContainer);
        go.Transform.Position = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalEulerAngles = Vector3.Zero;
        if (go.GetComponent<BattleSceneWeapon>() is not { } weapon)
        {
            Log.Error($"Unit \"{Name}\": the template of weapon \"{weaponData}\" has no weapon; it stays unarmed.");
            go.Destroy();
            return null;
        }
        weapon.SetOwner(this);
        weapon.SetData(data);
        Weapon = weapon;
        return weapon;
    }
}
