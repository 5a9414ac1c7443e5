namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// A weapon record for a test, under an id of its own: a pistol-like gun (0.1 s shot, 0.5 s cooldown,
/// range 10, one round of 10 damage at speed 20 flying straight) unless a <c>With…</c> says otherwise.
/// </summary>
internal sealed class WeaponRecord
{
    private readonly Static.Weapon _data = new()
    {
        Id = "test_gun_" + Guid.NewGuid().ToString("N")[..8],
        WeaponType = WeaponType.Range,
        ShotTime = 0.1f,
        ShotCooldown = 0.5f,
        Range = 10f,
        AmmoDamage = 10,
        AmmoCount = 1,
        AmmoSpeed = 20f,
        AmmoMoveType = ObjectMoveType.Direction,
    };

    public WeaponRecord WithDamage(int damage) => With(w => w.AmmoDamage = damage);

    public WeaponRecord WithCooldown(float seconds) => With(w => w.ShotCooldown = seconds);

    public WeaponRecord WithAmmoCount(int count) => With(w => w.AmmoCount = count);

    /// <summary>Any other change to the record.</summary>
    public WeaponRecord With(Action<Static.Weapon>? change)
    {
        change?.Invoke(_data);
        return this;
    }

    /// <summary>The record, added to this runtime's weapon table so units can be armed with its id.</summary>
    public Static.Weapon Add()
    {
        WeaponProvider.Instance.ItemList.Add(_data);
        return _data;
    }
}
