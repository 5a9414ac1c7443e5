namespace Duskwater.Ironvale;

/// <summary>The angel's blessing; the close action runs once when the window closes.</summary>
public sealed class WindowBattleSceneAngel : BattlePlainWindow
{
    public BattleSceneController? Controller { get; private set; }

    public void Initialize(BattleSceneController? controller, Action? onClose)
    {
        Controller = controller;
        OnClosed(onClose);
    }

    protected override string TitleKey => BattleWindowKeys.AngelTitle;

    protected override IEnumerable<(string Name, string Key, bool Primary, Action OnClick)> ButtonsOf() =>
        [("Accept", BattleWindowKeys.AngelAccept, true, Close)];
}
