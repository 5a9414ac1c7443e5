using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Duskwater.Testing;

namespace Duskwater.Ironvale.Tests.Battle.Pets;

/// <summary>
/// A pets test's battle: the movement level with every battle template, the player's unit on a cell
/// and its drones brought in the way a worn pet is.
/// </summary>
internal sealed class PetRig : IDisposable
{
    public PetRig()
    {
        Movement = new MovementRig();
        BattleTemplates.Register(Runtime);
    }

    public MovementRig Movement { get; }

    public TestRuntime Test => Movement.Test;

    public GameRuntime Runtime => Movement.Runtime;

    public BattleSceneUnitPlayer Player(int x = 3, int y = 6) => Movement.Player(x, y);

    /// <summary>A worn pet of the item id brought in by the player's unit, given its multipliers as the wave spawner does.</summary>
    public static BattleSceneUnit Pet(BattleSceneUnitPlayer player, string item = "item_pet_drone_scout")
    {
        var pet = player.CreatePet(new Core.Pet(ItemHelper.GetItem(item)!))!;
        pet.SetStageLevel(null);
        return pet;
    }

    public static BattleSceneUnitModulePets Pets(BattleSceneUnit player) => player.GetModule<BattleSceneUnitModulePets>(false, false)!;

    public static BattleSceneUnitModuleAiStateMachine Machine(BattleSceneUnit pet) => pet.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!;

    public static AiStateGuard Guard(BattleSceneUnit pet) => (AiStateGuard)Machine(pet).CurrentState!;

    /// <summary>Puts the unit's feet on cell (x, y) and books it there.</summary>
    public void Place(BattleSceneEntity unit, int x, int y)
    {
        unit.Transform.Position = Cell(x, y).PositionGround;
        unit.SetPosition(Cell(x, y), false);
    }

    public Graph Cell(int x, int y) => Movement.Cell(x, y);

    public void Step(int frames = 1) => Movement.Step(frames);

    public void Seconds(float seconds) => Movement.Seconds(seconds);

    public int RunUntil(Func<bool> condition, string description, int maxFrames = 2000) => Movement.RunUntil(condition, description, maxFrames);

    public void Dispose() => Movement.Dispose();
}
