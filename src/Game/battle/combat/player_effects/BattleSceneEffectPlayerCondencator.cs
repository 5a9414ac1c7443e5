using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Condencator: counts enemy deaths and every <c>Amount</c>-th one discharges around up to two of the
/// owner's pets, putting <c>Effect</c> on the enemies within <c>Radius</c> of each (bosses excepted).
/// The discharge areas follow their pets from the first discharge on.
/// </summary>
public class BattleSceneEffectPlayerCondencator : BattleSceneEffect
{
    public const string ErrorLog = "Condencator Error : ";

    private GameObject? _area1;
    private GameObject? _area2;
    private float _radius;
    private float _killedAmount;
    private Static.Effect? _effect;
    private int _killedCounter;
    private BattleSceneUnitModulePets? _module;
    private BattleSceneEntity? _pet1;
    private BattleSceneEntity? _pet2;

    /// <summary>The discharge area shown at the first pet (template data).</summary>
    public GameObject? Area1 { get => _area1; set => _area1 = value; }

    /// <summary>The discharge area shown at the second pet (template data).</summary>
    public GameObject? Area2 { get => _area2; set => _area2 = value; }

    public int KilledCounter => _killedCounter;

    public override void Execute(List<BattleSceneEntity> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        if (_effect is not { } effect || Owner is not { } owner || EffectsFactory is not { } factory)
            return;
        foreach (var entity in entities)
        {
            if (entity is not BattleSceneUnit unit || unit.GetEffect(effect.Id) is not null)
                continue;
            if (unit.Team == owner.Team || unit.GetState(UnitStateType.IsDead) || unit.Data?.Type == UnitType.Boss)
                continue;
            factory.InstantEffect(owner, effect, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero, unit);
        }
    }

    /// <summary>Shows an area at each of the first two pets, hiding those without a pet.</summary>
    public void Activate()
    {
        try
        {
            _area1?.SetActive(false);
            _area2?.SetActive(false);
            if (_module is not { PetCount: > 0 } module)
                return;
            _pet1 = module.Pets[0];
            _area1?.SetActive(true);
            if (module.PetCount >= 2)
            {
                _pet2 = module.Pets[1];
                _area2?.SetActive(true);
            }
            // At the pets now: the areas only follow them frame by frame, and the first discharge
            // would otherwise go off wherever the areas were left.
            Update();
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }

    /// <summary>Hands the living enemies within the radius of the area to <see cref="Execute(List{BattleSceneEntity})"/>.</summary>
    public void CollideArea(GameObject area)
    {
        ArgumentNullException.ThrowIfNull(area);
        var team = Owner?.Team ?? -1;
        var list = new List<BattleSceneEntity>();
        foreach (var collider in Runtime.Physics.OverlapSphere(area.Transform.Position, _radius, 1 << Layers.DamageTrigger, QueryTriggerInteraction.Collide))
        {
            var hitBox = collider.GetComponent<DamageModuleHandlerTrigger>();
            if (hitBox?.Owner is not { } unit || hitBox.Team == team || unit.GetState(UnitStateType.IsDead) || list.Contains(unit))
                continue;
            list.Add(unit);
        }
        Execute(list);
    }

    protected override void OnSetAttribute()
    {
        _radius = FloatAttribute(AttributeType.Radius);
        _killedAmount = FloatAttribute(AttributeType.Amount);
        _effect = EffectAttribute(AttributeType.Effect);
    }

    protected override void Subscribe() => Listen<BattleSceneUnitDeathEvent>(OnUnitDead);

    protected override void OnInitialize()
    {
        _killedCounter = 0;
        _pet1 = null;
        _pet2 = null;
        _area1?.SetActive(false);
        _area2?.SetActive(false);
        if (Owner is not { } owner)
            return;
        owner.AddEffect(this, true);
        if (IsDestroyed)
            return;
        // Taken with creation: a run's abilities start before the level's pets are made, and the
        // pets then join this same module.
        _module = owner.GetModule<BattleSceneUnitModulePets>(true, false);
    }

    protected override void OnRemove()
    {
        // A replaced or ended condencator stops counting; it would discharge from its pool otherwise.
        StopBusListens();
        _area1?.SetActive(false);
        _area2?.SetActive(false);
        if (Owner is { } self && IsAlive(self))
            self.RemoveEffect(this);
    }

    protected override void Update()
    {
        if (_pet1 is not null && IsAlive(_pet1) && _area1 is not null)
            _area1.Transform.Position = _pet1.Position;
        if (_pet2 is not null && IsAlive(_pet2) && _area2 is not null)
            _area2.Transform.Position = _pet2.Position;
    }

    private void OnUnitDead(BattleSceneUnitDeathEvent death)
    {
        try
        {
            if (!IsCounted(death.Unit))
                return;
            _killedCounter++;
            if (_killedCounter < _killedAmount)
                return;
            _killedCounter = 0;
            Activate();
            if (_area1 is { ActiveSelf: true } area1)
                CollideArea(area1);
            if (_area2 is { ActiveSelf: true } area2)
                CollideArea(area2);
            PlaySound(SoundSet.EffectUnitPlayerCondencator);
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }

    /// <summary>Deaths of enemies count, whoever caused them; the player's and the pets' do not.</summary>
    internal static bool IsCounted(BattleSceneEntity? unit) =>
        unit is BattleSceneUnit { Data: { } data } && data.Type is not (UnitType.Player or UnitType.Pet);

    private void LogFailure(Exception ex) =>
        Log.Error(ErrorLog + ex + "/n" + _area1 + ":" + _area2 + ":" + _module + ":" + (_module?.PetCount ?? 0));
}
