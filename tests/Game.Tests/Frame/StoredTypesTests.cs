/*
 * Guards the JSON round trip of save records that derive from another save record. A reflection
 * sweep over the namespace of Dto.Player supplies the cases, so a new derived record is covered
 * without an edit here.
 */
using System.Collections;
using Newtonsoft.Json;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class StoredTypesTests
{
    /// <summary>Every save record that derives from another save record, so it may stand where its base is declared.</summary>
    public static TheoryData<Type> DerivedRecords => [.. Sweep()];

    private static IEnumerable<Type> Sweep() => typeof(Dto.Player).Assembly.GetTypes()
        .Where(t => t.Namespace == typeof(Dto.Player).Namespace && t is { IsClass: true, IsAbstract: false } && t.BaseType?.Namespace == t.Namespace)
        .OrderBy(t => t.Name);

    [Theory]
    [MemberData(nameof(DerivedRecords))]
    public void EveryDerivedSaveRecord_IsAStoredType_AndComesBackAsItself_WhereItsBaseIsDeclared(Type record)
    {
        // The list is typed by the base class, so the JSON must carry the real type or the record
        // could not come back as itself.
        var listType = typeof(List<>).MakeGenericType(record.BaseType!);
        var list = (IList)Activator.CreateInstance(listType)!;
        list.Add(Activator.CreateInstance(record, nonPublic: true));
        var settings = GameJson.CreateSettings(Formatting.None);

        var text = JsonConvert.SerializeObject(list, listType, settings);
        var back = (IList)JsonConvert.DeserializeObject(text, listType, settings)!;

        Assert.IsType(record, back[0]);
        StoredTypes.Binder.BindToName(record, out _, out var name);
        Assert.Equal(record, StoredTypes.Binder.BindToType(StoredTypes.ModuleName, name!));
    }

    /// <summary>
    /// A sweep that lost records would only run fewer cases and still pass, so known names are
    /// checked here.
    /// </summary>
    [Fact]
    public void TheSweep_SeesTheKnownRecordKinds()
    {
        var kinds = Sweep().Select(t => t.Name).ToList();
        Assert.Contains("Weapon", kinds);
        Assert.Contains("ShopTriggerRealBuy", kinds);
        Assert.Contains("TalentTimeReward", kinds);
    }
}
