/*
 * Checks parsed balance tables against each other and records broken rules as findings, so one run
 * can report many problems instead of stopping at the first. Control enters at Check, which builds
 * a single instance and calls the rules one after another; they share the controller's parsed
 * lists, the raw worksheets and the findings through fields. Most rules walk a provider's list
 * with Each, whose position number travels on to Error and is turned there into a sheet line. The
 * parsed lists must therefore run parallel to the sheet rows wherever a position is passed. The
 * tables must be fully read before Check is called, because the rules look ids up across many of
 * them at once.
 */
using System.Globalization;

namespace Duskwater.Ironvale;

/// <summary>
/// The rules the shipped tables must keep beyond their cell rules: every id a row names exists,
/// every text the game looks up by an id or a fixed key exists, and the numbers the game divides
/// by, walks or sums make sense. Each broken rule is an error naming the sheet, row and id.
/// </summary>
internal sealed partial class ContentRules
{
    /// <summary>Ids the game's code names directly.</summary>
    public static readonly IReadOnlyList<(BalanceSheet Sheet, string Id)> CodeIds =
    [
        (BalanceSheet.Units, "unit_player_1"),
        (BalanceSheet.Weapons, "item_weapon_pistol"),
        (BalanceSheet.Weapons, "item_weapon_submachine_gun"),
        (BalanceSheet.Weapons, "item_weapon_flamethrower"),
        (BalanceSheet.Abilities, "ability_unit_player_invulnerable_1"),
        (BalanceSheet.Abilities, "ability_unit_player_second_heart"),
        (BalanceSheet.Abilities, "ability_unit_angle_heal"),
        (BalanceSheet.Abilities, "ability_unit_player_triple_shot"),
        (BalanceSheet.Abilities, "ability_unit_player_sparta"),
        (BalanceSheet.Abilities, "ability_unit_player_cryo_ammo_1"),
        (BalanceSheet.Abilities, "ability_unit_player_reflection_1"),
        (BalanceSheet.Abilities, "ability_unit_player_granate"),
        (BalanceSheet.Abilities, "ability_unit_player_granate_cryo"),
        (BalanceSheet.Abilities, "ability_unit_player_aoe"),
        (BalanceSheet.Abilities, "ability_unit_player_mine"),
        (BalanceSheet.Abilities, "ability_unit_player_virus_ammo"),
        (BalanceSheet.Abilities, "ability_unit_player_living_rocket"),
        (BalanceSheet.Abilities, "ability_unit_player_double_shot"),
        (BalanceSheet.Abilities, "ability_unit_player_instant_kill"),
        (BalanceSheet.Effects, "effect_unit_immortal"),
        (BalanceSheet.ItemsDrop, "item_health_heart"),
        (BalanceSheet.ShopPack, "shop_pack_special_boss_offer_1"),
        (BalanceSheet.ShopPack, "shop_pack_special_boss_offer_2"),
        (BalanceSheet.ShopPack, "shop_pack_special_boss_offer_3"),
        (BalanceSheet.ShopPack, "shop_pack_special_dead_offer_1"),
        (BalanceSheet.ShopPack, "shop_pack_special_dead_offer_2"),
        (BalanceSheet.ShopPack, "shop_pack_special_dead_offer_3"),
        (BalanceSheet.ShopPack, "shop_pack_special_bonus_offer_1"),
        (BalanceSheet.ShopPack, "shop_pack_special_offer_1"),
        (BalanceSheet.ShopPack, "shop_pack_special_offer_2"),
        (BalanceSheet.ShopPack, "shop_pack_special_offer_3"),
        (BalanceSheet.ShopPack, "shop_pack_special_tiny_ads_offer_1"),
        (BalanceSheet.ShopPack, "shop_pack_special_small_ads_offer_1"),
        (BalanceSheet.ShopPack, "shop_pack_special_big_ads_offer_1"),
    ];

