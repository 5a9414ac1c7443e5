/*
 * Checks how the level editor's pieces lay themselves out from their settings: sectioned
 * platforms, stairs, stretched fillers, spawn markers and trigger pieces. The tests build a piece
 * from bare objects, set its fields, call Refresh, Validate or SetLength, and compare positions,
 * collider sizes, layers and sorting. One test reads the pieces from a level document instead.
 * xUnit makes a new instance for every test case, so each has a fresh runtime in _t, which Dispose
 * closes.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Levels;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.DevTools.Editor;

public sealed class FieldEditorItemTests : IDisposable
{
    private readonly TestRuntime _t = new();

    private GameRuntime Runtime => _t.Runtime;

    public void Dispose() => _t.Dispose();

    /// <summary>A sprite of the world size given (100 pixels per unit).</summary>
    private static Sprite SpriteOf(float width, float height) =>
        new("piece", Texture2D.Solid("piece", (int)(width * 100), (int)(height * 100), Color.White), pixelsPerUnit: 100f);

    /// <summary>
    /// A child without a sprite gets no renderer and so has no drawn size, which matters for the
    /// ends of a stair.
    /// </summary>
    private GameObject Child(GameObject parent, string name, Vector3 local, Sprite? sprite = null)
    {
        var go = new GameObject(Runtime, name, parent.Transform);
        go.Transform.LocalPosition = local;
        if (sprite is not null)
            go.AddComponent<SpriteRenderer>().Sprite = sprite;
        return go;
    }

    /// <summary>
    /// Left is 2 wide and right is 1 wide scaled to 1.5, so swapped sides or a forgotten scale show
    /// up in the expected numbers. The fields are only set here; the layout waits for the caller's
    /// Refresh or Validate. With rightBox false the right section has no collider.
    /// </summary>
    private (BattleFieldEditorFieldItemSectioned Piece, GameObject Left, GameObject Right, GameObject Middle) Sectioned(int length, bool rightBox = true)
    {
        var go = new GameObject(Runtime, "Platform");
        var piece = go.AddComponent<BattleFieldEditorFieldItemSectioned>();
        var left = Child(go, "Left", new Vector3(0, 0.3f, 1f), SpriteOf(2f, 1f));
        var right = Child(go, "Right", new Vector3(0, -0.2f, 2f), SpriteOf(1f, 1f));
        right.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
        var middle = Child(go, "Middle", Vector3.Zero, SpriteOf(1f, 1f));
        foreach (var section in rightBox ? new[] { left, right, middle } : [left, middle])
            section.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 3f);
        piece.SetSections(left, right, middle);
        piece.SectionsLength = length;
        piece.MiddleSectionScratch = 0.1f;
        return (piece, left, right, middle);
    }

    /// <summary>
    /// An end's centre lies half the middle's width plus half its own from the piece's centre, less
    /// the 0.1 of MiddleSectionScratch by which the two overlap. For a middle 1 wide that is 0.5 +
    /// 0.75 - 0.1 = 1.15.
    /// </summary>
    private static float RightX(float middleWidth) => middleWidth / 2f + 1.5f / 2f - 0.1f;

    /// <summary>
    /// Mirrored, with the left sprite's width of 2: a middle 1 wide gives -(0.5 + 1 - 0.1) = -1.4.
    /// </summary>
    private static float LeftX(float middleWidth) => -(middleWidth / 2f + 2f / 2f - 0.1f);

    [Fact]
    public void Sectioned_OneSetLengthPlacesTheEndsForTheOldWidth_RefreshForTheNewOne()
    {
        var (piece, left, right, middle) = Sectioned(2);
        piece.Refresh();
        var two = 2 * piece.SectionsWidth;
        Assert.Equal(RightX(two), right.Transform.LocalPosition.X, 4);

        // SetLength resizes the middle but places the ends by the width from before the call, so
        // they still stand where length 2 put them. A caller who wants the ends right has to call
        // Refresh afterwards.
        piece.SetLength(3);
        var three = 3 * piece.SectionsWidth;
        Assert.Equal(new Vector2(three, piece.SectionHeight), middle.GetComponent<SpriteRenderer>()!.Size);
        Assert.Equal(RightX(two), right.Transform.LocalPosition.X, 4);
        Assert.Equal(LeftX(two), left.Transform.LocalPosition.X, 4);

        piece.Refresh();
        Assert.Equal(3, piece.SectionsLength);
        Assert.Equal(RightX(three), right.Transform.LocalPosition.X, 4);
        Assert.Equal(LeftX(three), left.Transform.LocalPosition.X, 4);
        // The ends move only sideways.
        Assert.Equal(new Vector2(-0.2f, 2f), new Vector2(right.Transform.LocalPosition.Y, right.Transform.LocalPosition.Z));
        Assert.Equal(new Vector2(0.3f, 1f), new Vector2(left.Transform.LocalPosition.Y, left.Transform.LocalPosition.Z));
        // Refresh fits the middle's box to its drawn size, replacing the (1, 2, 3) it was built
        // with.
        Assert.Equal(new Vector3(three, piece.SectionHeight, 5f), middle.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(Layers.Wall, piece.GameObject.Layer);
        Assert.Equal("Field", piece.GetComponent<SortingGroup>()!.SortingLayerName);
    }

    [Fact]
    public void Sectioned_ValidationGivesEachSectionItsDepth_KeepingWidthAndHeight()
    {
        var (piece, left, right, middle) = Sectioned(1, rightBox: false);

        // Only the depth of 3 changes here, to 20 for an end and 5 for the middle. A section
        // without a box is passed over and is not given one.
        piece.Validate();

        Assert.Equal(new Vector3(1f, 2f, 20f), left.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(new Vector3(1f, 2f, 5f), middle.GetComponent<BoxCollider>()!.Size);
        Assert.Null(right.GetComponent<BoxCollider>());
    }

    [Fact]
    public void Stair_PlacesItsEndsBeyondTheSprite_AndSizesItsLinkBox()
    {
        var go = new GameObject(Runtime, "Stair");
        go.Transform.Position = new Vector3(2f, 3f, 0.5f);
        var stair = go.AddComponent<BattleFieldSceneWallStair>();
        // The foot's sprite is 1 x 0.25, drawn at twice that: the bounds count, not the sprite.
        var lower = Child(go, "Lower", new Vector3(9f, 9f, 9f), SpriteOf(1f, 0.25f));
        lower.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var higher = Child(go, "Higher", Vector3.Zero);
        stair.SetEnds(lower.Transform, higher.Transform);
        var piece = go.AddComponent<BattleFieldEditorFieldItemStair>();
        piece.Stair = stair;
        piece.Render = go.AddComponent<SpriteRenderer>();
        piece.Render.Sprite = SpriteOf(1f, 1f);
        piece.Render.Size = new Vector2(1f, 4f);
        piece.Collider = go.AddComponent<BoxCollider>();

        piece.Validate();

        // The stair is 4 high around y = 3 and so spans 1 to 5. The foot is drawn 0.5 high, and
        // half of that moves both ends outwards, to 5.25 and 0.75, although the higher end has no
        // sprite. X and depth come from the stair, whatever the ends had before.
        Assert.Equal(new Vector3(2f, 3f + 2f + 0.25f, 0.5f), higher.Transform.Position);
        Assert.Equal(new Vector3(2f, 3f - 2f - 0.25f, 0.5f), lower.Transform.Position);
        // The box is as high as the stair and the foot together, 4 + 0.5. Its width is the piece's
        // Width, left at its default here.
        Assert.Equal(new Vector3(0.5f, 4.5f, 4f), piece.Collider.Size);
        Assert.Equal(Layers.Link, go.Layer);
        // The test adds no sorting group to the stair, so the piece must have brought its own.
        Assert.Equal((60, "Field"), (piece.SortingGroup!.SortingOrder, piece.SortingGroup.SortingLayerName));
    }

    /// <summary>
    /// The length runs from MinX at 0 to MaxX at 1: for 0.5 the right part goes to 1.5 + 0.5 * (4 -
    /// 1.5) = 2.75 and the left one to the mirrored place. A part keeps its height, and its depth
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, -1.5f)]
    [InlineData(1f, 4f, -4f)]
    [InlineData(0.5f, 2.75f, -2.75f)]
    public void Filled_MovesItsStretchPartsApartWithTheLength(float length, float rightX, float leftX)
    {
        var go = new GameObject(Runtime, "Filler");
        var piece = go.AddComponent<BattleFieldEditorFieldItemFilled>();
        piece.MinX = 1.5f;
        piece.MaxX = 4f;
        var right = Child(go, "Right", new Vector3(7f, 0.4f, 3f), SpriteOf(1f, 1f)).GetComponent<SpriteRenderer>()!;
        var left = Child(go, "Left", new Vector3(-7f, -0.4f, 3f), SpriteOf(1f, 1f)).GetComponent<SpriteRenderer>()!;
        piece.SetStretchParts(right, left);

        piece.SetLength(length);

        Assert.Equal(length, piece.Length);
        Assert.Equal(new Vector3(rightX, 0.4f, 0f), right.Transform.LocalPosition);
        Assert.Equal(new Vector3(leftX, -0.4f, 0f), left.Transform.LocalPosition);
    }

    [Fact]
    public void Filled_WithAPartMissing_PlacesTheOther()
    {
        var go = new GameObject(Runtime, "Filler");
        var piece = go.AddComponent<BattleFieldEditorFieldItemFilled>();
        piece.MinX = 1f;
        piece.MaxX = 2f;
        var left = Child(go, "Left", Vector3.Zero, SpriteOf(1f, 1f)).GetComponent<SpriteRenderer>()!;
        piece.SetStretchParts(null, left);

        // The length is not held to 1: 2 gives 1 + 2 * (2 - 1) = 3, past MaxX. The missing right
        // part is skipped.
        piece.SetLength(2f);

        Assert.Equal(-3f, left.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.5f)]
    public void SpawnMarker_IsSolidOnAFloor_HalfSeeThroughWithout(bool floor, float alpha)
    {
        if (floor)
        {
            var ground = new GameObject(Runtime, "Floor") { Layer = Layers.WallSolid };
            // The box is 0.5 high, so its top lies at -0.65, a little below the marker at the
            // origin.
            ground.Transform.Position = new Vector3(0f, -0.9f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.5f, 2f);
        }
        var go = new GameObject(Runtime, "Spawn");
        var point = go.AddComponent<BattleFieldSpawnerPoint>();
        var mask = Child(go, "Mask", new Vector3(0.3f, 0.4f, 5f));
        var marker = go.AddComponent<BattleSceneEditorFieldItemSpawnNormal>();
        marker.Point = point;
        marker.Mask = mask.Transform;
        marker.Render = go.AddComponent<SpriteRenderer>();
        marker.Render.Color = new Color(0.2f, 0.6f, 0.9f, 0.7f);
        _t.Step();

        marker.Validate();

        Assert.Equal(floor, point.IsGrounded);
        // Validation replaces the alpha of 0.7 and keeps the other channels. The mask likewise
        // keeps its place and changes only its depth.
        Assert.Equal(new Color(0.2f, 0.6f, 0.9f, alpha), marker.Render.Color);
        Assert.Equal(new Vector3(0.3f, 0.4f, -0.2f), mask.Transform.LocalPosition);
    }

    /// <summary>
    /// Functions stand in the rows because a piece can only be added to an object of the running
    /// test's own runtime.
    /// </summary>
    public static TheoryData<Func<GameObject, BattleFieldEditorFieldItem>> TriggerPieces => new()
    {
        go => go.AddComponent<BattleFieldEditorDoor>(),
        go => go.AddComponent<BattleFieldEditorFieldItemSaw>(),
        go => go.AddComponent<BattleFieldEditorFieldItemSpring>(),
    };

    [Theory]
    [MemberData(nameof(TriggerPieces))]
    public void DoorsSawsAndSprings_StandOnTheTriggerLayer_SortedOnTheFieldLayer(Func<GameObject, BattleFieldEditorFieldItem> add)
    {
        var go = new GameObject(Runtime, "Piece");
        // Added before the piece, which must take this group over and not add a second one.
        var group = go.AddComponent<SortingGroup>();
        var piece = add(go);

        piece.Refresh();

        Assert.Equal(Layers.Trigger, go.Layer);
        Assert.Same(group, piece.SortingGroup);
        Assert.Equal("Field", group.SortingLayerName);
        Assert.Single(go.GetComponents<SortingGroup>());
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void EditorSprite_IsHiddenInPlayOnly(bool hide, bool editing, bool shown)
    {
        // The editing state belongs to a runtime and is set before the piece exists; the step
        // below lets the piece apply it to its sprite.
        BattleFieldEditorFieldItem.SetEditing(Runtime, editing);
        var go = new GameObject(Runtime, "Marker");
        var render = go.AddComponent<SpriteRenderer>();
        var piece = go.AddComponent<BattleSceneEditorFieldItemUnit>();
        piece.Render = render;
        piece.hide = hide;

        _t.Step();

        Assert.Equal(shown, render.Enabled);
    }

    [Fact]
    public void ALevelDocument_HoldsThePieces_AndTheyRefreshAfterLoading()
    {
        // References between objects are written as paths such as "Stair/Foot". The filler names
        // only its right part, so its left one stays null.
        using var level = new LevelContent().Scene("pieces", """
            {"objects": [
              {"name": "Stair", "transform": {"position": [1, 2, 0]}, "components": [
                {"type": "BattleFieldSceneWallStair", "_lower": "Stair/Foot", "_higher": "Stair/Top"},
                {"type": "SpriteRenderer", "Size": [1, 3]},
                {"type": "BoxCollider"},
                {"type": "BattleFieldEditorFieldItemStair", "Stair": "Stair", "Collider": "Stair", "Render": "Stair", "Width": 0.75, "IsGridDepended": true, "Type": "Walls"}],
               "children": [{"name": "Foot"}, {"name": "Top"}]},
              {"name": "Filler", "components": [{"type": "BattleFieldEditorFieldItemFilled", "MinX": 1, "MaxX": 2, "_stretchPartRight": "Filler/Right"}],
               "children": [{"name": "Right", "components": [{"type": "SpriteRenderer"}]}]},
              {"name": "Girder", "components": [{"type": "BattleFieldEditorFieldItemGirder"}]}
            ]}
            """);
        // The loader must know the editor's component types before Load meets their names in the
        // document.
        LevelEditorComponents.AddTo(level.Loader.Types);
        level.Load("pieces");
        level.Test.Step();

        var stair = level.Object("Stair").GetComponent<BattleFieldEditorFieldItemStair>()!;
        // The document leaves hide unset and the runtime is not editing, so by default the sprite
        // is off.
        Assert.False(stair.Render!.Enabled);
        Assert.True(stair.IsGridDepended);
        Assert.Equal(FieldObjectType.Walls, stair.Type);
        stair.Refresh();
        // Half of the 3 units above y = 2 is 3.5. This foot has no sprite and adds nothing, so the
        // box stays 3 high.
        Assert.Equal(new Vector3(1f, 3.5f, 0f), level.Object("Stair/Top").Transform.Position);
        Assert.Equal(new Vector3(0.75f, 3f, 4f), stair.Collider!.Size);

        var filler = level.Object("Filler").GetComponent<BattleFieldEditorFieldItemFilled>()!;
        filler.SetLength(1f);
        Assert.Equal(2f, level.Object("Filler/Right").Transform.LocalPosition.X);
    }
}
