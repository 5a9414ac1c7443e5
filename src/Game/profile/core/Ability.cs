namespace Duskwater.Ironvale.Core;

/// <summary>
/// An entry of the profile's ability register: the ability record, its activation chance and a
/// cooldown counted down by one on each second of game time. Main thread only.
/// </summary>
public sealed class Ability : Item
{
    private readonly float _activateChance;
    private float _coolDown;
    private EventSubscription _tick;

    public Ability(Static.Ability staticAbility)
        : this(staticAbility, (Dto.Item?)null)
    {
    }

    /// <summary>An entry with the stored item state copied.</summary>
    public Ability(Static.Ability staticAbility, Dto.Item? record)
        : base(staticAbility, record)
    {
        StaticAbility = staticAbility;
        _activateChance = AttributeHelper.GetAttributeFloatValue(staticAbility, AttributeType.Chance);
    }

    /// <summary>An entry whose cooldown starts at once when <paramref name="startCoolDown"/> is set.</summary>
    public Ability(Static.Ability staticAbility, bool startCoolDown)
        : this(staticAbility, (Dto.Item?)null)
    {
        if (startCoolDown)
            ForceSetCoolDown();
    }

    public Static.Ability StaticAbility { get; }

    /// <summary>The record's <see cref="AttributeType.Chance"/>; 0 when it has none.</summary>
    public float ActivateChance => _activateChance;

    public bool IsCooldown => _coolDown > 0f;

    /// <summary>False while cooling down; otherwise starts the cooldown and returns true.</summary>
    public bool Use()
    {
        if (IsCooldown)
            return false;
        SetCoolDown();
        return true;
    }

    /// <summary>Starts the record's cooldown when it has one, and counts it down on the seconds tick.</summary>
    public void SetCoolDown() => StartCoolDown();

    public void ForceSetCoolDown() => StartCoolDown();

    protected override void OnClear() => StopTicking();

    private void StartCoolDown()
    {
        if (StaticAbility.CoolDown <= 0)
            return;
        _coolDown = StaticAbility.CoolDown;
        StopTicking();
        _tick = EventManager.Instance?.Subscribe<SecondsTickEvent>(OnSecondsTick) ?? default;
    }

    private void StopTicking()
    {
        _tick.Dispose();
        _tick = default;
    }

    private void OnSecondsTick(SecondsTickEvent tick)
    {
        if (_coolDown > 0f)
            _coolDown -= 1f;
        if (_coolDown <= 0f)
            StopTicking();
    }
}
