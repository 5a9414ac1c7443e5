using System.Collections;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Equipment;

/// <summary>
/// The equipment and talents pages played by the pointer in a real window on a player some way into
/// the game: a heavy weapon worn by a double tap with its hint, an armor upgraded for gold in the item
/// info, a talent learned through the roll to its popup; pictures at both sizes in both languages.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class EquipmentWindowTests
{
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void EquipmentAndTalents_PlayedByThePointer(int width, int height)
    {
        var result = new Result();
        WindowScript.PlayInBothLanguages(width, height, "equipment", s => Script(s, result = new Result()), _ =>
        {
            Assert.Equal("item_weapon_minigun", result.Worn);
            Assert.Equal(1, result.Hints);
            Assert.Equal(1, result.UpgradedLevel);
            Assert.True(result.GoldSpent > 0);
            Assert.Equal(1, result.TalentSteps);
        }, pacedTime: true);
    }

    private sealed class Result
    {
        public string Worn = "";
        public int Hints;
        public int UpgradedLevel = -1;
        public long GoldSpent;
        public int TalentSteps = -1;
    }

    /// <summary>Four levels up with the second stage open, a few items of every kind and gold to spend.</summary>
    private static void MidGame(Core.Player player)
    {
        player.Progress.AddProgress("stage_0", 4);
        player.Progress.AddProgress("stage_1", 0);
        player.SetSelectStage(0);
        player.SetLevel(4);
        foreach (var (id, cards) in new[]
        {
            ("item_weapon_minigun", 3), ("item_weapon_assault_rifle", 1), ("item_armor_leather_jacket", 2), ("item_armor_scout_vest", 1),
            ("item_implant_target_lens", 1), ("item_pet_drone_scout", 1), ("item_pet_drone_medic", 1),
        })
        {
            player.Inventory.AddItem(ItemHelper.GetItem(id), false);
            player.Inventory.GetItemById(id)!.AddCards(cards);
        }
        player.Wallet.Add(ProfilerWalletCurrencyType.Gold, 5000);
    }

    private static IEnumerator Script(WindowScript s, Result run)
    {
        var windows = () => WindowManager.Instance!;
        yield return s.ToHome();
        var player = App.Instance!.Player!;
        MidGame(player);
        yield return s.CloseWaitingWindows();
        var home = windows().Get<WindowHome>()!;
        var scroll = home.Scroll;

        IEnumerator ToTab(int index)
        {
            yield return s.Tap(home.BottomPanel.Toggle(index));
            var screen = home.BottomPanel.ScreenOf(index);
            yield return s.Until(() => !scroll.IsBusy && scroll.CurrentScreen == screen && home.GetContentByNumber(screen)!.IsCurrent, "tab " + index);
        }

        var page = home.Equipment;
        WindowHomeInventoryUnEquipItem Entry(string id) => page.UnEquipmentSlots.Single(e => e.Item!.StaticItem.Id == id);

        bool Worn(string id) => player.Inventory.GetWearItemBySlot(SlotType.Weapon)?.StaticItem.Id == id;

        // Real time moves by a 30th a frame in this test, so the pointer's two taps, two frames apart,
        // are a double tap however slow the machine; a tap that landed while the tile was still
        // opening or closing is simply tried again.
        IEnumerator WearByDoubleTap(string id)
        {
            for (var attempt = 0; attempt < 10 && !Worn(id); attempt++)
            {
                yield return WindowScript.Frames(5);
                yield return s.DoubleTap(Entry(id).TileButton);
                for (var i = 0; i < 30 && !Worn(id); i++)
                    yield return null;
            }
            yield return s.Until(() => Worn(id), $"wearing {id}", 1);
        }

        yield return ToTab(1);
        yield return s.Shot("page");
        yield return s.Tap(page.Toggles[1]);
        yield return s.Until(() => page.UnEquipmentSlots.Any(e => e.Item!.StaticItem.Id == "item_weapon_minigun"), "the weapons");
        yield return WindowScript.Frames(5);
        yield return s.Shot("weapons");
        yield return WearByDoubleTap("item_weapon_minigun");
        yield return s.Until(() => windows().IsOpen<WindowWarning>(), "the heavy weapon's hint");
        run.Worn = player.Inventory.GetWearItemBySlot(SlotType.Weapon)?.StaticItem.Id ?? "";
        run.Hints++;
        yield return WindowScript.Frames(20);
        yield return s.Shot("hint");
        yield return s.Tap(windows().Get<WindowWarning>()!.GetComponentsInChildren<Button>().Single(b => b.Name == "Ok"));
        yield return s.Until(() => windows().IsClosed<WindowWarning>(), "the hint closed");
        // Off and on again: the hint came once for good.
        foreach (var id in new[] { "item_weapon_pistol", "item_weapon_minigun" })
            yield return WearByDoubleTap(id);
        yield return WindowScript.Frames(20);
        if (windows().IsOpen<WindowWarning>())
            run.Hints++;

        yield return s.Tap(page.Toggles[2]);
        yield return s.Until(() => page.UnEquipmentSlots.Any(e => e.Item!.StaticItem.Id == "item_armor_leather_jacket"), "the armor");
        // The new row is laid out with the next frames, and a tap goes where the tile is then.
        yield return WindowScript.Frames(5);
        var jacket = Entry("item_armor_leather_jacket");
        yield return s.Tap(jacket.TileButton);
        yield return s.Until(() => jacket.InfoButton.GameObject.ActiveSelf && jacket.OpenPanel.SizeDelta.Y >= 419f, "the tile open");
        yield return s.Shot("entry-open");
        yield return s.Tap(jacket.InfoButton);
        yield return s.Until(() => windows().IsOpen<WindowItemInfo>(), "the item info");
        yield return WindowScript.Frames(10);
        yield return s.Shot("item-info");
        var info = windows().Get<WindowItemInfo>()!;
        var item = info.Item!;
        var gold = player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        yield return s.Tap(info.UpgradeButton);
        yield return s.Until(() => item.Level == 1, "the upgrade");
        run.UpgradedLevel = item.Level;
        run.GoldSpent = gold - player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        yield return s.Shot("item-upgraded");
        yield return s.Tap(info.GetComponentsInChildren<Button>().Single(b => b.Name == "Close"));
        yield return s.Until(() => windows().IsClosed<WindowItemInfo>(), "the item info closed");
        yield return s.Shot("page-after");

        var talents = home.Talents;
        yield return ToTab(3);
        yield return s.Shot("talents");
        yield return s.Tap(talents.LearnButton);
        yield return s.Until(() => talents.IsWork, "the roll");
        yield return WindowScript.Frames(20);
        yield return s.Until(() => talents.Talents.Any(b => b.GlowAlpha > 0.6f), "a bright glow", 300);
        yield return s.Shot("talents-roll", settle: false);
        yield return s.Until(() => windows().IsOpen<WindowLearnTalent>(), "the learned talent's popup", 1200);
        run.TalentSteps = TalentsHelper.GetTotalAvaliableTalents();
        yield return WindowScript.Frames(10);
        yield return s.Shot("learn-talent");
        yield return s.Tap(windows().Get<WindowLearnTalent>()!.GetComponentsInChildren<Button>().Single(b => b.Name == "Ok"));
        yield return s.Until(() => windows().IsClosed<WindowLearnTalent>(), "the popup closed");
        yield return s.Shot("talents-after");
    }
}