    /// <summary>Texts the game looks up by a fixed key.</summary>
    public static readonly IReadOnlyList<string> CodeKeys =
    [
        "day_short", "hour_short", "minute_short", "second_short", "window_level_up_title",
        "window_confirm_continue_title", "window_confirm_continue_description",
        "time_reward_local_push_notification_title", "time_reward_local_push_notification_description",
        "chest_usual_local_push_notification_title", "chest_usual_local_push_notification_description",
        "energy_restored_local_push_notification_title", "energy_restored_local_push_notification_description",
        "one_day_absence_local_push_notification_title", "one_day_absence_local_push_notification_description",
        "seven_days_absence_local_push_notification_title", "seven_days_absence_local_push_notification_description",
        "Dodge", "heal", "second_heart", "kill", "sparta",
        "effect_unit_player_nano_bots_start", "effect_unit_player_nano_bots_end",
        "window_confirm_exit_title", "window_confirm_exit_description_1", "window_confirm_exit_description_2",
        "ui_battlescene_wave_counter", "ui_battlescene_enemy_counter", "lvl", "level", "stageLevel", "day", "left", "open",
        "open_free", "per_sec", "rewarded_video_failed_to_load", "window_agreement_description", "window_agreement_lua",
        "window_agreement_pp", "window_alarm_network_error", "window_battlescene_checkpoint_purchase_subtitle",
        "window_battlescene_checkpoint_start_title", "window_battlescene_checkpoint_start_bottom_title",
        "window_black_line_warning_need_crystals", "window_checkpoint_select_subtitle", "window_exchange_crystals_firstbuy_title",
        "window_home_inventory_damage_title", "window_home_inventory_hp_title", "window_home_inventory_item_info",
        "window_home_inventory_item_upgrade", "window_home_inventory_item_upgrade_level", "window_home_stage_play_reward",
        "window_home_stage_play_subtitle", "window_home_talent_talent_item_unavaliabe", "window_home_talent_talent_item_unknow",
        "window_home_talents_improved_times", "window_home_talents_need_lvl", "window_home_talents_need_money",
        "window_item_info_un_wear", "window_item_info_wear", "window_result_complete_title", "window_result_statistic_title",
        "window_result_title", "window_reward_progress_reward_cant_take_title", "window_reward_progress_sub_title",
        "window_shop_chest_timer_title", "window_shop_crystal_item_sale", "window_shop_special_offer_title",
        "window_special_offer_ads_title_timer", "window_stage_selection_closed", "window_stage_selection_coming_soon_title",
        "window_stage_selection_progress_title", "window_subscription_description", "window_subscription_lua",
        "window_subscription_pp", "window_subscription_try_free_subtitle", "window_talent_time_reward_card",
        "window_talent_time_reward_gold", "window_talent_time_reward_time_left", "window_warning_heavy_weapon",
        "window_warning_medium_weapon", "Unknown", "Close", InitializeBattleSceneController.LevelFailedKey,
    ];

    private readonly ProviderController _c;
    /// <summary>
    /// Raw rows by sheet, kept beside the parsed lists for two uses: Error takes line numbers from
    /// them, and StageLevelRows inspects cells whose parsed value would no longer show that they
    /// were blank.
    /// </summary>
    private readonly Dictionary<BalanceSheet, Worksheet> _sheets;
    private readonly ContentFindings _findings;
    /// <summary>
    /// Put in brackets at the head of each message built here, so that findings from several data
    /// sets can be told apart.
    /// </summary>
    private readonly string _dataBase;

    private ContentRules(ProviderController controller, IEnumerable<Worksheet> sheets, ContentFindings findings, string dataBase)
    {
        _c = controller;
        // Grouping comes first because ToDictionary throws on a repeated key. When two worksheets
        // carry the same sheet, the later one wins.
        _sheets = sheets.GroupBy(s => s.Sheet).ToDictionary(g => g.Key, g => g.Last());
        _findings = findings;
        _dataBase = dataBase;
    }

    /// <summary>Checks the tables of a controller whose sheets were all read.</summary>
    public static void Check(ProviderController controller, IEnumerable<Worksheet> sheets, ContentFindings findings, string dataBase)
    {
        // Nothing is returned: the outcome is whatever the rules added to the findings. A new rule
        // takes effect only once it is called from this list.
        var rules = new ContentRules(controller, sheets, findings, dataBase);
        rules.Widths();
        rules.Duplicates();
        rules.References();
        rules.CodeNamedIds();
        rules.Items();
        rules.Combat();
        rules.SettingsRow();
        rules.Stages();
        rules.TalentRows();
        rules.ChestsAndRewards();
        rules.ShopRows();
        rules.LocalizationRows();
        rules.LevelTargets();
        rules.Numbers();
        rules.StageLevelRows();
        rules.Cards();
        rules.Chests();
        rules.ShopPacks();
        rules.Texts();
        rules.OfferedAbilities();
    }

