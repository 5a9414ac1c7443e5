namespace Duskwater.Engine;

/// <summary>
/// Languages the operating system may report. The values are the platform's language codes and are
/// stored as numbers, so they never change.
/// </summary>
public enum SystemLanguage
{
    Unknown = 0,
    English = 10,
    Russian = 30,
    Ukrainian = 38,
    Belarusian,
    Kazakh,
    German,
    French,
    Spanish,
    Italian,
    Portuguese,
    Polish,
    Turkish,
    Chinese,
    Japanese,
    Korean,
}
