namespace Duskwater.Ironvale.Static;

/// <summary>
/// One parameter of an effect or ability. The types that name something (<see cref="AttributeType.Unit"/>,
/// <see cref="AttributeType.Effect"/>, <see cref="AttributeType.Effect2"/>, <see cref="AttributeType.StatType"/>)
/// carry <see cref="ValueString"/>; every other type carries <see cref="ValueFloat"/>.
/// </summary>
public sealed class Attribute
{
    public AttributeType Type;
    public float ValueFloat;
    public string ValueString = "";

    /// <summary>True for the attribute types whose value is a text.</summary>
    public static bool IsTextType(AttributeType type) =>
        type is AttributeType.Unit or AttributeType.Effect or AttributeType.Effect2 or AttributeType.StatType;
}