    /// <summary>
    /// Reports a problem tied to one row. The index is a zero-based position in the parsed list,
    /// not a line number, and callers without a matching position pass -1.
    /// </summary>
    private void Error(BalanceSheet sheet, int index, string id, string what)
    {
        // The line is looked up only when the sheet is present and the index falls inside its
        // rows; otherwise the message simply goes out without a row, so reporting a problem cannot
        // itself fail on a bad index.
        var line = _sheets.TryGetValue(sheet, out var ws) && index >= 0 && index < ws.Rows.Count ? $" row {ws.Rows[index].Line}" : "";
        _findings.Error($"[{_dataBase}] {sheet}{line} {id}: {what}.");
    }

    /// <summary>
    /// For problems that belong to no existing row, such as an id or a text that is absent
    /// altogether.
    /// </summary>
    private void Error(BalanceSheet sheet, string what) => _findings.Error($"[{_dataBase}] {sheet}: {what}.");

    /// <summary>
    /// Collects ids into a set with the default comparison, so lookups are case-sensitive and
    /// repeated ids merge into one entry.
    /// </summary>
    private static HashSet<string> Ids<T>(IEnumerable<T> rows, Func<T, string> id) => [.. rows.Select(id)];

    /// <summary>
    /// Builds the sets of known ids first, then walks the tables and looks up each id they name. An
    /// unknown id is reported against the row that names it, not against the table where it should
    /// stand.
    /// </summary>
    private void References()
    {
        var units = Ids(_c.UnitProvider.ItemList, u => u.Id);
        var weapons = Ids(_c.WeaponProvider.ItemList, w => w.Id);
        var abilities = Ids(_c.AbilityProvider.ItemList, a => a.Id);
        var effects = Ids(_c.EffectProvider.ItemList, e => e.Id);
        var ais = Ids(_c.AiProvider.ItemList, a => a.Id);
        var drops = Ids(_c.DropProvider.DropList, d => d.Id);
        var stages = Ids(_c.StageProvider.ItemList, s => s.Id);
        // Families are known by OriginalId, which several tiers can share, so a daily reward names
        // the family and not one particular tier.
        var families = Ids(_c.ShopPackProvider.ItemList, p => p.OriginalId);
        var items = InventoryItems();

        // For a mandatory reference: an empty id is not in the set, so it is reported just like a
        // misspelled one.
        void Need(HashSet<string> known, string id, BalanceSheet sheet, int index, string owner, string kind)
        {
            if (!known.Contains(id))
                Error(sheet, index, owner, $"{kind} \"{id}\" does not exist");
        }

        // For optional references: empty ids are skipped before the lookup. Single optional fields
        // are wrapped in a one-element list to get the same treatment, so switching such a call to
        // Need would make the field mandatory.
        void NeedAll(HashSet<string> known, IEnumerable<string> ids, BalanceSheet sheet, int index, string owner, string kind)
        {
            foreach (var id in ids)
                if (id.Length > 0)
                    Need(known, id, sheet, index, owner, kind);
        }

        // An attribute's ValueString means different things depending on its Type, so the type
        // picks the set to search. Attributes of other types pass unchecked.
        void Attributes(List<Static.Attribute> attributes, BalanceSheet sheet, int index, string owner)
        {
            foreach (var a in attributes)
            {
                // Effect and unit values go through Need and so may not be empty. A stat type is
                // parsed with ignoreCase set to false, so a name in the wrong case is an error.
                if (a.Type is AttributeType.Effect or AttributeType.Effect2)
                    Need(effects, a.ValueString, sheet, index, owner, "effect");
                else if (a.Type == AttributeType.Unit)
                    Need(units, a.ValueString, sheet, index, owner, "unit");
                else if (a.Type == AttributeType.StatType && !Enum.TryParse<StatType>(a.ValueString, false, out _))
                    Error(sheet, index, owner, $"stat type \"{a.ValueString}\" does not exist");
            }
        }

        Each(_c.StageProvider.ItemList, (s, i) =>
        {
            // The player unit is mandatory. The two drop lists may hold empty entries and use
            // different sets: DropItems must name inventory items, DropEtc must name rows of the
            // drop table.
            Need(units, s.Player, BalanceSheet.Stages, i, s.Id, "player unit");
            NeedAll(items, s.DropItems, BalanceSheet.Stages, i, s.Id, "drop item");
            NeedAll(drops, s.DropEtc, BalanceSheet.Stages, i, s.Id, "drop");
        });
        Each(_c.StageProvider.RewardList, (r, i) => Need(stages, r.Id, BalanceSheet.StageReward, i, r.Id, "stage"));
        Each(_c.StageLevelProvider.ItemList, (l, i) =>
        {
            Need(stages, l.Stage, BalanceSheet.StageLevels, i, l.Id, "stage");
            // Usual spawns, bosses and kill goals all name units, so they are checked as one
            // sequence. Concat keeps repeats, so an unknown unit that is both spawned and a goal
            // is reported twice.
            NeedAll(units, l.SpawnsUsual.Select(s => s.Id).Concat(l.SpawnsBosses.Select(s => s.Id)).Concat(l.Goal.Select(g => g.Id)),
                BalanceSheet.StageLevels, i, l.Id, "unit");
            NeedAll(effects, l.ApplyEffectsStart.Concat(l.ApplyEffectsEnd), BalanceSheet.StageLevels, i, l.Id, "effect");
        });
        Each(_c.StageLevelCheckpointProvider.ItemList, (c, i) =>
        {
            // A checkpoint names a stage and level pair, not an id, so it is valid when the level
            // table returns at least one entry for that pair.
            if (_c.StageLevelProvider.GetItemsByStageUnique(c.Stage, c.Level).Count == 0)
                Error(BalanceSheet.StageLevelCheckpoint, i, c.Stage, $"level {c.Level} does not exist");
        });
        Each(_c.StageLevelExperienceProvider.ItemList, (e, i) => Need(stages, e.Id, BalanceSheet.StageLevelsExperience, i, e.Id, "stage"));
        Each(_c.ChestProvider.ItemList, (c, i) => Need(stages, c.StageId, BalanceSheet.Chest, i, c.StageId, "stage"));
        Each(_c.GameEndExtraLootProvider.ItemList, (l, i) => Need(stages, l.StageId, BalanceSheet.GameEndExtraLoot, i, l.StageId, "stage"));
        Each(_c.RewardProgressProvider.ItemList, (r, i) =>
        {
            Need(stages, r.StageId, BalanceSheet.RewardProgress, i, r.StageId, "stage");
            NeedAll(items, r.Items.Select(x => x.Name), BalanceSheet.RewardProgress, i, r.StageId, "item");
        });
        Each(_c.DailyRewardProvider.ItemList, (d, i) =>
        {
            // Daily rewards are labelled by their position, counted from 0, so the first row
            // appears as "day 0" in messages.
            var day = "day " + i.ToString(CultureInfo.InvariantCulture);
            NeedAll(items, d.Items.Concat(d.ItemsAds).Select(x => x.Name), BalanceSheet.RewardDaily, i, day, "item");
            NeedAll(families, [d.ShopPack, d.ShopPackAds], BalanceSheet.RewardDaily, i, day, "shop pack family");
        });
        Each(_c.UnitProvider.ItemList, (u, i) =>
        {
            NeedAll(weapons, u.Weapon, BalanceSheet.Units, i, u.Id, "weapon");
            NeedAll(abilities, u.Abilities, BalanceSheet.Units, i, u.Id, "ability");
            NeedAll(effects, u.AppearEffects, BalanceSheet.Units, i, u.Id, "appear effect");
            // A player unit needs no AI. For other units the id is mandatory, so a blank cell is
            // an error too.
            if (u.Type != UnitType.Player)
                Need(ais, u.Ai, BalanceSheet.Units, i, u.Id, "AI");
        });
        Each(_c.PetProvider.ItemList, (p, i) => Need(units, p.Unit, BalanceSheet.Pets, i, p.Id, "unit"));
        Each(_c.WeaponProvider.ItemList, (w, i) =>
        {
            NeedAll(abilities, w.AbilityApply.Concat(w.AbilityIgnore), BalanceSheet.Weapons, i, w.Id, "ability");
            NeedAll(effects, [w.AmmoApplyEffect], BalanceSheet.Weapons, i, w.Id, "effect");
        });
        Each(_c.EffectProvider.ItemList, (e, i) =>
        {
            Attributes(e.Attributes, BalanceSheet.Effects, i, e.Id);
            NeedAll(abilities, [e.AbilityId], BalanceSheet.Effects, i, e.Id, "ability");
        });
        Each(_c.AbilityProvider.ItemList, (a, i) =>
        {
            Attributes(a.Attributes, BalanceSheet.Abilities, i, a.Id);
            NeedAll(effects, [a.UseEffect, a.LearnEffect], BalanceSheet.Abilities, i, a.Id, "effect");
        });
        // Drops are reported by id alone: the -1 makes Error leave out the row number.
        Each(_c.DropProvider.DropList, (d, _) =>
        {
            NeedAll(effects, [d.Effect], BalanceSheet.ItemsDrop, -1, d.Id, "effect");
            // Only drops of type Item hand out an inventory item under their own id; drops of
            // other types need no such match.
            if (d.Type == DropType.Item)
                Need(items, d.Id, BalanceSheet.ItemsDrop, -1, d.Id, "item");
        });
        Each(_c.FortuneProvider.ItemList, (f, i) =>
            NeedAll(abilities, f.FortuneRewards.SelectMany(r => r.Array), BalanceSheet.Fortune, i, f.Id, "ability"));
        Each(_c.BoosterProvider.ItemList, (b, i) => NeedAll(abilities, b.Abilities, BalanceSheet.Booster, i, b.Id, "ability"));
        Each(_c.ShopPackProvider.ItemList, (p, i) => NeedAll(items, p.Items.Select(x => x.Name), BalanceSheet.ShopPack, i, p.Id, "item"));

        var improvements = Ids(_c.ItemImprovementProvider.ItemList, x => x.Id);
        // Inventory items and both talent lists take their levels from the improvement table. The
        // error names the sheet alone, since the fault is a row that isn't there.
        foreach (var id in items.Concat(_c.TalentsProvider.TalentsList.Select(t => t.Id)).Concat(_c.TalentsProvider.ExtraTalentList.Select(t => t.Id)))
            if (!improvements.Contains(id))
                Error(BalanceSheet.ItemsImprovements, $"\"{id}\" has no improvement row, so it has no levels");
    }

