using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Texts by key in the current language, the choice of a supported language, and the switch of
/// language at run time. The current language belongs to the runtime current on this thread.
/// </summary>
public static class LocalizationHelper
{
    public const string InvalidKeyText = "Invalid localization key";
    public const string MissingKeyPrefix = "No localization for key: ";

    /// <summary>The current language; <see cref="SystemLanguage.Unknown"/> until the application sets it.</summary>
    public static SystemLanguage Language
    {
        get => State(create: false)?.Language ?? SystemLanguage.Unknown;
        set => State(create: true)!.Language = value;
    }

    /// <summary>
    /// The text of the key in the current language, with every backslash-n made a line break. An
    /// empty key gives "Invalid localization key"; a key without an entry gives
    /// "No localization for key: " and the lower-cased key.
    /// </summary>
    public static string GetLocale(string? key)
    {
        if (string.IsNullOrEmpty(key))
            return InvalidKeyText;
        var lower = Lower(key);
        var entry = LocalizationProvider.Instance.GetItem(Language)?.Find(lower);
        return entry is null ? MissingKeyPrefix + lower : entry.Text.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>True when the key is not empty and has an entry in the current language.</summary>
    public static bool IsLocaleExist(string? key) =>
        !string.IsNullOrEmpty(key) && LocalizationProvider.Instance.GetItem(Language)?.Find(Lower(key)) is not null;

    /// <summary>The system language as a supported one: Russian and Ukrainian give Russian, all others English.</summary>
    public static SystemLanguage GetSystemLanguage() => Supported(CurrentRuntime().App.SystemLanguage);

    /// <summary>
    /// The stored language choice as a supported language. Builds before the language codes stored
    /// 1, 2 and 3 for English, Russian and Ukrainian; such a value is read as its language and stored
    /// again as the code, once.
    /// </summary>
    /// <exception cref="Newtonsoft.Json.JsonException">The stored text is not a language.</exception>
    public static SystemLanguage ReadStoredLanguage()
    {
        var stored = PlayerPrefsHelper.Load<SystemLanguage>(PlayerPrefsType.Language);
        var language = stored switch
        {
            (SystemLanguage)1 => SystemLanguage.English,
            (SystemLanguage)2 => SystemLanguage.Russian,
            (SystemLanguage)3 => SystemLanguage.Ukrainian,
            _ => stored,
        };
        if (language != stored)
        {
            Log.Info($"The stored language {(int)stored} of an earlier build is {language}; it is stored as {(int)language}.");
            PlayerPrefsHelper.Save(PlayerPrefsType.Language, language);
        }
        return Supported(language);
    }

    public static SystemLanguage Supported(SystemLanguage language) =>
        language is SystemLanguage.Russian or SystemLanguage.Ukrainian ? SystemLanguage.Russian : SystemLanguage.English;

    /// <summary>
    /// Switches the language and refreshes every active text localizer of the scene, the UI texts
    /// first. Nothing happens when the language is already the current one.
    /// </summary>
    public static void ChangeLanguage(SystemLanguage language)
    {
        if (language == Language)
            return;
        Language = language;
        var localizers = CurrentRuntime().FindObjectsOfType<ITextLocalizer>();
        foreach (var localizer in localizers)
            if (localizer.Kind == LocalizerKind.UiText)
                localizer.Refresh();
        foreach (var localizer in localizers)
            if (localizer.Kind == LocalizerKind.WorldText)
                localizer.Refresh();
    }

    private static string Lower(string key) => key.ToLowerInvariant();

    private static GameRuntime CurrentRuntime() =>
        GameRuntime.Current ?? throw new InvalidOperationException("No runtime is current on this thread.");

    private static LanguageState? State(bool create)
    {
        var runtime = create ? CurrentRuntime() : GameRuntime.Current;
        if (runtime is null)
            return null;
        var context = GameContext.Of(runtime);
        return create ? context.Part(static _ => new LanguageState()) : context.FindPart<LanguageState>();
    }

    private sealed class LanguageState
    {
        public SystemLanguage Language;
    }
}
