namespace Korvane.Rules.Social;

/// <summary>
/// What a line of the state or personal chat may be, for the game and the server alike: a text of at most
/// <see cref="MaxLength"/> characters without control characters, at most one a second per player; an empty or
/// blank text is no line. Names that become picture paths (emojis, avatars) must be plain names.
/// </summary>
public static class ChatRules
{
    public const int MaxLength = 500;

    /// <summary>The least time between two lines of one player.</summary>
    public static readonly TimeSpan MinInterval = TimeSpan.FromSeconds(1);

    /// <summary>The line a text makes once trimmed, or null when it makes none (blank, too long, control
    /// characters).</summary>
    public static string? Line(string? text)
    {
        string line = (text ?? "").Trim();
        if (line.Length is 0 or > MaxLength)
            return null;
        foreach (char c in line)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
                return null;
        }
        return line;
    }

    /// <summary>The text a player types, with control characters left out and cut to <see cref="MaxLength"/>; what
    /// the input field may hold.</summary>
    public static char Typed(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' ? '\0' : c;

    /// <summary>Whether a line sent at <paramref name="now"/> comes too soon after one sent at <paramref name="last"/>
    /// (UTC ticks; 0 when none was sent).</summary>
    public static bool TooSoon(long last, long now) => last > 0 && now - last < MinInterval.Ticks && now >= last;

    /// <summary>The emoji picture name of a line ("#name"), or null when the line is no plain emoji name.</summary>
    public static string? EmojiName(string line) => line.Length > 1 && line[0] == '#' && Content.PictureNames.IsPlain(line[1..]) ? line[1..] : null;

    /// <summary>How many lines the world's computer-run commanders say; each is the text id
    /// <see cref="ChatterLine"/>, shown in the reader's language.</summary>
    public const int ChatterLineCount = 12;

    /// <summary>The text id of a computer-run commander's line (0-based).</summary>
    public static string ChatterLine(int index) => "chatter_" + (index % ChatterLineCount + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_txt";

    /// <summary>Whether a line is one of the computer-run commanders' text ids.</summary>
    public static bool IsChatterLine(string line) =>
        line.StartsWith("chatter_", StringComparison.Ordinal) && line.EndsWith("_txt", StringComparison.Ordinal)
        && int.TryParse(line.AsSpan(8, line.Length - 12), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
        && n is >= 1 and <= ChatterLineCount;
}