    private void CodeNamedIds()
    {
        // Must hold an entry for each sheet used in CodeIds, because the indexer in the loop below
        // throws on a missing key. Shop packs are matched by OriginalId, so any tier of the family
        // satisfies the rule.
        var known = new Dictionary<BalanceSheet, HashSet<string>>
        {
            [BalanceSheet.Units] = Ids(_c.UnitProvider.ItemList, u => u.Id),
            [BalanceSheet.Weapons] = Ids(_c.WeaponProvider.ItemList, w => w.Id),
            [BalanceSheet.Abilities] = Ids(_c.AbilityProvider.ItemList, a => a.Id),
            [BalanceSheet.Effects] = Ids(_c.EffectProvider.ItemList, e => e.Id),
            [BalanceSheet.ItemsDrop] = Ids(_c.DropProvider.DropList, d => d.Id),
            [BalanceSheet.ShopPack] = Ids(_c.ShopPackProvider.ItemList, p => p.OriginalId),
        };
        foreach (var (sheet, id) in CodeIds)
            if (!known[sheet].Contains(id))
                Error(sheet, $"\"{id}\", which the game names, does not exist");
    }

    private void Numbers()
    {
        Each(_c.WeaponProvider.ItemList, (w, i) =>
        {
            if (w.AmmoCount < 1)
                Error(BalanceSheet.Weapons, i, w.Id, $"AmmoCount is {w.AmmoCount}; a shot needs at least 1 projectile");
        });
        // The level in the message is the row's position counted from 0, so a bad first row is
        // reported as "level 0".
        Each(_c.ExperienceProvider.ExperienceLevelNeedList, (e, i) =>
        {
            if (e.Experience <= 0)
                Error(BalanceSheet.ExperienceLevel, i, "level " + i.ToString(CultureInfo.InvariantCulture), "the experience need must be above 0");
        });
        Each(_c.ExperienceProvider.ExperienceStageGainList, (e, i) =>
        {
            if (e.Experience <= 0)
                Error(BalanceSheet.StageExperience, i, "stage " + i.ToString(CultureInfo.InvariantCulture), "the experience must be above 0");
        });
        Each(_c.StageLevelExperienceProvider.ItemList, (e, i) =>
        {
            // StageLevelExp holds the first stage level of each run level, and every neighbouring
            // pair forms a span. Three bounds give two spans; an array with fewer than two entries
            // gives none and passes.
            for (var k = 0; k + 1 < e.StageLevelExp.Length; k++)
            {
                // The next bound is excluded. With bounds 1, 4, 8, run level 0 sums the goals of
                // levels 1 to 3 and run level 1 those of levels 4 to 7. Two equal bounds, such as
                // 4 and 4, make the empty span 4 to 3, which sums to 0 and is reported.
                var need = GoalSum(e.Id, e.StageLevelExp[k], e.StageLevelExp[k + 1] - 1);
                if (need <= 0)
                    Error(BalanceSheet.StageLevelsExperience, i, e.Id, $"run level {k} needs {need} experience; its levels need kill goals");
            }
        });
        Each(_c.GameEndExtraLootProvider.ItemList, (l, i) =>
        {
            // Equal amounts are refused as well: a minimum of 100 with a maximum of 100 is an
            // error, 100 with 101 is not.
            if (l.GoldAmountMax <= l.GoldAmountMin)
                Error(BalanceSheet.GameEndExtraLoot, i, l.StageId, "GoldMaxAmount must be above GoldMinAmount");
        });
        // Stage numbers count from 0, so the highest number plus one is the length a per-stage
        // array needs. Usual stages 0 to 9 demand 10 amounts, even if a number between them is
        // unused. Without usual stages the result is 0 and no array is too short.
        var usualStages = _c.StageProvider.ItemList.Where(s => s.Type == StageType.Usual).Select(s => s.Number + 1).DefaultIfEmpty(0).Max();
        foreach (var fortune in _c.FortuneProvider.ItemList)
            foreach (var reward in fortune.FortuneRewards)
                if (reward.Type is FortuneRewardType.Gold or FortuneRewardType.Crystals && reward.RewardByStage.Length < usualStages)
                    Error(BalanceSheet.FortuneReward, $"\"{reward.Id}\" has {reward.RewardByStage.Length} amounts for {usualStages} usual stages");
    }

