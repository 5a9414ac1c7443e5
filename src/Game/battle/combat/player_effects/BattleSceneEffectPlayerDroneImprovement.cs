namespace Duskwater.Ironvale;

/// <summary>
/// Drone improvement: every pet of the owner gains <c>Damage</c> as damage percent and the two
/// critical values, each pet once, also those that join later; the end takes back exactly what each
/// pet was given.
/// </summary>
public class BattleSceneEffectPlayerDroneImprovement : BattleSceneEffect
{
    private float _damage;
    private float _criticalChance;
    private float _criticalDamage;
    private BattleSceneUnitModulePets? _module;
    private Action? _onAddPet;
    private readonly SubscriptionScope _hooks = new();
    private readonly List<BattleSceneEntity> _granted = [];

    /// <summary>The pets holding the bonus now.</summary>
    public IReadOnlyList<BattleSceneEntity> Granted => _granted;

    /// <summary>Gives the bonus to every pet that does not hold it yet.</summary>
    public override void Execute()
    {
        if (_module is not { PetCount: > 0 } module)
            return;
        foreach (var pet in module.Pets)
        {
            if (_granted.Contains(pet) || !IsAlive(pet))
                continue;
            _granted.Add(pet);
            pet.AddStat(StatType.DamagePercent, _damage);
            pet.AddStat(StatType.CriticalDamage, _criticalDamage);
            pet.AddStat(StatType.CriticalChance, _criticalChance);
        }
    }

    protected override void OnSetAttribute()
    {
        _damage = FloatAttribute(AttributeType.Damage);
        _criticalChance = FloatAttribute(AttributeType.CriticalChance);
        _criticalDamage = FloatAttribute(AttributeType.CriticalDamage);
    }

    protected override void OnInitialize()
    {
        _granted.Clear();
        _module = null;
        if (Owner is not { } owner)
            return;
        // Registered, so a replaced copy and the owner's death take it away with its bonus.
        owner.AddEffect(this, true);
        if (IsDestroyed)
            return;
        // Taken with creation: a run's abilities start before the level's pets are made.
        _module = owner.GetModule<BattleSceneUnitModulePets>(true, false)!;
        Execute();
        // Later pets get theirs as they join.
        _module.OnAddPet += _onAddPet ??= Execute;
        _hooks.Add(_module, this, static (m, e) => m.OnAddPet -= e._onAddPet);
    }

    protected override void OnRemove()
    {
        _hooks.Clear();
        foreach (var pet in _granted)
        {
            if (!IsAlive(pet))
                continue;
            pet.AddStat(StatType.DamagePercent, -_damage);
            pet.AddStat(StatType.CriticalDamage, -_criticalDamage);
            pet.AddStat(StatType.CriticalChance, -_criticalChance);
        }
        _granted.Clear();
        if (Owner is { } self && IsAlive(self))
            self.RemoveEffect(this);
    }
}
