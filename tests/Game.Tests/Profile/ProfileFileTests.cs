/*
 * Tests the saved profile file as text: its keys, their order, its type names and its stability
 * over a reload. StartupRig starts the whole application on a data folder, and ProfileText returns
 * what was written there, which the tests parse or compare. The format is a contract with existing
 * saves, so a renamed or reordered member shows up here. The last test needs no application and
 * feeds a hostile type name straight to the JSON reader.
 */
using System.Text;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class ProfileFileTests
{
    /// <summary>
    /// The top-level keys in the order they are written; the comparison below is by sequence, so a
    /// moved member fails as well as a missing one.
    /// </summary>
    private static readonly string[] _playerKeys =
    [
        "AccountVersion", "Id", "CreateDate", "Energy", "Level", "Experience", "Stage", "StageLevel", "TutorialStep",
        "IsTutorialCompleted", "LastOpenedStage", "LastOpenedLevel", "LastRewardTaken", "SelectedStage", "Abilities",
        "Talents", "Inventory", "Wallet", "Timer", "Buffs", "Features", "DailyReward", "Progress",
    ];

    [Fact]
    public void Profile_SavedReloadedAndSavedAgain_GivesTheSameFile()
    {
        // The folder is made here and shared by both rigs, so the second start loads what the
        // first one saved.
        var data = StartupRig.NewDataFolder();
        string first;
        string id;
        try
        {
            // The first application is shut down at the end of this block, before the second opens
            // the same folder.
            using (var rig = new StartupRig(data).Started())
            {
                var player = rig.Player;
                id = player.Id;
                // The changes reach talents, tutorial, item cards and wallet, so the round trip
                // covers more than default values.
                Assert.True(player.Talents.AddTalent(TalentsProvider.Instance.GetItem(TalentsType.TimeReward)));
                player.SetTutorialStep(TutorialStepType.TutorialScene);
                player.Inventory.GetItemById("item_weapon_shotgun")!.AddCards(3);
                player.Wallet.Add(ProfilerWalletCurrencyType.KeysUsual, 2);
                rig.App.Save();
                first = rig.ProfileText();
            }

            using (var again = new StartupRig(data).Started())
            {
                Assert.Equal(id, again.Player.Id);
                again.App.Save();
                // The whole text is compared, so a value changed by loading or a different key
                // order would fail.
                Assert.Equal(first, again.ProfileText());
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }

        var json = JObject.Parse(first);
        Assert.Equal(_playerKeys, json.Properties().Select(p => p.Name));
        Assert.Equal(new JObject(), json["Energy"]);
        // Tutorial steps are stored as numbers, and TutorialScene is 0; renumbering the enum would
        // change the meaning of saved files.
        Assert.Equal([0], json["TutorialStep"]!.Values<int>());

        var worn = (JObject)json["Inventory"]!["Equipments"]![0]!;
        // Json.NET by default honours $type only ahead of the other properties, so it has to come
        // first for the worn item to load as a weapon.
        Assert.Equal("$type", worn.Properties().First().Name);
        Assert.Equal("Assets.Scripts.Dto.Weapon, " + StoredTypes.ModuleName, (string?)worn["$type"]);
        Assert.Equal("item_weapon_pistol", (string?)worn["Id"]);
        var shotgun = json["Inventory"]!["Items"]!.Single(i => (string?)i["Id"] == "item_weapon_shotgun");
        // Entries of the Items list carry no type name, unlike the worn equipment.
        Assert.Null(shotgun["$type"]);
        Assert.Equal(3, (int)shotgun["Cards"]!);

        var talent = (JObject)json["Talents"]!["TalentsDictionary"]!["talent_time_reward"]!;
        Assert.Equal("Assets.Scripts.Dto.TalentTimeReward, " + StoredTypes.ModuleName, (string?)talent["$type"]);
        // The two keys carry a Cyrillic capital Es after "LastTime", byte for byte.
        var cyrillic = Encoding.UTF8.GetString([0xD0, 0xA1]);
        Assert.Contains("\"LastTime" + cyrillic + "alculatedGold\"", first);
        Assert.Contains("\"LastTime" + cyrillic + "alculatedCard\"", first);
        // The Latin letter looks the same but makes a different key, so retyping these names would
        // lose the values in existing saves.
        Assert.DoesNotContain("LastTimeCalculated", first);
    }

    [Fact]
    public void NewProfile_SavedAtOnce_HasTheStartingRecord()
    {
        using var rig = new StartupRig().Started();
        // No save is requested here: starting with an empty folder must already have written the
        // profile.
        var json = JObject.Parse(rig.ProfileText());

        Assert.Equal(-1, (int)json["LastRewardTaken"]!);
        Assert.Equal(new JObject(), json["Abilities"]!["AbilityList"]);
        var wallet = (JObject)json["Wallet"]!["Currency"]!;
        Assert.Equal(["Gold", "Crystals", "KeysUsual", "KeysRare"], wallet.Properties().Select(p => p.Name));
        // Currencies with a zero balance are written too, in this fixed order.
        Assert.Equal(new long[] { 500, 15, 0, 0 }, wallet.Properties().Select(p => (long)p.Value));
        Assert.Equal(SettingsProvider.Instance.Settings.AccountVersion, (int)json["AccountVersion"]!);
        Assert.Equal(rig.Now, (long)json["CreateDate"]!);
    }

    [Fact]
    public void ProfileRecord_WithANamedTypeThatIsNotTheGames_IsRefused()
    {
        // The foreign type sits deep inside the inventory, where type names are otherwise allowed,
        // so the check must reach nested values.
        var text = "{\"Id\": \"x\", \"Inventory\": {\"Items\": [{\"$type\": \"System.Diagnostics.Process, System\", \"Id\": \"a\"}]}}";

        var ex = Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => Extensions.FromJson<Dto.Player>(text));

        Assert.NotNull(StoredTypeRefusedException.FindIn(ex));
    }
}
