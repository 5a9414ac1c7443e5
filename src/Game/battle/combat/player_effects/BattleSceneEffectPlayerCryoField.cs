/*
 * Holds the entities its trigger reports inside and gives the chill to those that lack it.
 * Attributes must be read before OnInitialize, which passes the radius to the collider and starts
 * the timer. The collider's callbacks then keep _units current, while each timer end runs
 * RefreshHots over that list. OnRemove stops the timer and empties the list.
 */
namespace Duskwater.Ironvale;

/// <summary>
/// A still field where its ability laid it: every enemy inside keeps the chill named by
/// <c>Effect</c>, laid on entry and laid again at the field's next cycle once it has lapsed.
/// </summary>
public class BattleSceneEffectPlayerCryoField : BattleSceneEffect
{
    private BattleSceneEffectModuleCollideTick? _collider;
    private BattleSceneEffectModuleTimer? _timer;
    private readonly List<BattleSceneEntity> _units = [];
    private float _radius;
    private Static.Effect? _effect;
    private Action<BattleSceneEntity>? _onAdd;
    private Action<BattleSceneEntity>? _onRemove;

    /// <summary>The field's trigger (template data); its collider sets the field's size.</summary>
    public BattleSceneEffectModuleCollideTick? Collider { get => _collider; set => _collider = value; }

    /// <summary>The cycle timer (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    /// <summary>The enemies inside.</summary>
    public IReadOnlyList<BattleSceneEntity> Units => _units;

    protected override void OnSetAttribute()
    {
        _radius = FloatAttribute(AttributeType.Radius);
        _effect = EffectAttribute(AttributeType.Effect);
        // Only logged: the field still runs and tracks entities, but Execute returns early without
        // a record.
        if (_effect is null)
            Duskwater.Engine.Log.Error(BattleSceneEffectPlayerWeaponHit.MissingRecordLog + (Data?.Id ?? "?") + " Effect");
    }

    protected override void OnInitialize()
    {
        _units.Clear();
        // Registering can end this field at once, so the collider and timer are set up only if it
        // survives.
        Owner?.AddEffect(this, true);
        if (IsDestroyed)
            return;
        if (_collider is not null)
        {
            _collider.Initialize(_radius, _onAdd ??= OnAddUnit, _onRemove ??= OnRemoveUnit);
            _collider.SetOwner(this);
            _collider.SetCollideTyp(EffectExecuteType.CollideEnemy);
        }
        if (_timer is not null)
        {
            _timer.SetAttribute(1f);
            _timer.SubsribeTimeEnd(RefreshHots);
            _timer.Initialize();
        }
    }

    public void OnAddUnit(BattleSceneEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (IsDestroyed || _units.Contains(entity))
            return;
        _units.Add(entity);
        // A chill already running is neither stacked nor renewed here; once it lapses, RefreshHots
        // lays the next.
        if (_effect is not null && entity.GetEffect(_effect.Id) is null)
            Execute(entity);
    }

    public void OnRemoveUnit(BattleSceneEntity entity) => _units.Remove(entity);

    public void RefreshHots()
    {
        if (IsDestroyed)
            return;
        for (var i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            if (!IsAlive(unit))
            {
                // Stepping back keeps the next entity from being skipped: with A, B, C and B gone
                // at index 1, C moves to 1 and is checked next.
                _units.RemoveAt(i--);
                continue;
            }
            if (_effect is not null && unit.GetEffect(_effect.Id) is null)
                Execute(unit);
        }
        // Asked for even when the list is empty, so enemies entering later are still covered.
        _timer?.Refresh();
    }

    public override void Execute(BattleSceneEntity? entity)
    {
        if (entity is null || _effect is null || Owner is not { } owner)
            return;
        EffectsFactory?.InstantEffect(owner, _effect, Transform.Position, Transform.Position, entity);
    }

    protected override void OnRemove()
    {
        _timer?.Stop();
        _units.Clear();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }
}
