namespace Duskwater.Ironvale;

/// <summary>
/// The preference "DeveloperUpdateOnStartDataBase": the name of the data base to refresh from, stored
/// as JSON text (a quoted string). While it exists, the next creation of the provider manager refreshes
/// the tables and removes it. Works on the preferences of the runtime current on this thread.
/// </summary>
internal static class DataBasePreference
{
    public static bool Exists() => PlayerPrefsHelper.IsExist(PlayerPrefsType.DeveloperUpdateOnStartDataBase);

    /// <summary>The stored name; null when the key is absent or empty.</summary>
    /// <exception cref="Newtonsoft.Json.JsonException">The stored text is not a JSON string.</exception>
    public static string? ReadName() =>
        PlayerPrefsHelper.Load<string>(PlayerPrefsType.DeveloperUpdateOnStartDataBase) is { Length: > 0 } name ? name : null;

    /// <summary>Deletes the key and writes the preferences at once; nothing when it is absent.</summary>
    public static void Remove() => PlayerPrefsHelper.Remove(PlayerPrefsType.DeveloperUpdateOnStartDataBase);
}
