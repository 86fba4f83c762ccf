namespace Korvane.Engine.Text;

internal enum ArabicJoiningType : byte
{
    /// <summary>Joins on neither side (hamza, non-Arabic characters, ZWNJ).</summary>
    None,
    /// <summary>Joins only to the letter before it (alef, dal, reh, waw …).</summary>
    Right,
    Dual,
    /// <summary>Joins both neighbours without changing itself (tatweel, ZWJ).</summary>
    Causing,
    /// <summary>Marks: skipped when deciding how their neighbours join.</summary>
    Transparent,
}
