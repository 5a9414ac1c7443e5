namespace Duskwater.Ironvale;

/// <summary>The roulette of a level: free, after an ad, or random; the end action runs once when it closes.</summary>
public sealed class WindowBattleSceneRoulette : BattlePlainWindow
{
    /// <summary>How the roulette is offered.</summary>
    public enum RouletteMode
    {
        Lucky = 0,
        Ads = 1,
        Random = 2,
    }

    public BattleSceneController? Controller { get; private set; }

    public int StageNumber { get; private set; }

    public RouletteMode Mode { get; private set; }

    /// <summary>Sets the roulette up; <paramref name="time"/> is not used.</summary>
    public void Initialize(BattleSceneController? controller, int stageNumber, RouletteMode mode, float time, Action? onEnd)
    {
        _ = time;
        Controller = controller;
        StageNumber = stageNumber;
        Mode = mode;
        OnClosed(onEnd);
    }

    protected override string TitleKey => BattleWindowKeys.RouletteTitle;

    protected override IEnumerable<(string Name, string Key, bool Primary, Action OnClick)> ButtonsOf() =>
        [("Spin", BattleWindowKeys.RouletteSpin, true, Close)];
}
