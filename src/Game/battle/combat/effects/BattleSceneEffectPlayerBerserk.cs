using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Fury: every <c>Amount</c>-th kill of an enemy starts <c>Duration</c> ticks of extra damage
/// (<c>Damage</c>) with a red outline and embers. An unfinished fury and the kills counted go on
/// into the next level of the run through two preferences; a new run starts from nothing.
/// </summary>
public class BattleSceneEffectPlayerBerserk : BattleSceneEffect
{
    public const string StartSound = "effect_unit_player_berserk";

    private BattleSceneEffectModuleTimer? _timer;
    private Color _activateColor = new(0.95f, 0.12f, 0.1f);
    private float _activateWidth = 20f;
    private Animator? _animator;
    private GameObject? _particle;
    private float _damage;
    private float _killedAmount;
    private float _time;
    private int _killedCounter;
    private BattleSceneUnitModuleOutlinerRecolorer? _moduleOutlinerUnit;
    private bool _furious;
    private Action? _effectEnd;

    /// <summary>The fury's duration timer (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    /// <summary>The outline colour during the fury (template data).</summary>
    public Color ActivateColor { get => _activateColor; set => _activateColor = value; }

    public float ActivateWidth { get => _activateWidth; set => _activateWidth = value; }

    /// <summary>The fury look's animator, on only during the fury (template data).</summary>
    public Animator? Animator { get => _animator; set => _animator = value; }

    /// <summary>The fury's particles, shown only during the fury (template data).</summary>
    public GameObject? Particle { get => _particle; set => _particle = value; }

    public int KilledCounter => _killedCounter;

    public bool IsFurious => _furious;

    protected override void OnSetAttribute()
    {
        _damage = FloatAttribute(AttributeType.Damage);
        _killedAmount = FloatAttribute(AttributeType.Amount);
        _time = FloatAttribute(AttributeType.Duration);
    }

    protected override void Subscribe() => Listen<BattleSceneUnitDeathEvent>(OnUnitDeath);

    protected override void OnInitialize()
    {
        _furious = false;
        _killedCounter = 0;
        if (Owner is not { } owner)
            return;
        owner.AddEffect(this, true);
        if (IsDestroyed)
            return;
        _moduleOutlinerUnit = owner.GetModule<BattleSceneUnitModuleOutlinerRecolorer>(true, false);
        if (_timer is not null)
        {
            _timer.SetAttribute(_time);
            _timer.SubsribeTimeEnd(_effectEnd ??= EffectEnd);
        }
        _particle?.SetActive(false);
        if (_animator is not null)
            _animator.Enabled = false;
        if (PlayerPrefsHelper.IsExist(PlayerPrefsType.AbilitieBersekTimeCount))
        {
            _killedCounter = PlayerPrefsHelper.LoadOrDefault(PlayerPrefsType.AbilitieBersekTimeCount, 0);
            PlayerPrefsHelper.Remove(PlayerPrefsType.AbilitieBersekTimeCount);
        }
        if (PlayerPrefsHelper.IsExist(PlayerPrefsType.AbilitieBersekTime))
        {
            var left = PlayerPrefsHelper.LoadOrDefault(PlayerPrefsType.AbilitieBersekTime, 0);
            PlayerPrefsHelper.Remove(PlayerPrefsType.AbilitieBersekTime);
            if (left > 0 && _timer is not null)
            {
                _timer.SetAttribute(left);
                _timer.Initialize();
                StartEffect(false);
            }
        }
    }

    private void OnUnitDeath(BattleSceneUnitDeathEvent death)
    {
        try
        {
            if (IsDestroyed || _timer is null || _timer.IsWork)
                return;
            if (death.Unit is not BattleSceneUnit { Data: { } data } || data.Type is UnitType.Player or UnitType.Pet)
                return;
            _killedCounter++;
            if (_killedAmount > _killedCounter)
                return;
            _killedCounter = 0;
            _timer.SetAttribute(_time);
            _timer.Initialize();
            StartEffect(true);
        }
        catch (Exception ex)
        {
            Log.Error("error on berserk " + _timer + ":" + ex);
        }
    }

    private void StartEffect(bool withSound)
    {
        if (Owner is not { } owner)
            return;
        owner.AddStat(StatType.DamagePercent, _damage);
        _furious = true;
        _moduleOutlinerUnit?.SetColors(_activateColor, _activateWidth);
        _particle?.SetActive(true);
        if (_animator is not null)
        {
            _animator.Rebind();
            _animator.Enabled = true;
        }
        if (withSound)
            PlaySound(StartSound);
    }

    private void EffectEnd()
    {
        _moduleOutlinerUnit?.SetNormal();
        if (_furious && Owner is { } owner && IsAlive(owner))
            owner.AddStat(StatType.DamagePercent, -_damage);
        _furious = false;
        _particle?.SetActive(false);
        if (_animator is not null)
            _animator.Enabled = false;
    }

    protected override void Update()
    {
        if (!IsDestroyed && Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.PositionStay;
    }

    protected override void OnRemove()
    {
        StopBusListens();
        // A fury cut short gives its bonus back; what the next level resumes is kept when the object goes.
        if (_timer is { IsWork: true } timer)
            timer.Stop();
        if (_furious)
            EffectEnd();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }

    protected override void OnDestroyEffect()
    {
        // Only the running fury speaks for the next level; a parked, ended one would overwrite it.
        if (IsDestroyed || GameRuntime.Current is null)
            return;
        if (_timer is { IsWork: true } timer && _furious)
            PlayerPrefsHelper.Save(PlayerPrefsType.AbilitieBersekTime, (int)timer.Time);
        PlayerPrefsHelper.Save(PlayerPrefsType.AbilitieBersekTimeCount, _killedCounter);
    }
}
