namespace Duskwater.Ironvale;

/// <summary>The search bookkeeping of one cell; a unit keeps a grid-sized array of these for all its searches.</summary>
public sealed class GraphWorth
{
    /// <summary>Estimated total cost through the cell.</summary>
    public int TotalCoast { get; set; }

    /// <summary>Estimated cost from the cell to the goal.</summary>
    public int HeuristicCost { get; set; }

    /// <summary>Cost from the start to the cell.</summary>
    public int MovementCost { get; set; }

    /// <summary>The cell the best known way came from.</summary>
    public Graph? Parent { get; set; }

    public void Clear()
    {
        TotalCoast = 0;
        HeuristicCost = 0;
        MovementCost = 0;
        Parent = null;
    }
}
