/*
 * Launches an effect from the owner's weapon container when the weapon is used, limited by a
 * cooldown. The weapon hook attaches OnShot to the current weapon, and a weapon change subscribes
 * again. OnShot checks and restarts the timer, then Execute creates the effect; Update counts the
 * timer down.
 */
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>The grenade launcher: with a shot of the owner's weapon, at most once per <c>CoolDown</c> seconds, it throws the grenade named by <c>Effect</c>.</summary>
public class BattleSceneEffectPlayerGranate : BattleSceneEffect
{
    public override WeaponStages ActsThrough => WeaponStages.Shot;

    private Static.Effect? _effect;
    private float _coolDown;
    private float _coolDownTimer;
    private BattleSceneWeaponHook? _hook;
    private Action<BattleSceneWeaponUseInfo>? _onShot;

    public float CoolDownTimer => _coolDownTimer;

    /// <summary>
    /// The first attach creates the delegate and stores it, so detaching removes the same one.
    /// </summary>
    private BattleSceneWeaponHook Hook => _hook ??= new BattleSceneWeaponHook(OnChangeWeapon,
        w => w.OnUseEvent += _onShot ??= OnShot, w => w.OnUseEvent -= _onShot);

    protected override void OnSetAttribute()
    {
        _effect = EffectAttribute(AttributeType.Effect);
        _coolDown = FloatAttribute(AttributeType.CoolDown);
    }

    public override bool Refresh() => true;

    protected override void OnInitialize()
    {
        // Zero lets the first shot throw at once.
        _coolDownTimer = 0f;
        Owner?.AddEffect(this, true);
    }

    protected override void Subscribe()
    {
        if (!IsDestroyed)
            Hook.Subscribe(Owner);
    }

    protected override void UnSubscribe() => _hook?.UnSubscribe();

    public void OnChangeWeapon(BattleSceneWeapon weapon)
    {
        UnSubscribe();
        Subscribe();
    }

    public void OnShot(BattleSceneWeaponUseInfo use)
    {
        ArgumentNullException.ThrowIfNull(use);
        // With a cooldown of 2, a shot 0.5 seconds after a throw finds 1.5 left and is ignored.
        if (_coolDownTimer > 0f)
            return;
        _coolDownTimer = _coolDown;
        Execute(use);
    }

    public void Execute(BattleSceneWeaponUseInfo use)
    {
        ArgumentNullException.ThrowIfNull(use);
        if (_effect is null || Owner is not { } owner)
            return;
        EffectsFactory?.InstantEffect(owner, _effect, owner.WeaponContainer.Position, use.Place);
    }

    /// <summary>
    /// The timer may run below zero, since OnShot only tests whether it is positive.
    /// </summary>
    protected override void Update() => _coolDownTimer -= Runtime.Clock.DeltaTime;

    protected override void OnRemove()
    {
        // Unsubscribes even when the owner is gone; only a living owner is asked to drop the
        // effect.
        UnSubscribe();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }
}
