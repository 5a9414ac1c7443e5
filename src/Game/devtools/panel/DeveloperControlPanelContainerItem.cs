using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A labelled header of the developer panel, optionally holding one object under <see cref="Container"/>.</summary>
public sealed class DeveloperControlPanelContainerItem : DeveloperControlPanelItem
{
    private UiText _label = null!;

    public RectTransform Container { get; private set; } = null!;

    public string Label => _label.Text;

    public void Initialize(string txt) => _label.Text = txt;

    /// <summary>Sets the label and moves <paramref name="obj"/> under the container without moving it on screen.</summary>
    public void Initialize(string txt, GameObject? obj)
    {
        _label.Text = txt;
        obj?.Transform.SetParent(Container.Transform, true);
    }

    internal void Bind(RectTransform container, UiText label)
    {
        Container = container;
        _label = label;
    }
}
