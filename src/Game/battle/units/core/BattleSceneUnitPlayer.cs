using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The unit the player steers, one per battle: a walking unit whose stats, health, abilities, weapon,
/// animation set and armour look come from the profile and the run in progress rather than from its
/// record alone. Each frame it puts the aim pointer in the stick's direction and lets its joystick
/// movement refresh the unit's cell. Level objects tell the player by this class.
/// </summary>
/// <remarks>
/// Initialised at the start of each level and again after a resurrection (the run's
/// <see cref="Dto.GameData.IsReCreate"/>), when abilities run their learn effects once more.
/// The stage level's multipliers never apply to it. Main thread only.
/// </remarks>
public class BattleSceneUnitPlayer : BattleSceneUnitWalk
{
    public const float PointerDistance = 2f;
    public const string PetMissingLog = "Pet not exist ";

    private BattleScenePlayerModel? _model;
    private BattleSceneUnitPlayerTargetPointer? _targetPointer;
    private BattleSceneUnitModuleMovementInputPlayer? _movementPlayerModule;
    private BattleSceneUnitModuleCustomAnimation? _moduleAnimation;
    private BattleSceneUnitModuleAttackPlayer? _moduleAttack;
    private Transform? _handWeaponContainer;
    private Animator? _ikAnimator;
    private Action<int>? _onIkPass;
    private readonly SubscriptionScope _ikHook = new();

    private Static.Settings? _settings;

    /// <summary>The global settings record, read by the joystick movement; taken when first read.</summary>
    public Static.Settings Settings => _settings ??= SettingsProvider.Instance.Settings;

    public BattleScenePlayerModel? Model { get => _model; set => _model = value; }

    public BattleSceneUnitPlayerTargetPointer? TargetPointer { get => _targetPointer; set => _targetPointer = value; }

    /// <summary>Where the weapon hangs while the unit has no target (template data; else the weapon container).</summary>
    public Transform HandWeaponContainer { get => _handWeaponContainer ?? WeaponContainer; set => _handWeaponContainer = value; }

    public BattleSceneUnitModuleMovementInputPlayer? MovementPlayerModule => _movementPlayerModule;

    public BattleSceneUnitModuleAttackPlayer? ModuleAttack => _moduleAttack;

    public BattleSceneUnitModuleCustomAnimation? ModuleAnimation => _moduleAnimation;

    /// <summary>An animation-event hook with no effect.</summary>
    public void WallJumpCallback()
    {
    }

    /// <summary>The animator's IK pass: the arms and weapon follow the aim unless the unit is dead.</summary>
    public void OnIkPass(int layerIndex)
    {
        if (!GetState(UnitStateType.IsDead))
            _moduleAnimation?.UpdateIK(layerIndex);
    }

    /// <summary>
    /// Replaces the weapon by one of the record <paramref name="weaponData"/>. Unlike other units the
    /// Damage and ShotSpeed stats stay the profile's; the weapon's run abilities join the run.
    /// </summary>
    public override void SetWeapon(string? weaponData)
    {
        if (string.IsNullOrEmpty(weaponData))
            return;
        if (CreateWeapon(weaponData) is not { } weapon)
            return;
        if (Dto.GameData.Get() is { } run)
        {
            foreach (var id in weapon.Data!.AbilityApply)
                if (AbilityProvider.Instance.GetItem(id) is not null)
                    run.AddAbility(id);
        }
        RefreshWeapon();
        OnChangeWeapon.Invoke(weapon);
    }

    /// <summary>
    /// Brings a worn pet into the battle two units above the player, owned by it, its damage from the
    /// pet's level, and records it in the player's pets module.
    /// </summary>
    public BattleSceneUnit? CreatePet(Core.Pet pet)
    {
        ArgumentNullException.ThrowIfNull(pet);
        var id = pet.StaticPet?.Unit ?? "";
        if (UnitProvider.Instance.GetItem(id) is not { } data)
        {
            Log.Error(PetMissingLog + id);
            return null;
        }
        var factory = Controller?.UnitsFactory;
        if (factory?.InstantUnit(data, Position + new Vector3(0f, 2f, 0f), this) is not { } unit)
            return null;
        unit.SetStat(StatType.Damage, pet.GetValue() * (unit.Weapon?.Data?.ShotCooldown ?? 0f));
        GetModule<BattleSceneUnitModulePets>(true, false)!.AddPet(unit);
        return unit;
    }

    /// <summary>The level's multipliers are for enemies: the player's stay 1.</summary>
    public override void SetMultipliers()
    {
        SetStat(StatType.DamageMultiplier, 1f);
        SetStat(StatType.HealthMultiplier, 1f);
    }

