/*
 * Checks how sprites and colours are looked up and how localized labels refresh. Lookups by id try
 * the item's own name, then whatever fallback that kind of item has, and end in either a default
 * sprite or null. Lookups by enum value read tables instead, and a missing entry logs an error
 * line before the fallback is returned. The localizer tests build a label on an inactive object,
 * because activation is one of the moments at which the text is applied.
 */
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows;

public class ReferencesAndLocalizerTests
{
    /// <summary>
    /// The rows walk down the fallback chain: the ability's own icon, then its parent's, then
    /// item_default when neither exists. The last row shows that an id shaped like a path and a
    /// parent with a space end at the default too.
    /// </summary>
    [Theory]
    [InlineData("ability_unit_player_double_shot", "", "ability_unit_player_double_shot")]
    [InlineData("ability_unit_player_reflection_2", "ability_unit_player_reflection", "ability_unit_player_reflection")]
    [InlineData("ability_made_up_2", "ability_made_up", "item_default")]
    [InlineData("../../etc/passwd", "a b", "item_default")]
    public void AbilityIcon_FallsBackToTheParentThenTheDefault(string id, string parent, string expected)
    {
        using var test = new TestRuntime();

        var icon = SpriteHelper.GetAbilityIcon(new Static.Ability { Id = id, Parent = parent });

        Assert.Equal(expected, icon?.Name);
        // A null ability gives null, not the default icon that an unknown id gets.
        Assert.Null(SpriteHelper.GetAbilityIcon(null));
    }

    [Fact]
    public void PathLookups_FindStagePacksAndOffers_AndMissOnlyWhereNoFallbackIsNamed()
    {
        using var test = new TestRuntime();

        Assert.Equal("stage_picture_3", SpriteHelper.GetStagePicture(3)?.Name);
        Assert.Null(SpriteHelper.GetStagePicture(99));
        // The second argument decides whether a missing icon becomes item_default or null.
        Assert.Null(SpriteHelper.GetIcon("no_such_icon", false));
        Assert.Equal("item_default", SpriteHelper.GetIcon("no_such_icon", true)?.Name);
        Assert.Equal("Bonus", SpriteHelper.GetOfferIconByCategory(ShopPackCategory.Bonus)?.Name);
        Assert.Equal("item_default", SpriteHelper.GetOfferIconByCategory((ShopPackCategory)40)?.Name);
        Assert.Equal("talent_gold", SpriteHelper.GetTalentPicture(new Static.Talent { Id = "talent_gold" })?.Name);
        Assert.Equal("item_default", SpriteHelper.GetFortuneRewardIcon(new Static.FortuneReward { Id = "fortune_nothing" })?.Name);

        // The tier's own id has no sprite, so OriginalId supplies it. The next pack has both and
        // its own id wins; the last has neither and gets null, with no default.
        var tier = new Static.ShopPack { Id = "shop_pack_gold_1_s2", OriginalId = "shop_pack_gold_1" };
        Assert.Equal("shop_pack_gold_1", SpriteHelper.GetShopPackSprite(tier)?.Name);
        var own = new Static.ShopPack { Id = "shop_pack_gold_2", OriginalId = "shop_pack_gold_1" };
        Assert.Equal("shop_pack_gold_2", SpriteHelper.GetShopPackSprite(own)?.Name);
        Assert.Null(SpriteHelper.GetShopPackSprite(new Static.ShopPack { Id = "x", OriginalId = "y" }));
    }