    // The multipliers default to 1 when missing, but a designer who leaves them out has forgotten
    // the wave's strength.
    private void StageLevelRows()
    {
        // Without the sheet there are no raw rows to look at, so this rule has nothing to report.
        if (!_sheets.TryGetValue(BalanceSheet.StageLevels, out var sheet))
            return;
        foreach (var row in sheet.Rows)
        {
            // The enum members double as column positions in the raw row, so their numeric values
            // must match the sheet's column order.
            foreach (var column in new[] { StageLevelProviderVariablesType.DamageMultiplier, StageLevelProviderVariablesType.HealthMultiplier })
            {
                // The length test has to come first, so that a row ending before the column is
                // reported without its cell being read. A cell of only spaces also counts as
                // missing, while a written 1 passes.
                if (row.Count <= (int)column || row.Text((int)column).Trim().Length == 0)
                    _findings.Error($"[{_dataBase}] {row.Where((int)column)} of {row.Text(0)}: the multiplier is missing.");
            }
        }
    }

    private void Cards()
    {
        // The longest improvement row sets the length for both card sheets. If it has 40 values, a
        // rarity with 39 is an error and one with 40 or more passes. An empty improvement table
        // gives 0, which leaves only the test for missing columns.
        var longest = _c.ItemImprovementProvider.ItemList.Select(i => i.Value.Length).DefaultIfEmpty(0).Max();
        foreach (var (sheet, cards) in new[] { (BalanceSheet.CardsItems, _c.CardProvider.ItemList), (BalanceSheet.CardsGold, _c.CardProvider.GoldList) })
        {
            // Walks the enum rather than the cards, so that a rarity without a column is noticed.
            // Adding a member to ItemRarity therefore demands a new column in both sheets.
            foreach (var rarity in Enum.GetValues<ItemRarity>())
            {
                var card = cards.Find(c => c.Rarity == rarity);
                if (card is null)
                    Error(sheet, $"no column for {rarity}");
                else if (card.Values.Length < longest)
                    Error(sheet, $"{rarity} has {card.Values.Length} levels, shorter than the longest improvement row ({longest})");
            }
        }
    }

