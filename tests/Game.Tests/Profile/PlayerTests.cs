/*
 * Tests the player profile: starting values, loading and upgrading a saved record, level-ups,
 * stage selection, tutorial steps and the computed stat sheet. A test builds a ProfileRig, then
 * either takes a live player from NewCurrent or edits the save record from Record and passes it to
 * the Core.Player constructor, which does the upgrading and repairing. Many expected numbers are
 * worked out from the content tables, so they follow the balance; the last stats test overwrites
 * the tables with fixed numbers instead.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class PlayerTests
{
    /// <summary>
    /// Looked up anew at each use, so nothing asks the provider for settings before a test has
    /// built its rig.
    /// </summary>
    private static Static.Settings Settings => SettingsProvider.Instance.Settings;

    /// <summary>A new profile made the current one, as the application root makes it.</summary>
    private static Core.Player NewCurrent(ProfileRig rig, bool initialize = true)
    {
        var player = new Core.Player(Settings);
        // The player becomes current before Initialize runs, so code that reaches the profile
        // through the context during initialization finds this one.
        ProfileContext.Of(rig.T.Runtime).Player = player;
        if (initialize)
            player.Initialize(Settings, true);
        return player;
    }

    /// <summary>The save record of a new profile, to be changed and loaded.</summary>
    private static Dto.Player Record(ProfileRig rig)
    {
        var player = NewCurrent(rig);
        // The record is taken while the player is still live and initialized, so it holds a
        // complete new profile and a test needs to change only the fields it is about.
        var record = new Dto.Player(player);
        // Put aside as a replaced profile is: it hears nothing of the profile loaded next.
        player.Release();
        ProfileContext.Of(rig.T.Runtime).Player = null;
        return record;
    }

    [Fact]
    public void NewProfile_HasTheStartingValues_AndWearsThePistolWithOneCard()
    {
        using var rig = new ProfileRig();
        // Initialization is held back so that the values set by the constructor can be checked
        // apart from the equipment that Initialize adds.
        var player = NewCurrent(rig, initialize: false);

        Assert.Equal(500, player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.Equal(15, player.Wallet.Get(ProfilerWalletCurrencyType.Crystals));
        // -1 means that no reward has been taken; 0 would already be the first reward.
        Assert.Equal(-1, player.LastRewardTaken);
        Assert.Equal(Settings.AccountVersion, player.AccountVersion);
        Assert.Equal(ProfileRig.Start, player.CreateDate);
        Assert.Equal(36, player.Id.Length);

        player.Initialize(Settings, true);

        var pistol = player.Inventory.Equipments[SlotType.Weapon]!;
        Assert.Equal(Core.Player.StartWeaponId, pistol.StaticItem.Id);
        Assert.Equal(1, pistol.Cards);
        Assert.Equal(ItemStateType.IsOpen, pistol.State);
        // Every table item is owned, worn or not.
        Assert.All(WeaponProvider.Instance.ItemList.Where(w => w.WeaponFilter.Contains(WeaponFilter.PlayerWeapon)), w => Assert.True(player.Inventory.IsExist(w.Id, false)));
        Assert.All(ArmorProvider.Instance.ItemList, a => Assert.True(player.Inventory.IsExist(a.Id, false)));
        Assert.All(PetProvider.Instance.ItemList, p => Assert.True(player.Inventory.IsExist(p.Id, false)));
    }

    [Fact]
    public void UpgradeFromLayout0_TurnsTheOldLastOpenedFieldsIntoStageProgress()
    {
        using var rig = new ProfileRig();
        var record = Record(rig);
        record.AccountVersion = 0;
        record.LastOpenedStage = 2;
        record.LastOpenedLevel = 3;
        // Progress starts empty, so the stage entries found below can only come from the upgrade
        // of the two old fields.
        record.Progress = new Dto.Progress(new Core.Progress());
        // The target version is fixed here, so the expected log lines do not change when the
        // shipped settings move to a newer layout.
        var target = new Static.Settings { AccountVersion = 2 };

        var player = new Core.Player(record, target);

        Assert.Equal(2, player.AccountVersion);
        var originals = StageLevelProvider.Instance.GetItemsByStageAndCategory("stage_0", StageLevelCategory.Original).Count;
        // Levels are counted from 0, so the last completed level of a finished stage is the count
        // less one. Stages 0 and 1 lie before the old LastOpenedStage of 2 and count as finished.
        Assert.Equal(originals - 1, player.Progress.GetProgress("stage_0")!.LastStageLevelCompleted);
        Assert.Equal(originals - 1, player.Progress.GetProgress("stage_1")!.LastStageLevelCompleted);
        // The stage that was open keeps the old LastOpenedLevel as it stands, 3, with nothing
        // subtracted.
        Assert.Equal(3, player.Progress.GetProgress("stage_2")!.LastStageLevelCompleted);
        Assert.Null(player.Progress.GetProgress("tutorial_0"));
        Assert.Contains("Account need Upgrade => 2/0", rig.T.Log.Infos);
        // Going from 0 to 2 writes one upgrade line, not one per version.
        Assert.Single(rig.T.Log.Infos, l => l.StartsWith("Account Upgrade => ", StringComparison.Ordinal));
        Assert.Contains("Account Upgrade => 01", rig.T.Log.Infos);
        // The selection made while opening stages went to the profile being loaded.
        Assert.Equal(2, player.SelectedStage);
    }

    [Fact]
    public void RecordOfANewerLayout_IsLeftAsItIs()
    {
        using var rig = new ProfileRig();
        var record = Record(rig);
        // 9 stands for a layout above the one in the settings; such a record must load without
        // being lowered to the known version.
        record.AccountVersion = 9;

        var player = new Core.Player(record, Settings);

        Assert.Equal(9, player.AccountVersion);
        Assert.Contains("Account actual version", rig.T.Log.Infos);
        Assert.DoesNotContain(rig.T.Log.Infos, l => l.StartsWith("Account need Upgrade", StringComparison.Ordinal));
    }

    [Fact]
    public void ExperienceWorthTwoLevels_RaisesTheLevelByTwo_WithBothRewardsAndTwoEvents()
    {
        using var rig = new ProfileRig();
        var player = NewCurrent(rig);
        var levelUps = 0;
        // Subscribed after the player exists, so only level-ups caused by the test are counted.
        EventManager.Instance!.Subscribe<LevelUpEvent>(_ => levelUps++);
        // The need is looked up by the current level: entry 0 leads from level 0 to 1, entry 1
        // from level 1 to 2.
        var need0 = ExperienceProvider.Instance.GetExperienceLevel(0)!.Experience;
        var need1 = ExperienceProvider.Instance.GetExperienceLevel(1)!.Experience;
        var gold = player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        // Rewards are looked up by the level reached, so two level-ups from 0 pay entries 1 and 2.
        // Only gold is summed, since only gold is compared.
        var rewards = RewardLevelUpProvider.Instance.GetItem(1).Currency.Concat(RewardLevelUpProvider.Instance.GetItem(2).Currency)
            .Where(c => c.Type == ProfilerWalletCurrencyType.Gold).Sum(c => c.Amount);

        // Both needs are used up in turn and the 7 left over stay as experience towards the next
        // level.
        player.AddExperience(need0 + need1 + 7);

        Assert.Equal(2, player.Level);
        Assert.Equal(7, player.Experience);
        Assert.Equal(2, levelUps);
        Assert.Equal(gold + rewards, player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
    }

    [Fact]
    public void LoadedProfile_AtOrAboveItsNeed_LevelsUpWhileLoadingWithoutTheReward_AndAtTheCapDropsItsExperience()
    {
        using var rig = new ProfileRig();
        // Announced before loading, because the constructor logs this error when it meets
        // experience that should already have been spent.
        rig.T.Log.ExpectError("The saved player Experience ");
        var record = Record(rig);
        // Exactly the need of level 0, which shows that the limit is inclusive: reaching the need
        // is enough for level 1.
        record.Experience = ExperienceProvider.Instance.GetExperienceLevel(0)!.Experience;
        var loaded = new Core.Player(record, Settings);
        Assert.Equal(1, loaded.Level);
        // Gold must equal the saved amount, so the level gained while loading paid nothing.
        Assert.Equal(record.Wallet!.Currency!.GetValueOrDefault(ProfilerWalletCurrencyType.Gold), loaded.Wallet.Get(ProfilerWalletCurrencyType.Gold));

        var capped = Record(rig);
        // With needs numbered from 0, a level equal to their count is the first with no further
        // need, which makes it the cap.
        capped.Level = ExperienceProvider.Instance.ExperienceLevelNeedList.Count;
        capped.Experience = 12345;
        var player = new Core.Player(capped, Settings);
        Assert.Equal(capped.Level, player.Level);
        Assert.Equal(0, player.Experience);
        // At the cap the need reads 0, so code that divides experience by it must treat this case
        // apart.
        Assert.Equal(0, player.GetExperienceNeed());
    }

    /// <summary>
    /// A new profile accepts stage 2, while 3, 17 and the negative number all end with stage 0
    /// selected.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(17, 0)]
    [InlineData(-1, 0)]
    public void SetSelectStage_TakesOnlyAnOpenUsualStage(int asked, int selected)
    {
        using var rig = new ProfileRig();
        var player = NewCurrent(rig);
        var saves = rig.Saves;

        player.SetSelectStage(asked);

        Assert.Equal(selected, player.SelectedStage);
        // The profile is saved once per call, for a refused stage as well as for an accepted one.
        Assert.Equal(saves + 1, rig.Saves);
    }

    [Fact]
    public void SetLastRewardTaken_IgnoresASmallerNumber_AndTellsAnEqualOneAgain()
    {
        using var rig = new ProfileRig();
        var player = NewCurrent(rig);
        var told = new List<int>();
        EventManager.Instance!.Subscribe<LastRewardTakenEvent>(e => told.Add(e.LastTakenReward));

        player.SetLastRewardTaken(3);
        // Smaller than the 3 already stored, so it neither lowers the value nor raises an event.
        player.SetLastRewardTaken(1);
        player.SetLastRewardTaken(3);

        Assert.Equal(3, player.LastRewardTaken);
        // The third call repeats the stored number and is told again, so listeners must bear the
        // same reward twice.
        Assert.Equal([3, 3], told);
    }

    /// <summary>
    /// Three entries stop before the cycle reaches TutorialScene, so two distinct steps remain; 200
    /// entries are fifty full cycles and leave three.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(200)]
    public void LoadedTutorialRecord_KeepsEachStepOnce_InTheOrderFirstSaved(int length)
    {
        using var rig = new ProfileRig();
        var record = Record(rig);
        // WearItem stands twice in the cycle, so even the short record holds a duplicate, and the
        // order of first appearance differs from the order of repeats.
        TutorialStepType[] cycle = [TutorialStepType.WearItem, TutorialStepType.OpenChest, TutorialStepType.WearItem, TutorialStepType.TutorialScene];
        record.TutorialStep = [.. Enumerable.Range(0, length).Select(i => cycle[i % cycle.Length])];

        var loaded = new Core.Player(record, Settings);

        Assert.Equal(length < 4 ? [TutorialStepType.WearItem, TutorialStepType.OpenChest] : [TutorialStepType.WearItem, TutorialStepType.OpenChest, TutorialStepType.TutorialScene], loaded.TutorialSteps);
    }

    [Fact]
    public void TutorialRecord_KeepsEachStepOnce_AndSavesEveryTime()
    {
        using var rig = new ProfileRig();
        var player = NewCurrent(rig);
        var saves = rig.Saves;

        player.SetTutorialStep(TutorialStepType.OpenChest);
        player.SetTutorialStep(TutorialStepType.OpenChest);
        player.SetTutorialStep(TutorialStepType.TutorialScene);

        Assert.Equal([TutorialStepType.OpenChest, TutorialStepType.TutorialScene], player.TutorialSteps);
        // Three calls give three saves although the second adds nothing to the list.
        Assert.Equal(saves + 3, rig.Saves);
        Assert.True(player.IsTutorialStepComplete(TutorialStepType.TutorialScene));
        Assert.False(player.IsTutorialStepComplete(TutorialStepType.WearItem));
        // Once the whole tutorial is marked complete, a step that was never recorded also counts
        // as complete.
        player.SetTutorialStatus(true);
        Assert.True(player.IsTutorialStepComplete(TutorialStepType.WearItem));
    }

    [Fact]
    public void Stats_WithoutArmor_AreThePlayerUnitsHealth_WithThePercentStatsFoldedAway()
    {
        using var rig = new ProfileRig();
        var player = NewCurrent(rig);
        Assert.Null(player.Inventory.Equipments[SlotType.Armor]);
        var sheet = player.StatsController;
        var health = UnitProvider.Instance.GetItem(Core.Player.PlayerUnitId)!.Health;

        Assert.Equal(health, sheet.GetStatValue(StatType.Health));
        Assert.Equal(health, sheet.GetStatValue(StatType.HealthBase));
        Assert.Equal(health, sheet.GetStatValue(StatType.HealthMax));
        // The percent stats are already worked into the plain values, and their keys are gone so
        // that nothing can apply them a second time.
        Assert.False(sheet.Stats.ContainsKey(StatType.DamagePercent));
        Assert.False(sheet.Stats.ContainsKey(StatType.HealthPercent));
        Assert.False(sheet.Stats.ContainsKey(StatType.DamageDecreasePercent));

        var pistol = (Static.Weapon)player.Inventory.Equipments[SlotType.Weapon]!.StaticItem;
        // The improvement is rounded before it joins the ammo damage; rounding only the final
        // product could give another number.
        var improvement = MathF.Round(WeaponHelper.GetImprovementStat(pistol, 0));
        var damage = pistol.ShotCooldown * (pistol.AmmoDamage + improvement);
        Assert.Equal(damage, sheet.GetStatValue(StatType.Damage), 4);
        // Dividing by the cool-down takes it out again, so PureDamage is the rounded ammo damage
        // plus improvement, while Damage stays unrounded.
        Assert.Equal(MathF.Round(damage / pistol.ShotCooldown), sheet.GetStatValue(StatType.PureDamage));
    }

    [Fact]
    public void Stats_FollowTheInventory_ArmorAddsHealthAndItsClassBonusToDamage()
    {
        using var rig = new ProfileRig();
        var player = NewCurrent(rig);
        // Both values are read before the armor goes on, as the baseline for the comparisons
        // below.
        var bare = player.StatsController.GetStatValue(StatType.Health);
        var bareDamage = player.StatsController.GetStatValue(StatType.Damage);
        var armorItem = player.Inventory.Items.Values.First(i => i.StaticItem.Type == ItemType.Armor);
        // The starting pistol is open with one card; the armor gets one card too before it is
        // worn.
        armorItem.AddCards(1);
        var armor = (Static.Armor)armorItem.StaticItem;
        var pistol = (Static.Weapon)player.Inventory.Equipments[SlotType.Weapon]!.StaticItem;
        // Armor raises damage through the bonus for the weapon's own class, so the stat to look
        // for depends on the pistol.
        var classBonus = pistol.ClassType switch
        {
            WeaponArmorClassType.Light => StatType.ExtraDamageLight,
            WeaponArmorClassType.Medium => StatType.ExtraDamageMedium,
            _ => StatType.ExtraDamageHeavy,
        };
        // Armor without the matching bonus gives 0, and the expected damage is then the bare
        // damage times 1.
        var bonus = armor.Stats.Find(s => s.Type == classBonus)?.Value ?? 0f;
        var stats = 0;
        EventManager.Instance!.Subscribe<StatsChangeEvent>(_ => stats++);
        // Taken after the card was added, so a save made by that step cannot pass for the one
        // expected from Wear.
        var saves = rig.Saves;

        Assert.True(player.Inventory.Wear(armorItem));

        Assert.True(stats > 0);
        Assert.True(rig.Saves > saves);
        var sheet = player.StatsController;
        // The first armor in the inventory may have no Health stat in its table; only one that has
        // it must raise the total.
        if (armor.Stats.Exists(s => s.Type == StatType.Health))
            Assert.True(sheet.GetStatValue(StatType.Health) > bare);
        Assert.Equal(bareDamage * (1f + bonus), sheet.GetStatValue(StatType.Damage), 3);
        Assert.False(sheet.Stats.ContainsKey(StatType.DamagePercent));
    }

    [Fact]
    public void Stats_TakeTalentsImplantsAndArmorHealthAtTheirImprovementValues_WithDamageBonusesScaledByFireRate()
    {
        using var rig = new ProfileRig();
        var player = NewCurrent(rig);
        // Round numbers in place of the balance, so every term of the sheet can be told apart.
        var pistol = (Static.Weapon)player.Inventory.Equipments[SlotType.Weapon]!.StaticItem;
        (pistol.ShotCooldown, pistol.AmmoDamage, pistol.AmmoCount, pistol.ClassType) = (0.5f, 10, 1, WeaponArmorClassType.Light);
        UnitProvider.Instance.GetItem(Core.Player.PlayerUnitId)!.Health = 100;
        // Replaces the item's whole improvement list with one value, so the first entry is the
        // only one that can be read.
        void Improvement(string id, float value) => ItemImprovementProvider.Instance.GetItem(id)!.Value = [value];
        Improvement(pistol.Id, 4f);
        Improvement("item_armor_leather_jacket", 50f); // its table Health of 20 is not what counts
        Improvement("item_implant_adrenal_pump", 3f); // Damage
        Improvement("item_implant_target_lens", 0.02f); // CriticalChance
        Improvement("talent_damage", 6f);
        Improvement("talent_critical", 0.05f);
        // Talents the new profile may already hold would add terms of their own, so only the two
        // added below are left to count.
        player.Talents.Clear();
        Assert.True(player.Talents.AddTalent(TalentsProvider.Instance.GetItem("talent_damage")));
        Assert.True(player.Talents.AddTalent(TalentsProvider.Instance.GetItem("talent_critical")));
        // The slot is named for each item because the two implants go into different implant
        // slots.
        foreach (var (id, slot) in new[] { ("item_armor_leather_jacket", SlotType.Armor), ("item_implant_adrenal_pump", SlotType.Implant1), ("item_implant_target_lens", SlotType.Implant2) })
        {
            if (player.Inventory.GetItemById(id) is null)
                player.Inventory.AddItem(ItemHelper.GetItem(id), false);
            Assert.True(player.Inventory.Wear(player.Inventory.GetItemById(id)!, slot));
        }

        // Run once more after the last edit, so the sheet checked below does not depend on which
        // earlier step refreshed it.
        player.CalculateStats();

        var sheet = player.StatsController;
        // The unit's 100 plus the jacket's improvement value of 50; adding the table Health of 20
        // as well would give 170.
        Assert.Equal(150f, sheet.GetStatValue(StatType.Health));
        Assert.Equal(150f, sheet.GetStatValue(StatType.HealthMax));
        Assert.Equal(0.03f, sheet.GetStatValue(StatType.DodgeChance), 5);
        // The weapon's 2 x 0.5 x 10 %, the talent's 5 % and the implant's 2 %.
        Assert.Equal(0.17f, sheet.GetStatValue(StatType.CriticalChance), 5);
        // 0.5 x (10 + 4), the talent's 6 and the implant's 3 at 1.67 for a 0.5 s cool-down, then the jacket's 5 % light bonus.
        Assert.Equal((7f + 10.02f + 5.01f) * 1.05f, sheet.GetStatValue(StatType.Damage), 3);
        // Damage is 22.03 x 1.05 = 23.1315; divided by the cool-down of 0.5 that is 46.263, which
        // rounds to 46.
        Assert.Equal(46f, sheet.GetStatValue(StatType.PureDamage));
    }
}
