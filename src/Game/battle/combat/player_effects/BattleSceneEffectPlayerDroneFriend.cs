namespace Duskwater.Ironvale;

/// <summary>
/// Drone friend: once its owner has a pet, the owner gains <c>Dodge</c>, <c>CriticalChance</c> and
/// <c>CriticalDamage</c>; the end takes back exactly what was given.
/// </summary>
public class BattleSceneEffectPlayerDroneFriend : BattleSceneEffect
{
    private float _dodge;
    private float _criticalChance;
    private float _criticalDamage;
    private BattleSceneUnitModulePets? _module;
    private Action? _onAddPet;
    private readonly SubscriptionScope _hooks = new();
    private bool _granted;

    /// <summary>Whether the bonus is on the owner now.</summary>
    public bool IsGranted => _granted;

    /// <summary>Gives the bonus, once per life of the effect.</summary>
    public override void Execute()
    {
        if (_granted || Owner is not { } owner)
            return;
        _granted = true;
        owner.AddStat(StatType.DodgeChance, _dodge);
        owner.AddStat(StatType.CriticalDamage, _criticalDamage);
        owner.AddStat(StatType.CriticalChance, _criticalChance);
    }

    protected override void OnSetAttribute()
    {
        _dodge = FloatAttribute(AttributeType.Dodge);
        _criticalChance = FloatAttribute(AttributeType.CriticalChance);
        _criticalDamage = FloatAttribute(AttributeType.CriticalDamage);
    }

    protected override void OnInitialize()
    {
        _granted = false;
        _module = null;
        if (Owner is not { } owner)
            return;
        // Registered, so a replaced copy and the owner's death take it away with its bonus.
        owner.AddEffect(this, true);
        if (IsDestroyed)
            return;
        // Taken with creation: a run's abilities start before the level's pets are made.
        _module = owner.GetModule<BattleSceneUnitModulePets>(true, false)!;
        if (_module.PetCount > 0)
            Execute();
        else
        {
            _module.OnAddPet += _onAddPet ??= Execute;
            _hooks.Add(_module, this, static (m, e) => m.OnAddPet -= e._onAddPet);
        }
    }

    protected override void OnRemove()
    {
        _hooks.Clear();
        if (_granted && Owner is { } owner && IsAlive(owner))
        {
            owner.AddStat(StatType.DodgeChance, -_dodge);
            owner.AddStat(StatType.CriticalDamage, -_criticalDamage);
            owner.AddStat(StatType.CriticalChance, -_criticalChance);
        }
        _granted = false;
        if (Owner is { } self && IsAlive(self))
            self.RemoveEffect(this);
    }
}
