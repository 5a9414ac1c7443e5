/*
 * Checks the order in which a camera's sorted renderers are drawn, by comparing object names in
 * the list that the runtime's rendering gives for that camera. Sorting goes by layer, then by
 * order within the layer, then from far to near, and ties keep the order in which renderers were
 * enabled. A sorting group takes one place in that order for its children, whose own keys then
 * count only among themselves. The tests build objects, read the list and never step a frame.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Rendering;

public sealed class RenderSortingTests : IDisposable
{
    /// <summary>
    /// Initialised before the constructor body runs, as the camera object created there needs a
    /// runtime. Each test gets its own instance, so enable order starts afresh.
    /// </summary>
    private readonly TestRuntime _t = new();
    private readonly Camera _camera;

    public RenderSortingTests()
    {
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = go.AddComponent<Camera>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The position is set in world space after parenting, so z means the same depth for a child as
    /// for a root object.
    /// </summary>
    private SpriteRenderer Sprite(string name, string layer = "Default", int order = 0, float z = 0f, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = new Vector3(0f, 0f, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Asks for the list anew on each call, so a change made between two calls shows in the second.
    /// The first name is drawn first and ends up at the back.
    /// </summary>
    private List<string> Order() => _t.Runtime.Rendering.SortedFor(_camera).Select(r => r.GameObject.Name).ToList();

    [Fact]
    public void Sort_ByLayerThenOrderThenFartherFirst()
    {
        Sprite("field-5", "Field", 5);
        Sprite("back", "Background", 100);
        Sprite("field-1-near", "Field", 1, z: -1f);
        Sprite("field-1-far", "Field", 1, z: 3f);
        Sprite("unknown-layer", "NoSuchLayer", 0);
        Sprite("front", "Foreground", -100);

        // Orders 100 and -100 do not move "back" and "front" out of their layers, so the layer
        // outranks the order. Within order 1, z 3 is 13 units from the camera and z -1 only 9, so
        // the farther one comes first. An unknown layer name is accepted and lands between
        // Background and Field.
        Assert.Equal(["back", "unknown-layer", "field-1-far", "field-1-near", "field-5", "front"], Order());
    }

    [Fact]
    public void Sort_EqualItemsKeepTheOrderTheyWereEnabled()
    {
        Sprite("a");
        Sprite("b");
        Sprite("c");
        Assert.Equal(["a", "b", "c"], Order());
    }

    [Fact]
    public void SortingGroup_KeepsItsMembersTogetherAtTheGroupsPlace()
    {
        // Two units in the same layer: the enemy group sorts above the player group as a whole,
        // even though a player part has a higher order of its own than any enemy part.
        var player = new GameObject("player");
        var playerGroup = player.AddComponent<SortingGroup>();
        playerGroup.SortingLayerName = "Field";
        playerGroup.SortingOrder = 30;
        var enemy = new GameObject("enemy");
        var enemyGroup = enemy.AddComponent<SortingGroup>();
        enemyGroup.SortingLayerName = "Field";
        enemyGroup.SortingOrder = 35;

        Sprite("player-body", "Field", 0, parent: player.Transform);
        Sprite("player-gun", "Field", 99, parent: player.Transform);
        Sprite("enemy-body", order: 1, parent: enemy.Transform);
        Sprite("enemy-arm", order: 0, parent: enemy.Transform);
        Sprite("wall", "Field", 32);
        Sprite("ammo", "Field", 90);

        // The groups stand at 30 and 35, with the wall at 32 between them. The gun's 99 counts
        // only inside its group, or it would follow the ammo at 90. The enemy parts keep the
        // default layer and are still placed in Field by their group, where order 0 puts the arm
        // before the body.
        Assert.Equal(["player-body", "player-gun", "wall", "enemy-arm", "enemy-body", "ammo"], Order());

        // Turning the group off lets the parts sort on their own again.
        playerGroup.Enabled = false;
        // The body and the gun now sort by their own 0 and 99, to either side of the wall and the
        // enemy group, which stays whole.
        Assert.Equal(["player-body", "wall", "enemy-arm", "enemy-body", "ammo", "player-gun"], Order());
    }

    [Fact]
    public void SortingGroups_WithEqualKeys_DoNotInterleave()
    {
        var a = new GameObject("a");
        a.AddComponent<SortingGroup>();
        var b = new GameObject("b");
        b.AddComponent<SortingGroup>();
        Sprite("a1", parent: a.Transform);
        Sprite("b1", parent: b.Transform);
        Sprite("a2", order: 5, parent: a.Transform);
        Sprite("b2", order: 5, parent: b.Transform);

        // Sorted by order alone this would be a1, b1, a2, b2. Groups with equal layer and order
        // need a further tie-break, or parts of two units would be drawn through each other.
        Assert.Equal(["a1", "a2", "b1", "b2"], Order());
    }

    [Fact]
    public void SortedFor_LeavesOutOpaqueMeshesAndCulledLayers()
    {
        var opaque = new GameObject("opaque");
        MeshRenderer.Create(opaque, PrimitiveType.Cube, Color.Red);
        var glass = new GameObject("glass");
        MeshRenderer.Create(glass, PrimitiveType.Cube, Color.Blue.WithAlpha(0.5f));
        var queued = new GameObject("queued");
        // The colour is opaque, so it is the queue alone that brings this mesh into the sorted
        // list.
        MeshRenderer.Create(queued, PrimitiveType.Quad, Color.Green).Material.Queue = RenderQueue.Transparent;
        var hidden = Sprite("hidden");
        hidden.GameObject.Layer = 7;
        // Clears only bit 7, so the camera sees every layer except the hidden sprite's.
        _camera.CullingMask = ~(1 << 7);

        Assert.Equal(["glass", "queued"], Order());
    }
}
