namespace Duskwater.Ironvale;

/// <summary>The Stats and Attributes cells that effects and abilities share.</summary>
internal static class CombatCells
{
    /// <summary>"Type:value" pairs, one stat per pair in cell order, the first of a type kept.</summary>
    public static List<Static.Stat> Stats(WorksheetRow row, int column)
    {
        var list = new List<Static.Stat>();
        foreach (var (type, value) in row.Map(column, typeof(StatType), typeof(float)))
            list.Add(new Static.Stat((StatType)type!, (float)value!));
        return list;
    }

    /// <summary>
    /// "Type:value" pairs. Unit, Effect, Effect2 and StatType keep the text; the others read it as a
    /// broad float, and one that is no number is logged, kept with 0, and the import goes on.
    /// </summary>
    public static List<Static.Attribute> Attributes(WorksheetRow row, int column, string id)
    {
        var list = new List<Static.Attribute>();
        foreach (var (key, cell) in row.Map(column, typeof(AttributeType), typeof(string)))
        {
            var (type, text) = ((AttributeType)key!, (string)cell!);
            var attribute = new Static.Attribute { Type = type };
            if (Static.Attribute.IsTextType(type))
                attribute.ValueString = text;
            else if (row.TryBroadFloat(column, text, out var value))
                attribute.ValueFloat = value;
            else
                Duskwater.Engine.Log.Info("ERROR PARSE FLOAT ON " + id + ":" + type + ":" + text);
            list.Add(attribute);
        }
        return list;
    }
}
