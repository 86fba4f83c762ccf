namespace Korvane.Rules.Profile;

/// <summary>What a player may choose as a display name: 3 to 20 characters of letters a-z and A-Z, digits, the
/// underscore and the space, with at least one that is not a space. Names the server gives (guests, test identities)
/// are not held to it.</summary>
public static class PlayerNameRule
{
    public const int MinLength = 3;
    public const int MaxLength = 20;
    /// <summary>The error code of a refused name.</summary>
    public const string InvalidName = "INVALID_NAME";
    public const string Description = "a name has 3 to 20 letters, digits, underscores or spaces";

    public static bool IsAllowed(string? name)
    {
        if (name == null || name.Length < MinLength || name.Length > MaxLength || name.Trim().Length == 0)
            return false;
        foreach (char c in name)
            if (!IsAllowedCharacter(c))
                return false;
        return true;
    }

    /// <summary>The letters a name may hold: a-z, A-Z, the digits, the underscore and the space.</summary>
    public static bool IsAllowedCharacter(char c) => char.IsAsciiLetter(c) || char.IsAsciiDigit(c) || c == '_' || c == ' ';
}
