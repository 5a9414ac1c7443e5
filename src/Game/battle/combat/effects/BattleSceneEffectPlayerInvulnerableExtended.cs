using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// Invincibility for <c>Duration</c> ticks under a golden shield, then an armour phase of
/// <c>Duration1</c> ticks with half the damage taken away under a pulsing ring. A second
/// application replaces the running one.
/// </summary>
public class BattleSceneEffectPlayerInvulnerableExtended : BattleSceneEffect
{
    public const float ArmorShare = 0.5f;

    private GameObject? _effect1;
    private GameObject? _effect2;
    private BattleSceneEffectModuleTimer? _timer;
    private SpriteRenderer? _effect2Render;
    private float _duration;
    private float _durationArmor;
    private bool _invincible;
    private bool _armored;
    private Action? _armorPhase;

    /// <summary>The shield look of the first phase (template data).</summary>
    public GameObject? Shield { get => _effect1; set => _effect1 = value; }

    /// <summary>The armour look of the second phase (template data).</summary>
    public GameObject? Armor { get => _effect2; set => _effect2 = value; }

    /// <summary>The armour look's sprite, pulsed during that phase (template data).</summary>
    public SpriteRenderer? ArmorRender { get => _effect2Render; set => _effect2Render = value; }

    /// <summary>The timer module (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    public bool IsArmorPhase => _armored;

    protected override void OnSetAttribute()
    {
        _duration = FloatAttribute(AttributeType.Duration);
        _durationArmor = FloatAttribute(AttributeType.Duration1);
    }

    protected override void OnInitialize()
    {
        _invincible = false;
        _armored = false;
        if (Owner is not { } owner)
            return;
        owner.AddEffect(this, true);
        if (IsDestroyed)
            return;
        if (_timer is not null)
        {
            _timer.SetAttribute(_duration);
            _timer.SubsribeTimeEnd(_armorPhase ??= ArmorPhase);
            _timer.Initialize();
        }
        owner.SetState(UnitStateType.IsInvincible, true, true);
        _invincible = true;
        _effect1?.SetActive(true);
        _effect2?.SetActive(false);
    }

    private void ArmorPhase()
    {
        if (IsDestroyed || Owner is not { } owner)
            return;
        owner.SetState(UnitStateType.IsInvincible, false, true);
        _invincible = false;
        owner.AddStat(StatType.DamageDecreasePercent, ArmorShare);
        _armored = true;
        if (_timer is not null)
        {
            _timer.Stop();
            _timer.SetAttribute(_durationArmor);
            _timer.SubsribeTimeEnd(Remove);
            _timer.Initialize();
        }
        _effect1?.SetActive(false);
        _effect2?.SetActive(true);
        if (_effect2Render is { } sprite)
        {
            sprite.KillTweens();
            sprite.Color = Color.White;
            sprite.TweenFade(0.5f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>A new application takes over: this one ends and says no.</summary>
    public override bool Refresh()
    {
        Remove();
        return false;
    }

    protected override void Update()
    {
        if (!IsDestroyed && Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.CenterMass.Position;
    }

    protected override void OnRemove()
    {
        _timer?.Stop();
        _effect2Render?.KillTweens();
        if (Owner is not { } owner || !IsAlive(owner))
            return;
        // Only what was given is taken back: a removal in the first phase ends the invincibility instead.
        if (_armored)
            owner.AddStat(StatType.DamageDecreasePercent, -ArmorShare);
        if (_invincible)
            owner.SetState(UnitStateType.IsInvincible, false, true);
        _armored = false;
        _invincible = false;
        owner.RemoveEffect(this);
    }
}
