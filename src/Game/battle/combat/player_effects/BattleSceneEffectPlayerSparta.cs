using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Waits on the player for the first ordinary zombie to touch it, kicks it away into its rag doll
/// with the rider named by <c>Effect</c>, in slow motion; then starts its ability's cool-down and
/// ends. Other enemies touching the player leave it armed.
/// </summary>
public class BattleSceneEffectPlayerSparta : BattleSceneEffect
{
    /// <summary>The player's clip of the kick.</summary>
    public const string KickAnimation = "sparta";

    private BattleSceneEffectModuleCollide? _collider;
    private Static.Effect? _effect;
    private Static.Effect? _effectSelf;
    private float _power;
    private BattleSceneAbility? _ability;
    private string _localizeSparta = "";
    private BattleSceneUnitDamageRecolorer? _recolorer;

    /// <summary>The contact trigger around the player (template data).</summary>
    public BattleSceneEffectModuleCollide? Collider { get => _collider; set => _collider = value; }

    public override bool Refresh() => true;

    protected override void OnSetAttribute()
    {
        _effect = EffectAttribute(AttributeType.Effect);
        _effectSelf = EffectAttribute(AttributeType.Effect2);
        _power = FloatAttribute(AttributeType.Power);
    }

    protected override void OnInitialize()
    {
        Owner?.AddEffect(this, true);
        if (IsDestroyed)
            return;
        if (_collider is not null)
        {
            _collider.Initialize();
            _collider.SetOwner(this);
            _collider.SetCollideTyp(EffectExecuteType.CollideEnemy);
        }
        _ability = null;
        if (Owner?.GetModule<BattleSceneUnitModuleAbility>(false, false) is { } abilities && Data is { } data)
            foreach (var ability in abilities.Abilities)
                if (ability.StaticAbility.UseEffect == data.Id)
                {
                    _ability = ability;
                    break;
                }
        _localizeSparta = LocalizationHelper.GetLocale("sparta");
        _recolorer = Owner?.GetModule<BattleSceneUnitDamageRecolorer>(false, false);
    }

    protected override void Update()
    {
        if (!IsDestroyed && Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.Position;
    }

    public override void Execute(BattleSceneEntity? entity)
    {
        if (IsDestroyed || Owner is not { } owner)
            return;
        if (entity is BattleSceneUnit zombie && IsAlive(zombie))
        {
            if (!KnockBackRules.IsOrdinaryZombie(zombie))
                return;
            var n = owner.Transform.Position - zombie.Transform.Position;
            n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitX;
            zombie.Push(-new Vector3(n.X, 0.7f, 0f) * (_power + 5f), false);
            if (!zombie.GetState(UnitStateType.IsBroken))
                zombie.SetState(UnitStateType.IsBroken, true, false);
            if (_effect is not null)
                EffectsFactory?.InstantEffect(owner, _effect, Vector3.Zero, Vector3.Zero, (BattleSceneEntity)zombie);
            ShowText(owner.CenterMass.GameObject, _localizeSparta, Color.White, 125f, 10f, true);
        }
        PlaySound(SoundSet.Sparta);
        TimeManager.Instance?.SlowMo(1f, 0.2f);
        // The kick is a clean moment: no red player or screen left over from the hits before it;
        // in slow motion a pending fade would hold the tint five times as long.
        _recolorer?.ForceFade();
        (Controller ?? owner.Controller)?.Ui?.ClearDamageEffect();
        if (_effectSelf is not null)
            EffectsFactory?.InstantEffect(owner, _effectSelf);
        _ability?.ForceSetCoolDown();
        owner.PlayAnimation(KickAnimation, false);
        Remove();
    }

    protected override void OnRemove()
    {
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }
}
