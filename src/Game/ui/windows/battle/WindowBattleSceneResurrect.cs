using System.Globalization;

namespace Duskwater.Ironvale;

/// <summary>
/// The resurrection offer: for <see cref="OfferSeconds"/> of real time (the battle stands still
/// behind it) the player may get back up; declining or letting the time run out gives the run up.
/// The window closes itself in every case, and exactly one of the two actions runs.
/// </summary>
public sealed class WindowBattleSceneResurrect : BattlePlainWindow
{
    public const float OfferSeconds = 10f;

    private Action? _onOk;
    private Action? _onCancel;
    private float _left;
    private int _shownSeconds = -1;

    public IReadOnlyList<BattleSceneUnitDrop> Drops { get; private set; } = [];

    public long Gold { get; private set; }

    /// <summary>Real seconds left before the offer lapses.</summary>
    public float SecondsLeft => _left;

    public void Initialize(Action? onOk, List<BattleSceneUnitDrop> drops, long gold, Action? onCancel)
    {
        _onOk = onOk;
        _onCancel = onCancel;
        Drops = drops ?? [];
        Gold = gold;
        _left = OfferSeconds;
        _shownSeconds = -1;
        ShowSeconds();
    }

    protected override string TitleKey => BattleWindowKeys.ResurrectTitle;

    protected override IEnumerable<(string Name, string Key, bool Primary, Action OnClick)> ButtonsOf() =>
    [
        ("Resurrect", BattleWindowKeys.ResurrectOk, true, () => Answer(true)),
        ("Decline", BattleWindowKeys.Decline, false, () => Answer(false)),
    ];

    protected override void Update()
    {
        if (_onOk is null && _onCancel is null)
            return;
        _left -= Runtime.Clock.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            Answer(false);
            return;
        }
        ShowSeconds();
    }

    private void ShowSeconds()
    {
        var seconds = (int)MathF.Ceiling(MathF.Max(0f, _left));
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        Body.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(BattleWindowKeys.ResurrectDescription), seconds);
    }

    private void Answer(bool ok)
    {
        var action = ok ? _onOk : _onCancel;
        _onOk = _onCancel = null;
        OnClosed(action);
        Close();
    }
}
