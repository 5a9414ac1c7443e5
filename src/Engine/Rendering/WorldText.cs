namespace Duskwater.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line of text placed in the world; its height is in world units.</summary>
public sealed class WorldText : Renderer
{
    public string Text { get; set; } = "";

    public float Height { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public bool Bold { get; set; }

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
}
