namespace Duskwater.Ironvale.Static;

/// <summary>A stat modifier of an item, effect or ability.</summary>
public sealed class Stat
{
    public StatType Type;
    public float Value;

    public Stat()
    {
    }

    public Stat(StatType type, float value)
    {
        Type = type;
        Value = value;
    }
}
