using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A fade's colour and its duration in seconds of real time; the fades never change it.</summary>
public sealed class WindowFadeSettings
{
    public Color Color;
    public float Time;

    public WindowFadeSettings(float time, Color color)
    {
        Time = time;
        Color = color;
    }
}
