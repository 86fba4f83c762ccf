namespace Korvane.Rules.Content;

/// <summary>
/// Names from a document or a reply that become picture paths (avatars, emojis, logos, badges, help pictures) are
/// used only when plain: at most <see cref="MaxLength"/> letters, digits, '_' and '-', so no folder separator, drive or
/// scheme colon can move the path elsewhere.
/// </summary>
public static class PictureNames
{
    public const int MaxLength = 64;

    /// <summary>A plain name: letters, digits, '_' and '-'.</summary>
    public static bool IsPlain(string? name) => IsPlain(name, allowDot: false);

    /// <summary>A plain file name: as <see cref="IsPlain(string?)"/>, and '.' for an extension, never "..".</summary>
    public static bool IsPlainFile(string? name) => IsPlain(name, allowDot: true) && !name!.Contains("..", StringComparison.Ordinal);

    private static bool IsPlain(string? name, bool allowDot)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength)
            return false;
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' || (allowDot && c == '.')))
                return false;
        }
        return true;
    }
}
