
namespace Duskwater.Ironvale;

/// <summary>The module that takes a unit's damage: subtracts it from health and tells the HUD.</summary>
public class BattleSceneUnitDamageModuleHandler : BattleSceneUnitModule
{
    public const string HitSound = SoundSet.Hurt;

    private string[] _takeDamageAudio = [HitSound];
    private readonly List<DamageModuleHandlerTrigger> _triggers = [];

    /// <summary>Raised with the damage dealt, after reductions, each time the unit takes damage.</summary>
    public event Action<int>? OnTakeDamage;

    /// <summary>Hurt sounds, one picked per hit (template data; may be empty).</summary>
    public string[] TakeDamageAudio { get => _takeDamageAudio; set => _takeDamageAudio = value ?? []; }

    /// <summary>The unit's hit boxes (template data); when none are listed, those found under the unit.</summary>
    public List<DamageModuleHandlerTrigger> Triggers => _triggers;

    public DamageModuleHandlerTrigger? GetFirst() => _triggers.Count > 0 ? _triggers[0] : null;

    public void TakeDamage(int damage, bool show) => Apply(damage, show, false);

    public void TakeDamage(BattleSceneAmmo ammo, int damage, bool show)
    {
        _ = ammo;
        Apply(damage, show, false);
    }

    public void TakeDamage(BattleSceneEffect effect, int damage, bool show)
    {
        _ = effect;
        Apply(damage, show, false);
    }

    /// <summary>Damage that ignores invincibility.</summary>
    public void TakeDamagePure(int damage, bool show) => Apply(damage, show, true);

    protected override void OnSetOwner()
    {
        if (_triggers.Count == 0 && Owner is not null)
            _triggers.AddRange(Owner.GetComponentsInChildren<DamageModuleHandlerTrigger>(true));
        foreach (var trigger in _triggers)
        {
            trigger.SetOwner(Owner);
            // Hits reaching a hit box come here; off before on, so a second owner set never doubles them.
            trigger.OnTakeDamage -= TakeDamage;
            trigger.OnTakeDamage += TakeDamage;
            trigger.OnTakeDamageAmmo -= TakeDamage;
            trigger.OnTakeDamageAmmo += TakeDamage;
            trigger.OnTakeDamageEffect -= TakeDamage;
            trigger.OnTakeDamageEffect += TakeDamage;
        }
    }

    private void Apply(int damage, bool show, bool pure)
    {
        var owner = Owner;
        if (owner is null || owner.GetState(UnitStateType.IsDead))
            return;
        if (!pure && owner.GetState(UnitStateType.IsInvincible))
            return;
        _ = show;
        damage = Math.Max(0, damage);
        owner.AddStat(StatType.Health, -damage);
        OnTakeDamage?.Invoke(damage);
        // Which of the hurt sounds plays is cosmetic: the runtime's source, not the battle's.
        if (damage > 0 && _takeDamageAudio.Length > 0)
            AudioManager.Instance?.PlayOneShot(_takeDamageAudio[Runtime.Random.Range(0, _takeDamageAudio.Length)]);
    }
}
