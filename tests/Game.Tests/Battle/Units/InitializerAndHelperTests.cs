/*
 * Checks how units placed in a scene take part in a battle, and the geometry helpers that units
 * use. Placing components hide their units on waking, initialise them with record and owner on
 * BattleSceneStartEvent, and hide them again on BattleSceneEnemyFinishedEvent. The same components
 * are also loaded from and written to JSON scene documents, where units are referred to by object
 * name. Events go through the shared EventManager instance, so a test builds its UnitRig and its
 * scene before publishing. The remaining tests call UnitHelper directly with small hand-checked
 * positions, angles and grids.
 */
using System.Numerics;
using Duskwater.Engine;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Units;

public class InitializerAndHelperTests
{
    private static void Publish<T>(T e) where T : struct => EventManager.Instance!.Publish(e);

    [Fact]
    public void PlacedUnits_HideUntilTheStart_LiveWithTheirOwner_AndHideAtTheEnd()
    {
        using var rig = new UnitRig();
        // The placing components hold only ids, so the records must be in the provider before the
        // start event looks them up.
        UnitProvider.Instance.ItemList.Add(UnitRig.Record("placed_owner"));
        UnitProvider.Instance.ItemList.Add(UnitRig.Record("placed_unit"));
        var owner = UnitRig.Build<BattleSceneUnit, BattleSceneUnitDamageModuleHandler>(rig.Runtime, "owner", [], rig.Calls);
        var unit = UnitRig.Build<BattleSceneUnit, BattleSceneUnitDamageModuleHandler>(rig.Runtime, "unit", [], rig.Calls);
        var single = UnitRig.Build<BattleSceneUnit, BattleSceneUnitDamageModuleHandler>(rig.Runtime, "single", [], rig.Calls);
        var go = new GameObject(rig.Runtime, "placer");
        // The object stays inactive while its components are added and filled, so they wake with
        // their units already set; waking them earlier would find nothing to hide.
        go.SetActive(false);
        var group = go.AddComponent<BattleSceneUnitsWithOwnerInitialier>();
        group.OwnerId = "placed_owner";
        group.Owner = owner;
        group.Units.Add(new BattleSceneUnitsWithOwnerInitialier.UnitId { Id = "placed_unit", Unit = unit });
        var one = go.AddComponent<BattleSceneUnitInitializer>();
        one.Id = "placed_unit";
        one.Unit = single;
        one.Owner = owner;
        go.SetActive(true);
        // No frame has run since the activation, so the hiding is done by waking itself and not by
        // a later update.
        Assert.False(owner.GameObject.ActiveSelf || unit.GameObject.ActiveSelf || single.GameObject.ActiveSelf);

        Publish(new BattleSceneStartEvent(rig.Controller));
        Assert.True(owner.IsInitialized && unit.IsInitialized && single.IsInitialized);
        // Both ways of placing, the group and the single initializer, give their unit the owner,
        // while the owner itself has none.
        Assert.Equal((owner, owner, (BattleSceneEntity?)null), (unit.Owner, single.Owner, owner.Owner));
        Assert.Equal("placed_unit", unit.Data!.Id);

        Publish(new BattleSceneEnemyFinishedEvent());
        Assert.False(owner.GameObject.ActiveSelf || unit.GameObject.ActiveSelf || single.GameObject.ActiveSelf);
    }

