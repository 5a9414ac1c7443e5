using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A pet's target module: enemy hit boxes entering its vision sphere (radius 15) are candidates, and every 0.5 s, the first time in its first frame, the nearest becomes the target.
/// The radius follows weapon changes, not later stat changes.
/// </summary>
public class BattleSceneUnitModuleTargetPet : BattleSceneUnitModuleTarget
{
    public const float SortPeriod = 0.5f;
    public const float PetRange = 15f;

    /// <summary>Only a hit box in sight can become the target (template data).</summary>
    public bool VisionDependence;

    private float _sortCooldown;
    private Action<BattleSceneWeapon>? _onChangeWeapon;

    /// <summary>Sets the vision radius for the weapon; nothing without one.</summary>
    public void UpdateWeapon(BattleSceneWeapon? weapon)
    {
        if (weapon is null || !IsAlive(weapon))
            return;
        SetRange(PetRange);
    }

    protected override void Awake()
    {
        UseVisionLayer();
        _sortCooldown = 0f;
    }

    protected override void Subscribe()
    {
        if (OwnerUnit is null)
            return;
        _onChangeWeapon ??= UpdateWeapon;
        OwnerUnit.OnChangeWeapon += _onChangeWeapon;
    }

    protected override void UnSubscribe()
    {
        if (OwnerUnit is not null)
            OwnerUnit.OnChangeWeapon -= _onChangeWeapon;
    }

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
        _sortCooldown = SortPeriod;
        SortTargets(VisionDependence);
    }
}
