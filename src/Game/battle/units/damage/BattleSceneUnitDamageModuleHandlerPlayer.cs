/*
 * Turns each of the three TakeDamage forms into one call of Take, which replaces the base handling
 * instead of calling it, so it repeats the dead and invincible guards and calls LowerHealth,
 * TryPush and PlayHurt itself. OnSetOwner must have cached the owner first: without a
 * BattleSceneUnit there, Take drops the hit. Effects and plain damage both reach the abilities
 * with a null projectile.
 */
using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The player's damage handler: a dodge roll, the flat and percentage reductions, the hurt animation,
/// red numbers, and the unit's abilities that fire before (OnPreGetHit) and after (OnGetHit) a hit.
/// A dodged hit still runs with 0 damage. <see cref="BattleSceneUnitDamageModuleHandler.TakeDamagePure"/> stays the base's.
/// </summary>
public class BattleSceneUnitDamageModuleHandlerPlayer : BattleSceneUnitDamageModuleHandler
{
    public const float ProjectileTextSize = 50f;
    public const float EffectTextSize = 68f;
    public const float PlainTextSize = 50f;

    private static readonly Color _red = new(0.95f, 0.2f, 0.18f);

    private BattleSceneUnit? _unitOwner;
    private BattleSceneUnitModuleMovement? _moduleMove;
    private BattleSceneUnitModuleAbility? _moduleAbility;
    /// <summary>
    /// Holds the untranslated key until Start looks up the player's language.
    /// </summary>
    private string _dodgeLocalize = "Dodge";

    protected override void OnSetOwner()
    {
        base.OnSetOwner();
        _unitOwner = Owner as BattleSceneUnit;
        _moduleMove = Owner?.GetModule<BattleSceneUnitModuleMovement>(false, false);
        _moduleAbility = Owner?.GetModule<BattleSceneUnitModuleAbility>(false, true);
    }

    protected override void Start() => _dodgeLocalize = LocalizationHelper.GetLocale("Dodge");

    /// <summary>A draw from [0, 1] at or under the DodgeChance stat.</summary>
    public bool IsDodge() => RuleRandom.Value <= (_unitOwner?.GetStat(StatType.DodgeChance) ?? 0f);

    public override void TakeDamage(BattleSceneEffect effect, int damage, bool show) => Take(null, damage, show, EffectTextSize, true);

    public override void TakeDamage(BattleSceneAmmo ammo, int damage, bool show)
    {
        ArgumentNullException.ThrowIfNull(ammo);
        Take(ammo, damage, show, ProjectileTextSize, true);
    }

    public override void TakeDamage(int damage, bool show) => Take(null, damage, show, PlainTextSize, false);

    /// <summary>
    /// With textFirst the number appears before OnGetHit runs, otherwise after it.
    /// </summary>
    private void Take(BattleSceneAmmo? ammo, int damage, bool show, float textSize, bool textFirst)
    {
        var owner = _unitOwner;
        if (owner is null || owner.GetState(UnitStateType.IsDead) || owner.GetState(UnitStateType.IsInvincible))
            return;
        var dodge = IsDodge();
        var d = dodge ? 0 : damage;
        if (dodge && show)
            ShowText(_dodgeLocalize, Color.White, TextSize, true);
        RaisePreTakeDamage(d);
        _moduleAbility?.OnPreGetHit(ammo);
        // Checked again because OnPreGetHit may have just made the unit invincible.
        if (owner.GetState(UnitStateType.IsInvincible))
            return;
        var dd = owner.GetStat(StatType.DamageDecrease);
        var dp = owner.GetStat(StatType.DamageDecreasePercent);
        // Started before LowerHealth, as a death runs inside that call and would otherwise be
        // followed by the hurt animation.
        owner.PlayAnimation("take_damage", false);
        // Casts drop fractions: damage 20, flat 5.9 and percentage 0.25 give 15, then 15 - 3 = 12.
        // A dodge with flat 5 goes negative, hence the clamp to 0 below.
        var r = d - (int)dd;
        var x = r - (int)(dp * r);
        var v = LowerHealth(Math.Max(x, 0));
        if (ammo is not null)
            TryPush(ammo);
        if (textFirst)
        {
            Show(show, v, textSize);
            _moduleAbility?.OnGetHit(ammo, v);
        }
        else
        {
            _moduleAbility?.OnGetHit(ammo, v);
            Show(show, v, textSize);
        }
        if (x >= 1)
            PlayHurt(x);
    }

    private void Show(bool show, int v, float size)
    {
        // Shown as a loss: 12 reads "-12", while 0 stays "0".
        if (show && BattleTexts is not null)
            ShowText((-v).ToString(CultureInfo.InvariantCulture), _red, size, false);
    }
}