    /// <summary>While climbing the unit faces the stair, whatever is asked.</summary>
    public override void Rotate(Vector3 euler, bool local)
    {
        if (_movementPlayerModule?.GetState(UnitMovementStatesType.IsClimbing) ?? false)
        {
            Transform.EulerAngles = Vector3.Zero;
            return;
        }
        base.Rotate(euler, local);
    }

    protected override void OnAwake()
    {
        _movementPlayerModule = GetModule<BattleSceneUnitModuleMovementInputPlayer>(false, true);
        _moduleAttack = GetModule<BattleSceneUnitModuleAttackPlayer>(false, true);
        _moduleAnimation = GetModule<BattleSceneUnitModuleCustomAnimation>(false, true);
        _model ??= GetComponentInChildren<BattleScenePlayerModel>(true);
        if (_model is not null)
        {
            _model.Enabled = true;
            _model.Initialize();
        }
        if (Outline is { } outline)
            outline.Enabled = true;
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        var run = Dto.GameData.Get();
        if (App.IsExist && App.Instance?.Player is { } profile)
        {
            // The maximum first: health is clamped by it as it is written.
            var stats = profile.StatsController.Stats;
            if (stats.TryGetValue(StatType.HealthMax, out var healthMax))
                SetStat(StatType.HealthMax, healthMax);
            foreach (var (type, value) in stats)
                SetStat(type, value);
        }
        if (run is not null)
        {
            SetStat(StatType.Health, run.Health);
            if (GetModule<BattleSceneUnitModuleAbility>(false, false) is { } abilities)
            {
                foreach (var id in run.Abilities.ToArray())
                {
                    if (AbilityProvider.Instance.GetItem(id) is not { } ability)
                        continue;
                    abilities.Add(ability, run.AbilitiesEnd.Contains(id), !run.IsReCreate);
                }
            }
            run.SetReCreatePlayer(false);
            run.Save();
        }
        OnHealthChangeEvent.Invoke();
        var worn = App.IsExist ? App.Instance?.Player?.Inventory.Equipments.GetValueOrDefault(SlotType.Weapon) : null;
        if (worn is not null && WeaponProvider.Instance.GetItem(worn.StaticItem.Id) is { } record)
        {
            var sets = GameContext.Of(Runtime).References.PlayerData;
            var set = record.WeaponCategoryType == WeaponCategoryType.Pistol ? sets.PistolAnimation : sets.ShotgunAnimation;
            if (Animator is { } animator && set is not null)
                animator.Controller = set;
            SetWeapon(record.Id);
            Weapon?.Initialize();
        }
        if (App.IsExist && App.Instance?.Player?.Inventory.Equipments is { } equipments)
        {
            foreach (var slot in new[] { SlotType.Pet1, SlotType.Pet2 })
                if (equipments.GetValueOrDefault(slot) is Core.Pet pet)
                    CreatePet(pet);
        }
        Rotate(new Vector3(0f, 90f, 0f), true);
        SetLayer(SortLayersType.UnitPlayer);
        ListenToIk();
    }

    protected override void Update()
    {
        if ((_movementPlayerModule?.Joystick ?? JoystickInput.Of(Battle)) is not { } stick)
            return;
        var direction = stick.Direction;
        if (_targetPointer is not null)
        {
            if (direction.Length() > 0f)
            {
                _targetPointer.Show(_moduleAttack?.IsCanAim ?? false);
                _targetPointer.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
                _targetPointer.Transform.Position = Position + new Vector3(direction, 0f) * PointerDistance;
            }
            else
            {
                _targetPointer.Hide();
            }
        }
        _movementPlayerModule?.RefreshPosition();
    }

    protected override void OnDead()
    {
        AudioManager.Instance?.PlayOneShot(SoundSet.PlayerDead);
        StopAllRoutines();
        if (Animator is { } animator)
            animator.Enabled = true;
        base.OnDead();
    }

    /// <summary>Parks the body like every unit, then makes it a live physics body again.</summary>
    protected override void OnClear()
    {
        base.OnClear();
        if (Rigidbody is not { } body)
            return;
        body.DetectCollisions = true;
        body.CollisionDetectionMode = body.IsKinematic ? CollisionDetectionMode.ContinuousSpeculative : CollisionDetectionMode.ContinuousDynamic;
        body.IsKinematic = false;
        body.UseGravity = true;
    }

    protected override void OnDestroy()
    {
        _ikHook.Clear();
        base.OnDestroy();
    }

    private void ListenToIk()
    {
        _onIkPass ??= OnIkPass;
        _ikHook.Clear();
        _ikAnimator = Animator;
        if (_ikAnimator is not null)
        {
            _ikAnimator.IkPass += _onIkPass;
            _ikHook.Add(_ikAnimator, this, static (a, p) => a.IkPass -= p._onIkPass);
        }
    }
}
