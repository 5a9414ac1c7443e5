using Duskwater.Engine;
using Newtonsoft.Json;

namespace Duskwater.Ironvale;

/// <summary>
/// The preference "DeveloperUpdateOnStartDataBase": the name of the data base to refresh from,
/// stored as JSON text (a quoted string). While it exists, the next creation of the provider manager
/// refreshes the tables and removes it. The game's preferences store will take this over; until then
/// the static data reads the key here and nowhere else.
/// </summary>
internal static class DataBasePreference
{
    public const string Key = "DeveloperUpdateOnStartDataBase";

    public static bool Exists(Preferences preferences) => preferences.HasKey(Key);

    /// <summary>The stored name; null when the key is absent or empty.</summary>
    /// <exception cref="JsonException">The stored text is not a JSON string.</exception>
    public static string? ReadName(Preferences preferences)
    {
        var text = preferences.GetString(Key, "");
        return text.Length == 0 ? null : JsonConvert.DeserializeObject<string>(text);
    }

    /// <summary>Deletes the key and writes the preferences at once; nothing when it is absent.</summary>
    public static void Remove(Preferences preferences)
    {
        if (!preferences.HasKey(Key))
            return;
        preferences.DeleteKey(Key);
        preferences.Save();
    }
}
