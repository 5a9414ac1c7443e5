namespace Duskwater.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in front of a camera so it fills the camera's view; world positions of its objects are the camera's world.</summary>
    ScreenSpaceCamera,
}
