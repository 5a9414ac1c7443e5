using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A special offer waiting to be seen: the pack's name, the time left and what the pack holds. It
/// keeps a list of offers and shows the first; inactive ones are dropped and it closes itself when
/// none is left. Closing marks the shown offer seen and takes its id off the waiting list.
/// </summary>
public sealed class WindowSpecialOffer : WindowBase
{
    public const string TimeLeftKey = "window_shop_special_offer_title";

    private readonly List<Core.ShopOffer> _offers = [];
    private UiText _title = null!;
    private UiText _timeLeft = null!;
    private RewardList _contents = null!;

    /// <summary>The offer shown, or null.</summary>
    public Core.ShopOffer? Current { get; private set; }

    public IReadOnlyList<Core.ShopOffer> Offers => _offers;

    public RewardList Contents => _contents;

    public bool LookAllMode { get; private set; }

    public void Initialize(List<Core.ShopOffer> offers, bool lookAllMode)
    {
        ArgumentNullException.ThrowIfNull(offers);
        LookAllMode = lookAllMode;
        _offers.Clear();
        _offers.AddRange(offers);
        ShowFirstActive(null);
    }

    /// <summary>Adds the offer to the list when missing and shows it.</summary>
    public void Initialize(Core.ShopOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        if (!_offers.Contains(offer))
            _offers.Add(offer);
        ShowFirstActive(offer);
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

    private void ShowFirstActive(Core.ShopOffer? wanted)
    {
        _offers.RemoveAll(o => !o.IsActive());
        if (_offers.Count == 0)
        {
            Close();
            return;
        }
        Current = wanted is not null && _offers.Contains(wanted) ? wanted : _offers[0];
        OfferWindows.Fill(Current, _title, _timeLeft, _contents);
    }
}
