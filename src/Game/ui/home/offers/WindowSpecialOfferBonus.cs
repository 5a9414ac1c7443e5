using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// One bonus offer: the pack's name, the time left and what it holds; it closes itself when the offer
/// is not active. Closing marks the offer seen and takes its id off the waiting list.
/// </summary>
public sealed class WindowSpecialOfferBonus : WindowBase
{
    private UiText _title = null!;
    private UiText _timeLeft = null!;
    private RewardList _contents = null!;

    public Core.ShopOffer? Current { get; private set; }

    public RewardList Contents => _contents;

    public void Initialize(Core.ShopOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        if (!offer.IsActive())
        {
            Current = null;
            Close();
            return;
        }
        Current = offer;
        OfferWindows.Fill(offer, _title, _timeLeft, _contents);
    }

    protected override void OnClose()
    {
        var shown = Current;
        Current = null;
        if (shown is not null)
            OfferWindows.Seen(shown);
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.AddPanel(Transform);
        _title = WindowLook.AddTitle(panel);
        _timeLeft = WindowLook.Text(panel, "TimeLeft", WindowLook.SmallSize, WindowLook.Muted);
        _contents = RewardList.AddTo(panel, "Contents");
        var row = WindowLook.AddButtonRow(panel);
        WindowLook.AddButton(row.Transform, "Close", WindowDialogKeys.Close, WindowLook.ButtonStyle.Primary, Close);
    }
}