    private void Chests()
    {
        Each(_c.ChestProvider.ItemList, (chest, i) =>
        {
            // Each card slot is one draw with its own set of chances, and draws count from 0. A
            // chest without slots is not checked.
            for (var draw = 0; draw < chest.CardSlots; draw++)
            {
                // A rarity whose list ends before this draw counts as 0. With 70, 25 and 5 the
                // draw adds up to 100, but if the last rarity has no value for it the total is 95
                // and is reported. The small tolerance absorbs float rounding from fractional
                // chances.
                var total = chest.RarityPercent.Sum(r => draw < r.Chances.Count ? r.Chances[draw] : 0f);
                if (Math.Abs(total - 100f) > 0.001f)
                    Error(BalanceSheet.Chest, i, $"{chest.StageId} {chest.Rarity}", $"the chances of draw {draw} add up to {total.ToString(CultureInfo.InvariantCulture)}, not 100");
            }
        });
    }

    private void ShopPacks()
    {
        var packs = _c.ShopPackProvider.ItemList;
        // GroupBy keeps the table's order inside each family, and the order test below depends on
        // that, so the tiers must not be sorted here.
        foreach (var family in packs.GroupBy(p => p.OriginalId))
        {
            var tiers = family.ToList();
            var first = packs.IndexOf(tiers[0]);
            // Comparing neighbours is enough to prove the whole order. Stages 0, 3, 5 pass; 0, 3,
            // 3 fails at the third tier, because equal stages are not rising.
            for (var k = 1; k < tiers.Count; k++)
                if (tiers[k].Stage <= tiers[k - 1].Stage)
                    Error(BalanceSheet.ShopPack, packs.IndexOf(tiers[k]), tiers[k].Id, $"the tiers of \"{family.Key}\" must stand in rising Stage order");
            // Rising order makes the first tier the lowest one, and its id must equal the family
            // key, so that looking up the bare family name also finds a real pack.
            if (tiers[0].Id != family.Key)
                Error(BalanceSheet.ShopPack, first, tiers[0].Id, $"the lowest tier of \"{family.Key}\" must have the id \"{family.Key}\"");
        }
    }

