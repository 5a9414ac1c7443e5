/*
 * Checks StatsController as a map from StatType to float that reports its writes through the
 * OnChangeStat delegate. xUnit builds a new instance of the class for each test case, so every
 * case starts with an empty sheet and an empty list of heard calls. The tests write through the
 * sheet, then compare both the stored values and the recorded pairs, in call order.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class StatsControllerTests
{
    private readonly StatsController _sheet = new();
    private readonly List<(StatType, float)> _heard = [];

    public StatsControllerTests() => _sheet.OnChangeStat = (type, value) => _heard.Add((type, value));

    [Fact]
    public void Reading_AMissingStat_GivesZero_AndInsertsNothing()
    {
        Assert.Equal(0f, _sheet.GetStatValue(StatType.Damage));
        Assert.Empty(_sheet.Stats);
        Assert.Empty(_heard);
    }

    [Fact]
    public void AddStatValue_InsertsThenSums_AndTheCallbackSeesEachStoredValue()
    {
        _sheet.AddStatValue(StatType.Damage, 5f);
        _sheet.AddStatValue(StatType.Damage, 5f);
        _sheet.SetStatValue(StatType.Health, 80f);

        Assert.Equal(10f, _sheet.GetStatValue(StatType.Damage));
        Assert.Equal([(StatType.Damage, 5f), (StatType.Damage, 10f), (StatType.Health, 80f)], _heard);
    }

    [Theory]
    [InlineData(false, 100f, 0.5f, 150f)]
    [InlineData(false, null, 0.5f, 0f)]
    [InlineData(true, 100f, 0.25f, 75f)]
    [InlineData(true, 100f, 1.5f, 0f)]
    [InlineData(true, null, 0.5f, 0f)]
    public void PercentForms_ScaleAPresentStat_AndInsertZeroForAMissingOne(bool remove, float? start, float fraction, float expected)
    {
        if (start is { } value)
            _sheet.SetStatValue(StatType.Health, value);
        // The set-up write is reported too, so it is dropped here to leave just the percent call
        // for the last assertion.
        _heard.Clear();

        if (remove)
            _sheet.RemovedPercentStatValue(StatType.Health, fraction);
        else
            _sheet.AddPercentStatValue(StatType.Health, fraction);

        // Adding 0.5 to 100 gives 100 + 50 = 150, while removing 1.5 of it would give -50 and must
        // stop at 0. The indexer throws on a missing key, so the null cases also prove that a zero
        // was stored.
        Assert.Equal(expected, _sheet.Stats[StatType.Health]);
        Assert.Equal([(StatType.Health, expected)], _heard);
    }

    [Fact]
    public void RemoveStats_DropsTheStat_AndReportsZero()
    {
        _sheet.SetStatValue(StatType.DamagePercent, 0.2f);

        _sheet.RemoveStats(StatType.DamagePercent);

        Assert.False(_sheet.Stats.ContainsKey(StatType.DamagePercent));
        Assert.Equal((StatType.DamagePercent, 0f), _heard[^1]);
    }

    [Fact]
    public void MergeStats_AddsEveryPairInOrder()
    {
        _sheet.SetStatValue(StatType.Damage, 1f);
        _heard.Clear();

        // The merged dictionary sets the order of the calls: Health comes first although Damage
        // was already on the sheet, where 1 + 4 gives 5.
        _sheet.MergeStats(new Dictionary<StatType, float> { [StatType.Health] = 20f, [StatType.Damage] = 4f });

        Assert.Equal([(StatType.Health, 20f), (StatType.Damage, 5f)], _heard);
    }

    [Fact]
    public void Clear_EmptiesTheSheet_AndLaterWritesNoLongerCallTheFormerCallback()
    {
        _sheet.SetStatValue(StatType.Damage, 3f);
        _heard.Clear();

        _sheet.Clear();
        _sheet.AddStatValue(StatType.Damage, 2f);

        Assert.Empty(_heard);
        Assert.Null(_sheet.OnChangeStat);
        Assert.Equal(2f, _sheet.GetStatValue(StatType.Damage));
    }
}
