/*
 * Follows a pickup from lying on the field to being collected: it floats, lifts, flies at the
 * player with growing speed, and runs the collect action on arrival. Lay puts a drop into the
 * level through the controller, Move starts the trip, and IsActive turning true marks the end of
 * the lift and the start of the flight. The last tests cover item cards, whose pictures are filled
 * in from the item's data when they are laid.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class DropTests
{
    private static Static.Drop Coin() => DropProvider.Instance.GetDrop("drop_gold_coin")!;

    private static BattleSceneUnitDrop Lay(MovementRig rig, Static.Drop drop, Vector3 at) => rig.Controller.CreateFieldItem(drop, 1, at)!;

    [Fact]
    public void APickupSentAtSpeedEight_StartsItsFlightAtTwelve_AndFliesAtNinetySevenHalfASecondLater()
    {
        using var rig = new MovementRig();
        var player = rig.Player();
        // 80 units is far enough that the coin cannot arrive while it is measured: even at 97 a
        // second, half a second covers only 48.5.
        var coin = Lay(rig, Coin(), player.Position + new Vector3(80f, 0f, 0f));

        coin.Move(player, BattleSceneController.DropFlySpeed, null);
        rig.RunUntil(() => coin.IsActive, "the lift over");
        Assert.Equal(12f, coin.Speed, 3);
        rig.Seconds(0.5f);

        // From 12 to 97 in half a second is a gain of 85, or 170 a second on average. One decimal
        // is checked here against three above, as the frame steps add up.
        Assert.Equal(97f, coin.Speed, 1);
    }

    [Fact]
    public void APickupMovedWhileFloating_StopsFloating_AndLiftsByOneFromWhereItIs()
    {
        using var rig = new MovementRig();
        var player = rig.Player();
        var coin = Lay(rig, Coin(), player.Position + new Vector3(10f, 0f, 0f));
        var laid = coin.Transform.Position.Y;
        rig.Seconds(0.6f);
        var from = coin.Transform.Position.Y;
        // Shows that floating really moved the coin by at least 0.05. Without that, a lift from
        // the laid height and one from the current height would look the same at the end.
        Assert.InRange(from - laid, 0.05f, BattleSceneUnitDrop.FloatHeight);

        coin.Move(player, BattleSceneController.DropFlySpeed, null);
        rig.RunUntil(() => coin.IsActive, "the lift over");

        // Two decimals are fine enough to tell the two starting heights apart, as they differ by
        // at least 0.05.
        Assert.Equal(from + BattleSceneUnitDrop.LiftHeight, coin.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.5f)]
    public void APickup_NeverOvershootsThePlayer_AndIsCollectedOnceOnArrival(float frameSeconds)
    {
        using var rig = new MovementRig();
        var player = rig.Player();
        var coin = Lay(rig, Coin(), player.Position + new Vector3(2f, 0f, 0f));
        var collected = new List<(Static.Drop Drop, Vector3 At)>();
        // With half-second frames one step at the starting speed of 12 covers 6 units, three times
        // the 2 units to the player, so the flight must stop itself at the target. At 0.02 s the
        // step is only 0.24.
        rig.Host.FrameSeconds = frameSeconds;

        // The position is recorded inside the action, at the moment of collection, because the
        // coin is gone by the time of the checks.
        coin.Move(player, BattleSceneController.DropFlySpeed, d => collected.Add((d, coin.Transform.Position)));
        rig.RunUntil(() => collected.Count > 0, "the coin at the player", 200);
        // One more frame gives a second collection the chance to show, and lets the coin's removal
        // take effect.
        rig.Step();

        var (drop, at) = Assert.Single(collected);
        Assert.Same(Coin(), drop);
        // The small extra allows for float rounding in the distance.
        Assert.True(Vector3.Distance(at, player.Position) <= BattleSceneUnitDrop.ArriveDistance + 1e-4f, $"arrived {Vector3.Distance(at, player.Position)} away");
        Assert.False(EngineObject.IsAlive(coin));
    }

    [Fact]
    public void AHiddenGoldPickup_StillFliesAndIsCollected()
    {
        using var rig = new MovementRig();
        var player = rig.Player();
        var coin = Lay(rig, Coin(), player.Position + new Vector3(3f, 0f, 0f));
        var collected = 0;

        coin.Hide();
        coin.Move(player, BattleSceneController.DropFlySpeed, _ => collected++);
        rig.RunUntil(() => collected > 0, "the hidden coin at the player", 200);

        // The flight must not switch the hidden picture back on.
        Assert.False(coin.Root!.ActiveSelf);
    }

    [Fact]
    public void AFailingCollectAction_IsLogged_AndThePickupGoesAllTheSame()
    {
        using var rig = new MovementRig();
        var player = rig.Player();
        var coin = Lay(rig, Coin(), player.Position + new Vector3(1f, 0f, 0f));
        rig.Test.Log.ExpectError("Collecting a drop");

        // The action throws on purpose. The exception must end up in the log with its message, and
        // must neither stop the rig nor keep the coin on the field.
        coin.Move(player, BattleSceneController.DropFlySpeed, _ => throw new InvalidOperationException("full pockets"));
        rig.Seconds(0.6f);

        Assert.False(EngineObject.IsAlive(coin));
        Assert.True(rig.Test.Log.Contains("full pockets"));
    }

    [Fact]
    public void APickupWhosePlayerIsGone_StopsWhereItIs()
    {
        using var rig = new MovementRig();
        var player = rig.Player();
        var coin = Lay(rig, Coin(), player.Position + new Vector3(40f, 0f, 0f));
        coin.Move(player, BattleSceneController.DropFlySpeed, null);
        rig.RunUntil(() => coin.IsActive, "the lift over");
        // A few frames past the lift put the coin in full flight, so standing still later cannot
        // be mistaken for not having started.
        rig.Step(3);

        player.GameObject.Destroy();
        // The player's removal gets a frame to take effect before the resting place is read.
        rig.Step();
        var at = coin.Transform.Position;
        rig.Seconds(0.5f);

        Assert.Equal(at, coin.Transform.Position);
        // Losing its target leaves the coin on the field; it is neither collected nor removed.
        Assert.True(EngineObject.IsAlive(coin));
    }

    [Fact]
    public void AnItemCard_ShowsItsRarityBorder_ItsIcon_AndItsTypeIcon()
    {
        using var rig = new MovementRig();
        var drop = DropProvider.Instance.GetDrop("item_weapon_shotgun")!;
        var item = ItemHelper.GetItem(drop.Id)!;

        var card = Assert.IsType<BattleSceneUnitDropCard>(Lay(rig, drop, new Vector3(5f, 2f, 0f)));

        Assert.True(card.Border!.GameObject.ActiveSelf);
        Assert.Same(SpriteHelper.GetItemBorderPicture(item.Rarity), card.Border.Sprite);
        Assert.Same(SpriteHelper.GetIcon(item.Id, true), card.Picture!.Sprite);
        Assert.Same(SpriteHelper.GetItemTypeIcon(item.Type), card.TypeIcon!.Sprite);
        // Assert.Same also passes when both sides are null, so the border must be shown to have a
        // picture at all.
        Assert.NotNull(card.Border.Sprite);
    }

    [Fact]
    public void ACardOfNoKnownItem_HidesItsBorder_AndSaysSo()
    {
        using var rig = new MovementRig();
        rig.Test.Log.ExpectError("item not exist");
        // Built by hand with the card model, so the card itself is created and only the lookup of
        // its item fails.
        var drop = new Static.Drop { Id = "item_that_never_was", Model = DropTemplates.CardModel, Type = DropType.Item };

        var card = (BattleSceneUnitDropCard)Lay(rig, drop, new Vector3(5f, 2f, 0f));

        Assert.False(card.Border!.GameObject.ActiveSelf);
        Assert.True(rig.Test.Log.Contains("item not exist"));
    }
}
