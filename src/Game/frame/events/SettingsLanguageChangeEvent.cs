namespace Duskwater.Ironvale;

/// <summary>The player chose another language.</summary>
public readonly struct SettingsLanguageChangeEvent
{
}
