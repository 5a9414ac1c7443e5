using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>One column of the developer panel: its controls stand under <see cref="Content"/>, top to bottom.</summary>
public sealed class DeveloperControlPanelVerticalScrollItem : Component
{
    public RectTransform Content { get; internal set; } = null!;

    /// <summary>The column's position among the panel's columns, refreshed every frame.</summary>
    public int Index { get; private set; }

    protected override void Update() => Index = Transform.GetSiblingIndex();
}
