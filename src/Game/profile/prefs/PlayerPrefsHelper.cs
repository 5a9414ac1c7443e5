using Duskwater.Engine;
using Newtonsoft.Json;

namespace Duskwater.Ironvale;

/// <summary>
/// The one way the game reads and writes its player preferences. Keys are <see cref="PlayerPrefsType"/>
/// names; values are indented JSON text in the game's stored form, so "$type" names go through the
/// same allow-list as the data files. Every write is flushed to disk at once. Main thread only.
/// </summary>
/// <remarks>
/// A damaged preferences file is reported by the store when it opens and the preferences start empty.
/// A single stored value that is not valid JSON for the asked type throws to the caller; the callers
/// that read records catch it.
/// </remarks>
public static class PlayerPrefsHelper
{
    /// <summary>The stored value, or the type's empty value when the key is absent or empty.</summary>
    /// <exception cref="JsonException">The stored text is not JSON of <typeparamref name="T"/>, or names a foreign type.</exception>
    public static T? Load<T>(PlayerPrefsType key) => LoadDefault<T>(key, default);

    /// <summary>The stored value, or <paramref name="def"/> when the key is absent or empty.</summary>
    /// <exception cref="JsonException">The stored text is not JSON of <typeparamref name="T"/>, or names a foreign type.</exception>
    public static T? LoadDefault<T>(PlayerPrefsType key, T? def)
    {
        var text = Store.GetString(key.ToString(), "");
        return string.IsNullOrEmpty(text) ? def : Extensions.FromJson<T>(text);
    }

    /// <summary>
    /// The stored text of a key that holds a JSON string with nothing to unescape, read without the JSON
    /// library; null for anything else. A caller that takes it only in a shape that reads as itself (an
    /// id, say) gets what <see cref="LoadDefault"/> gives; the library reads a date-like string as a date.
    /// </summary>
    public static string? PlainString(PlayerPrefsType key)
    {
        var text = Store.GetString(key.ToString(), "");
        return text.Length >= 2 && text[0] == '"' && text[^1] == '"' && text.AsSpan(1, text.Length - 2).IndexOfAny('"', '\\') < 0 ? text[1..^1] : null;
    }

    /// <summary>
    /// The stored value, or <paramref name="def"/> when the key is absent or empty, or holds text that is
    /// not a <typeparamref name="T"/> (one error line names the key then): for the plain settings whose
    /// reader has nothing better to do with a damaged value than to use the default.
    /// </summary>
    public static T? LoadOrDefault<T>(PlayerPrefsType key, T? def)
    {
        try
        {
            return LoadDefault(key, def);
        }
        catch (JsonException ex)
        {
            // Several readers ask for one value: the damage is told once per stored text.
            var told = _told.GetOrCreateValue(Store);
            if (told.Add(key + "\n" + Store.GetString(key.ToString(), "")))
                Log.Error($"The preference {key} cannot be read ({Extensions.ToPrintable(ex.Message)}); its default {def} is used.");
            return def;
        }
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Preferences, HashSet<string>> _told = [];

    public static void Save<T>(PlayerPrefsType key, T value)
    {
        Store.SetString(key.ToString(), Extensions.ToJson(value, Formatting.Indented));
        Store.Save();
    }

    public static bool IsExist(PlayerPrefsType key) => Store.HasKey(key.ToString());

    /// <summary>Deletes the key and flushes; an absent key is left alone without a flush.</summary>
    public static void Remove(PlayerPrefsType key)
    {
        var store = Store;
        if (!store.HasKey(key.ToString()))
            return;
        store.DeleteKey(key.ToString());
        store.Save();
    }

    /// <summary>
    /// True when the key holds text, as every value this helper writes does; false for an absent key
    /// and for a number the file holds in its place (which reads as absent).
    /// </summary>
    public static bool IsText(PlayerPrefsType key) => Store.HasKey(key.ToString()) && Store.GetString(key.ToString(), NotText) != NotText;

    /// <summary>Deletes every preference of the game but the <paramref name="kept"/> ones, and flushes.</summary>
    public static void ClearAllBut(params PlayerPrefsType[] kept)
    {
        var store = Store;
        var keep = kept.Where(k => store.HasKey(k.ToString())).Select(k => (Key: k.ToString(), Value: store.GetString(k.ToString(), NotText))).ToList();
        store.DeleteAll();
        foreach (var (key, value) in keep)
            if (value != NotText)
                store.SetString(key, value);
        store.Save();
    }

    /// <summary>Deletes every preference of the game and flushes.</summary>
    public static void Clear()
    {
        var store = Store;
        store.DeleteAll();
        store.Save();
    }

    // No stored text is a lone NUL: it marks "not text" in the store's string reads.
    private const string NotText = "\0";

    private static Preferences Store =>
        (GameRuntime.Current ?? throw new InvalidOperationException("Preferences need a runtime current on this thread.")).Preferences;
}
