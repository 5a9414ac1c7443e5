namespace Duskwater.Ironvale;

/// <summary>The store platform the game runs on; the desktop is All.</summary>
public enum PlatformType
{
    All = 0,
    Android = 1,
    Ios = 2,
}
