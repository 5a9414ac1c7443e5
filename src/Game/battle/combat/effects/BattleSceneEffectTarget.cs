using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The base of effects that act on one unit, the owner of the hit box they are given. A missing hit
/// box ends the effect at once. Timed effects on that unit (Hot effects) use the helpers below:
/// <see cref="BeginHot"/> at the start, <see cref="FollowHotTarget"/> each frame,
/// <see cref="RenewHot"/> from <see cref="BattleSceneEffect.Refresh"/> when they renew, and
/// <see cref="EndHot"/> in their end.
/// </summary>
public class BattleSceneEffectTarget : BattleSceneEffect
{
    protected DamageModuleHandlerTrigger? _target;
    private Action? _remove;

    /// <summary>The unit acted on, or null when the hit box is missing, gone or unowned.</summary>
    protected BattleSceneEntity? TargetUnit => _target is not null && IsAlive(_target) ? _target.Owner : null;

    public override void SetTarget(DamageModuleHandlerTrigger? target)
    {
        if (target is null)
        {
            Remove();
            return;
        }
        _target = target;
    }

    /// <summary>
    /// Registers the effect on its unit (unique: a renewing twin keeps its place and this one ends)
    /// and starts the timer for <paramref name="duration"/> ticks, ending the effect when it runs out.
    /// False when there is no unit or the effect has already ended.
    /// </summary>
    protected bool BeginHot(BattleSceneEffectModuleTimer? timer, float duration)
    {
        var unit = TargetUnit;
        if (unit is null)
        {
            Remove();
            return false;
        }
        unit.AddEffect(this, true);
        if (IsDestroyed)
            return false;
        if (timer is not null)
        {
            timer.SetAttribute(duration);
            timer.SubsribeTimeEnd(_remove ??= Remove);
            timer.Initialize();
        }
        return true;
    }

    /// <summary>
    /// Stays on the unit; when the unit is dead or gone it ends the effect, and parks an effect that
    /// had ended already (one started without a target). Call once per frame.
    /// </summary>
    protected void FollowHotTarget()
    {
        var unit = TargetUnit;
        if (unit is null || !IsAlive(unit) || unit.GetState(UnitStateType.IsDead))
        {
            Remove();
            return;
        }
        if (!IsDestroyed)
            Transform.Position = unit.Position;
    }

    /// <summary>
    /// Takes a share of the unit's record speed, scaled by how fast it goes now, and returns what it took:
    /// a whole number, so that giving exactly that back at the end restores the unit.
    /// </summary>
    protected static float TakeSpeedShare(BattleSceneUnit unit, float share)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var max = unit.GetStat(StatType.MoveSpeedMax);
        // A unit that may not move at all has no speed to lose.
        var ratio = max > 0f ? unit.GetStat(StatType.MoveSpeed) / max : 0f;
        float taken = (int)((unit.Data?.MoveSpeed ?? 0f) * (ratio * share));
        unit.AddStat(StatType.MoveSpeed, -taken);
        return taken;
    }

    /// <summary>Lays a copy of the template tint over the unit and returns it for the removal; nothing without a template.</summary>
    protected static Material? LayTint(BattleSceneUnit unit, Material? template)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (template is null)
            return null;
        var copy = new Material(template.Color, template.Shading) { Name = template.Name, Queue = template.Queue };
        unit.AddMaterial(copy);
        return copy;
    }

    /// <summary>The renewal of a refreshing Hot effect: its timer back to the full count.</summary>
    protected bool RenewHot(BattleSceneEffectModuleTimer? timer)
    {
        timer?.Refresh();
        return true;
    }

    /// <summary>Leaves the unit's effect list (which parks the ended effect).</summary>
    protected void EndHot()
    {
        var unit = TargetUnit;
        if (unit is not null && IsAlive(unit))
            unit.RemoveEffect(this);
    }
}