    [Fact]
    public void ALevelDocument_PlacesUnits_ThatTheBattleStartsInPlace()
    {
        using var rig = new UnitRig();
        UnitProvider.Instance.ItemList.Add(UnitRig.Record("placed_owner"));
        UnitProvider.Instance.ItemList.Add(UnitRig.Record("placed_unit"));
        // Units and modules are named by object path, such as "Owner/Damage", and Placer refers to
        // units declared before it. Guard is placed through the group's "_units" and Lone through
        // its own initializer, so one document covers both ways.
        const string document = """
            {
              "objects": [
                { "name": "Owner", "transform": { "position": [2, 1, 0] }, "components": [ { "type": "BattleSceneUnit", "_modules": [ "Owner/Damage" ] } ],
                  "children": [ { "name": "Damage", "components": [ { "type": "BattleSceneUnitDamageModuleHandler" } ] } ] },
                { "name": "Guard", "transform": { "position": [4, 1, 0] }, "components": [ { "type": "BattleSceneUnit", "_modules": [ "Guard/Damage" ] } ],
                  "children": [ { "name": "Damage", "components": [ { "type": "BattleSceneUnitDamageModuleHandler" } ] } ] },
                { "name": "Lone", "transform": { "position": [6, 1, 0] }, "components": [
                  { "type": "BattleSceneUnit", "_modules": [ "Lone/Damage" ] },
                  { "type": "BattleSceneUnitInitializer", "Id": "placed_unit", "Unit": "Lone", "Owner": "Owner" } ],
                  "children": [ { "name": "Damage", "components": [ { "type": "BattleSceneUnitDamageModuleHandler" } ] } ] },
                { "name": "Placer", "components": [
                  { "type": "BattleSceneUnitsWithOwnerInitialier", "OwnerId": "placed_owner", "Owner": "Owner",
                    "_units": [ { "Id": "placed_unit", "Unit": "Guard" } ] },
                  { "type": "UnitPreAbilitiesGiver", "Abilities": [] },
                  { "type": "UnitPreInitializer", "UnitId": "placed_unit" } ] }
              ]
            }
            """;

        // Each body brings its damage module, so none wakes or starts without it (an error line fails the test).
        Assert.True(new SceneDocumentLoader(rig.Runtime).Load(rig.Runtime.Scenes.ActiveScene, document));
        // A missing unit throws with its name here, which tells more than a null failing in a
        // later assertion.
        var units = new[] { "Owner", "Guard", "Lone" }.Select(n => Find(rig, n) ?? throw new InvalidOperationException("no " + n)).ToArray();
        // The loaded units are checked after one frame, when the placing components have had the
        // chance to hide them.
        rig.Test.Step();
        Assert.All(units, u => Assert.False(u.GameObject.ActiveSelf));

        Publish(new BattleSceneStartEvent(rig.Controller));

        Assert.All(units, u => Assert.True(u.GameObject.ActiveSelf && u.IsInitialized));
        Assert.Equal(["placed_owner", "placed_unit", "placed_unit"], units.Select(u => u.Data!.Id));
        // The order follows the names selected above: Owner has no owner, and Guard and Lone both
        // belong to it.
        Assert.Equal((null, units[0], units[0]), ((BattleSceneEntity?)units[0].Owner, units[1].Owner, units[2].Owner));
        // Initialising must keep the position from the document and not move the unit to a spawn
        // point.
        Assert.Equal(new Vector3(6f, 1f, 0f), units[2].Transform.Position);
    }

    [Fact]
    public void PlacedUnitsOfAnOwner_AreWrittenBackAsRecords_ThatReadAgain()
    {
        using var rig = new UnitRig();
        rig.Test.Log.ExpectError("Not existed module"); // bare bodies: the document gives them no damage module
        var nodes = new SceneDocumentNodes();
        var original = JObject.Parse("""{ "objects": [ { "name": "Owner", "components": [ { "type": "BattleSceneUnit" } ] } ] }""");
        var loader = SceneDocumentLoader.Install(rig.Runtime);
        // The same nodes object goes to this loader and later to the writer, linking the live
        // objects to their entries in the original document.
        loader.Nodes = nodes;
        Assert.True(loader.Load(rig.Runtime.Scenes.ActiveScene, original.ToString()));
        var owner = Find(rig, "Owner")!;
        // Placer is created after loading and so has no entry in the original document; the writer
        // has to produce a new one for it.
        var placer = new GameObject(rig.Runtime, "Placer").AddComponent<BattleSceneUnitsWithOwnerInitialier>();
        placer.Owner = owner;
        placer.Units.Add(new BattleSceneUnitsWithOwnerInitialier.UnitId { Id = "placed_unit", Unit = owner });

        var written = JObject.Parse(SceneDocumentWriter.Write(rig.Runtime, nodes, original, _ => true));

        var component = written["objects"]!.Single(o => (string?)o["name"] == "Placer")["components"]!.Single();
        // The component reference must be written as the object's name, "Owner", and the list
        // under "_units", the key that the loader reads.
        Assert.True(JToken.DeepEquals(JArray.Parse("""[ { "Id": "placed_unit", "Unit": "Owner" } ]"""), component["_units"]));
        // The first scene is destroyed so that the searches below can only find what was read from
        // the written text. The roots are copied to a list first, because destroying them changes
        // the collection.
        foreach (var go in rig.Runtime.Scenes.ActiveScene.RootObjects.ToList())
            rig.Runtime.DestroyImmediate(go);
        Assert.True(new SceneDocumentLoader(rig.Runtime).Load(rig.Runtime.Scenes.ActiveScene, written.ToString()));
        var read = rig.Runtime.FindObjectOfType<BattleSceneUnitsWithOwnerInitialier>(true)!;
        // Find runs again after the reload, so the reference is compared with the new Owner and
        // not with the destroyed one.
        Assert.Equal(("placed_unit", Find(rig, "Owner")), (read.Units.Single().Id, read.Units.Single().Unit));
    }

    /// <summary>
    /// Inactive objects are searched too, since placed units are hidden before the start. The
    /// result is null when no object has the name or the first one that has it carries no unit;
    /// with duplicate names the first wins.
    /// </summary>
    private static BattleSceneUnit? Find(UnitRig rig, string name) =>
        rig.Runtime.AllObjects(true).FirstOrDefault(g => g.Name == name)?.GetComponent<BattleSceneUnit>();

