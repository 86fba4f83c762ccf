/*
 * Stateless lookups that the shaper uses to join Arabic letters. GetJoiningType and IsTransparent
 * tell it which neighbours connect; from that it picks one of the four form indices, and GetForm
 * turns letter and index into a presentation character. A lam is first tried with GetLamAlef,
 * whose '\0' answer sends it back to the ordinary path.
 */
namespace Korvane.Engine.Text;

/// <summary>
/// Joining types and presentation forms. Forms come from Presentation Forms-B, and from Forms-A for the
/// Persian letters (and the initial/medial alef maksura) that Forms-B lacks; every form listed is in the shipped font.
/// </summary>
internal static class ArabicForms
{
    /// <summary>
    /// The values are offsets added to a letter's first presentation form, so their order must
    /// match the code points. Beh (U+0628) starts at 0xFE8F, so its medial form is 0xFE8F + 3 =
    /// 0xFE92.
    /// </summary>
    public const int Isolated = 0, Final = 1, Initial = 2, Medial = 3;

    // For U+0621..U+064A: first (isolated) presentation form and how many forms follow it (0 = none).
    private static readonly (ushort first, byte count)[] s_basic =
    [
        (0xFE80, 1), (0xFE81, 2), (0xFE83, 2), (0xFE85, 2), (0xFE87, 2), (0xFE89, 4), (0xFE8D, 2), (0xFE8F, 4), // 0621-0628
        (0xFE93, 2), (0xFE95, 4), (0xFE99, 4), (0xFE9D, 4), (0xFEA1, 4), (0xFEA5, 4), (0xFEA9, 2), (0xFEAB, 2), // 0629-0630
        (0xFEAD, 2), (0xFEAF, 2), (0xFEB1, 4), (0xFEB5, 4), (0xFEB9, 4), (0xFEBD, 4), (0xFEC1, 4), (0xFEC5, 4), // 0631-0638
        (0xFEC9, 4), (0xFECD, 4), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0), // 0639-0640
        (0xFED1, 4), (0xFED5, 4), (0xFED9, 4), (0xFEDD, 4), (0xFEE1, 4), (0xFEE5, 4), (0xFEE9, 4), (0xFEED, 2), // 0641-0648
        (0xFEEF, 2), (0xFEF1, 4), // 0649-064A
    ];

    /// <summary>
    /// Decided from the character alone; the caller looks at the neighbours and skips the marks
    /// between them.
    /// </summary>
    public static ArabicJoiningType GetJoiningType(char c)
    {
        if (c < 0x0600)
            return ArabicJoiningType.None;
        if (c <= 0x06FF)
        {
            // Marks are tested first, since the switch has no case for them and its default would
            // make them break a join.
            if (IsTransparent(c))
                return ArabicJoiningType.Transparent;
            switch (c)
            {
                case '\u0640':
                    return ArabicJoiningType.Causing;
                case '\u0621':
                    return ArabicJoiningType.None;
                // These letters never connect to the one after them, so the next letter has to
                // start a new joined group.
                case >= '\u0622' and <= '\u0625':
                case '\u0627':
                case '\u0629':
                case >= '\u062F' and <= '\u0632':
                case '\u0648':
                case >= '\u0671' and <= '\u0673':
                case >= '\u0675' and <= '\u0677':
                case >= '\u0688' and <= '\u0699':
                case '\u06C0':
                case >= '\u06C3' and <= '\u06CB':
                case '\u06CD':
                case '\u06CF':
                case '\u06D2':
                case '\u06D3':
                case '\u06D5':
                case '\u06EE':
                case '\u06EF':
                    return ArabicJoiningType.Right;
                case '\u0626':
                case '\u0628':
                case >= '\u062A' and <= '\u062E':
                case >= '\u0633' and <= '\u063F':
                case >= '\u0641' and <= '\u0647':
                case '\u0649':
                case '\u064A':
                case '\u066E':
                case '\u066F':
                case >= '\u0678' and <= '\u0687':
                case >= '\u069A' and <= '\u06BF':
                case '\u06C1':
                case '\u06C2':
                case '\u06CC':
                case '\u06CE':
                case '\u06D0':
                case '\u06D1':
                case >= '\u06FA' and <= '\u06FC':
                case '\u06FF':
                    return ArabicJoiningType.Dual;
                // Digits, punctuation and unlisted signs end up here and break the join on both
                // sides.
                default:
                    return ArabicJoiningType.None;
            }
        }
        if (c == TextChars.ZeroWidthJoiner)
            return ArabicJoiningType.Causing;
        // Zero-width non-joiner is covered by this too, which is how it separates two letters that
        // would otherwise connect.
        return ArabicJoiningType.None;
    }

    /// <summary>
    /// The gaps in the ranges matter: U+06DD, U+06DE, U+06E5, U+06E6 and U+06E9 are left out, so
    /// they break a join instead of being skipped.
    /// </summary>
    public static bool IsTransparent(char c) =>
        c is (>= '\u0610' and <= '\u061A') or (>= '\u064B' and <= '\u065F') or '\u0670'
            or (>= '\u06D6' and <= '\u06DC') or (>= '\u06DF' and <= '\u06E4') or '\u06E7' or '\u06E8' or (>= '\u06EA' and <= '\u06ED');

    /// <summary>The presentation form of a letter, or the letter itself when it has no such form.</summary>
    public static char GetForm(char c, int form)
    {
        if (c >= '\u0621' && c <= '\u064A')
        {
            // Alef maksura joins on both sides, but its table row holds only the isolated and
            // final forms; the other two lie in another block.
            if (c == '\u0649' && form >= Initial)
                return form == Initial ? '\uFBE8' : '\uFBE9';
            var (first, count) = s_basic[c - 0x0621];
            // Covers U+063B to U+0640, tatweel among them, which stay as they are.
            if (count == 0)
                return c;
            // Dal (U+062F) has two forms from 0xFEA9: a medial request becomes final, 0xFEAA, and
            // an initial one becomes isolated, 0xFEA9.
            if (form >= count)
                form = form == Medial ? Final : Isolated; // keep the joined side that the letter has a form for
            // The Min is for hamza, whose single form leaves even Final out of range: a medial
            // request turns into Final, then is cut to 0.
            return (char)(first + Math.Min(form, count - 1));
        }
        // Each value is the letter's isolated form, with the others following in the same order as
        // the constants.
        int persian = c switch
        {
            '\u067E' => 0xFB56, // peh
            '\u0686' => 0xFB7A, // tcheh
            '\u0698' => 0xFB8A, // jeh (two forms)
            '\u06A9' => 0xFB8E, // keheh
            '\u06AF' => 0xFB92, // gaf
            '\u06CC' => 0xFBFC, // farsi yeh
            _ => 0,
        };
        // Anything without an entry comes back unchanged, including Arabic letters that do join,
        // such as U+0679.
        if (persian == 0)
            return c;
        // Jeh never joins forward, so only the joined-before side counts: final and medial both
        // give 0xFB8B.
        if (c == '\u0698')
            return (char)(persian + (form == Isolated || form == Initial ? 0 : 1));
        // The remaining letters have all four forms, so no clamping is needed: medial keheh is
        // 0xFB8E + 3 = 0xFB91.
        return (char)(persian + form);
    }

    /// <summary>Lam-alef ligature for the alef variant, or '\0'.</summary>
    public static char GetLamAlef(char alef, bool final) => alef switch
    {
        '\u0622' => final ? '\uFEF6' : '\uFEF5',
        '\u0623' => final ? '\uFEF8' : '\uFEF7',
        '\u0625' => final ? '\uFEFA' : '\uFEF9',
        '\u0627' => final ? '\uFEFC' : '\uFEFB',
        _ => '\0',
    };
}
