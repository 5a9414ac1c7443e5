namespace Duskwater.Engine.UI;

/// <summary>A graphic under a screen point, as pointer raycasts report it, topmost first.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, System.Numerics.Vector2 ScreenPosition);
