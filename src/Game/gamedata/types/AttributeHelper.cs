namespace Duskwater.Ironvale;

/// <summary>
/// The way effects and abilities read their parameters: the first attribute of a type, in sheet
/// order. A missing parameter is no error; it reads as 0 or the empty text.
/// </summary>
public static class AttributeHelper
{
    public static float GetAttributeFloatValue(Static.Effect effect, AttributeType type) => Float(effect.Attributes, type);

    public static string GetAttributeStringValue(Static.Effect effect, AttributeType type) => Text(effect.Attributes, type);

    public static float GetAttributeFloatValue(Static.Ability ability, AttributeType type) => Float(ability.Attributes, type);

    public static string GetAttributeStringValue(Static.Ability ability, AttributeType type) => Text(ability.Attributes, type);

    private static float Float(List<Static.Attribute> attributes, AttributeType type) => First(attributes, type)?.ValueFloat ?? 0f;

    private static string Text(List<Static.Attribute> attributes, AttributeType type) => First(attributes, type)?.ValueString ?? "";

    // A plain walk: read at every unit's new life, where a predicate would be a closure each time.
    private static Static.Attribute? First(List<Static.Attribute> attributes, AttributeType type)
    {
        foreach (var attribute in attributes)
            if (attribute.Type == type)
                return attribute;
        return null;
    }
}
