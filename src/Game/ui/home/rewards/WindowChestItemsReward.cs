using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The contents of a chest just opened: its cards and its gold. The roll is shown before the profile
/// is credited with it; the window itself grants nothing.
/// </summary>
public sealed class WindowChestItemsReward : WindowBase
{
    public const string TitleKey = "window_chest_items_reward_title";
    public const string OpenSound = "open_chest";

    private UiText _title = null!;
    private RewardList _rewards = null!;

    public Static.Chest? Chest { get; private set; }

    public RewardList Rewards => _rewards;

    public void Initialize(Static.Chest chest, Static.ChestRewardContainer reward)
    {
        ArgumentNullException.ThrowIfNull(chest);
        ArgumentNullException.ThrowIfNull(reward);
        AudioManager.Instance?.PlayOneShot(OpenSound);
        Chest = chest;
        _title.Text = LocalizationHelper.GetLocale(TitleKey);
        _rewards.Fill(reward.ItemContainer, reward.Currency, null, 0);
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
