/*
 * Checks the balance tables for mistakes that would load without complaint, and reports each as a
 * finding instead of throwing, so one pass shows them all. Rules about the written text go through
 * Rows and Cell to the raw sheets in _sheets and report with RowError; rules about parsed values
 * use the providers in _c and report with Error. The rule methods pass nothing to each other, so
 * none relies on another having run first. Cell numbers count from 0, and a column moved in a
 * sheet must be moved in the width table and in the Cell calls that read it.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Duskwater.Ironvale;

// Rules read from the sheets as written: row widths, ids that stand twice, and what the import takes
// silently but the game relies on. Each broken rule names the sheet, the row's line and its first cell.
internal sealed partial class ContentRules
{
    /// <summary>
    /// How strictly Widths holds a sheet to its cell count.
    /// </summary>
    private enum Width
    {
        /// <summary>
        /// The title row and all data rows must have just this many cells.
        /// </summary>
        Exact,
        /// <summary>
        /// For rows with a tail of varying length: the count is the minimum, and the title row sets
        /// the maximum.
        /// </summary>
        AtLeast,
    }

    // Cells per row. Cells are read by position, so one stray tab moves every later cell.
    private static readonly (BalanceSheet Sheet, int Cells, Width Mode)[] _widths =
    [
        (BalanceSheet.Settings, 19, Width.Exact), (BalanceSheet.Stages, 7, Width.Exact), (BalanceSheet.StageExperience, 1, Width.Exact),
        (BalanceSheet.StageReward, 1, Width.AtLeast), (BalanceSheet.StageLevels, 20, Width.Exact), (BalanceSheet.StageLevelCheckpoint, 3, Width.Exact),
        (BalanceSheet.StageLevelsExperience, 1, Width.AtLeast), (BalanceSheet.RewardProgress, 5, Width.Exact), (BalanceSheet.RewardLevelUp, 2, Width.Exact),
        (BalanceSheet.RewardDaily, 13, Width.Exact), (BalanceSheet.Units, 18, Width.Exact), (BalanceSheet.Ai, 2, Width.Exact),
        (BalanceSheet.FieldObjects, 2, Width.Exact), (BalanceSheet.Armor, 4, Width.Exact), (BalanceSheet.Weapons, 24, Width.Exact),
        (BalanceSheet.Implants, 3, Width.Exact), (BalanceSheet.Talents, 4, Width.Exact), (BalanceSheet.ExtraTalents, 4, Width.Exact),
        (BalanceSheet.TalentsLevel, 1, Width.Exact), (BalanceSheet.TalentTimeReward, 6, Width.Exact), (BalanceSheet.Pets, 3, Width.Exact),
        (BalanceSheet.ItemsImprovements, 2, Width.AtLeast), (BalanceSheet.Abilities, 15, Width.Exact), (BalanceSheet.Effects, 10, Width.Exact),
        (BalanceSheet.Stats, 2, Width.Exact), (BalanceSheet.CardsItems, 4, Width.Exact), (BalanceSheet.CardsGold, 4, Width.Exact),
        (BalanceSheet.ItemsDrop, 7, Width.Exact), (BalanceSheet.ExperienceLevel, 2, Width.Exact), (BalanceSheet.Fortune, 2, Width.Exact),
        (BalanceSheet.FortuneReward, 4, Width.AtLeast), (BalanceSheet.Booster, 2, Width.Exact), (BalanceSheet.GameEndExtraLoot, 12, Width.Exact),
        (BalanceSheet.Chest, 22, Width.Exact), (BalanceSheet.ShopPack, 18, Width.Exact), (BalanceSheet.PlayerStatistic, 1, Width.Exact),
        (BalanceSheet.Localization, 3, Width.Exact),
    ];

    // Sheets whose rows are found by their first cell: a second row of one id is never found.
    private static readonly BalanceSheet[] _keyed =
    [
        BalanceSheet.Settings, BalanceSheet.Stages, BalanceSheet.StageReward, BalanceSheet.StageLevels, BalanceSheet.StageLevelsExperience,
        BalanceSheet.Units, BalanceSheet.Ai, BalanceSheet.FieldObjects, BalanceSheet.Armor, BalanceSheet.Weapons, BalanceSheet.Implants,
        BalanceSheet.Talents, BalanceSheet.ExtraTalents, BalanceSheet.Pets, BalanceSheet.ItemsImprovements, BalanceSheet.Abilities,
        BalanceSheet.Effects, BalanceSheet.Stats, BalanceSheet.ItemsDrop, BalanceSheet.Fortune, BalanceSheet.FortuneReward,
        BalanceSheet.Booster, BalanceSheet.GameEndExtraLoot, BalanceSheet.ShopPack, BalanceSheet.Localization,
    ];

    // The AI states a unit can start in.
    private static readonly HashSet<AiStateType> _firstStates =
    [
        AiStateType.MoveNormal, AiStateType.MoveTank, AiStateType.Droid, AiStateType.MoveWalkPhysic, AiStateType.Jump,
        AiStateType.JumpNormal, AiStateType.Broken, AiStateType.Fly, AiStateType.Guard, AiStateType.BossSpider,
        AiStateType.BossHornet, AiStateType.BossWorm, AiStateType.BossToad1, AiStateType.BossToad2, AiStateType.BossSuperSoldier,
        AiStateType.BossSuperSoldier1, AiStateType.MoveBug, AiStateType.Plant1, AiStateType.Plant2, AiStateType.Test,
    ];

    // Far past any shipped level: a larger value is a slip of the keyboard that makes a level unplayable.
    private const float MaxMultiplier = 100f;
    /// <summary>
    /// In seconds; 60 itself is still accepted.
    /// </summary>
    private const float MaxSpawnDelay = 60f;

    // Generated, so that a start holding the tables to these rules builds no pattern at run time.
    [GeneratedRegex("^[A-Za-z0-9_-]+$", RegexOptions.CultureInvariant)]
    private static partial Regex PlainName();

    /// <summary>
    /// Matches "{0}" or "{12}", but not "{name}" or "{0:N2}", since only digits may stand between
    /// the braces.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}", RegexOptions.CultureInvariant)]
    private static partial Regex Placeholder();

    /// <summary>
    /// A sheet that was not loaded gives no rows, so row rules pass over it quietly, while rules
    /// that demand rows report it as empty.
    /// </summary>
    private IEnumerable<WorksheetRow> Rows(BalanceSheet sheet) => _sheets.TryGetValue(sheet, out var ws) ? ws.Rows : [];

    /// <summary>
    /// A cell past the row's end reads as empty text. Rules can therefore test for length 0 without
    /// first checking the width, and a short row never throws here.
    /// </summary>
    private static string Cell(WorksheetRow row, int column) => column < row.Count ? row.Text(column) : "";

    /// <summary>
    /// Takes the line from the row itself, so it fits rules that walk the raw sheet; Error is used
    /// where only a provider's list index is at hand.
    /// </summary>
    private void RowError(WorksheetRow row, string what) =>
        _findings.Error($"[{_dataBase}] {row.Sheet.Sheet} row {row.Line} {Cell(row, 0)}: {what}.");

    /// <summary>
    /// Compares each loaded sheet with the width table; a sheet without an entry there is not
    /// measured.
    /// </summary>
    private void Widths()
    {
        foreach (var (sheet, cells, mode) in _widths)
        {
            // A missing sheet is no width error, so it is passed over.
            if (!_sheets.TryGetValue(sheet, out var ws))
                continue;
            // The title row is checked too, because a tab lost there shifts the titles against the
            // data. An AtLeast sheet skips this, as its title count is itself the upper limit
            // below.
            if (mode == Width.Exact && ws.Header.Count != cells)
                Error(sheet, $"the title row has {ws.Header.Count} cells, the sheet takes {cells}");
            foreach (var row in ws.Rows)
            {
                // One finding per row at most. With a minimum of 2 and 5 titles, a row of 1 cell
                // is too short, 2 to 5 pass, and 6 is too long.
                if (mode == Width.Exact && row.Count != cells)
                    RowError(row, $"{row.Count} cells, the sheet takes {cells}");
                else if (mode == Width.AtLeast && row.Count < cells)
                    RowError(row, $"{row.Count} cells, at least {cells} needed");
                else if (mode == Width.AtLeast && row.Count > ws.Header.Count)
                    RowError(row, "more cells than column titles");
            }
        }
    }

    /// <summary>Every row whose id an earlier row of the sheet already has; text keys ignore letter case.</summary>
    private void Duplicates()
    {
        foreach (var sheet in _keyed)
        {
            // Text keys that differ only in case clash, so "Play" and "play" are reported; other
            // ids must match exactly to count as the same.
            var comparer = sheet == BalanceSheet.Localization ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;
            var first = new Dictionary<string, int>(comparer);
            foreach (var row in Rows(sheet))
            {
                var id = Cell(row, 0);
                // A failed TryAdd leaves the first line stored, so with one id on rows 4, 9 and
                // 12, both later rows point back to row 4.
                if (!first.TryAdd(id, row.Line))
                    RowError(row, $"the id stands again (first at row {first[id]}); only the first row is ever found");
            }
        }
        // These two sheets are keyed by a pair of cells, so the first cell may repeat. Rarity is
        // lowered first, which makes "Rare" and "rare" the same chest.
        Twice(BalanceSheet.Chest, r => Cell(r, 0) + " " + Cell(r, 1).ToLowerInvariant(), "chest of this stage and rarity");
        Twice(BalanceSheet.StageLevelCheckpoint, r => Cell(r, 0) + " " + Cell(r, 1), "checkpoint of this stage and level");
    }

    /// <summary>
    /// The duplicate check for sheets whose key is built from several cells. The key function runs
    /// again for the message, so it must give the same text for the same row.
    /// </summary>
    private void Twice(BalanceSheet sheet, Func<WorksheetRow, string> key, string what)
    {
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in Rows(sheet))
            if (!first.TryAdd(key(row), row.Line))
                RowError(row, $"a second {what} (first at row {first[key(row)]}); only the first row is ever found");
    }

    /// <summary>
    /// Rules for items, units and improvement rows, which are together because they look up each
    /// other's ids.
    /// </summary>
    private void Items()
    {
        var sheets = new[] { BalanceSheet.Weapons, BalanceSheet.Armor, BalanceSheet.Implants, BalanceSheet.Pets };
        // Remembers the sheet in which each id was first seen.
        var owner = new Dictionary<string, BalanceSheet>(StringComparer.Ordinal);
        foreach (var sheet in sheets)
        {
            foreach (var row in Rows(sheet))
            {
                // A repeat within one sheet is left to Duplicates; only an id crossing sheets
                // counts here. Weapons are read first, so a clash with armor is reported on the
                // armor row.
                if (owner.TryGetValue(Cell(row, 0), out var other) && other != sheet)
                    RowError(row, $"the id stands in {other} too; an item id names one item");
                // Does nothing when the id is known, so the first sheet stays the owner.
                owner.TryAdd(Cell(row, 0), sheet);
            }
        }
        // Kept for the unit rows below, which may not carry a weapon meant for the player.
        var playerWeapons = Ids(_c.WeaponProvider.ItemList.Where(w => w.WeaponFilter.Contains(WeaponFilter.PlayerWeapon)), w => w.Id);
        foreach (var w in _c.WeaponProvider.ItemList.Where(w => w.ShotCooldown <= 0f))
            Error(BalanceSheet.Weapons, _c.WeaponProvider.ItemList.IndexOf(w), w.Id, "ShotCooldown must be above 0");
        // Only the colon is looked for, so an empty cell fails and the pair's content is not
        // judged here.
        foreach (var row in Rows(BalanceSheet.Implants))
            if (!Cell(row, 2).Contains(':', StringComparison.Ordinal))
                RowError(row, "Stats needs one 'Stat:value' pair");
        foreach (var row in Rows(BalanceSheet.Units))
        {
            if (Cell(row, 1).Length == 0)
                RowError(row, "no model");
            // The cell is a list split at '#'. "Move# isdead" passes, since blanks and case are
            // ignored, but "IsDeadly" does not, since the whole piece must match.
            if (!Cell(row, 5).Split('#').Any(s => s.Trim().Equals("IsDead", StringComparison.OrdinalIgnoreCase)))
                RowError(row, "IsDead is not available: the unit can never die");
            // Only a readable whole number is judged; other text passes this rule.
            if (int.TryParse(Cell(row, 8), NumberStyles.Integer, CultureInfo.InvariantCulture, out var health) && health <= 0)
                RowError(row, "Health must be above 0");
            foreach (var weapon in Cell(row, 14).Split('#').Where(playerWeapons.Contains))
                RowError(row, $"weapon \"{weapon}\" is a player item");
        }
        // Ordinary and extra talents both count, since an improvement row may belong to either or
        // to an item.
        var talents = Ids(_c.TalentsProvider.TalentsList.Concat(_c.TalentsProvider.ExtraTalentList), t => t.Id);
        var items = InventoryItems();
        foreach (var row in Rows(BalanceSheet.ItemsImprovements))
        {
            if (row.Count < 2 || Cell(row, 1).Length == 0)
                RowError(row, "no values");
            if (!items.Contains(Cell(row, 0)) && !talents.Contains(Cell(row, 0)))
                RowError(row, "neither an item nor a talent");
        }
    }

    /// <summary>
    /// Rules for AI states, abilities and the drop table.
    /// </summary>
    private void Combat()
    {
        foreach (var row in Rows(BalanceSheet.Ai))
        {
            // Only the first state of the '#' list is checked: "MoveNormal#Test" is judged by
            // MoveNormal. Split returns at least one piece, so the index holds for an empty cell
            // as well.
            var first = Cell(row, 1).Split('#')[0].Trim();
            if (first.Length == 0)
                RowError(row, "no states");
            else if (!Enum.TryParse<AiStateType>(first, true, out var state) || !_firstStates.Contains(state))
                RowError(row, $"\"{first}\" cannot be a unit's first state");
        }
        foreach (var row in Rows(BalanceSheet.Abilities))
        {
            // Cell 7 says when the ability applies and cell 13 holds its UseEffect. OnInitialize
            // alone is exempt, as it can work without one.
            var apply = Cell(row, 7).Trim();
            if (!apply.Equals(nameof(AbilityApplyType.OnInitialize), StringComparison.OrdinalIgnoreCase) && Cell(row, 13).Length == 0)
                RowError(row, $"an {apply} ability without a UseEffect does nothing");
            // This holds for OnInitialize too. A row of another kind with all three cells empty
            // gets both findings.
            if (Cell(row, 12).Length == 0 && Cell(row, 13).Length == 0 && Cell(row, 14).Length == 0)
                RowError(row, "neither an effect nor stats");
        }
        // A row without a parent founds a family under its own id, and rows naming that id as
        // parent join it. Within a family a level may stand once, so a parent and a child both at
        // level 1 are reported.
        foreach (var family in _c.AbilityProvider.ItemList.GroupBy(a => a.Parent.Length > 0 ? a.Parent : a.Id))
            if (family.GroupBy(a => a.Level).Any(g => g.Count() > 1))
                Error(BalanceSheet.Abilities, $"the family \"{family.Key}\" has two rows of one level");
        foreach (var row in Rows(BalanceSheet.ItemsDrop))
            if (int.TryParse(Cell(row, 4), NumberStyles.Integer, CultureInfo.InvariantCulture, out var max) && max < 1)
                RowError(row, "MaxCount must be at least 1");
    }

    /// <summary>
    /// Checks the first settings row; some values must be positive, others may be 0.
    /// </summary>
    private void SettingsRow()
    {
        var row = Rows(BalanceSheet.Settings).FirstOrDefault();
        // Must come before the provider's first item is read, as an empty sheet gives nothing to
        // index.
        if (row is null)
            return;
        var settings = _c.SettingsProvider.ItemList[0];
        if (settings.GravityScale != 1f)
            RowError(row, "GravityScale should be 1");
        if (settings.ResurrectCoast <= 0)
            RowError(row, "ResurrectCost must be above 0");
        if (settings.CrystalGoldExchangeCost <= 0)
            RowError(row, "CrystalGoldExchangeCost must be above 0");
        // Zero is allowed for these, unlike the two costs above.
        foreach (var (name, value) in new[]
        {
            ("EnergyGameCost", settings.EnergyGameCost), ("MaxEnergy", settings.EnergyMax),
            ("EnergyRegainAmount", settings.EnergyRegainAmount), ("EnergyRegainTimeCost", settings.EnergyRegainTimeCost),
        })
        {
            if (value < 0)
                RowError(row, $"{name} is {value}; a cost or count cannot be below 0");
        }
    }

    /// <summary>
    /// Checks stages, their levels and waves, and the reward and experience tables that must be
    /// long enough for them.
    /// </summary>
    private void Stages()
    {
        var stages = _c.StageProvider.ItemList;
        var drops = Ids(_c.DropProvider.DropList, d => d.Id);
        var items = InventoryItems();
        Each(stages, (s, i) =>
        {
            // Only ids known as inventory items are held to this; an id that is neither item nor
            // drop passes here.
            foreach (var id in s.DropItems.Where(d => d.Length > 0 && items.Contains(d) && !drops.Contains(d)))
                Error(BalanceSheet.Stages, i, s.Id, $"item \"{id}\" has no drop row");
        });
        // The count is tested first because an empty list has no last element.
        if (stages.Count > 0 && stages[^1].Type != StageType.Usual)
            Error(BalanceSheet.Stages, "the last row should be a usual stage: lookups past the end fall back to it");

        var levels = _c.StageLevelProvider.ItemList;
        var loot = Ids(_c.GameEndExtraLootProvider.ItemList, l => l.StageId);
        Each(levels, (l, i) =>
        {
            if (!PlainName().IsMatch(l.Scene))
                Error(BalanceSheet.StageLevels, i, l.Id, $"the scene name \"{l.Scene}\" is not a plain name");
            foreach (var (name, value) in new[] { ("DamageMultiplier", l.DamageMultiplier), ("HealthMultiplier", l.HealthMultiplier) })
                if (!(value > 0f && value <= MaxMultiplier))
                    Error(BalanceSheet.StageLevels, i, l.Id, $"{name} is {Show(value)}; a multiplier must be above 0 and at most {Show(MaxMultiplier)}");
            // The same negated form catches NaN; here 0 is valid and means no delay.
            if (!(l.SpawnDelay >= 0f && l.SpawnDelay <= MaxSpawnDelay))
                Error(BalanceSheet.StageLevels, i, l.Id, $"SpawnDelay is {Show(l.SpawnDelay)}; a delay must be from 0 to {Show(MaxSpawnDelay)} seconds");
            foreach (var (name, value) in new[] { ("Max", l.Max), ("SpawnBossPeriod", l.SpawnBossPeriod), ("SpawnBossCount", l.SpawnBossCount) })
                if (value < 0)
                    Error(BalanceSheet.StageLevels, i, l.Id, $"{name} is {value}; a count cannot be below 0");
            foreach (var spawn in l.SpawnsUsual.Concat(l.SpawnsBosses).Where(x => x.Chance < 0))
                Error(BalanceSheet.StageLevels, i, l.Id, $"the spawn chance of \"{spawn.Id}\" is {spawn.Chance}; a count cannot be below 0");
            foreach (var goal in l.Goal.Where(g => g.Amount < 0))
                Error(BalanceSheet.StageLevels, i, l.Id, $"the goal of \"{goal.Id}\" is {goal.Amount}; a count cannot be below 0");
            // Wave 0 is the row that stands for the level itself, so it carries the level's
            // category, and the later waves must not.
            if (l.WaveNumber == 0 && l.Category == StageLevelCategory.Wave)
                Error(BalanceSheet.StageLevels, i, l.Id, "an entry row (wave 0) must be Original or Extra");
            if (l.WaveNumber > 0 && l.Category != StageLevelCategory.Wave)
                Error(BalanceSheet.StageLevels, i, l.Id, "later waves must be of category Wave, or the stage's level count grows");
            // Asked of the entry row only, so a level with several waves is reported once.
            if (l.WaveNumber == 0 && l.Markers.Contains(StageLevelMarkersType.ExtraLoot) && !loot.Contains(l.Stage))
                Error(BalanceSheet.StageLevels, i, l.Id, $"extra loot asked but \"{l.Stage}\" has no GameEndExtraLoot row");
        });
        // All rows of one stage and level number are the waves of a single level.
        foreach (var level in levels.GroupBy(l => (l.Stage, l.Number)))
        {
            var waves = level.Select(l => l.WaveNumber).Order().ToList();
            // Sorted waves must run 0, 1, 2 without gap or repeat. Waves 0, 1, 3 are compared with
            // 0, 1, 2 and fail, as do 0, 0, 1; a negative wave fails here as well.
            if (!waves.SequenceEqual(Enumerable.Range(0, waves.Count)))
                Error(BalanceSheet.StageLevels, $"level {level.Key.Number} of \"{level.Key.Stage}\" has the waves {string.Join(", ", waves)}, not 0 to {waves.Count - 1}");
        }
        foreach (var stage in stages.Where(s => s.Status))
        {
            // Each wave repeats its level's number, so repeats are dropped before comparing.
            // Levels 1, 2, 3 fail against 0, 1, 2, because numbering starts at 0.
            var numbers = levels.Where(l => l.Stage == stage.Id).Select(l => l.Number).Distinct().Order().ToList();
            if (numbers.Count == 0)
                Error(BalanceSheet.StageLevels, $"the active stage \"{stage.Id}\" has no levels");
            else if (!numbers.SequenceEqual(Enumerable.Range(0, numbers.Count)))
                Error(BalanceSheet.StageLevels, $"the levels of \"{stage.Id}\" are not numbered 0 to {numbers.Count - 1}");
        }

        Each(_c.StageProvider.RewardList, (r, i) =>
        {
            // Counts levels and not waves: a level of three waves needs one reward. Spare rewards
            // are allowed.
            var count = levels.Where(l => l.Stage == r.Id).Select(l => l.Number).Distinct().Count();
            if (r.Stages.Count < count)
                Error(BalanceSheet.StageReward, i, r.Id, $"{r.Stages.Count} rewards for {count} levels");
        });
        Each(_c.StageLevelExperienceProvider.ItemList, (e, i) =>
        {
            // Starts at the second threshold and compares each with the one before. In 10, 20, 20
            // the last is reported, since equal values do not rise.
            for (var k = 1; k < e.StageLevelExp.Length; k++)
                if (e.StageLevelExp[k] <= e.StageLevelExp[k - 1])
                    Error(BalanceSheet.StageLevelsExperience, i, e.Id, "the thresholds must rise");
        });
        var usual = UsualStageCount();
        if (_c.ExperienceProvider.ExperienceStageGainList.Count < usual)
            Error(BalanceSheet.StageExperience, $"{_c.ExperienceProvider.ExperienceStageGainList.Count} rows for {usual} usual stages");
    }

    /// <summary>
    /// The highest usual stage number plus one, not the number of rows: stages 0, 1 and 4 give 5,
    /// so a table read by stage number reaches the last one. Inactive stages count, and no usual
    /// stage gives 0.
    /// </summary>
    private int UsualStageCount() =>
        _c.StageProvider.ItemList.Where(s => s.Type == StageType.Usual).Select(s => s.Number + 1).DefaultIfEmpty(0).Max();

    /// <summary>
    /// Rules for the talent sheets, plus three sheets that may not be empty.
    /// </summary>
    private void TalentRows()
    {
        foreach (var sheet in new[] { BalanceSheet.Talents, BalanceSheet.ExtraTalents })
            foreach (var row in Rows(sheet))
                if (Cell(row, 2).Trim() == nameof(TalentsType.StatIncrease) && Cell(row, 3).Trim() == nameof(StatType.None))
                    RowError(row, "a stat talent needs a stat");
        // Looked for among the ordinary talents only; an extra talent of the type does not satisfy
        // this.
        foreach (var type in new[] { TalentsType.Glory, TalentsType.TimeReward })
            if (!_c.TalentsProvider.TalentsList.Exists(t => t.TalentType == type))
                Error(BalanceSheet.Talents, $"no {type} talent");
        // Rows gives nothing for a missing sheet, so absent and empty sheets are reported alike.
        foreach (var (sheet, empty) in new[] { (BalanceSheet.TalentsLevel, !Rows(BalanceSheet.TalentsLevel).Any()), (BalanceSheet.Booster, !Rows(BalanceSheet.Booster).Any()), (BalanceSheet.PlayerStatistic, !Rows(BalanceSheet.PlayerStatistic).Any()) })
            if (empty)
                Error(sheet, "the sheet needs rows");
        foreach (var row in Rows(BalanceSheet.TalentTimeReward))
        {
            // Cells 2 to 5 are chances as fractions: 0.25 passes and 25 is reported. Text that is
            // no number is passed over.
            for (var k = 2; k < 6; k++)
                if (float.TryParse(Cell(row, k), NumberStyles.Float, CultureInfo.InvariantCulture, out var chance) && chance is < 0f or > 1f)
                    RowError(row, "the chances go from 0 to 1");
        }
    }

    /// <summary>
    /// Rules for chests and for the roulette with its sectors.
    /// </summary>
    private void ChestsAndRewards()
    {
        Each(_c.ChestProvider.ItemList, (c, i) =>
        {
            // Equal bounds are fine and give a fixed amount.
            if (c.GoldMax < c.GoldMin)
                Error(BalanceSheet.Chest, i, $"{c.StageId} {c.Rarity}", "GoldMax is below GoldMin");
        });
        // Every pair of usual stage and rarity needs its own chest, inactive stages included, so a
        // new rarity calls for a row per usual stage.
        foreach (var stage in _c.StageProvider.ItemList.Where(s => s.Type == StageType.Usual))
            foreach (var rarity in Enum.GetValues<ChestRarity>())
                if (!_c.ChestProvider.ItemList.Exists(c => c.StageId == stage.Id && c.Rarity == rarity))
                    Error(BalanceSheet.Chest, $"no {rarity} chest for \"{stage.Id}\"");

        foreach (var row in Rows(BalanceSheet.FortuneReward))
            if (Cell(row, 1).Trim() == nameof(FortuneRewardType.Ability) && Cell(row, 2).Length == 0)
                RowError(row, "an ability sector without abilities");
        if (Rows(BalanceSheet.Fortune).Count() < 3)
            Error(BalanceSheet.Fortune, "the roulette needs three rows (lucky, ads, random)");
        // Sector ids as written in the reward sheet, against which the '#' lists of the roulette
        // rows are checked; empty pieces are ignored.
        var known = Ids(Rows(BalanceSheet.FortuneReward), r => Cell(r, 0));
        foreach (var row in Rows(BalanceSheet.Fortune))
            foreach (var sector in Cell(row, 1).Split('#').Where(s => s.Length > 0 && !known.Contains(s)))
                RowError(row, $"the sector \"{sector}\" does not exist");
    }

    /// <summary>
    /// Checks prices, product ids and timers row by row, then whether the pack families and chest
    /// packs are complete.
    /// </summary>
    private void ShopRows()
    {
        var products = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in Rows(BalanceSheet.ShopPack))
        {
            var type = Cell(row, 5).Trim();
            // True only for a readable price above 0, so an empty cell or "0" means the pack is
            // not sold for real money.
            var real = float.TryParse(Cell(row, 16), NumberStyles.Float, CultureInfo.InvariantCulture, out var price) && price > 0f;
            if (real && (Cell(row, 3).Length == 0 || Cell(row, 4).Length == 0))
                RowError(row, "a real-money pack needs both store product ids");
            // An empty or unreadable timer fails just as 0 does, because the parse has to succeed
            // first.
            if (type == nameof(ShopPackType.Subscription)
                && !(long.TryParse(Cell(row, 17), NumberStyles.Integer, CultureInfo.InvariantCulture, out var timer) && timer > 0))
                RowError(row, "a subscription needs a Timer");
            if (type == nameof(ShopPackType.Chest) && Cell(row, 14).Length == 0)
                RowError(row, "a chest pack needs a crystal price");
            // Videos unlock an ad offer: a price would charge for what the player already paid in watching.
            if (Cell(row, 6).Trim() == nameof(ShopPackCategory.Ads) && (real || Cell(row, 14).Trim().Length > 0))
                RowError(row, "an ad offer pack has no Cost and no real price");
            var product = Cell(row, 3);
            // Packs without a product id are skipped, or they would all clash on the empty text.
            // The first row keeps the id, and later ones name its line.
            if (product.Length > 0 && !products.TryAdd(product, row.Line))
                RowError(row, $"the store product \"{product}\" is sold by row {products[product]} too");
        }
        var packs = _c.ShopPackProvider.ItemList;
        // Tiers of one pack share an OriginalId and differ by stage. The finding is placed on the
        // family's first row.
        foreach (var family in packs.GroupBy(p => p.OriginalId))
            if (!family.Any(p => p.Stage == 0))
                Error(BalanceSheet.ShopPack, packs.IndexOf(family.First()), family.Key, "the family has no tier for stage 0");
        foreach (var rarity in new[] { ItemRarity.Usual, ItemRarity.Rare })
            if (!packs.Exists(p => p.Type == ShopPackType.Chest && (p.Rarity == ItemRarity.Usual) == (rarity == ItemRarity.Usual)))
                Error(BalanceSheet.ShopPack, $"no {rarity} chest pack");
    }

    /// <summary>
    /// Checks that both languages have a text and take the same placeholders.
    /// </summary>
    private void LocalizationRows()
    {
        foreach (var row in Rows(BalanceSheet.Localization))
        {
            if (Cell(row, 0).Length == 0)
                RowError(row, "an empty key");
            // A wrong width is already a finding of Widths, and with shifted cells the texts
            // compared below would not be the right ones.
            if (row.Count != 3)
                continue;
            // Repeats and order are dropped, since a translation may move or reuse a value: "{0}
            // of {1}" agrees with "{1}: {0}, {0}", but not with "{0}" alone.
            var english = Placeholder().Matches(Cell(row, 1)).Select(m => m.Value).Distinct().Order().ToList();
            var russian = Placeholder().Matches(Cell(row, 2)).Select(m => m.Value).Distinct().Order().ToList();
            if (!english.SequenceEqual(russian))
                RowError(row, $"the English text places {Places(english)} and the Russian one {Places(russian)}");
            if (Cell(row, 1).Trim().Length == 0 || Cell(row, 2).Trim().Length == 0)
                RowError(row, "an empty text");
        }
    }

    /// <summary>
    /// Culture-independent, so a finding shows 0.5 with a point on any machine.
    /// </summary>
    private static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives a readable word when a text has no placeholders, so the message does not end in a gap.
    /// </summary>
    private static string Places(List<string> placeholders) => placeholders.Count == 0 ? "nothing" : string.Join(" ", placeholders);
}
