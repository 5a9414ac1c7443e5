using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Worm spawn: <c>Amount</c> worms of <c>Unit</c> at the owner, each built of <c>Size</c> body
/// segments (cut toward zero) and its tail instead of the default length.
/// </summary>
public class BattleSceneEffectSpawnWorm : BattleSceneEffect
{
    public const string WrongTypeLog = "Wrong type worm";

    private string _unit = "";
    private float _amount;
    private float _size;

    protected override void OnSetAttribute()
    {
        _unit = StringAttribute(AttributeType.Unit);
        _size = FloatAttribute(AttributeType.Size);
        _amount = FloatAttribute(AttributeType.Amount);
    }

    protected override void OnInitialize()
    {
        foreach (var unit in BattleSceneEffectSpawn.SpawnUnits(this, _unit, _amount))
        {
            if (unit is BattleSceneUnitBossWorm worm)
                worm.SetParts((int)_size);
            else
                Log.Error(WrongTypeLog);
        }
        Remove();
    }
}