    [Fact]
    public void TableLookups_GiveTheReferenceSprites_AndFallBackWithAnErrorLine()
    {
        using var test = new TestRuntime();

        Assert.Equal("GoldIcon", SpriteHelper.GetCurrencyIcon(ProfilerWalletCurrencyType.Gold)?.Name);
        Assert.Equal("KeyRareIcon", SpriteHelper.GetCurrencyIcon(ProfilerWalletCurrencyType.KeysRare)?.Name);
        Assert.Equal("Legendary", SpriteHelper.GetItemBorderPicture(ItemRarity.Legendary)?.Name);
        Assert.Equal("Close", SpriteHelper.GetItemTypeIcon(ItemType.Close)?.Name);
        Assert.Equal("Rare", SpriteHelper.GetChestRarityBorderByType(ChestRarity.Rare)?.Name);
        Assert.Equal("Damage", SpriteHelper.GetStatIcon(StatType.Damage)?.Name);

        // An enum value without a name is printed as its number, hence "9" here and "7" below. The
        // fallbacks differ by table: item_default for currencies, Usual for card pictures.
        test.Log.ExpectError("No currency icon for the value 9");
        Assert.Equal("item_default", SpriteHelper.GetCurrencyIcon((ProfilerWalletCurrencyType)9)?.Name);
        test.Log.ExpectError("Can't find sprite for 7");
        Assert.Equal("Usual", SpriteHelper.GetCardPicture((ItemRarity)7)?.Name);
    }

    [Fact]
    public void ShortTables_FallBackWithAnErrorLine_NeverAnIndexError()
    {
        using var test = new TestRuntime();
        var sprites = new DataReferencesSprites();
        // Only one colour is supplied. Usual reads that entry, while Rare lies beyond the end and
        // must give white with an error line instead of an index exception.
        var colors = new DataReferencesColors { ChestsRarityColors = [Color.Red] };

        test.Log.ExpectError("Can't find sprite for Pet");
        Assert.Null(sprites.GetItemTypeSprite(ItemType.Pet));
        test.Log.ExpectError("Can't find color for Rare");
        Assert.Equal(Color.White, colors.GetChestRarityColor(ChestRarity.Rare));
        Assert.Equal(Color.Red, colors.GetChestRarityColor(ChestRarity.Usual));
        // The slice keeps "#" and six digits, so anything ToHex appends after them is ignored, and
        // upper-casing makes the comparison independent of letter case.
        Assert.Equal("#EE9A1C", colors.GetItemRarityColor(ItemRarity.Legendary).ToHex()[..7].ToUpperInvariant());
    }

    [Fact]
    public void TextUiLocalizer_KeepsItsTextUntilReactivatedOrTheLanguageChanges()
    {
        using var test = new TestRuntime();
        LocalizationHelper.Language = SystemLanguage.English;
        var go = new GameObject(test.Runtime, "Label");
        // The object is switched off first so that SetText runs before activation, which then
        // joins prefix, translated text and suffix into "[Yes]".
        go.SetActive(false);
        var text = go.AddComponent<UiText>();
        var localizer = go.AddComponent<TextUiLocalizer>();
        localizer.SetText("button_yes", "[", "]");
        go.SetActive(true);
        Assert.Equal("[Yes]", text.Text);

        // SetText on an active label only stores the new key and affixes; the shown text stays
        // "[Yes]" until the language change applies them.
        localizer.SetText("button_no", "", "!");
        Assert.Equal("[Yes]", text.Text);
        LocalizationHelper.ChangeLanguage(SystemLanguage.Russian);
        Assert.Equal("Нет!", text.Text);

        localizer.SetText("button_ok", "", "");
        // Switching off and on is the other way to apply a stored key. The language is still
        // Russian, so the expected letters are Cyrillic.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("ОК", text.Text);
    }

    [Fact]
    public void TextMeshLocalizer_SetsItsWorldText()
    {
        using var test = new TestRuntime();
        LocalizationHelper.Language = SystemLanguage.English;
        var go = new GameObject(test.Runtime, "World label");
        // Same order as for the UI label: the key is stored while the object is inactive and
        // written to the WorldText on activation.
        go.SetActive(false);
        var text = go.AddComponent<WorldText>();
        go.AddComponent<TextMeshLocalizer>().SetText("button_close", "", " ✕");
        go.SetActive(true);

        Assert.Equal("Close ✕", text.Text);
    }
}
