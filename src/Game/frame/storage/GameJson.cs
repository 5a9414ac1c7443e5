using Newtonsoft.Json;

namespace Duskwater.Ironvale;

/// <summary>
/// The JSON form of every stored value: public members by name, enumerations as numbers (names as map
/// keys), and "$type" only where a value's class differs from the declared type, resolved through
/// the allow-list binder.
/// </summary>
public static class GameJson
{
    public static JsonSerializerSettings CreateSettings(Formatting formatting, StoredTypeBinder? binder = null) => new()
    {
        Formatting = formatting,
        TypeNameHandling = TypeNameHandling.Auto,
        SerializationBinder = binder ?? StoredTypes.Binder,
        // "$type" is honoured wherever it stands in an object, not only first.
        MetadataPropertyHandling = MetadataPropertyHandling.ReadAhead,
        // A list read from a file replaces the one a constructor made instead of being appended to it.
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
    };
}
