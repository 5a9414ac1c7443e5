namespace Duskwater.Ironvale;

/// <summary>The music or sound switch changed; the audio reads its preferences again.</summary>
public readonly struct SettingsAudioChangeEvent
{
}
