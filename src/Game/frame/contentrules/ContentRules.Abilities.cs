using Duskwater.Engine;

namespace Duskwater.Ironvale;

// An ability offered with a weapon must be able to act with it: each one does its work in some stage
// of the weapon's use (a shot, a hit), and a weapon kind raises only some of them. What a weapon
// kind raises and what an effect acts through is read from the battle templates themselves, built
// inactive so no hook of theirs runs.
internal sealed partial class ContentRules
{
    private void OfferedAbilities()
    {
        var runtime = _c.Runtime;
        // The weapon and effect templates only: the unit templates read the game's own providers.
        CombatTemplates.Register(runtime);
        EffectTemplates.Register(runtime);
        WeaponKindTemplates.Register(runtime);
        var shelf = new GameObject(runtime, "ContentCheckTemplates");
        shelf.SetActive(false);
        try
        {
            var effects = new Dictionary<string, WeaponStages>(StringComparer.Ordinal);
            WeaponStages EffectStages(string id)
            {
                if (id.Length == 0)
                    return WeaponStages.None;
                if (!effects.TryGetValue(id, out var stages))
                    effects[id] = stages = Built<BattleSceneEffect>(EffectProvider.TemplateFolder + id, shelf)?.ActsThrough ?? WeaponStages.None;
                return stages;
            }

            var offered = OfferedAbilityRows();
            var needs = offered.ToDictionary(a => a, a => ApplyStages(a.ApplyType) | EffectStages(a.UseEffect) | EffectStages(a.LearnEffect) | StatStages(a));
            var weapons = _c.WeaponProvider.ItemList;
            Each(weapons, (w, i) =>
            {
                if (!HeldByThePlayer(w) || Built<BattleSceneWeapon>(WeaponTemplatePath(w), shelf) is not { } weapon)
                    return;
                var raised = weapon.RaisedStages;
                foreach (var ability in offered)
                {
                    var missing = needs[ability] & ~raised;
                    if (missing != WeaponStages.None && !w.AbilityIgnore.Contains(ability.Id))
                        Error(BalanceSheet.Weapons, i, w.Id,
                            $"it can be offered \"{ability.Id}\", which acts in the {Describe(missing)} stage that a {weapon.GetType().Name} never raises; add it to AbilityIgnore");
                }
            });
        }
        finally
        {
            runtime.DestroyImmediate(shelf);
        }
    }

    /// <summary>Every ability row a run can offer the player: the level-up and angel pools, boosters, roulette sectors and the free pick.</summary>
    private List<Static.Ability> OfferedAbilityRows()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        ids.UnionWith(_c.BoosterProvider.ItemList.SelectMany(b => b.Abilities));
        ids.UnionWith(_c.FortuneProvider.ItemList.SelectMany(f => f.FortuneRewards).Where(r => r.Type == FortuneRewardType.Ability).SelectMany(r => r.Array));
        ids.UnionWith(AbilityHelper.BestAbilityIds);
        return _c.AbilityProvider.ItemList.FindAll(a =>
            a.Filter is AbilitiesFilterType.PlayerUpgrade or AbilitiesFilterType.AngelAbilities || ids.Contains(a.Id));
    }

    private bool HeldByThePlayer(Static.Weapon weapon) =>
        weapon.WeaponFilter.Contains(WeaponFilter.PlayerWeapon)
        || _c.UnitProvider.ItemList.Exists(u => u.Type == UnitType.Player && u.Weapon.Contains(weapon.Id));

    // The template a battle gives the weapon: its own, else its weapon type's default.
    private string WeaponTemplatePath(Static.Weapon weapon)
    {
        var own = WeaponProvider.BattleTemplateFolder + weapon.Id;
        if (_c.Runtime.Resources.HasTemplate(own))
            return own;
        return WeaponProvider.BattleTemplateFolder + (weapon.WeaponType != WeaponType.Range ? CombatTemplates.DefaultWeaponMelee : CombatTemplates.DefaultWeaponRange);
    }

    private T? Built<T>(string path, GameObject shelf) where T : class
    {
        if (!_c.Runtime.Resources.HasTemplate(path))
            return null;
        var go = _c.Runtime.Instantiate(_c.Runtime.Resources.Load<Prefab>(path)!, shelf.Transform);
        return go.GetComponentInChildren<T>(true);
    }

    // The unit's ability module calls these abilities from the weapon's hit stages.
    private static WeaponStages ApplyStages(AbilityApplyType apply) => apply switch
    {
        AbilityApplyType.OnHit or AbilityApplyType.OnHitPlace => WeaponStages.Hit,
        AbilityApplyType.OnPreHit => WeaponStages.PreHit,
        _ => WeaponStages.None,
    };

    // The critical stats feed the critical strike, which is struck in the pre-hit stage.
    private static WeaponStages StatStages(Static.Ability ability) =>
        ability.Stats.Exists(s => s.Type is StatType.CriticalChance or StatType.CriticalDamage) ? WeaponStages.PreHit : WeaponStages.None;

    private static string Describe(WeaponStages stages) =>
        string.Join(" and ", new[] { (WeaponStages.Shot, "shot"), (WeaponStages.PreHit, "pre-hit"), (WeaponStages.Hit, "hit"), (WeaponStages.AfterHit, "after-hit") }
            .Where(s => stages.HasFlag(s.Item1)).Select(s => s.Item2));
}
