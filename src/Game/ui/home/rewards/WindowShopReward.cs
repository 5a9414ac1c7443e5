using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Shows what a purchase or reward has just given: cards of items, currencies, features and energy.
/// It only shows; everything listed was granted before it opened. With nothing to show it closes at once.
/// </summary>
public sealed class WindowShopReward : WindowBase
{
    public const string TitleKey = "Reward";

    private UiText _title = null!;
    private RewardList _rewards = null!;
    private Action? _onClose;

    public RewardList Rewards => _rewards;

    /// <summary>Lists the rewards; <paramref name="onClose"/>, when given, runs when the window closes.</summary>
    public void Initialize(List<Static.ItemContainer> items, List<Static.CurrencyContainer> currencies, List<Static.FeatureContainer> features, int energy, Action? onClose)
    {
        _onClose = onClose;
        _title.Text = LocalizationHelper.GetLocale(TitleKey);
        _rewards.Fill(items, currencies, features, energy);
        if (_rewards.Lines.Count == 0)
            Close();
    }

    protected override void OnClose()
    {
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.AddPanel(Transform);
        _title = WindowLook.AddTitle(panel);
        _rewards = RewardList.AddTo(panel);
        var row = WindowLook.AddButtonRow(panel);
        WindowLook.AddButton(row.Transform, "Close", WindowDialogKeys.Close, WindowLook.ButtonStyle.Primary, Close);
    }
}
