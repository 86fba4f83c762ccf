/*
 * Recognises one markup tag at a given index and describes it in a RichTextTag, keeping no state
 * between calls. TryParseTag finds the closing '>', splits the inside into a name and a rest, and
 * chooses a branch by name: colour and size take a single "=value", while quad and link loop over
 * NextAttribute. A failed check in any branch rejects the whole tag, which the caller sees as
 * false. Nesting and the pairing of opening with closing tags are not checked here.
 */
using System.Globalization;
using Korvane.Engine.Core;

namespace Korvane.Engine.Text;

/// <summary>
/// Reads the markup subset: &lt;color=…&gt; (#RRGGBB, #RRGGBBAA or a name), &lt;size=N&gt; or &lt;size=N%&gt;, &lt;b&gt;,
/// &lt;i&gt;, &lt;quad size=N width=W …/&gt;, &lt;a href=…&gt; and the matching closing tags. Values may be quoted
/// with " or '. Anything else starting with '&lt;' is not a tag and is shown as text.
/// </summary>
public static class RichTextParser
{
    /// <summary>Longest tag looked at; a '&lt;' without a '&gt;' within this many characters is plain text.</summary>
    private const int MaxTagLength = 256;

    /// <summary>
    /// Returns true only for a complete, valid tag. On false, the tag may already hold a length or
    /// a partly parsed value, so read it only after true.
    /// </summary>
    public static bool TryParseTag(string text, int index, out RichTextTag tag)
    {
        tag = default;
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)index >= (uint)text.Length || text[index] != '<')
            return false;
        // The limit counts the '<' itself, so the longest accepted tag is 256 characters including
        // both brackets. It also bounds the scan for each stray '<' in a long text.
        int limit = Math.Min(text.Length, index + MaxTagLength);
        int close = -1;
        for (int i = index + 1; i < limit; i++)
        {
            char c = text[i];
            if (c == '>')
            {
                close = i;
                break;
            }
            // A second '<' ends the attempt, so in "<<b>" index 0 fails and index 1 still parses
            // as bold. Quotes are not considered here: a '>' inside a quoted value closes the tag.
            if (c is '<' or '\n' or '\r')
                return false;
        }
        if (close < 0)
            return false;

        int innerStart = index + 1;
        var inner = text.AsSpan(innerStart, close - innerStart);
        tag.Length = close - index + 1;

        // The length test leaves "</>" to the name matching below, where its empty name matches
        // nothing.
        if (inner.Length > 1 && inner[0] == '/')
        {
            tag.Kind = ClosingKind(inner[1..]);
            return tag.Kind != RichTextTagKind.None;
        }

        // The name is the leading run of ASCII letters: "color=red" splits into "color" and
        // "=red", and "bold" stays whole, so it cannot match "b".
        int nameEnd = 0;
        while (nameEnd < inner.Length && char.IsAsciiLetter(inner[nameEnd]))
            nameEnd++;
        var name = inner[..nameEnd];
        var rest = inner[nameEnd..];

        if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && rest.IsEmpty)
        {
            tag.Kind = RichTextTagKind.Bold;
            return true;
        }
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase) && rest.IsEmpty)
        {
            tag.Kind = RichTextTagKind.Italic;
            return true;
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (rest.Length < 2 || rest[0] != '=' || !TryUnquote(rest[1..], out var value, out _))
                return false;
            // TryGet receives the value only when there is no leading '#'; a malformed hex value
            // is not retried as a name.
            if (!(value.Length > 0 && value[0] == '#' ? Color.TryParseHex(value, out tag.Color) : NamedColors.TryGet(value, out tag.Color)))
                return false;
            tag.Kind = RichTextTagKind.Color;
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (rest.Length < 2 || rest[0] != '=' || !TryUnquote(rest[1..], out var value, out _))
                return false;
            if (!TryParseSize(value, out tag.Size, out tag.SizeIsRelative))
                return false;
            tag.Kind = RichTextTagKind.Size;
            return true;
        }
        if (name.Equals("quad", StringComparison.OrdinalIgnoreCase))
            return TryParseQuad(innerStart + nameEnd, rest, ref tag);
        if (name.Equals("a", StringComparison.OrdinalIgnoreCase))
            return TryParseLink(innerStart + nameEnd, rest, ref tag);
        return false;
    }

    private static RichTextTagKind ClosingKind(ReadOnlySpan<char> name)
    {
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) return RichTextTagKind.ColorEnd;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return RichTextTagKind.SizeEnd;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return RichTextTagKind.BoldEnd;
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return RichTextTagKind.ItalicEnd;
        if (name.Equals("a", StringComparison.OrdinalIgnoreCase)) return RichTextTagKind.LinkEnd;
        return RichTextTagKind.None;
    }

    /// <summary>
    /// Fills in a quad from its attributes; restStart is the index in the source text where rest
    /// begins.
    /// </summary>
    private static bool TryParseQuad(int restStart, ReadOnlySpan<char> rest, ref RichTextTag tag)
    {
        // Only the end is trimmed, so offsets into rest stay valid. Without this, the slash in
        // "width=2/" would be read as part of the number.
        if (rest.Length > 0 && rest[^1] == '/')
            rest = rest[..^1];
        // Defaults for omitted attributes: a bare <quad> is one current text size high and equally
        // wide.
        tag.Kind = RichTextTagKind.Quad;
        tag.Width = 1f;
        tag.Size = 1f;
        tag.SizeIsRelative = true;
        int pos = 0;
        while (true)
        {
            int attr = NextAttribute(rest, ref pos, out var key, out var value, out int valueOffset);
            if (attr < 0)
                return false;
            if (attr == 0)
                break;
            if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                if (!TryParseSize(value, out tag.Size, out tag.SizeIsRelative))
                    return false;
            }
            else if (key.Equals("width", StringComparison.OrdinalIgnoreCase))
            {
                // A width is a multiple of the size already, so "100%" and "1" mean the same.
                if (!TryParseSize(value, out tag.Width, out _))
                    return false;
            }
            else if (key.Equals("name", StringComparison.OrdinalIgnoreCase))
            {
                // The offset is relative to rest, so adding restStart turns it into an index into
                // the source text.
                tag.ValueStart = restStart + valueOffset;
                tag.ValueLength = value.Length;
            }
            // Other attributes (material, x, y …) are accepted and ignored.
        }
        return true;
    }

    private static bool TryParseLink(int restStart, ReadOnlySpan<char> rest, ref RichTextTag tag)
    {
        int pos = 0;
        bool hasHref = false;
        while (true)
        {
            int attr = NextAttribute(rest, ref pos, out var key, out var value, out int valueOffset);
            if (attr < 0)
                return false;
            if (attr == 0)
                break;
            // An empty href is skipped, and of several non-empty ones the last wins. Other
            // attributes are ignored but must still be well formed. For "<a href=x>" at index 0,
            // restStart is 2 and the value offset 6, so ValueStart is 8.
            if (key.Equals("href", StringComparison.OrdinalIgnoreCase) && value.Length > 0)
            {
                tag.ValueStart = restStart + valueOffset;
                tag.ValueLength = value.Length;
                hasHref = true;
            }
        }
        if (!hasHref)
            return false;
        tag.Kind = RichTextTagKind.Link;
        return true;
    }

    /// <summary>Reads " key=value" from rest at pos. Returns 1 for an attribute, 0 at the end, -1 when malformed.</summary>
    private static int NextAttribute(ReadOnlySpan<char> rest, ref int pos, out ReadOnlySpan<char> key, out ReadOnlySpan<char> value, out int valueOffset)
    {
        key = default;
        value = default;
        valueOffset = 0;
        int start = pos;
        while (pos < rest.Length && rest[pos] == ' ')
            pos++;
        if (pos == rest.Length)
            return 0;
        // Also catches text glued to a closing quote, as in name="x"size=2.
        if (pos == start)
            return -1; // attributes must be separated from the name and from each other
        int keyStart = pos;
        while (pos < rest.Length && char.IsAsciiLetter(rest[pos]))
            pos++;
        key = rest[keyStart..pos];
        if (key.IsEmpty || pos >= rest.Length || rest[pos] != '=')
            return -1;
        pos++;
        if (pos >= rest.Length)
            return -1;
        char q = rest[pos];
        if (q is '"' or '\'')
        {
            int end = rest[(pos + 1)..].IndexOf(q);
            if (end < 0)
                return -1;
            valueOffset = pos + 1;
            value = rest.Slice(pos + 1, end);
            // Steps over the opening quote, the value and the closing quote, leaving pos just
            // after the latter.
            pos += end + 2;
        }
        else
        {
            int vs = pos;
            while (pos < rest.Length && rest[pos] != ' ')
                pos++;
            valueOffset = vs;
            value = rest[vs..pos];
        }
        return 1;
    }

    /// <summary>
    /// Strips one matching pair of quotes. Empty values and those still holding a space or a quote
    /// fail, so a colour or size tag cannot carry further attributes.
    /// </summary>
    private static bool TryUnquote(ReadOnlySpan<char> raw, out ReadOnlySpan<char> value, out int offset)
    {
        offset = 0;
        value = raw;
        if (raw.Length >= 1 && raw[0] is '"' or '\'')
        {
            if (raw.Length < 2 || raw[^1] != raw[0])
                return false;
            offset = 1;
            value = raw[1..^1];
        }
        return value.Length > 0 && value.IndexOfAny(' ', '"', '\'') < 0;
    }

    /// <summary>
    /// Parses a positive number, with a trailing '%' making it relative: "150%" gives 1.5 and true,
    /// "40" gives 40 and false.
    /// </summary>
    private static bool TryParseSize(ReadOnlySpan<char> value, out float size, out bool relative)
    {
        relative = value.Length > 0 && value[^1] == '%';
        if (relative)
            value = value[..^1];
        // The style admits digits and a decimal point but no sign, exponent or spaces, and the
        // invariant culture keeps '.' as the separator on every machine. Zero, infinity and NaN
        // are refused, so sizes passed on are finite.
        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size) || !float.IsFinite(size) || size <= 0f)
            return false;
        if (relative)
            size /= 100f;
        return true;
    }
}
