using Korvane.Rules.Content;

namespace Korvane.Rules.Economy;

/// <summary>
/// A player's level and the XP gathered toward the next (the row of the level it stands at says how much that takes).
/// XP raises the level by at most one per gain: the whole surplus stays, so a surplus at or above the next requirement
/// raises the level at the next gain, whatever it adds (also 0). The top level, or a game without a level table,
/// gathers no XP. The game and the server keep the same level by these rules.
/// </summary>
public readonly record struct Experience(int Level, int XP)
{
    /// <summary>The XP the level takes to leave (0 at the top or without a table).</summary>
    public static int Required(int level, int topLevel, Func<int, int> xpRequired) => level >= 1 && level < topLevel ? xpRequired(level) : 0;

    /// <summary>The gain of <paramref name="amount"/>; <paramref name="leveledUp"/> says the level rose (by one).</summary>
    public Experience Gain(int amount, int topLevel, Func<int, int> xpRequired, out bool leveledUp)
    {
        leveledUp = false;
        int required = Required(Level, topLevel, xpRequired);
        if (required <= 0)
            return this;
        int xp = checked(XP + amount);
        if (xp < required)
            return this with { XP = xp };
        leveledUp = true;
        int level = Level + 1;
        // The top level gathers no more XP.
        return new Experience(level, level < topLevel ? xp - required : 0);
    }

    /// <summary>The gain by a content's level table.</summary>
    public Experience Gain(int amount, GameContent content, out bool leveledUp) =>
        Gain(amount, content.TopLevel, level => content.Level(level)!.XPRequired, out leveledUp);
}
