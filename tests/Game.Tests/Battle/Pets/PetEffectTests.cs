/*
 * Checks the effects that work through a player's pets: the condencator's shocks, the medpack's
 * heal and the two drone bonuses. Start creates an effect through the battle's factory, and Died
 * publishes death events that the counting effects listen to, without killing anything. Enemy and
 * PetAt put stunned units on fixed cells, so the distances stay as the test laid them out. The
 * bonus tests compare stats before, during and after an effect, because it must take back exactly
 * what it gave.
 */
using Duskwater.Ironvale.Tests.Battle.Effects;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Pets;

public class PetEffectTests
{
    private const string Shock = "effect_unit_player_condencator_shock";

    /// <summary>
    /// The cast makes a test fail at once if the record creates an effect of another class than the
    /// one asked for.
    /// </summary>
    private static T Start<T>(PetRig rig, BattleSceneUnit owner, string id) where T : BattleSceneEffect =>
        (T)rig.Movement.Controller.EffectsFactory!.InstantEffect(owner, EffectRig.Row(id))!;

    /// <summary>
    /// Only the event is sent and the unit stays alive, so one unit can be counted as dead many
    /// times.
    /// </summary>
    private static void Died(BattleSceneEntity unit) => EventManager.Instance!.Publish(new BattleSceneUnitDeathEvent(unit));

    /// <summary>An enemy of a record of its own standing on cell (x, y).</summary>
    private static BattleSceneUnit Enemy(PetRig rig, int x, int y, UnitType type = UnitType.Normal)
    {
        // The type is written into the record, so a record per enemy keeps a boss from turning the
        // other enemies into bosses.
        var data = MovementRig.WalkerRecord(moveSpeed: 0f);
        data.Type = type;
        var unit = rig.Movement.Spawn(data, x, y);
        unit.SetStun(60f);
        // Placed again after the stun, so it stands exactly on the cell whatever spawning did to
        // its position.
        rig.Place(unit, x, y);
        return unit;
    }

    /// <summary>A pet held still on cell (x, y).</summary>
    private static BattleSceneUnit PetAt(PetRig rig, BattleSceneUnitPlayer player, int x, int y, string item = "item_pet_drone_scout")
    {
        var pet = PetRig.Pet(player, item);
        // The stun comes before the placing; an unheld pet would fly back to its guard spot and
        // change which enemies are near it.
        pet.SetStun(60f);
        rig.Place(pet, x, y);
        return pet;
    }

    [Fact]
    public void Condencator_OnEveryFifthCountedDeath_ShocksTheEnemiesNearEachPet_ButNotBosses_NorOneAlreadyShocked()
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        var pets = new[] { PetAt(rig, player, 3, 9), PetAt(rig, player, 13, 9) };
        var nearFirst = Enemy(rig, 4, 8);
        var nearSecond = Enemy(rig, 14, 8);
        var boss = Enemy(rig, 2, 9, UnitType.Boss);
        var shocked = Enemy(rig, 12, 9);
        // A shock is already running on this enemy, which stands one column from the second pet.
        // The discharge must neither replace it nor add another.
        var running = rig.Movement.Controller.EffectsFactory!.InstantEffect(player, EffectRig.Row(Shock), shocked.Position, shocked.Position, shocked)!;
        var far = Enemy(rig, 20, 1);
        var effect = Start<BattleSceneEffectPlayerCondencator>(rig, player, "effect_unit_player_condencator");

        // Six events but only four count: the deaths of the player and of its own pet are left
        // out. That leaves the counter one short of a discharge.
        foreach (var unit in new BattleSceneEntity[] { far, pets[0], player, far, far, far })
            Died(unit);
        Assert.Equal(4, effect.KilledCounter);
        Assert.False(effect.Area1!.ActiveSelf);
        Assert.Null(nearFirst.GetEffect(Shock));

        // The fifth counted death discharges and sets the counter back to 0. The enemy named in
        // the event is itself too far from both pets to be shocked.
        Died(far);

