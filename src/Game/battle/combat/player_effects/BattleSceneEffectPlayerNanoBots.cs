using System.Globalization;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Repairs the player after a stretch of low health: once health falls below a share
/// (<c>Health</c>) of its maximum, two bots circle the player and a countdown of <c>Duration</c>
/// ticks runs, started over by every further change of health; when it runs out, health is set to
/// a share (<c>ExtraHealth</c>) of the maximum. Health back at the share first stops the bots.
/// </summary>
public class BattleSceneEffectPlayerNanoBots : BattleSceneEffect
{
    private static readonly Color _yellow = new(1f, 0.92f, 0.016f);

    private BattleSceneEffectModuleTimer? _timer;
    private GameObject? _activateEffect1;
    private GameObject? _activateEffect2;
    private float _speed1 = 180f;
    private float _speed2 = -150f;
    private Vector3 _orbit1 = new(1f, 0.5f, -0.5f);
    private Vector3 _orbit2 = new(-1f, -0.5f, -0.5f);
    private Vector3 _forwardVector = Vector3.UnitZ;
    private float _healthStart;
    private float _healthAdd;
    private float _time;
    private string _startLoc = "";
    private string _endLoc = "";
    private string _healLoc = "";
    private readonly SubscriptionScope _hooks = new();
    private Action? _onHealthChange;

    /// <summary>The countdown (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    /// <summary>The two bots, their orbit speeds in degrees a second and their starting places (template data).</summary>
    public void SetBots(GameObject bot1, float speed1, Vector3 orbit1, GameObject bot2, float speed2, Vector3 orbit2)
    {
        (_activateEffect1, _speed1, _orbit1) = (bot1, speed1, orbit1);
        (_activateEffect2, _speed2, _orbit2) = (bot2, speed2, orbit2);
    }

    /// <summary>The orbit axis (template data).</summary>
    public Vector3 ForwardVector { get => _forwardVector; set => _forwardVector = value; }

    public GameObject? Bot1 => _activateEffect1;

    public GameObject? Bot2 => _activateEffect2;

    /// <summary>The countdown runs.</summary>
    public bool IsWorking => _timer?.IsWork ?? false;

    public override bool Refresh() => true;

    protected override void OnSetAttribute()
    {
        _healthStart = FloatAttribute(AttributeType.Health);
        _healthAdd = FloatAttribute(AttributeType.ExtraHealth);
        _time = FloatAttribute(AttributeType.Duration);
        _startLoc = LocalizationHelper.GetLocale("effect_unit_player_nano_bots_start");
        _endLoc = LocalizationHelper.GetLocale("effect_unit_player_nano_bots_end");
        _healLoc = LocalizationHelper.GetLocale("heal");
    }

    protected override void OnInitialize()
    {
        Owner?.AddEffect(this, true);
        if (_activateEffect1 is not null)
            _activateEffect1.Transform.LocalPosition = _orbit1;
        if (_activateEffect2 is not null)
            _activateEffect2.Transform.LocalPosition = _orbit2;
        ShowBots(false);
    }

    protected override void Subscribe()
    {
        if (IsDestroyed || Owner is not { } owner)
            return;
        owner.OnHealthChangeEvent += _onHealthChange ??= OnHealthChange;
        _hooks.Add(owner, this, static (o, e) => o.OnHealthChangeEvent -= e._onHealthChange);
    }

    protected override void UnSubscribe()
    {
        _hooks.Clear();
    }

    public void OnHealthChange()
    {
        if (IsDestroyed || Owner is not { } owner || _timer is null)
            return;
        var max = owner.GetStat(StatType.HealthMax);
        var ratio = max > 0f ? owner.CurHealth / max : 0f;
        if (ratio < _healthStart)
        {
            if (_timer.IsWork)
            {
                _timer.Refresh();
                return;
            }
            _timer.SetAttribute(_time);
            _timer.SubsribeTimeEnd(EndWork);
            _timer.Initialize();
            ShowBots(true);
            ShowText(owner.GameObject, _startLoc, _yellow, 90f, 0f, true);
        }
        else if (_timer.IsWork)
        {
            _timer.Stop();
            ShowBots(false);
            ShowText(owner.GameObject, _endLoc, _yellow, 90f, 0f, true);
        }
    }

    public void EndWork()
    {
        if (Owner is not { } owner || !IsAlive(owner))
            return;
        var value = (int)(_healthAdd * owner.GetStat(StatType.HealthMax));
        // Set, not raised: the countdown's own change of health must not start it again.
        UnSubscribe();
        owner.SetStat(StatType.Health, value);
        Subscribe();
        ShowText(owner.GameObject, _healLoc + " " + value.ToString(CultureInfo.InvariantCulture), Color.Green, 90f, 0f, true);
        ShowBots(false);
    }

    protected override void Update()
    {
        if (IsDestroyed || !IsWorking)
            return;
        var dt = Runtime.Clock.DeltaTime;
        Turn(_activateEffect1, dt * _speed1);
        Turn(_activateEffect2, dt * _speed2);
        if (Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.Position;
    }

    protected override void OnRemove()
    {
        ShowBots(false);
        _timer?.Stop();
        UnSubscribe();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }

    private void Turn(GameObject? bot, float degrees)
    {
        if (bot is null)
            return;
        EffectOrbit.Turn(bot.Transform, _forwardVector, degrees);
        if (bot.Transform.LocalPosition.LengthSquared() > 1e-6f)
            bot.Transform.LookAt(Transform.Position);
    }

    private void ShowBots(bool show)
    {
        _activateEffect1?.SetActive(show);
        _activateEffect2?.SetActive(show);
    }
}
