namespace Duskwater.Engine;

/// <summary>Languages the operating system may report.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Russian,
    Ukrainian,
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
