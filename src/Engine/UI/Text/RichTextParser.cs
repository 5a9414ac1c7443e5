/*
 * Turns marked-up text into plain characters with one style each, plus a list of link ranges.
 * Parse walks the source once: at each '<' TryReadTag checks only the syntax, then Open or Close
 * decides whether the tag means anything at this point and updates the depths and stacks.
 * Characters that are not part of an accepted tag are appended with the style those hold at that
 * moment. All state is local to a call, so calls do not affect each other.
 */
using System.Globalization;
using System.Text;

namespace Duskwater.Engine.UI;

/// <summary>
/// Reads the markup texts may carry: &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;color=#RRGGBB&gt; (or
/// #RRGGBBAA), &lt;size=N&gt; (pixels, or N% of the size in force) and &lt;link="id"&gt;, each
/// closed by its &lt;/name&gt;. Tags nest; a closing tag ends the latest open tag of its name.
/// Anything that is not a well-formed known tag, and a closing tag with nothing to close, is
/// kept as text. Tags still open at the end run to the end.
/// </summary>
public static class RichTextParser
{
    public static ParsedText Parse(string? source, float baseSize, bool bold = false, bool italic = false, bool rich = true)
    {
        source ??= "";
        var plain = new StringBuilder(source.Length);
        var styles = new List<TextStyle>(source.Length);
        var links = new List<TextLink>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var openLinks = new Stack<int>();
        int boldDepth = 0, italicDepth = 0, underlineDepth = 0;

        // Snapshot of the state in force. The caller's bold and italic are combined with the tag
        // depths, so a closing tag cannot switch them off; -1 marks a character outside links.
        TextStyle Current() => new(
            colors.Count > 0 ? colors.Peek() : null,
            bold || boldDepth > 0,
            italic || italicDepth > 0,
            underlineDepth > 0,
            sizes.Count > 0 ? sizes.Peek() : baseSize,
            openLinks.Count > 0 ? openLinks.Peek() : -1);

        var i = 0;
        while (i < source.Length)
        {
            // Reading a tag changes nothing, so a refused one falls through and only its '<' is
            // kept as text. The scan resumes at the next character and can still find a valid tag
            // further in.
            if (rich && source[i] == '<' && TryReadTag(source, i, out var tag))
            {
                var handled = tag.Closing ? Close(tag.Name) : Open(tag.Name, tag.Value);
                if (handled)
                {
                    i = tag.End;
                    continue;
                }
            }
            // Plain text and styles must grow together, since a style is matched to its character
            // by index.
            plain.Append(source[i]);
            styles.Add(Current());
            i++;
        }
        // Links still open hold length 0 until here; they are stretched to the end of the plain
        // text.
        foreach (var index in openLinks)
            links[index] = links[index] with { Length = plain.Length - links[index].Start };
        return new ParsedText(plain.ToString(), [.. styles], links, baseSize);

        // Returns false for an unknown name or an unusable value, without touching any state,
        // which makes the caller keep the tag as text. For example, "<b=1>" stays visible.
        bool Open(string name, string? value)
        {
            switch (name)
            {
                case "b" when value is null:
                    boldDepth++;
                    return true;
                case "i" when value is null:
                    italicDepth++;
                    return true;
                case "u" when value is null:
                    underlineDepth++;
                    return true;
                case "color" when value is not null && value.StartsWith('#') && Color.TryParseHex(value, out var color):
                    colors.Push(color);
                    return true;
                case "size" when value is not null && TryParseSize(value, sizes.Count > 0 ? sizes.Peek() : baseSize, out var size):
                    sizes.Push(size);
                    return true;
                case "link" when value is not null:
                    // Start counts plain characters, not source ones. The stack keeps the list
                    // index because the entry is replaced once its length is known.
                    links.Add(new TextLink(value, plain.Length, 0));
                    openLinks.Push(links.Count - 1);
                    return true;
                default:
                    return false;
            }
        }

        // Each name has its own depth or stack, so tags may overlap: in "<b>x<i>y</b>z</i>" the z
        // is italic only.
        bool Close(string name)
        {
            switch (name)
            {
                case "b" when boldDepth > 0:
                    boldDepth--;
                    return true;
                case "i" when italicDepth > 0:
                    italicDepth--;
                    return true;
                case "u" when underlineDepth > 0:
                    underlineDepth--;
                    return true;
                case "color" when colors.Count > 0:
                    colors.Pop();
                    return true;
                case "size" when sizes.Count > 0:
                    sizes.Pop();
                    return true;
                case "link" when openLinks.Count > 0:
                    var index = openLinks.Pop();
                    links[index] = links[index] with { Length = plain.Length - links[index].Start };
                    return true;
                default:
                    return false;
            }
        }
    }

    /// <summary>Strips the markup, keeping only the characters shown.</summary>
    public static string StripTags(string? source) => Parse(source, 1f).Plain;

    private readonly record struct Tag(string Name, string? Value, bool Closing, int End);

    /// <summary>
    /// On success End is the index just past '&gt;', where parsing resumes. Names are ASCII letters
    /// in either case, with no spaces around them.
    /// </summary>
    private static bool TryReadTag(string s, int start, out Tag tag)
    {
        tag = default;
        var i = start + 1;
        var closing = i < s.Length && s[i] == '/';
        if (closing)
            i++;
        var nameStart = i;
        while (i < s.Length && char.IsAsciiLetter(s[i]))
            i++;
        // Also guarantees that s[i] exists for the check for '=' below.
        if (i == nameStart || i >= s.Length)
            return false;
        var name = s[nameStart..i].ToLowerInvariant();
        string? value = null;
        if (s[i] == '=')
        {
            if (closing)
                return false;
            i++;
            if (i < s.Length && s[i] is '"' or '\'')
            {
                var quote = s[i];
                // A quoted value runs to the next matching quote, so it may be empty or contain
                // '<' and '>'. An unquoted one ends at the first '>' and may be neither empty nor
                // contain '<'.
                var end = s.IndexOf(quote, i + 1);
                if (end < 0)
                    return false;
                value = s[(i + 1)..end];
                i = end + 1;
            }
            else
            {
                var end = s.IndexOf('>', i);
                if (end < 0)
                    return false;
                value = s[i..end];
                if (value.Length == 0 || value.Contains('<'))
                    return false;
                i = end;
            }
        }
        if (i >= s.Length || s[i] != '>')
            return false;
        tag = new Tag(name, value, closing, i + 1);
        return true;
    }

    /// <summary>
    /// A percentage scales the size in force, so it compounds when nested: with base 20, 150% gives
    /// 30 and 50% inside that gives 15.
    /// </summary>
    private static bool TryParseSize(string value, float current, out float size)
    {
        size = 0f;
        var percent = value.EndsWith('%');
        var number = percent ? value[..^1] : value;
        // NaN passes the v <= 0 comparison, so the finite check is what rejects it, along with
        // infinity.
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v <= 0f || !float.IsFinite(v))
            return false;
        size = percent ? current * v / 100f : v;
        return true;
    }
}
