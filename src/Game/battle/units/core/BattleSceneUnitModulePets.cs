using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The pets of a unit (the player's drones): records each pet with its AI machine, tells the pets'
/// guard states where the other pet went so that two pets keep to different sides of their owner,
/// and removes the pets when the owner dies.
/// </summary>
/// <remarks>
/// Created on demand by the owner's first pet; the lists last for the life of the owner's object.
/// Main thread only.
/// </remarks>
public class BattleSceneUnitModulePets : BattleSceneUnitModule
{
    public const string NoMachineLog = "Pet has no ai state machine";

    /// <summary>Raised after a pet joins; the drone effects listen.</summary>
    public Action? OnAddPet;

    private readonly List<BattleSceneUnitModuleAiStateMachine> _stateMachines = [];

    /// <summary>The owner's pets in the order they joined.</summary>
    public readonly List<BattleSceneEntity> Pets = [];

    private Action<BattleSceneEntity, Graph>? _onPetChangePosition;

    public int PetCount => Pets.Count;

    public void AddPet(BattleSceneEntity pet)
    {
        ArgumentNullException.ThrowIfNull(pet);
        if (Pets.Contains(pet))
            return;
        Pets.Add(pet);
        pet.SetOwner(Owner);
        pet.OnChangePositionEvent += _onPetChangePosition ??= OnPetChangePosition;
        var machine = pet.GetModule<BattleSceneUnitModuleAiStateMachine>(false, true);
        if (machine is null)
        {
            Log.Error(NoMachineLog);
        }
        else
        {
            _stateMachines.Add(machine);
            if (machine.CurrentState is AiStateGuard guard)
                guard.SetOwner();
        }
        OnAddPet?.Invoke();
    }

    /// <summary>
    /// Which side another pet holds: true when it keeps to the left of the owner, so this pet takes
    /// the right. With no other pet the side is drawn at random.
    /// </summary>
    public bool GetPositionOffset(BattleSceneUnit pet)
    {
        BattleSceneUnitModuleAiStateMachine? other = null;
        foreach (var machine in _stateMachines)
        {
            if (!ReferenceEquals(machine.OwnerUnit, pet))
            {
                other = machine;
                break;
            }
        }
        if (other is null)
            return Random.Range(0, 2) > 0;
        var ownerColumn = Owner?.CurrentGraph?.X ?? 0;
        if (other.CurrentState is AiStateGuard { MovePlace: { } place })
            return place.X < ownerColumn;
        return (other.OwnerUnit?.CurrentGraph?.X ?? 0) < ownerColumn;
    }

    /// <summary>A pet changed cell: every other pet guarding tells its state, which moves off a taken spot.</summary>
    public void OnPetChangePosition(BattleSceneEntity unit, Graph cell)
    {
        foreach (var machine in _stateMachines.ToArray())
            if (!ReferenceEquals(machine.OwnerUnit, unit) && machine.CurrentState is AiStateGuard guard)
                guard.OnAnotherPetChangedPosition(unit, cell);
    }

    protected override void OnLateInitialize()
    {
        if (Pets.Count > 0 && Pets[0].CurrentGraph is { } cell)
            OnPetChangePosition(Pets[0], cell);
    }

    /// <summary>Pets die with their owner, each raising its own death events.</summary>
    protected override void OnDeath()
    {
        foreach (var pet in Pets.ToArray())
        {
            // A pet already taken off the field (it died earlier and went back to its pool) is not removed twice.
            if (IsAlive(pet) && pet.GameObject.ActiveSelf)
                pet.DestroyItemSelf();
        }
    }

    private Duskwater.Engine.RandomSource Random => Owner?.Battle?.Random ?? Runtime.Random;
}
