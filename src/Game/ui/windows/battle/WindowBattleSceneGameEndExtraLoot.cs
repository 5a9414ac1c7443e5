namespace Duskwater.Ironvale;

/// <summary>The extra-loot offer at a level's exit; the continuation runs when the window closes.</summary>
public sealed class WindowBattleSceneGameEndExtraLoot : BattlePlainWindow
{
    public string? Stage { get; private set; }

    public void Initialize(string stage, Action? continuation)
    {
        Stage = stage;
        OnClosed(continuation);
    }

    protected override string TitleKey => BattleWindowKeys.ExtraLootTitle;

    protected override IEnumerable<(string Name, string Key, bool Primary, Action OnClick)> ButtonsOf() =>
        [("Continue", BattleWindowKeys.Continue, true, Close)];
}
