using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Base of the developer panel's controls. The overlay places a control in a column and keeps the
/// column here; the reusable kinds (drop-down, text input, toggle) set <see cref="DontDestroyObject"/>,
/// so closing their column parks them in the overlay's holder instead of destroying them.
/// </summary>
public abstract class DeveloperControlPanelItem : Component
{
    /// <summary>The column that shows the control now; null while it waits in the holder.</summary>
    public DeveloperControlPanelVerticalScrollItem? VerticalScroll { get; set; }

    /// <summary>True for the kinds that outlive the column they are shown in.</summary>
    public bool DontDestroyObject { get; protected set; }

    public void SetVerticalScroll(DeveloperControlPanelVerticalScrollItem? item) => VerticalScroll = item;
}
