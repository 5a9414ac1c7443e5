namespace Duskwater.Ironvale;

/// <summary>
/// The module that knows what a unit aims at: its current target hit box, that hit box's unit, and
/// the candidate hit boxes. The target kinds choose them; casts and attacks read them.
/// </summary>
public class BattleSceneUnitModuleTarget : BattleSceneUnitModule
{
    private readonly List<DamageModuleHandlerTrigger> _targets = [];

    /// <summary>The hit box aimed at, or none.</summary>
    public DamageModuleHandlerTrigger? Target { get; protected set; }

    /// <summary>The unit of <see cref="Target"/>, or none.</summary>
    public BattleSceneEntity? TargetUnit => Target is { } t && IsAlive(t) ? t.Owner : null;

    /// <summary>The candidate hit boxes.</summary>
    public List<DamageModuleHandlerTrigger> Targets => _targets;

    /// <summary>Aims at a hit box (null aims at nothing).</summary>
    public virtual void SetTarget(DamageModuleHandlerTrigger? target) => Target = target;

    protected override void OnClear()
    {
        Target = null;
        _targets.Clear();
    }
}
