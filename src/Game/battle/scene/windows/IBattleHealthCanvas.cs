using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>The battle canvas the units' health bars live on and are placed by.</summary>
public interface IBattleHealthCanvas
{
    /// <summary>The parent of the health bar widgets.</summary>
    RectTransform HealthTransform { get; }

    /// <summary>The rectangle of the canvas (its size is the canvas size).</summary>
    RectTransform? CanvasRectTransform { get; }

    /// <summary>The camera that drew the field when the canvas was made.</summary>
    Camera? Camera3d { get; }

    /// <summary>True once the canvas is gone; the bar then looks for it again.</summary>
    bool IsDestroyed { get; }
}