    private void Texts()
    {
        var english = _c.LocalizationProvider.GetItem(Duskwater.Engine.SystemLanguage.English);
        var russian = _c.LocalizationProvider.GetItem(Duskwater.Engine.SystemLanguage.Russian);
        // Getting the same language for both requests counts as a missing table, just as null
        // does. The rule ends here because the lookups below use both tables.
        if (english is null || russian is null || english.Language == russian.Language)
        {
            Error(BalanceSheet.Localization, "the English and Russian tables are missing");
            return;
        }

        void Need(string key, string why)
        {
            // Texts are looked up in lower case, so "Dodge" is searched as "dodge". The invariant
            // culture keeps the result the same on every machine, while the message shows the key
            // as it was given.
            var lower = key.ToLower(CultureInfo.InvariantCulture);
            // Both languages are tested separately, so a key absent from both yields two errors. A
            // text of only spaces counts as absent.
            foreach (var table in new[] { english, russian })
                if (table.Find(lower) is not { } entry || entry.Text.Trim().Length == 0)
                    Error(BalanceSheet.Localization, $"no {table.Language} text for \"{key}\" ({why})");
        }

        foreach (var key in CodeKeys)
            Need(key, "named by the game");
        foreach (var id in InventoryItems().Concat(_c.TalentsProvider.TalentsList.Select(t => t.Id)))
        {
            Need(id, "its name");
            Need(id + "_description", "its description");
        }
        foreach (var stage in _c.StageProvider.ItemList.Where(s => s.Type == StageType.Usual))
        {
            // The number goes into the key unchanged, without adding one: stage number 0 needs
            // "stage_0" and "stage_0_description".
            Need("stage_" + stage.Number.ToString(CultureInfo.InvariantCulture), "a stage title");
            Need("stage_" + stage.Number.ToString(CultureInfo.InvariantCulture) + "_description", "a stage description");
        }
        // The member names of these enums serve as text keys themselves, so adding or renaming a
        // member calls for a matching text in both languages.
        foreach (var name in Enum.GetNames<ItemRarity>().Concat(Enum.GetNames<ItemType>()).Concat(Enum.GetNames<StatType>())
            .Concat(Enum.GetNames<WeaponArmorClassType>()).Concat(Enum.GetNames<ProfileFeaturesType>()).Concat(Enum.GetNames<ProfilerWalletCurrencyType>()))
            Need(name, "a shown name");
        // Tier ids and family names are both needed. Distinct removes the repeats that arise when
        // tiers share a family or a tier's id equals its family name.
        foreach (var pack in _c.ShopPackProvider.ItemList.SelectMany(p => new[] { p.Id, p.OriginalId }).Distinct())
            Need(pack, "a shop pack name");
        var codeAbilities = CodeIds.Where(c => c.Sheet == BalanceSheet.Abilities).Select(c => c.Id).ToHashSet();
        // Only abilities a player can be shown need texts: those with either of the two filters,
        // plus those that CodeIds names, whatever their filter.
        foreach (var ability in _c.AbilityProvider.ItemList.Where(a => a.Filter is AbilitiesFilterType.PlayerUpgrade or AbilitiesFilterType.AngelAbilities || codeAbilities.Contains(a.Id)))
        {
            foreach (var suffix in new[] { "", "_description" })
            {
                var own = (ability.Id + suffix).ToLower(CultureInfo.InvariantCulture);
                // An ability may borrow its family's text. With id "ability_a_2" and parent
                // "ability_a", the description is found under "ability_a_2_description" or
                // "ability_a_description".
                var family = (ability.Parent + suffix).ToLower(CultureInfo.InvariantCulture);
                // Each language must succeed by itself, so an English text of its own does not
                // make up for a missing Russian one. Name and description are also judged apart,
                // and one may be borrowed while the other is not.
                if (english.Find(own) is null && english.Find(family) is null)
                    Error(BalanceSheet.Localization, $"no English text for \"{ability.Id}{suffix}\" or its family's");
                if (russian.Find(own) is null && russian.Find(family) is null)
                    Error(BalanceSheet.Localization, $"no Russian text for \"{ability.Id}{suffix}\" or its family's");
            }
        }
    }

