/*
 * Builds a material from a JSON file, with the name supplied by the caller and both properties
 * optional.
 */
using Duskwater.Engine;
using Newtonsoft.Json.Linq;

namespace Duskwater.Ironvale;

/// <summary>A material kept as a JSON file: {"color": "#rrggbb[aa]", "shading": "Lit" or "Unlit"}.</summary>
public static class MaterialDocument
{
    public static Material Read(string file, string name)
    {
        var o = JObject.Parse(File.ReadAllText(file));
        var color = Color.White;
        // Only a missing key keeps white; text that fails to parse throws.
        if (o["color"] is { } c && !Color.TryParseHex((string?)c, out color))
            throw new InvalidDataException("\"color\" is \"#rrggbb\" or \"#rrggbbaa\"");
        // Names match case-sensitively, so "lit" throws; a missing key gives Lit.
        var shading = o["shading"] is { } s ? Enum.Parse<ShadingMode>((string)s!, false) : ShadingMode.Lit;
        return new Material(color, shading) { Name = name };
    }
}
