namespace Duskwater.Ironvale;

public sealed partial class BattleSceneGraphBuilder
{
    /// <summary>A saved state of one cell, used to put cells back after a platform has moved off them.</summary>
    public sealed class GraphSettings(Graph graph, bool isFree, bool isHorizontal, bool isIsolate)
    {
        public Graph Graph { get; } = graph;

        public bool IsFree { get; } = isFree;

        public bool IsHorizontal { get; } = isHorizontal;

        public bool IsIsolate { get; } = isIsolate;
    }
}
