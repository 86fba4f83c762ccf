using System.Text;

namespace Korvane.Engine.Text;

/// <summary>Helpers for putting untrusted text (player and alliance names) into rich text.</summary>
public static class RichText
{
    /// <summary>
    /// Makes text display literally: a zero-width non-joiner goes after every '&lt;' (so no tag can start there)
    /// and after every '#' (so no icon marker such as "#GOLD" can match). The joiner takes no width and is not
    /// drawn; it sits next to punctuation, never between two letters, so it does not change letter joining.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        int count = 0;
        foreach (char c in text)
        {
            if (c is '<' or '#')
                count++;
        }
        if (count == 0)
            return text;
        var sb = new StringBuilder(text.Length + count);
        foreach (char c in text)
        {
            sb.Append(c);
            if (c is '<' or '#')
                sb.Append(TextChars.ZeroWidthNonJoiner);
        }
        return sb.ToString();
    }
}