    [Fact]
    public void AbilityGiver_GrantsThePlayerItsAbilities_LoggingUnknownOnes()
    {
        using var rig = new UnitRig();
        AbilityProvider.Instance.ItemList.Add(new Static.Ability { Id = "given", Parent = "given", ApplyType = AbilityApplyType.OnUse });
        rig.Test.Log.ExpectError("Not existed module"); // a bare player unit, without its movement modules
        var player = rig.Unit<BattleSceneUnitPlayer, BattleSceneUnitDamageModuleHandlerPlayer>(UnitRig.Record("player"));
        var giver = new GameObject(rig.Runtime, "giver").AddComponent<UnitPreAbilitiesGiver>();
        // The unknown id stands first, so finding "given" afterwards proves that the giver logs
        // the miss and goes on with the rest.
        giver.Abilities = ["no_such_ability", "given"];
        rig.Test.Step(1);
        // The error is announced before the event that causes it, as an unexpected error line
        // fails the test.
        rig.Test.Log.ExpectError("Ability not exist no_such_ability");

        Publish(new BattleSceneStartEvent(rig.Controller));

        Assert.NotNull(player.GetModule<BattleSceneUnitModuleAbility>()!.GetAbility("given"));
    }

    [Fact]
    public void GetDistance_LeavesOutTheDepth()
    {
        using var rig = new UnitRig();
        var a = rig.Unit(UnitRig.Record("a"));
        var b = rig.Unit(UnitRig.Record("b"));
        a.Transform.Position = Vector3.Zero;
        b.Transform.Position = new Vector3(3f, 4f, 7f);

        // The offset 3, 4 gives 5; counting the depth of 7 as well would give about 8.6.
        Assert.Equal(5f, UnitHelper.GetDistance(a, b), 4);
    }

    /// <summary>
    /// The looker faces +X, so a point straight up is 90 degrees off: outside a limit of 89.9 and
    /// inside 90.1. A point ahead is 0 degrees off, and one behind is 180, just beyond 179.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 89.9f, false)]
    [InlineData(0f, 1f, 90.1f, true)]
    [InlineData(1f, 0f, 1f, true)]
    [InlineData(-1f, 0f, 179f, false)]
    public void CheckAngle_OfATransformFacingPlusX(float x, float y, float max, bool within)
    {
        using var rig = new UnitRig();
        var go = new GameObject(rig.Runtime, "looker");
        // A quarter turn about Y swings the forward axis from +Z to +X, into the plane where the
        // battle takes place.
        go.Transform.EulerAngles = new Vector3(0f, 90f, 0f);

        Assert.Equal(within, UnitHelper.CheckAngle(go.Transform, new Vector3(x, y, 0f) * 5f, max));
    }

    [Fact]
    public void CheckSigh_IsBlockedByTheSolidWall_ButNotThroughItsLayerWhenMaskedOut()
    {
        using var rig = new UnitRig();
        rig.Test.Step(1);
        var from = new Vector3(-2f, CombatArena.UpperLane, 0f);
        var to = new Vector3(3f, CombatArena.UpperLane, 0f);

        // This call and the next use the same two points and differ only in the mask, so the
        // opposite results come from the layer alone.
        Assert.True(UnitHelper.CheckSigh(from, to, Layers.WallSolid));
        Assert.False(UnitHelper.CheckSigh(from, to, Layers.Wall));
        Assert.True(UnitHelper.CheckSigh(new Vector3(-2f, CombatArena.LowerLane, 0f), new Vector3(3f, CombatArena.LowerLane, 0f), LayerMask.Ground));
    }

    [Fact]
    public void GetLowerGroundPos_FallsToTheLowestFreeCell_AndACellOverAWallIsItsOwn()
    {
        // The rows are written top to bottom while cell heights count from the bottom: the wall
        // row is height 0, the cell resting on it is (2, 1), and (2, 3) lies in the top row.
        string[] map =
        [
            ".....",
            ".....",
            ".....",
            "#####",
        ];
        using var scene = GridScene.For(GridMap.Records(map));
        var grid = scene.Builder.GraphsOriginal!;

        // Falling from height 3 passes the free cell at 2 and stops at 1, above the wall. The cell
        // at 1 has nowhere to fall and returns itself. Same compares references, so the helper
        // must hand back the grid's own cell and not an equal copy.
        Assert.Same(scene.Cell(2, 1), UnitHelper.GetLowerGroundPos(grid, scene.Cell(2, 3)));
        Assert.Same(scene.Cell(2, 1), UnitHelper.GetLowerGroundPos(grid, scene.Cell(2, 1)));
    }
}
