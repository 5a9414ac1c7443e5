/*
 * Rebuilds the player's stat sheet from scratch out of worn equipment, talents and implants. The
 * profile runs it at construction and again on inventory and talent changes, before saving. The
 * weapon, armor, talent and implant steps each put their contributions into the shared
 * StatsController, and the combining step then turns percent stats into plain totals. That step
 * must stay last, because a contribution made after it would miss the percentages.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale.Core;

public sealed partial class Player
{
    /// <summary>
    /// Recomputes the stat sheet from the worn weapon and armor, the stat talents and the implants,
    /// then folds the percent stats into the plain ones, and tells the game.
    /// </summary>
    public void CalculateStats()
    {
        // Without this, each recalculation would build on the previous totals.
        StatsController.Clear();
        var weapon = WornWeapon();
        CalculateDamage();
        CalculateArmor(weapon);
        CalculateTalents(weapon);
        CalculateImplants(weapon);
        CombineStats(weapon);
        EventManager.Instance?.Publish(new StatsChangeEvent());
    }

    /// <summary>The table weapon of the item worn in the weapon slot, when it is a weapon item.</summary>
    private Static.Weapon? WornWeapon() =>
        (Inventory.Equipments.GetValueOrDefault(SlotType.Weapon) as Weapon)?.StaticWeapon;

    private void CalculateDamage()
    {
        var worn = Inventory.Equipments.GetValueOrDefault(SlotType.Weapon);
        if (worn is null)
            return;
        if (worn is not Weapon { StaticWeapon: { } weapon })
        {
            Log.Info(" not a weapon " + worn);
            return;
        }
        // The improvement is rounded before it joins the ammo damage, half to even: 2.5 gives 2,
        // 3.5 gives 4.
        var improvement = MathF.Round(WeaponHelper.GetImprovementStat(weapon, worn.Level));
        StatsController.AddStatValue(StatType.CriticalChance, 2f * weapon.ShotCooldown * 10f * 0.01f);
        // Damage is scaled by the cooldown here, and CombineStats divides it out again for
        // PureDamage. With cooldown 0.5, ammo damage 10 and improvement 4 this adds 7.
        StatsController.AddStatValue(StatType.Damage, weapon.ShotCooldown * (weapon.AmmoDamage + improvement));
    }

    private void CalculateArmor(Static.Weapon? weapon)
    {
        // Base health comes from the unit table, 0 without a row, and is added even when no armor
        // is worn.
        float hp = UnitProvider.Instance.GetItem(PlayerUnitId)?.Health ?? 0;
        if (Inventory.Equipments.GetValueOrDefault(SlotType.Armor) is not Armor { StaticArmor: { } armor } worn)
        {
            StatsController.AddStatValue(StatType.Health, hp);
            return;
        }
        foreach (var stat in armor.Stats)
        {
            // A Health entry only marks that the armor gives health: the amount is the
            // level-dependent GetValue, and stat.Value is ignored.
            if (stat.Type == StatType.Health)
                hp += worn.GetValue();
            else
                StatsController.AddStatValue(stat.Type, stat.Value);
        }
        StatsController.AddStatValue(StatType.Health, hp);
        if (weapon is null)
            return;
        var extra = weapon.ClassType switch
        {
            WeaponArmorClassType.Light => StatType.ExtraDamageLight,
            WeaponArmorClassType.Medium => StatType.ExtraDamageMedium,
            _ => StatType.ExtraDamageHeavy,
        };
        // The armor's bonus for the worn weapon's class becomes general damage percent, 0 when the
        // armor has no such stat.
        StatsController.AddStatValue(StatType.DamagePercent, armor.Stats.Find(s => s.Type == extra)?.Value ?? 0f);
    }

    private void CalculateTalents(Static.Weapon? weapon)
    {
        foreach (var talent in Talents.TalentDictionary.Values)
        {
            var record = talent.StaticTalent;
            if (record.TalentType != TalentsType.StatIncrease)
                continue;
            // Flat damage is converted for the worn weapon; with none worn, the raw value is
            // added.
            if (record.StatType == StatType.Damage && weapon is not null)
                StatsController.AddStatValue(StatType.Damage, WeaponHelper.GetDamageMultiplier(weapon, talent.GetValue()));
            else
                StatsController.AddStatValue(record.StatType, talent.GetValue());
        }
    }

    private void CalculateImplants(Static.Weapon? weapon)
    {
        foreach (var slot in (ReadOnlySpan<SlotType>)[SlotType.Implant1, SlotType.Implant2])
        {
            // Skips an empty slot and an item without an implant record.
            if (Inventory.Equipments.GetValueOrDefault(slot) is not Implant { StaticImplant: { } record } implant)
                continue;
            var type = record.Stat.Type;
            if (type == StatType.Damage && weapon is not null)
                StatsController.AddStatValue(StatType.Damage, WeaponHelper.GetDamageMultiplier(weapon, implant.GetValue()));
            else
                StatsController.AddStatValue(type, implant.GetValue());
        }
    }

    private void CombineStats(Static.Weapon? weapon)
    {
        // Health 90 with HealthPercent 0.25 gives 112.5, stored as 112 in all three health stats.
        var sheet = StatsController;
        // Rounded half to even, like every rounding of the stat sheet.
        var health = MathF.Round(sheet.GetStatValue(StatType.Health) * (sheet.GetStatValue(StatType.HealthPercent) + 1f));
        var damage = sheet.GetStatValue(StatType.Damage);
        var damagePercent = sheet.GetStatValue(StatType.DamagePercent);
        var decrease = sheet.GetStatValue(StatType.DamageDecrease);
        var decreasePercent = sheet.GetStatValue(StatType.DamageDecreasePercent);
        sheet.SetStatValue(StatType.Health, health);
        sheet.SetStatValue(StatType.HealthBase, health);
        sheet.SetStatValue(StatType.HealthMax, health);
        damage *= damagePercent + 1f;
        sheet.SetStatValue(StatType.Damage, damage);
        sheet.SetStatValue(StatType.DamageDecrease, decrease * (decreasePercent + 1f));
        // The percents are already folded in, so they leave the sheet and cannot be applied twice.
        sheet.RemoveStats(StatType.HealthPercent);
        sheet.RemoveStats(StatType.DamagePercent);
        sheet.RemoveStats(StatType.DamageDecreasePercent);
        // Damage 7 with DamagePercent 0.2 is 8.4; at cooldown 0.5 PureDamage becomes 17.
        if (weapon is not null)
            sheet.SetStatValue(StatType.PureDamage, MathF.Round(damage * (1f / weapon.ShotCooldown)));
    }
}
