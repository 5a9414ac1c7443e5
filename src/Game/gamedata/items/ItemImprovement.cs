namespace Duskwater.Ironvale.Static;

/// <summary>The value of an item or talent at each level; the number of values is its level count.</summary>
public sealed class ItemImprovement
{
    public string Id = "";
    public float[] Value = [];
}
