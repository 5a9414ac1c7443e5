/*
 * Checks how a player gets its pets and what the pets module does with them until the battle ends
 * for them. CreatePet makes the unit for an item, and the module, which comes into being with the
 * first pet, records it, gives it its owner and announces it. GetPositionOffset then tells a pet
 * its side, true for right, from where the other pet guards or stands. The remaining tests follow
 * the pets out of the battle, through the owner's death or their own removal, where events, pool
 * and sound have to agree.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Pets;

public class PetsModuleTests
{
    [Fact]
    public void CreatePet_PutsAnOwnedPetOfTheItemsUnitAboveThePlayer_WithDamageFromItsLevel_InThePetsModule()
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        // The module is added only with the first pet, so a player without pets has none.
        Assert.False(player.HasModule<BattleSceneUnitModulePets>());
        var item = new Core.Pet(ItemHelper.GetItem("item_pet_drone_striker")!);

        var pet = player.CreatePet(item)!;

        Assert.IsType<BattleSceneUnitFlyPet>(pet);
        Assert.Equal("unit_pet_drone_striker", pet.Data!.Id);
        Assert.Same(player, pet.Owner);
        // The item's value is damage per second, so one shot carries the value times the cooldown.
        // A value of 20 with a cooldown of 0.5 would give 10 a shot.
        Assert.Equal(item.GetValue() * pet.Weapon!.Data!.ShotCooldown, pet.GetStat(StatType.Damage), 4);
        Assert.Equal([pet], PetRig.Pets(player).Pets);
        Assert.IsType<AiStateGuard>(PetRig.Machine(pet).CurrentState);
        Assert.Equal(player.Team, pet.Team);
        // The stage level's multipliers are for enemies.
        pet.SetStageLevel(new Static.StageLevel { DamageMultiplier = 3f, HealthMultiplier = 3f });
        Assert.Equal(1f, pet.GetStat(StatType.DamageMultiplier));
        Assert.Equal(1f, pet.GetStat(StatType.HealthMultiplier));
    }

    [Fact]
    public void PlayersUnit_BringsInThePetsWornInBothSlots_InSlotOrder_AndARunsDroneAbilityWorksThroughThem()
    {
        // The app is started because this test needs the real inventory and a saved run, which the
        // player's unit reads when it is created.
        using var rig = new Movement.MovementRig(startApp: true);
        BattleTemplates.Register(rig.Runtime);
        var inventory = rig.Startup!.Player.Inventory;
        // Both slots are emptied first, so that the two items worn below fill them in a known
        // order.
        foreach (var slot in new[] { SlotType.Pet1, SlotType.Pet2 })
            if (inventory.Equipments.GetValueOrDefault(slot) is { } worn)
                inventory.UnWear(worn.StaticItem.Id);
        foreach (var id in new[] { "item_pet_drone_guard", "item_pet_drone_scout" })
        {
            // An item that is already owned is only put on, not added a second time.
            if (!inventory.IsExist(id, false))
                inventory.AddItem(ItemHelper.GetItem(id), false);
            Assert.True(inventory.Wear(inventory.Items[id]));
        }
        var run = new Dto.GameData("stage_0", 0, 10);
        run.SetHealth(100);
        // Learned on an earlier level: its effect starts before this level's pets are made.
        run.AddAbility("ability_unit_player_drone_friend");
        // Saving has to come before the player's unit is made, since the unit takes its abilities
        // from the saved run.
        run.Save();
        // The base value comes from the player's own stats, as the unit will already carry the
        // bonus when it exists.
        var dodge = rig.Startup.Player.StatsController.Stats.GetValueOrDefault(StatType.DodgeChance);

        var player = rig.Player(3, 6, weaponId: null);

        var pets = PetRig.Pets(player).Pets;
        Assert.Equal(["unit_pet_drone_guard", "unit_pet_drone_scout"], pets.Select(p => ((BattleSceneUnit)p).Data!.Id));
        Assert.All(pets, p => Assert.Same(player, p.Owner));
        // One bonus of 0.05 for two pets, although the effect started when there were none.
        Assert.Equal(dodge + 0.05f, player.GetStat(StatType.DodgeChance), 4);
    }

    [Fact]
    public void CreatePet_ForAnItemWhoseUnitDoesNotExist_LogsIt_AndMakesNothing()
    {
        using var rig = new PetRig();
        var player = rig.Player();
        var item = new Static.Pet { Id = "item_pet_ghost", Unit = "unit_pet_ghost" };
        // The expected error is announced before the call that logs it.
        rig.Test.Log.ExpectError(BattleSceneUnitPlayer.PetMissingLog + "unit_pet_ghost");

        Assert.Null(player.CreatePet(new Core.Pet(item)));
        // The failure comes before the module is added, so the player is left as it was.
        Assert.False(player.HasModule<BattleSceneUnitModulePets>());
    }

    [Fact]
    public void AddPet_Twice_RecordsItOnce_AndAPetWithoutAiIsStillRecorded_WithItsError()
    {
        using var rig = new PetRig();
        var player = rig.Player();
        var pet = PetRig.Pet(player);
        var module = PetRig.Pets(player);
        var joined = 0;
        // Subscribed after the first pet has joined, so only later additions are counted.
        module.OnAddPet += () => joined++;

        module.AddPet(pet);
        Assert.Equal(1, module.PetCount);
        Assert.Equal(0, joined);

        var dummy = CombatDummy.Create(rig.Runtime, rig.Movement.Controller, "plain", rig.Cell(5, 6).PositionGround, 50f, 0, Color.White);
        // Two errors are expected for one call: the failed module lookup logs its own, and the
        // pets module adds another. The dummy still gets its owner and its place in the list.
        rig.Test.Log.ExpectError("Not existed module !! " + nameof(BattleSceneUnitModuleAiStateMachine));
        rig.Test.Log.ExpectError(BattleSceneUnitModulePets.NoMachineLog);
        module.AddPet(dummy);
        Assert.Equal(2, module.PetCount);
        Assert.Same(player, dummy.Owner);
        Assert.Equal(1, joined);
    }

    [Fact]
    public void GetPositionOffset_WithOnePet_IsASideDrawnAboutHalfAndHalf()
    {
        using var rig = new PetRig();
        var player = rig.Player();
        var pet = PetRig.Pet(player);
        var module = PetRig.Pets(player);

        var right = Enumerable.Range(0, 400).Count(_ => module.GetPositionOffset(pet));

        // A fair draw gives 200 of 400 with a standard deviation of 10. The bounds lie four
        // deviations away, so chance alone very rarely fails this.
        Assert.InRange(right, 160, 240);
    }

    [Theory]
    [InlineData(0, true)]   // the first pet guards on the left: the second takes the right
    [InlineData(6, false)]
    [InlineData(3, false)]  // the owner's own column is not left of it
    public void GetPositionOffset_WithTwoPets_FollowsTheOtherPetsGuardPlace(int placeColumn, bool expected)
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        var first = PetRig.Pet(player);
        var second = PetRig.Pet(player);
        // Overwrites the place the first pet chose. With the owner at column 3, column 0 is left
        // of it and gives true; 6 and 3 are not, so the comparison is a strict one.
        PetRig.Guard(first).MovePlace = rig.Cell(placeColumn, 11);

        Assert.Equal(expected, PetRig.Pets(player).GetPositionOffset(second));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, false)]
    public void GetPositionOffset_WhenTheOtherPetIsNotGuarding_FollowsItsCell(int petColumn, bool expected)
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        var first = PetRig.Pet(player);
        var second = PetRig.Pet(player);
        var machine = PetRig.Machine(first);
        // Taken out of guard, the first pet has no guard place to offer, so the module falls back
        // on the cell it stands on: column 1 is left of 3, column 5 is not.
        machine.CurrentState = new Idle(machine, first);
        rig.Place(first, petColumn, 6);

        Assert.Equal(expected, PetRig.Pets(player).GetPositionOffset(second));
    }

    [Fact]
    public void OwnersDeath_RemovesBothPetsAtOnce_EachWithItsDeathEvents()
    {
        using var rig = new PetRig();
        var player = rig.Player();
        var pets = new[] { PetRig.Pet(player), PetRig.Pet(player, "item_pet_drone_medic") };
        var removed = new List<BattleSceneEntity>();
        rig.Movement.Controller.Subscribe<BattleSceneUnitPreDeathEvent>(e => removed.Add(e.Unit));
        rig.Movement.Controller.Subscribe<BattleSceneUnitDeathEvent>(e => removed.Add(e.Unit));
        rig.Step(5);

        player.SetStat(StatType.Health, 0f);
        Assert.True(player.Death(true));

        // Each pet appears twice, once for its pre-death and once for its death event, and the
        // first pet is finished before the second begins.
        Assert.Equal([pets[0], pets[0], pets[1], pets[1]], removed);
        Assert.All(pets, p => Assert.True(p.GetState(UnitStateType.IsDead)));
        // An empty track means that the pet's looping sound was released along with it.
        Assert.All(pets, p => Assert.Null(((BattleSceneUnitFlyPet)p).Track));
    }

    [Fact]
    public void OwnersDeath_LeavesAPetAlreadyTakenOffTheField_Alone()
    {
        using var rig = new PetRig();
        var player = rig.Player();
        var gone = PetRig.Pet(player);
        var stays = PetRig.Pet(player);
        // Taken off the field and handed back to the pool, this pet must not die a second time
        // with its owner.
        gone.DestroyItemSelf();
        rig.Movement.Controller.UnitsFactory!.ToPool(gone);
        var removed = new List<BattleSceneEntity>();
        rig.Movement.Controller.Subscribe<BattleSceneUnitDeathEvent>(e => removed.Add(e.Unit));

        player.SetStat(StatType.Health, 0f);
        player.Death(true);

        Assert.Equal([stays], removed);
    }

    [Fact]
    public void DronePet_StartsOneHumPerLife_ReplacingTheOld_AndStopsItWhenItLeavesTheBattle()
    {
        using var rig = new PetRig();
        var player = rig.Player();
        var pet = (BattleSceneUnitFlyPet)PetRig.Pet(player);
        var first = pet.Track!;
        Assert.Equal(SoundSet.Drone, first.Id);
        Assert.True(first.Source.Loop);

        // Initializing the same object again stands for its next life. The old loop has to end
        // here, or two would sound for one pet.
        pet.Initialize(rig.Movement.Controller, null);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, pet.Track);
        Assert.False(pet.Track!.IsDestroyed);

        // Kept in a local because the pet drops its reference when it leaves, and the sound must
        // still be checked.
        var second = pet.Track;
        pet.DestroyItemSelf();
        Assert.True(second.IsDestroyed);
        Assert.Null(pet.Track);
    }

    [Fact]
    public void PetsModule_ReportsItsPetsToAbilityLearning()
    {
        using var rig = new PetRig();
        var player = rig.Player();
        var needsPet = new Static.Ability { Id = "needs_pet", Requirements = [AbilitiesRequirementsType.Pet] };
        // Covers the first call only, where the player has no pets module yet and the lookup logs
        // this before the answer is false.
        rig.Test.Log.ExpectError("Not existed module !! " + nameof(BattleSceneUnitModulePets));
        Assert.False(AbilityHelper.IsCanLearnAbility(player, needsPet));

        PetRig.Pet(player);

        Assert.True(AbilityHelper.IsCanLearnAbility(player, needsPet));
        Assert.Equal(1, ((IAbilityLearner)player).PetCount);
    }

    /// <summary>
    /// A state that is not a guard state and adds no behaviour, used to take a pet off guard.
    /// </summary>
    private sealed class Idle(BattleSceneUnitModuleAiStateMachine machine, BattleSceneUnit unit) : AiState(machine, unit, AiStateType.None);
}
