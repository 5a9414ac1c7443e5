/*
 * Checks when a wall stair stops a climber and when a point counts as close to its top. Each test
 * loads a JSON scene whose stair runs from Foot at (0, 0) to Top at (2, 5).
 */
using System.Numerics;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Levels;

public sealed class BattleFieldSceneWallStairTests
{
    private const string Stair = """
        {"objects": [{"name": "Stair", "layer": 12, "components": [{"type": "BoxCollider", "IsTrigger": true}, {"type": "BattleFieldSceneWallStair", "Id": "stair_1", "_lower": "Stair/Foot", "_higher": "Stair/Top"}],
          "children": [{"name": "Foot", "transform": {"position": [0, 0, 0]}}, {"name": "Top", "transform": {"position": [2, 5, 0]}}]}]}
        """;

    /// <summary>
    /// Only the end ahead matters: at height 4.9 going down is still allowed. The rows place the
    /// stopping distance between 0.1 and 0.3 at the top, and between 0.5 and 0.8 at the foot.
    /// </summary>
    [Theory]
    [InlineData(2f, 4.9f, 1, false)]   // 0.1 below the top, going up
    [InlineData(2f, 4.7f, 1, true)]
    [InlineData(0f, 0.5f, -1, false)]  // 0.5 above the foot, going down
    [InlineData(0f, 0.8f, -1, true)]
    [InlineData(0f, 4.9f, -1, true)]
    [InlineData(2f, 0.5f, 1, true)]
    public void GetDirection_StopsClimbingNearTheEnds(float x, float y, int direction, bool expected)
    {
        using var level = new LevelContent().Scene("stair_1", Stair);
        level.Load("stair_1");
        var stair = level.Object("Stair").GetComponent<BattleFieldSceneWallStair>()!;
        Assert.Equal("stair_1", stair.Id);
        Assert.Equal(expected, stair.GetDirection(new Vector3(x, y, 0f), direction));
    }

    /// <summary>
    /// (2.5, 5.5) is about 0.71 from the top and counts; (3, 5) is exactly 1 away and doesn't, so
    /// the limit is excluded.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 5.5f, true)]
    [InlineData(2f, 4.01f, true)]
    [InlineData(3f, 5f, false)]
    [InlineData(0f, 0f, false)]
    public void IsCloseTopEdge_IsWithinOneUnitOfTheTop(float x, float y, bool expected)
    {
        using var level = new LevelContent().Scene("stair_1", Stair);
        level.Load("stair_1");
        Assert.Equal(expected, level.Object("Stair").GetComponent<BattleFieldSceneWallStair>()!.IsCloseTopEdge(new Vector2(x, y)));
    }
}
