namespace Duskwater.Ironvale;

/// <summary>Object tags the game looks for; the value's name is the tag text.</summary>
public enum Tags
{
    UICamera = 0,
    Wall = 1,
    Item = 2,
    HealthBarTransform = 3,

    /// <summary>Windows that outlive a scene change and lie above everything: the fades.</summary>
    UiWindowAboveAll = 4,

    /// <summary>Windows that outlive a scene change: the preloader.</summary>
    UiWindowSystem = 5,
}
