/*
 * Keeps the weapon rows and picks the prefab that shows a weapon in battle or in the inventory.
 * Import fills a new list from the Weapons sheet and replaces ItemList at the end, so a failed
 * read leaves the old rows. GetItem finds a row by id; GetWeaponTemplate takes such a row,
 * GetOverviewTemplate just an id. Both try a template named after the id and fall back to a
 * default in the same folder.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The weapon table, and the battle and inventory templates of a weapon.</summary>
public sealed class WeaponProvider : Component
{
    /// <summary>
    /// The weapon id is appended directly, so the closing slash is needed here and in the folder
    /// below.
    /// </summary>
    public const string BattleTemplateFolder = "Prefabs/BattleScene/weapons/";
    public const string OverviewTemplateFolder = "Prefabs/Home/Inventory/Items/";

    public List<Static.Weapon> ItemList = [];

    /// <summary>
    /// Maps a weapon id to its battle path. The path depends on the id alone, so entries stay valid
    /// when an import replaces the rows.
    /// </summary>
    private readonly Dictionary<string, string> _battlePaths = new(StringComparer.Ordinal);

    public static WeaponProvider Instance => GameContext.Current.Providers.WeaponProvider;

    /// <summary>The first row with that id (exact, case-sensitive), or null.</summary>
    // A loop, not a search with a lambda: the battle looks rows up per shot and per hit, without allocating.
    public Static.Weapon? GetItem(string? id)
    {
        foreach (var row in ItemList)
        {
            // Returns the shared row itself, so a change to it reaches every later lookup;
            // Weapon.Copy gives a separate row for tuning.
            if (row.Id == id)
                return row;
        }
        return null;
    }

    /// <summary>The weapon's own battle template, else the default one of its weapon type.</summary>
    public Prefab? GetWeaponTemplate(Static.Weapon weapon)
    {
        // Every unit's life asks for its weapon's template: the path is made once per id.
        if (!_battlePaths.TryGetValue(weapon.Id, out var own))
            _battlePaths.Add(weapon.Id, own = BattleTemplateFolder + weapon.Id);
        // Only the path is remembered, not this answer, so the check runs on each call.
        if (Runtime.Resources.HasTemplate(own))
            return Runtime.Resources.Load<Prefab>(own);
        // Every type other than Range gets the melee default. Range is value 0, so a row without a
        // weapon type cell gets defaultWeaponRange.
        return Runtime.Resources.Load<Prefab>(BattleTemplateFolder + (weapon.WeaponType != WeaponType.Range ? "defaultWeaponMelee" : "defaultWeaponRange"));
    }

    /// <summary>The item's own inventory view template, else the default view.</summary>
    public Prefab? GetOverviewTemplate(string id)
    {
        // No row is looked up, so an id missing from ItemList still gets its own template or the
        // default view.
        var own = OverviewTemplateFolder + id;
        if (Runtime.Resources.HasTemplate(own))
            return Runtime.Resources.Load<Prefab>(own);
        return Runtime.Resources.Load<Prefab>(OverviewTemplateFolder + "defaultWeapon");
    }

    /// <summary>Reads the Weapons sheet and puts its rows in place of <see cref="ItemList"/>.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.Weapon>();
        foreach (var row in source.GetSheet(BalanceSheet.Weapons).Rows)
        {
            var item = new Static.Weapon();
            // Fields whose cells lie past the row's end keep their defaults, such as 0 for numbers
            // and an empty list for filters.
            for (var k = 0; k < row.Count; k++)
            {
                // There is no default case: a cell past AmmoApplyEffect is skipped silently, while
                // the implant and pet imports log theirs.
                switch ((WeaponProviderVariablesType)k)
                {
                    case WeaponProviderVariablesType.Id: item.Id = row.Text(k); break;
                    case WeaponProviderVariablesType.Rarity: item.Rarity = row.Enum<ItemRarity>(k); break;
                    case WeaponProviderVariablesType.Filters: item.WeaponFilter = row.ListOf<WeaponFilter>(k); break;
                    case WeaponProviderVariablesType.WeaponType: item.WeaponType = row.Enum<WeaponType>(k); break;
                    case WeaponProviderVariablesType.ClassType: item.ClassType = row.Enum<WeaponArmorClassType>(k); break;
                    case WeaponProviderVariablesType.Category: item.WeaponCategoryType = row.Enum<WeaponCategoryType>(k); break;
                    case WeaponProviderVariablesType.Animation: item.Animation = row.Text(k); break;
                    case WeaponProviderVariablesType.Range: item.Range = row.BroadFloat(k); break;
                    case WeaponProviderVariablesType.Rotate: item.RotateType = row.Enum<WeaponRotateType>(k); break;
                    case WeaponProviderVariablesType.ShotTime: item.ShotTime = row.BroadFloat(k); break;
                    // WeaponHelper.GetDamageMultiplier compares this exactly with 0.1, 0.2 and
                    // 0.5; a cool-down of 0.25 matches none and leaves the figure unscaled by fire
                    // rate.
                    case WeaponProviderVariablesType.ShotCooldown: item.ShotCooldown = row.BroadFloat(k); break;
                    case WeaponProviderVariablesType.UseMove: item.MoveAble = row.Flag(k); break;
                    case WeaponProviderVariablesType.AbilityApply: item.AbilityApply = row.TextList(k); break;
                    case WeaponProviderVariablesType.AbilityIgnore: item.AbilityIgnore = row.TextList(k); break;
                    case WeaponProviderVariablesType.AmmoDamage: item.AmmoDamage = row.Int(k); break;
                    case WeaponProviderVariablesType.AmmoRadius: item.AmmoRadius = row.BroadFloat(k); break;
                    case WeaponProviderVariablesType.AmmoRadiusMultiplier: item.AmmoRadiusMultiplier = row.BroadFloat(k); break;
                    case WeaponProviderVariablesType.AmmoType: item.AmmoMoveType = row.Enum<ObjectMoveType>(k); break;
                    case WeaponProviderVariablesType.AmmoCollideType: item.AmmoCollideType = row.Enum<WeaponCollideType>(k); break;
                    // Divides the result in WeaponHelper.GetDamageMultiplier: a value of 30 at
                    // cool-down 0.5 and count 3 gives 30 * 1.67 / 3 = 16.7.
                    case WeaponProviderVariablesType.AmmoCount: item.AmmoCount = row.Int(k); break;
                    case WeaponProviderVariablesType.AmmoOffset: item.AmmoOffset = row.BroadFloat(k); break;
                    case WeaponProviderVariablesType.AmmoSpeed: item.AmmoSpeed = row.BroadFloat(k); break;
                    case WeaponProviderVariablesType.AmmoPushPower: item.AmmoPushPower = row.BroadFloat(k); break;
                    case WeaponProviderVariablesType.AmmoApplyEffect: item.AmmoApplyEffect = row.Text(k); break;
                }
            }
            // The item kind, distinct from the WeaponType column read above.
            item.Type = ItemType.Weapon;
            list.Add(item);
        }
        ItemList = list;
    }
}
