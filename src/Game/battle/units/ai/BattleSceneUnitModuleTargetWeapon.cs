using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// What the player's and the pets' target modules share: enemy hit boxes entering the vision sphere
/// are candidates and, every sort period after a first delay, the nearest becomes the target. The
/// radius follows weapon changes, not later stat changes.
/// </summary>
public abstract class BattleSceneUnitModuleTargetWeapon : BattleSceneUnitModuleTarget
{
    /// <summary>Only a hit box in sight can become the target (template data).</summary>
    public bool VisionDependence;

    private float _sortCooldown;
    private Action<BattleSceneWeapon>? _onChangeWeapon;
    private readonly SubscriptionScope _hooks = new();

    /// <summary>Seconds between two sorts.</summary>
    protected abstract float SortSeconds { get; }

    /// <summary>Seconds before the first sort.</summary>
    protected abstract float FirstSortDelay { get; }

    /// <summary>Sets the vision radius for the weapon; nothing without one.</summary>
    public void UpdateWeapon(BattleSceneWeapon? weapon)
    {
        if (weapon is null || !IsAlive(weapon))
            return;
        SetRange(RangeFor(weapon));
    }

    /// <summary>The vision radius with this weapon in hand.</summary>
    protected abstract float RangeFor(BattleSceneWeapon weapon);

    protected override void Awake()
    {
        UseVisionLayer();
        _sortCooldown = FirstSortDelay;
    }

    protected override void Subscribe()
    {
        if (OwnerUnit is null)
            return;
        _onChangeWeapon ??= UpdateWeapon;
        OwnerUnit.OnChangeWeapon += _onChangeWeapon;
        _hooks.Add(OwnerUnit, this, static (u, m) => u.OnChangeWeapon -= m._onChangeWeapon);
    }

    protected override void UnSubscribe() => _hooks.Clear();

    protected override void OnInitialize() => UpdateWeapon(OwnerUnit?.Weapon);

    protected override void OnTriggerEnter(Collider other) => GatherEnter(other);

    protected override void OnTriggerExit(Collider other) => GatherExit(other);

    protected override void Update()
    {
        if (_sortCooldown > 0f)
        {
            _sortCooldown -= Runtime.Clock.DeltaTime;
            return;
        }
        _sortCooldown = SortSeconds;
        SortTargets(VisionDependence);
    }
}
