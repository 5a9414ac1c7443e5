using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The common form of the battle's simple offer windows: a title, a line of text and a row of
/// buttons on a panel, and a close action that runs once, whichever way the window closes.
/// </summary>
public abstract class BattlePlainWindow : WindowBase
{
    private UiText _title = null!;
    private UiText _body = null!;
    private readonly Dictionary<string, Button> _buttons = new(StringComparer.Ordinal);
    private Action? _onClose;

    public UiText Title => _title;

    public UiText Body => _body;

    /// <summary>The window's buttons by name.</summary>
    public IReadOnlyDictionary<string, Button> Buttons => _buttons;

    /// <summary>The title key and the buttons (name, caption key, primary, action) of the kind.</summary>
    protected abstract string TitleKey { get; }

    protected abstract IEnumerable<(string Name, string Key, bool Primary, Action OnClick)> ButtonsOf();

    /// <summary>Presses the window's first button, the answer it is there for.</summary>
    public void PressPrimary()
    {
        foreach (var button in _buttons.Values)
        {
            if (!button.GameObject.ActiveInHierarchy)
                continue;
            button.OnClick.Invoke();
            return;
        }
    }

    /// <summary>Keeps the action to run when the window closes (replacing one not yet run).</summary>
    protected void OnClosed(Action? action) => _onClose = action;

    /// <summary>Adds an action to run when the window closes, after those already waiting.</summary>
    protected void AlsoOnClosed(Action? action) => _onClose += action;

    protected override void OnClose()
    {
        var action = _onClose;
        _onClose = null;
        action?.Invoke();
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.AddPanel(Transform);
        _title = WindowLook.AddTitle(panel);
        _title.GameObject.AddComponent<TextUiLocalizer>().SetText(TitleKey, "", "");
        _body = WindowLook.AddBody(panel);
        var row = WindowLook.AddButtonRow(panel);
        foreach (var (name, key, primary, onClick) in ButtonsOf())
            _buttons[name] = WindowLook.AddButton(row.Transform, name, key, primary ? WindowLook.ButtonStyle.Primary : WindowLook.ButtonStyle.Secondary, onClick);
    }
}
