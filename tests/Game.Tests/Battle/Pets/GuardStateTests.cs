/*
 * Checks how a pet guards its master and when it leaves guard to fight, on a level run by PetRig.
 * Creating a pet already puts it into the guard state with a spot chosen, so tests read MovePlace
 * at once. Many stun the pet through Held and then drive it by hand, with MoveGurdPosition,
 * PostUpdate or by placing units on cells, so the order of those calls is part of the scenario.
 * Others let frames run through RunUntil, which limits how long a result may take. Path and
 * RequestNumber of the movement module tell a straight step from a path search.
 */
using System.Numerics;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Pets;

/// <summary>
/// The guard states on the movement level: floors at rows 0 (ground, standing row 1), 5 (middle,
/// split by a gap at columns 9 to 11, standing row 6) and 10 (top, from column 13); a solid wall at
/// column 6 of rows 1 and 2.
/// </summary>
public class GuardStateTests
{
    /// <summary>A pet whose passes are off, so only the calls of the test decide.</summary>
    private static BattleSceneUnit Held(BattleSceneUnitPlayer player, string item = "item_pet_drone_scout")
    {
        // The guard spot is chosen during creation, before the stun, so MovePlace can be read as
        // soon as this returns.
        var pet = PetRig.Pet(player, item);
        pet.SetStun(60f);
        return pet;
    }

    /// <summary>
    /// RequestNumber goes up by one for a path search and stays the same for a straight step; Path
    /// holds the cells still to be flown.
    /// </summary>
    private static BattleSceneUnitModuleMovementGraph Move(BattleSceneUnit pet) => pet.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!;

    /// <summary>
    /// From (3, 6) the rise covers rows 7 to 11 and the right side reaches column 3 + 3 = 6, while
    /// the left ends at column 1. From (14, 6) the floor at row 10 leaves rows 7 to 9, so the spot
    /// lies in row 9 at column 14 - 3 = 11 or 14 + 3 = 17.
    /// </summary>
    [Theory]
    [InlineData(3, 6, 1, 6, 11)]   // five of the eight open cells above count; three aside, two before the left edge
    [InlineData(2, 1, 1, 5, 4)]    // the middle floor caps the rise at three
    [InlineData(14, 6, 11, 17, 9)] // the top floor caps the rise at three
    public void FlyingPet_TakesASpotUpToThreeAsideAndFiveAbove_LimitedByTheFirstBlockedCell(int x, int y, int left, int right, int top)
    {
        using var rig = new PetRig();
        var player = rig.Player(x, y);

        var place = PetRig.Guard(Held(player)).MovePlace!;

        Assert.Equal(top, place.Y);
        // A lone pet draws its side at random, so both columns must be accepted.
        Assert.Contains(place.X, new[] { left, right });
    }

    [Fact]
    public void TwoPets_GuardOnOppositeSidesOfTheirMaster_AndFlyThere()
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        var pets = new[] { PetRig.Pet(player), PetRig.Pet(player) };
        // The second pet looks at the first one's place when it chooses, so whichever side the
        // first draws, the sorted columns are 1 and 6.
        var places = pets.Select(p => PetRig.Guard(p).MovePlace!).ToArray();

