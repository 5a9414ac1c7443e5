namespace Duskwater.Ironvale.Static;

/// <summary>A weapon row: how it is used and what its ammo does.</summary>
public sealed class Weapon : Item
{
    public float ShotCooldown;
    public float Range;
    public string Animation = "";
    public float ShotTime;
    public List<string> AbilityApply = [];
    public List<string> AbilityIgnore = [];
    public bool MoveAble;
    public List<WeaponFilter> WeaponFilter = [];
    public WeaponRotateType RotateType;
    public WeaponType WeaponType;
    public WeaponCollideType AmmoCollideType;
    public WeaponArmorClassType ClassType;
    public WeaponCategoryType WeaponCategoryType;
    public ObjectMoveType AmmoMoveType;
    public int AmmoDamage;
    public float AmmoRadius;
    public float AmmoRadiusMultiplier;
    public int AmmoCount;
    public float AmmoSpeed;
    public float AmmoPushPower;
    public float AmmoOffset;
    public string AmmoApplyEffect = "";

    /// <summary>A row of its own with the same values (its lists shared), for code that tunes one use of a weapon.</summary>
    public Weapon Copy() => (Weapon)MemberwiseClone();
}
