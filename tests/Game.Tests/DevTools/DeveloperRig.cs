using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale.Tests.DevTools;

/// <summary>A debug game at home with the developer overlay, driven by taps on its controls.</summary>
internal sealed class DeveloperRig : IDisposable
{
    public DeveloperRig(StartupRig? rig = null, bool home = true)
    {
        Rig = rig ?? new StartupRig(debug: true).Started();
        if (home)
        {
            if (WindowManager.Instance!.IsOpen<WindowAgreement>())
                Rig.AcceptAgreement();
            Rig.AtHome();
        }
        T.Step(2);
    }

    public StartupRig Rig { get; }

    public Duskwater.Testing.TestRuntime T => Rig.T;

    public GameRuntime Runtime => Rig.Runtime;

    public DeveloperController Overlay => DeveloperManager.Instance!.DeveloperController!;

    public DeveloperControllerMainPanel Panel => Overlay.MainPanel!;

    public List<DeveloperControlPanelVerticalScrollItem> Columns => Overlay.Columns();

    public void ConsoleOn()
    {
        Rig.Tap(Overlay.ConsoleToggle);
        T.Step();
    }

    /// <summary>Taps the button of that label in the open columns (the rightmost match).</summary>
    public void Press(string label)
    {
        var button = Buttons().LastOrDefault(b => b.GetText() == label) ?? throw new InvalidOperationException($"No button \"{label}\" is shown.");
        ScrollTo(button);
        Rig.Tap(button.Button);
        T.Step();
    }

    /// <summary>Scrolls the control's column to its end when the control is below the column's view, as a drag would.</summary>
    public void ScrollTo(DeveloperControlPanelItem item)
    {
        Runtime.Ui.UpdateCanvases();
        if (item.VerticalScroll?.GetComponent<ScrollRect>() is not { } scroll)
            return;
        var view = scroll.ViewRect.GetScreenRect();
        if (view.Contains(item.GetComponent<RectTransform>()!.GetScreenRect().Center))
            return;
        scroll.VerticalNormalizedPosition = 0f;
        T.Step();
    }

    public List<DeveloperControlPanelButtonItem> Buttons() =>
        [.. Columns.SelectMany(c => Items<DeveloperControlPanelButtonItem>(c))];

    public static List<TItem> Items<TItem>(DeveloperControlPanelVerticalScrollItem column) where TItem : DeveloperControlPanelItem
    {
        var list = new List<TItem>();
        var content = column.Content.Transform;
        for (var i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).GameObject.GetComponent<TItem>() is { } item)
                list.Add(item);
        return list;
    }

    public static string Header(DeveloperControlPanelVerticalScrollItem column) => Items<DeveloperControlPanelContainerItem>(column)[0].Label;

    /// <summary>Opens a section from the root column, then the given buttons in turn.</summary>
    public void Open(params string[] labels)
    {
        foreach (var label in labels)
            Press(label);
    }

    public void Release(Key key)
    {
        T.Input.KeyDown(key);
        T.Step();
        T.Input.KeyUp(key);
        T.Step();
    }

    public void Dispose() => Rig.Dispose();
}
