namespace Duskwater.Ironvale;

/// <summary>
/// Lays mines (the effect named by <c>Effect</c>) at the player's feet while it fights: about once
/// a second, at most one each <c>CoolDown</c> seconds, never more than <c>Amount</c> armed, and
/// only while the player stands on the ground and has a target.
/// </summary>
public class BattleSceneEffectPlayerMine : BattleSceneEffect
{
    /// <summary>Played as a mine is laid.</summary>
    public const string LaySound = "effect_unit_player_mine";

    private float _amount;
    private Static.Effect? _effect;
    private float _coolDown;
    private float _coolDownTimer;
    private float _checkTimer;
    private BattleSceneUnitModuleMovement? _moduleMove;
    private BattleSceneUnitModuleTarget? _moduleTarget;
    private readonly List<BattleSceneEffect> _traps = [];

    /// <summary>The mines laid and not yet known to be gone.</summary>
    public IReadOnlyList<BattleSceneEffect> Traps => _traps;

    public override bool Refresh() => true;

    protected override void OnSetAttribute()
    {
        _amount = FloatAttribute(AttributeType.Amount);
        _effect = EffectAttribute(AttributeType.Effect);
        if (_effect is null)
            Duskwater.Engine.Log.Error(BattleSceneEffectPlayerWeaponHit.MissingRecordLog + (Data?.Id ?? "?") + " Effect");
        _coolDown = FloatAttribute(AttributeType.CoolDown);
    }

    protected override void OnInitialize()
    {
        _traps.Clear();
        _coolDownTimer = 0f;
        _checkTimer = 0f;
        Owner?.AddEffect(this, true);
        _moduleMove = Owner?.GetModule<BattleSceneUnitModuleMovement>(false, false);
        _moduleTarget = Owner?.GetModule<BattleSceneUnitModuleTarget>(false, false);
    }

    protected override void Update()
    {
        // An ended layer lays no more; the mines it laid stay armed.
        if (IsDestroyed)
            return;
        var dt = Runtime.Clock.DeltaTime;
        if (_coolDownTimer > 0f)
            _coolDownTimer -= dt;
        if (_checkTimer > 0f)
            _checkTimer -= dt;
        else
            Tick();
        if (Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.Position;
    }

    public override void Tick()
    {
        _checkTimer = 1f;
        if (_coolDownTimer > 0f)
            return;
        _traps.RemoveAll(t => !IsAlive(t) || t.IsDestroyed);
        if (_traps.Count >= _amount || _effect is null || Owner is not { } owner)
            return;
        if (_moduleMove is null || !IsAlive(_moduleMove) || !_moduleMove.IsGrounded)
            return;
        if (_moduleTarget is null || !IsAlive(_moduleTarget) || _moduleTarget.TargetUnit is null)
            return;
        if (EffectsFactory?.InstantEffect(owner, _effect, owner.PositionStay) is not { } trap)
            return;
        PlaySound(LaySound);
        _traps.Add(trap);
        _coolDownTimer = _coolDown;
    }

    protected override void OnRemove()
    {
        _traps.Clear();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }
}