    /// <summary>The inventory items: the player's weapons, every armor, implant and pet.</summary>
    private HashSet<string> InventoryItems() =>
    [
        .. _c.WeaponProvider.ItemList.Where(w => w.WeaponFilter.Contains(WeaponFilter.PlayerWeapon)).Select(w => w.Id),
        .. _c.ArmorProvider.ItemList.Select(a => a.Id),
        .. _c.ImplantProvider.ItemList.Select(i => i.Id),
        .. _c.PetProvider.ItemList.Select(p => p.Id),
    ];

    /// <summary>
    /// Adds up the kill goal amounts of all entries for the stage's levels from first to last, both
    /// included. It returns 0 when last is below first or when the levels have no goals, and
    /// Numbers reports that as an error.
    /// </summary>
    private int GoalSum(string stage, int first, int last)
    {
        var sum = 0;
        for (var level = first; level <= last; level++)
            foreach (var entry in _c.StageLevelProvider.GetItemsByStageUnique(stage, level))
                sum += entry.Goal.Sum(g => g.Amount);
        return sum;
    }

    /// <summary>
    /// Hands each row to the check together with its zero-based position. That position is only
    /// good for finding the sheet line if the list holds one entry per sheet row in the same order,
    /// so a filtered or sorted list would point at wrong lines.
    /// </summary>
    private static void Each<T>(List<T> rows, Action<T, int> check)
    {
        for (var i = 0; i < rows.Count; i++)
            check(rows[i], i);
    }
}
