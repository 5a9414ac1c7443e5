namespace Duskwater.Ironvale;

/// <summary>An effect with no behaviour of its own: its template's modules and looks do the work (appearance puffs).</summary>
public class BattleSceneEffectApplyEffect : BattleSceneEffect
{
    private Static.Effect? _effectApply;
    private int _amount;

    public Static.Effect? EffectApply { get => _effectApply; set => _effectApply = value; }

    public int Amount { get => _amount; set => _amount = value; }
}
