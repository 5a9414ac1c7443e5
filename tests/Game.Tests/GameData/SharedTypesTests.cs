/*
 * Checks the shared record types without a runtime or tables: how AttributeHelper searches an
 * attribute list, and which values a newly built record holds. Loaders and game code may rely on
 * these defaults where no value is set, so a changed default shows up here.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

public class SharedTypesTests
{
    [Fact]
    public void AttributeHelper_ReadsTheFirstAttributeOfAType_ZeroOrEmptyWhenMissing()
    {
        // Radius appears twice with different values, so the result 2.5 and not 9 proves that the
        // search stops at the first match.
        var effect = new Static.Effect
        {
            Attributes =
            [
                new Static.Attribute { Type = AttributeType.Radius, ValueFloat = 2.5f },
                new Static.Attribute { Type = AttributeType.Effect, ValueString = "fire_small" },
                new Static.Attribute { Type = AttributeType.Radius, ValueFloat = 9f },
            ],
        };
        // Built without attributes, to show that the helper returns its fallback for such a record
        // instead of throwing.
        var ability = new Static.Ability();

        Assert.Equal(2.5f, AttributeHelper.GetAttributeFloatValue(effect, AttributeType.Radius));
        Assert.Equal("fire_small", AttributeHelper.GetAttributeStringValue(effect, AttributeType.Effect));
        Assert.Equal(0f, AttributeHelper.GetAttributeFloatValue(effect, AttributeType.Chance));
        Assert.Equal("", AttributeHelper.GetAttributeStringValue(effect, AttributeType.Unit));
        Assert.Equal(0f, AttributeHelper.GetAttributeFloatValue(ability, AttributeType.Damage));
        Assert.Equal("", AttributeHelper.GetAttributeStringValue(ability, AttributeType.Effect));
    }

    [Fact]
    public void NewRecords_CarryTheirDefaults()
    {
        var settings = new Static.Settings();
        // The tuples are compared by position, so a new field has to be added at the same place on
        // both sides.
        Assert.Equal((45, 10, 0.9f, 1, 20, 5, 30, 20, 4), (settings.FpsLimit5, settings.MaxCoinsOnField, settings.ChestSaleSecondBuy, settings.ChestKeysPrice,
            settings.EnergyMax, settings.EnergyRegainAmount, settings.EnergyRegainTimeCost, settings.EnergyGameCost, settings.CrystalGoldExchangeCost));
        Assert.True(settings.PlayerShow1 && settings.ShowBattleText && settings.ShowJoystick && settings.ShowUi
            && settings.ShowFPS && settings.ShowArrows && settings.DecoarationShow && settings.OutlineOn);
        Assert.Equal(0, settings.ResurrectCoast);
        // Lists and the implant's stat exist on a new record, so code can enumerate or read them
        // without a null check.
        Assert.Empty(new Static.Ability().Stats);
        Assert.Empty(new Static.Weapon().AbilityApply);
        Assert.Equal((StatType.None, 0f), (new Static.Implant().Stat.Type, new Static.Implant().Stat.Value));
    }
}