        Assert.Equal(0, effect.KilledCounter);
        Assert.True(effect.Area1.ActiveSelf && effect.Area2!.ActiveSelf);
        Assert.NotNull(nearFirst.GetEffect(Shock));
        Assert.NotNull(nearSecond.GetEffect(Shock));
        Assert.Null(boss.GetEffect(Shock));
        Assert.Null(far.GetEffect(Shock));
        // Both checks are needed: the first shows that the running shock was kept, the second that
        // no other was put beside it.
        Assert.Same(running, shocked.GetEffect(Shock));
        Assert.Single(shocked.Effects, e => e.Data?.Id == Shock);

        // The areas follow their pets from then on.
        rig.Place(pets[1], 15, 9);
        // The area takes over the pet's position during a frame, so one step has to run before
        // comparing.
        rig.Step();
        Assert.Equal(pets[1].Position, effect.Area2.Transform.Position);
    }

    [Fact]
    public void Condencator_WithoutPets_CountsDeaths_ButDischargesNothing()
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        var enemy = Enemy(rig, 4, 6);
        var effect = Start<BattleSceneEffectPlayerCondencator>(rig, player, "effect_unit_player_condencator");

        for (var i = 0; i < 7; i++)
            Died(enemy);

        // The fifth death resets the counter even with no pet to discharge from, so seven deaths
        // leave 7 - 5 = 2.
        Assert.Equal(2, effect.KilledCounter);
        Assert.False(effect.Area1!.ActiveSelf || effect.Area2!.ActiveSelf);
        Assert.Null(enemy.GetEffect(Shock));
    }

    [Fact]
    public void Condencator_ReplacedByASecondCopy_StopsCounting()
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        var enemy = Enemy(rig, 4, 6);
        var first = Start<BattleSceneEffectPlayerCondencator>(rig, player, "effect_unit_player_condencator");
        Died(enemy);

        var second = Start<BattleSceneEffectPlayerCondencator>(rig, player, "effect_unit_player_condencator");
        // This single death reaches only the second copy. The first keeps its 1 from before, which
        // shows that it no longer listens.
        Died(enemy);

        Assert.True(first.IsDestroyed);
        Assert.Equal(1, first.KilledCounter);
        Assert.Equal(1, second.KilledCounter);
        Assert.Same(second, player.GetEffect("effect_unit_player_condencator"));
    }

    [Fact]
    public void Medpack_HealsThePetsMasterOnEverySixthCountedDeath_ByItsShareOfMaxHealth()
    {
        using var rig = new PetRig();
        // Must come before the medic is made, because the pet brings its medpack effect with it
        // when it is created.
        EffectRig.Tune("effect_unit_pet_medpack", (AttributeType.Health, 0.1f));
        var player = rig.Player(3, 6);
        player.SetStat(StatType.HealthMax, 150f);
        player.SetStat(StatType.Health, 50f);
        var medic = PetAt(rig, player, 3, 9, "item_pet_drone_medic");
        var medpack = Assert.IsType<BattleSceneEffectPetMedpackVampire>(medic.GetEffect("effect_unit_pet_medpack"));
        Assert.Same(player, medpack.HealTarget);
        var enemy = Enemy(rig, 8, 6);

        // Neither of these two deaths counts. If they did, the five enemy deaths below would
        // already reach six and heal the player.
        Died(medic);
        Died(player);
        for (var i = 0; i < 5; i++)
            Died(enemy);
        Assert.Equal(50, player.CurHealth);

        Died(enemy);
        // The heal is 0.1 of the maximum of 150, so 15: from 50 to 65 here and to 80 after six
        // more deaths. The counter therefore starts over after each heal.
        Assert.Equal(65, player.CurHealth);
        for (var i = 0; i < 6; i++)
            Died(enemy);
        Assert.Equal(80, player.CurHealth);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 2)]  // started before the level's pets are made: the bonus comes with the first
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    public void DroneFriend_GivesItsOwnerTheBonusOnceAPetIsThere_AndTakesBackExactlyWhatItGave(int before, int after)
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        for (var i = 0; i < before; i++)
            PetRig.Pet(player);
        // Read after the first pets are there but before the effect starts, so the difference is
        // the effect's alone.
        var start = Bonus(player);

        var effect = Start<BattleSceneEffectPlayerDroneFriend>(rig, player, "effect_unit_player_drone_friend");
        for (var i = 0; i < after; i++)
            PetRig.Pet(player);

        // One pet is enough and more add nothing: with one before and one after, dodge still rises
        // by 0.05 and not by 0.10.
        var given = before + after > 0;
        Assert.Equal(given, effect.IsGranted);
        Assert.Equal(given ? start.Dodge + 0.05f : start.Dodge, player.GetStat(StatType.DodgeChance), 4);
        Assert.Equal(given ? start.Chance + 0.05f : start.Chance, player.GetStat(StatType.CriticalChance), 4);
        Assert.Equal(given ? start.Damage + 0.25f : start.Damage, player.GetStat(StatType.CriticalDamage), 4);

        player.RemoveEffect(effect);
        // Exact equality of the tuples works because Bonus rounds to four places, which hides what
        // adding and subtracting a float may leave behind.
        Assert.Equal(start, Bonus(player));
    }

    [Fact]
    public void DroneImprovement_GivesEveryPetItsBonusOnce_AlsoOneJoiningLater_AndTakesBackExactlyThat()
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        var first = PetRig.Pet(player);
        var effect = Start<BattleSceneEffectPlayerDroneImprovement>(rig, player, "effect_unit_player_drone_improvement");
        var second = PetRig.Pet(player);

        // The second pet was made after the effect started, so it can only be in this list because
        // the pets module announced it.
        Assert.Equal([first, second], effect.Granted);
        Assert.All(new[] { first, second }, p => Assert.Equal(0.5f, p.GetStat(StatType.DamagePercent), 4));

        player.RemoveEffect(effect);
        Assert.All(new[] { first, second }, p => Assert.Equal(0f, p.GetStat(StatType.DamagePercent), 4));
        // The module no longer tells it of pets.
        PetRig.Pet(player);
        // Removal empties the list, and a pet created afterwards must not get into it again.
        Assert.Empty(effect.Granted);
    }

    [Fact]
    public void DroneEffects_AreRegistered_SoASecondCopyReplacesTheFirst_WithItsBonus()
    {
        using var rig = new PetRig();
        var player = rig.Player(3, 6);
        var pet = PetRig.Pet(player);
        var start = Bonus(player);

        // The letters only make the factory run twice. ToArray carries out both starts here, in
        // order, so the second copy meets the first one already running.
        var friends = new[] { "a", "b" }.Select(_ => Start<BattleSceneEffectPlayerDroneFriend>(rig, player, "effect_unit_player_drone_friend")).ToArray();
        var improvements = new[] { "a", "b" }.Select(_ => Start<BattleSceneEffectPlayerDroneImprovement>(rig, player, "effect_unit_player_drone_improvement")).ToArray();

        Assert.True(friends[0].IsDestroyed && improvements[0].IsDestroyed);
        // A single bonus remains: 0.05 and not 0.10, and 0.5 and not 1.0 for the pet. The replaced
        // copy has to take its share back for that.
        Assert.Equal(start.Dodge + 0.05f, player.GetStat(StatType.DodgeChance), 4);
        Assert.Equal(0.5f, pet.GetStat(StatType.DamagePercent), 4);
    }

    private static (float Dodge, float Chance, float Damage) Bonus(BattleSceneUnit unit) =>
        (MathF.Round(unit.GetStat(StatType.DodgeChance), 4), MathF.Round(unit.GetStat(StatType.CriticalChance), 4), MathF.Round(unit.GetStat(StatType.CriticalDamage), 4));
}