        Assert.Equal([1, 6], places.Select(p => p.X).Order());
        // These pets are not stunned, because here they have to fly to their spots by themselves.
        rig.RunUntil(() => pets.All(p => p.CurrentGraph == PetRig.Guard(p).MovePlace), "both pets at their spots", 600);
    }

    [Fact]
    public void MasterStandingStill_RepeatedGuardMovesChangeNothing_UntilItMoves()
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        var pet = Held(player);
        var guard = PetRig.Guard(pet);
        var first = guard.MovePlace!;
        var requests = Move(pet).RequestNumber;
        // Clearing the path first makes a needless new move visible: it would fill Path again.
        Move(pet).Stop();

        guard.MoveGurdPosition(null);
        Assert.Same(first, guard.MovePlace);
        Assert.Empty(Move(pet).Path);

        // At column 13 the top floor starts, so the rise from row 6 ends at row 9 instead of 11.
        // The unchanged request count shows that neither call started a path search.
        rig.Place(player, 13, 6);
        guard.MoveGurdPosition(null);
        Assert.Equal(9, guard.MovePlace!.Y);
        Assert.Equal(requests, Move(pet).RequestNumber);
    }

    [Fact]
    public void MasterAgainstAWallOnTheSideLeftForThePet_GivesItNoSpot()
    {
        using var rig = new PetRig();
        var player = rig.Player(5, 1);
        var first = Held(player);
        // The first pet holds the left, so the second must take the right, where the wall stands.
        PetRig.Guard(first).MovePlace = rig.Cell(2, 4);

        // The first pet's place has to be set before this line, since the second pet picks its
        // side while it is being created. The wall at column 6 stands right beside the master at
        // column 5, so there is no free cell on that side and the result is null, with no path
        // set.
        var second = Held(player);

        Assert.Null(PetRig.Guard(second).MovePlace);
        Assert.Empty(Move(second).Path);
    }

    [Theory]
    [InlineData(8, false)] // in plain view: one straight step
    [InlineData(3, true)]  // under the middle floor: a path search
    public void GuardSpot_InPlainView_IsOneStraightStep_BehindAFloor_APathSearch(int petRow, bool searched)
    {
        using var rig = new PetRig();
        var player = rig.Player(14, 6);
        var pet = Held(player);
        var guard = PetRig.Guard(pet);
        // The pet's row decides the case. The new spot is in row 9: from row 8 nothing lies
        // between, but from row 3 the middle floor at row 5 does.
        rig.Place(pet, 13, petRow);
        // Moving the master one column is what makes the guard choose again; with the master on
        // its old cell the call below would change nothing.
        rig.Place(player, 13, 6);
        var requests = Move(pet).RequestNumber;

        guard.MoveGurdPosition(null);

        Assert.Equal(searched ? requests + 1 : requests, Move(pet).RequestNumber);
        if (!searched)
            Assert.Equal([guard.MovePlace!], Move(pet).Path);
    }

    [Theory]
    [InlineData(true, 5)]   // the other pet heads for that spot too: this one goes to the other side
    [InlineData(false, 1)]  // it only passes through: the one candidate is that spot, so the pet stays put
    public void AnotherPetOnThisPetsSpot_MakesItChooseAgain_WithoutThatCell(bool otherHeadsThere, int expectedColumn)
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        var other = Held(player);
        // With the other pet's place at column 6, right of the master at column 3, the pet created
        // next has to go left, which gives column 1.
        PetRig.Guard(other).MovePlace = rig.Cell(6, 11);
        var pet = Held(player);
        var guard = PetRig.Guard(pet);
        var spot = guard.MovePlace!;
        Assert.Equal(1, spot.X);
        // From column 2 the left spot is still column 1, while the right one becomes 2 + 3 = 5.
        // This is what separates the two cases below.
        rig.Place(player, 2, 6);
        var requests = Move(pet).RequestNumber;
        Move(pet).Stop();

        // The other pet's place must change before it is moved, because its arrival on the cell
        // triggers the new choice. With its place at column 1, left of the master, this pet goes
        // right to column 5. With its place still at column 6, this pet must go left, where the
        // only candidate is the occupied cell, so it keeps its spot.
        if (otherHeadsThere)
            PetRig.Guard(other).MovePlace = spot;
        rig.Place(other, spot.X, spot.Y);

        Assert.Equal(expectedColumn, guard.MovePlace!.X);
        Assert.Equal(11, guard.MovePlace.Y);
        if (!otherHeadsThere)
        {
            // The same cell object, an empty path and an unchanged count together show that no
            // move was started at all.
            Assert.Same(spot, guard.MovePlace);
            Assert.Empty(Move(pet).Path);
            Assert.Equal(requests, Move(pet).RequestNumber);
        }
    }

    [Theory]
    [InlineData(WeaponType.Range, 5, true)]
    [InlineData(WeaponType.Range, 8, false)]
    [InlineData(WeaponType.Melee, 5, false)]
    [InlineData(WeaponType.Melee, 1, true)]
    public void Pet_EngagesAnEnemyNearItsMaster_OnlyAfterComingWithinItsGuardDistance(WeaponType kind, int distance, bool engages)
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        var pet = Held(player);
        // The weapon kind selects the guard distance, so the same 5 columns are near enough for a
        // ranged pet and too far for a melee one.
        pet.Weapon!.Data!.WeaponType = kind;
        var enemy = rig.Movement.Walker(7, 6);
        rig.Place(pet, 3 + distance, 6);
        pet.GetModule<BattleSceneUnitModuleTargetPet>(false, false)!.SetTarget(enemy.GetComponentInChildren<DamageModuleHandlerTrigger>());
        var guard = PetRig.Guard(pet);

        // The first update only settles whether the pet has caught up with its master, so it stays
        // on guard in all four cases. The attack can start no earlier than the second update.
        guard.PostUpdate();
        Assert.Same(guard, PetRig.Machine(pet).CurrentState);
        guard.PostUpdate();

        Assert.Equal(engages, PetRig.Machine(pet).CurrentState is AiStateGuardAttack);
        Assert.Equal(!engages, guard.IsCatchingUp);
    }

    [Fact]
    public void Pet_LeavesAnEnemyOutOfSight_AndOneFarFromItsMaster_Alone()
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        var pet = Held(player);
        var target = pet.GetModule<BattleSceneUnitModuleTargetPet>(false, false)!;
        var guard = PetRig.Guard(pet);
        rig.Place(pet, 4, 6);
        // One column from the master this update ends the catching up. Without it the checks below
        // would pass for the wrong reason, as a pet that is catching up ignores enemies anyway.
        guard.PostUpdate();
        Assert.False(guard.IsCatchingUp);

        // Below the middle floor: hidden from the pet.
        target.SetTarget(rig.Movement.Walker(4, 1).GetComponentInChildren<DamageModuleHandlerTrigger>());
        guard.PostUpdate();
        Assert.Same(guard, PetRig.Machine(pet).CurrentState);

        // This walker is on the pet's own row but twenty columns away from the master.
        rig.Place(player, 0, 1);
        target.SetTarget(rig.Movement.Walker(20, 6).GetComponentInChildren<DamageModuleHandlerTrigger>());
        guard.PostUpdate();
        Assert.Same(guard, PetRig.Machine(pet).CurrentState);
    }

    [Fact]
    public void FightingPet_WhoseMasterRunsMoreThan15Away_ReturnsToGuardWithin01s_AndCatchesUpFirst()
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        // Master and enemy are both invincible, so the fight cannot end by a death before the
        // master is moved away.
        player.SetState(UnitStateType.IsInvincible, true, true);
        var pet = PetRig.Pet(player);
        var enemy = rig.Movement.Walker(8, 6);
        enemy.SetState(UnitStateType.IsInvincible, true, true);
        var machine = PetRig.Machine(pet);
        rig.RunUntil(() => machine.CurrentState is AiStateGuardAttack, "the pet engages", 600);

        rig.Place(player, 24, 1);
        var frames = rig.RunUntil(() => machine.CurrentState is AiStateGuard, "back on guard", 30);

        // The 30 frames above are only the limit for waiting; the rule itself is the 12 frames
        // here.
        Assert.InRange(frames, 1, 12);
        // Catching up comes first so that the pet does not turn back to the enemy before it is
        // near its master again.
        Assert.True(((AiStateGuard)machine.CurrentState!).IsCatchingUp);
    }

    [Fact]
    public void Pets_ShootAnEnemyThatComesNearTheirMaster()
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        player.SetState(UnitStateType.IsInvincible, true, true);
        PetRig.Pet(player);
        PetRig.Pet(player, "item_pet_drone_guard");
        // Gives both pets time to reach their spots before the enemy appears nine columns from the
        // master.
        rig.Seconds(2f);
        var enemy = rig.Movement.Walker(12, 6);
        var full = enemy.CurHealth;

        rig.RunUntil(() => enemy.CurHealth < full, "the pets hit the walker", 1500);
    }

    [Fact]
    public void GetTargetPosition_IsTheRoomiestCellAboveTheTargetInRange_ElseThePlayersCell()
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        var pet = Held(player);
        var state = new AiStateGuardAttack(PetRig.Machine(pet), pet, AiStateType.Guard);
        rig.Seconds(0.5f);
        var below = rig.Cell(14, 1);
        var range = pet.Weapon!.Data!.Range;
        // Builds the expected set independently: the cells straight up from the target, kept only
        // if the weapon reaches the target from there.
        var above = PathFinder.GetLinePath(rig.Movement.Builder.GraphsOriginal!, below, 0, 1, true)
            .Where(c => Vector3.Distance(c.Position, below.Position) <= range).ToList();
        Assert.NotEmpty(above);

        var cell = state.GetTargetPosition(below)!;
        Assert.Equal(14, cell.X);
        // Compares the NormalizeMin value and not the cell, since several cells may share the
        // maximum.
        Assert.Equal(above.Max(c => c.NormalizeMin), cell.NormalizeMin);

        // With a range of 0.5 no cell above qualifies, which forces the fallback to the player's
        // position.
        pet.Weapon.Data.Range = 0.5f;
        Assert.Equal(BattleSceneUnitPlayerTarget.Instance!.GetPosition(BattleSceneUnitPlayerTarget.PositionType.Free), state.GetTargetPosition(below));
    }

    [Fact]
    public void AttackPath_StopsOneCellShortOfTheTarget()
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        var pet = Held(player);
        var machine = PetRig.Machine(pet);
        var state = new AiStateGuardAttack(machine, pet, AiStateType.Guard);
        // SetPath shortens the path only while the attack state is the machine's current one, so
        // it has to be set first.
        machine.CurrentState = state;
        Move(pet).SetPath([rig.Cell(2, 6), rig.Cell(1, 6)]);
        Assert.Equal([rig.Cell(2, 6)], Move(pet).Path);
        Assert.Equal(rig.Cell(2, 6), Move(pet).Target);

        Move(pet).Stop();
        // A path of one cell loses that cell too, which leaves nothing to fly: the pet already
        // stands next to its target.
        Move(pet).SetPath([rig.Cell(2, 6)]);
        Assert.Empty(Move(pet).Path);
        Assert.False(Move(pet).IsMoving);
    }
}
