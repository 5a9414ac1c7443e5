namespace Duskwater.Ironvale;

/// <summary>
/// Names an effect to spread around (<c>Effect</c>) with its reach and amount; its contacts do
/// nothing, the modules of its template act.
/// </summary>
public class BattleSceneEffectAoeEffectApply : BattleSceneEffect
{
    private float _range;
    private Static.Effect? _effect;
    private float _amount = 1f;

    public float Range => _range;

    public Static.Effect? EffectApply => _effect;

    public float Amount => _amount;

    protected override void OnSetAttribute()
    {
        _range = FloatAttribute(AttributeType.Range);
        _effect = EffectAttribute(AttributeType.Effect);
        var amount = FloatAttribute(AttributeType.Amount);
        _amount = amount == 0f ? 1f : amount;
    }

    public override void Execute()
    {
    }

    public override void Execute(BattleSceneEntity? entity)
    {
    }
}
