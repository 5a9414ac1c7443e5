namespace Duskwater.Ironvale;

/// <summary>The start-of-run booster offer; it closes itself when a booster is taken or declined.</summary>
public sealed class WindowBattleSceneBooster : BattlePlainWindow
{
    public BattleSceneUnitPlayer? Player { get; private set; }

    public void Initialize(BattleSceneUnitPlayer? player) => Player = player;

    protected override string TitleKey => BattleWindowKeys.BoosterTitle;

    protected override IEnumerable<(string Name, string Key, bool Primary, Action OnClick)> ButtonsOf() =>
    [
        ("Take", BattleWindowKeys.BoosterTake, true, Close),
        ("Decline", BattleWindowKeys.Decline, false, Close),
    ];
}
