using System.Buffers;
using System.Globalization;

namespace Korvane.Engine.Text;

/// <summary>
/// Turns logical-order Arabic and Persian text into presentation forms in visual order, for a renderer that
/// draws left to right.
/// <para>Shaping: each letter takes its isolated, initial, medial or final form from its neighbours (marks are
/// skipped when deciding, tatweel and ZWJ join, ZWNJ breaks); lam followed by an alef becomes one ligature;
/// marks stay right after their letter.</para>
/// <para>Ordering, per line ('\n' and '\r' end lines; line order is kept), with a right-to-left base:
/// Arabic letters are right-to-left; other letters are left-to-right; runs of digits read left to right, with
/// a single . , : / + - between two digits and signs such as % # $ next to them kept in the number; a '#' directly
/// before a letter or digit belongs to that word (icon markers such as "#GOLD" survive); a run of neutrals
/// (spaces, punctuation) between two left-to-right runs is left-to-right, otherwise right-to-left. A number
/// counts as left-to-right for its neighbours when the last letter before it is Latin. Within right-to-left
/// runs brackets are mirrored. Text with no Arabic character is returned unchanged.</para>
/// </summary>
public static class ArabicShaper
{
    public static bool ContainsArabic(string? text) => text is not null && ContainsArabic(text.AsSpan());

    public static bool ContainsArabic(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (c is (>= '\u0600' and <= '\u06FF') or (>= '\uFE70' and <= '\uFEFF'))
                return true;
        }
        return false;
    }

    /// <summary>Shapes and reorders each line of the text; text without Arabic comes back as it is.</summary>
    public static string Shape(string logical)
    {
        ArgumentNullException.ThrowIfNull(logical);
        if (!ContainsArabic(logical))
            return logical;
        return ShapeCore(logical, default);
    }

    /// <summary>
    /// The direction of a paragraph from its first strong letter (Unicode's rules P2 and P3): right to left when
    /// that letter is Arabic or Hebrew, left to right when it is any other letter; null when it has none.
    /// </summary>
    public static bool? FirstStrongIsRightToLeft(ReadOnlySpan<char> paragraph)
    {
        for (int i = 0; i < paragraph.Length; i++)
        {
            if (paragraph[i] is '\n' or '\r')
                break;
            var c = InitialClass(paragraph, i);
            if (c == BidiClass.Right)
                return true;
            if (c == BidiClass.Left)
                return false;
        }
        return null;
    }

    /// <summary>
    /// For a text laid out with the given line starts (as reported by <see cref="TextLayout.LineStarts"/> for the
    /// unshaped text at the component's width): inserts <paramref name="lineEnding"/> at each soft break (a break
    /// not already preceded by '\n' or '\r'), then shapes and reorders each line, so every line reads right to left
    /// on its own.
    /// </summary>
    public static string ShapeLines(string logical, ReadOnlySpan<int> lineStarts, char lineEnding = '\n')
    {
        ArgumentNullException.ThrowIfNull(logical);
        char[] buffer = ArrayPool<char>.Shared.Rent(logical.Length + lineStarts.Length + 1);
        try
        {
            int n = 0, from = 0, softCount = 0;
            Span<int> soft = lineStarts.Length <= 64 ? stackalloc int[lineStarts.Length] : new int[lineStarts.Length];
            for (int li = 1; li < lineStarts.Length; li++)
            {
                int next = Math.Clamp(lineStarts[li], from, logical.Length);
                logical.AsSpan(from, next - from).CopyTo(buffer.AsSpan(n));
                n += next - from;
                from = next;
                if (n > 0 && buffer[n - 1] is not ('\n' or '\r'))
                {
                    // The space where a line wraps is not drawn: in visual order it would lead the line.
                    while (n > 1 && buffer[n - 1] == ' ' && buffer[n - 2] is not ('\n' or '\r'))
                        n--;
                    soft[softCount++] = n;
                    buffer[n++] = lineEnding;
                }
            }
            logical.AsSpan(from).CopyTo(buffer.AsSpan(n));
            n += logical.Length - from;
            var text = buffer.AsSpan(0, n);
            return ContainsArabic(text) ? ShapeCore(text, soft[..softCount]) : new string(text);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    /// <param name="softBreaks">Indices in <paramref name="logical"/> of line ends inserted by wrapping: the line
    /// after one continues the paragraph, so it keeps the paragraph's direction.</param>
    private static string ShapeCore(ReadOnlySpan<char> logical, ReadOnlySpan<int> softBreaks)
    {
        char[] shaped = ArrayPool<char>.Shared.Rent(logical.Length);
        byte[] classes = ArrayPool<byte>.Shared.Rent(logical.Length);
        try
        {
            int written = 0, start = 0;
            bool rtl = true, continues = false;
            while (start <= logical.Length)
            {
                int end = start;
                while (end < logical.Length && logical[end] is not ('\n' or '\r'))
                    end++;
                // A paragraph takes the direction of its first strong letter; one without keeps the last one's.
                if (!continues)
                {
                    int paraEnd = end;
                    while (paraEnd < logical.Length && softBreaks.Contains(paraEnd))
                    {
                        paraEnd++;
                        while (paraEnd < logical.Length && logical[paraEnd] is not ('\n' or '\r'))
                            paraEnd++;
                    }
                    rtl = FirstStrongIsRightToLeft(Strip(logical[start..paraEnd], softBreaks, start)) ?? rtl;
                }
                continues = end < logical.Length && softBreaks.Contains(end);
                int lineOut = written;
                written += ShapeLine(logical[start..end], shaped.AsSpan(written));
                Reorder(shaped.AsSpan(lineOut, written - lineOut), classes, rtl);
                if (end == logical.Length)
                    break;
                shaped[written++] = logical[end];
                start = end + 1;
            }
            return new string(shaped, 0, written);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(shaped);
            ArrayPool<byte>.Shared.Return(classes);
        }
    }

    // The paragraph's text with its inserted line ends read as spaces, for the direction test.
    private static ReadOnlySpan<char> Strip(ReadOnlySpan<char> paragraph, ReadOnlySpan<int> softBreaks, int offset)
    {
        if (softBreaks.IsEmpty)
            return paragraph;
        var copy = paragraph.ToArray();
        foreach (int b in softBreaks)
        {
            if (b - offset >= 0 && b - offset < copy.Length)
                copy[b - offset] = ' ';
        }
        return copy;
    }

    /// <summary>
    /// The letters' contextual forms in logical order, one character for each of the text's (the alef of a lam-alef
    /// ligature becomes a zero-width joiner): what a wrapping layout must measure to break an Arabic text where its
    /// shaped lines will really end, with indices that still match the logical text.
    /// </summary>
    public static string FormsInLogicalOrder(string logical)
    {
        ArgumentNullException.ThrowIfNull(logical);
        if (!ContainsArabic(logical))
            return logical;
        var line = logical.AsSpan();
        var output = new char[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            var type = ArabicForms.GetJoiningType(c);
            if (type == ArabicJoiningType.None)
            {
                output[i] = ArabicForms.GetForm(c, ArabicForms.Isolated);
                continue;
            }
            if (type == ArabicJoiningType.Transparent || c == '\u0640' || c == TextChars.ZeroWidthJoiner)
            {
                output[i] = c;
                continue;
            }
            bool joinsBefore = PreviousJoinsForward(line, i);
            if (c == '\u0644')
            {
                int j = NextNonTransparent(line, i);
                if (j >= 0 && ArabicForms.GetLamAlef(line[j], joinsBefore) is var ligature && ligature != '\0')
                {
                    output[i] = ligature;
                    for (int k = i + 1; k < j; k++)
                        output[k] = line[k];
                    output[j] = TextChars.ZeroWidthJoiner;
                    i = j;
                    continue;
                }
            }
            bool joinsAfter = type is ArabicJoiningType.Dual && NextJoinsBackward(line, i);
            int form = joinsBefore
                ? joinsAfter ? ArabicForms.Medial : ArabicForms.Final
                : joinsAfter ? ArabicForms.Initial : ArabicForms.Isolated;
            output[i] = ArabicForms.GetForm(c, form);
        }
        return new string(output);
    }

    /// <summary>Contextual forms in logical order; returns the number of characters written (ligatures shorten).</summary>
    private static int ShapeLine(ReadOnlySpan<char> line, Span<char> output)
    {
        int n = 0;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            var type = ArabicForms.GetJoiningType(c);
            if (type == ArabicJoiningType.None)
            {
                output[n++] = ArabicForms.GetForm(c, ArabicForms.Isolated); // hamza has an isolated form
                continue;
            }
            if (type == ArabicJoiningType.Transparent || c == '\u0640' || c == TextChars.ZeroWidthJoiner)
            {
                output[n++] = c;
                continue;
            }
            bool joinsBefore = PreviousJoinsForward(line, i);
            if (c == '\u0644')
            {
                int j = NextNonTransparent(line, i);
                if (j >= 0 && ArabicForms.GetLamAlef(line[j], joinsBefore) is var ligature && ligature != '\0')
                {
                    // Marks on the lam follow the ligature.
                    output[n++] = ligature;
                    for (int k = i + 1; k < j; k++)
                        output[n++] = line[k];
                    i = j;
                    continue;
                }
            }
            bool joinsAfter = type is ArabicJoiningType.Dual && NextJoinsBackward(line, i);
            int form = joinsBefore
                ? joinsAfter ? ArabicForms.Medial : ArabicForms.Final
                : joinsAfter ? ArabicForms.Initial : ArabicForms.Isolated;
            output[n++] = ArabicForms.GetForm(c, form);
        }
        return n;
    }

    private static bool PreviousJoinsForward(ReadOnlySpan<char> line, int i)
    {
        for (int k = i - 1; k >= 0; k--)
        {
            var t = ArabicForms.GetJoiningType(line[k]);
            if (t == ArabicJoiningType.Transparent)
                continue;
            return t is ArabicJoiningType.Dual or ArabicJoiningType.Causing;
        }
        return false;
    }

    private static bool NextJoinsBackward(ReadOnlySpan<char> line, int i)
    {
        int k = NextNonTransparent(line, i);
        if (k < 0)
            return false;
        return ArabicForms.GetJoiningType(line[k]) is ArabicJoiningType.Right or ArabicJoiningType.Dual or ArabicJoiningType.Causing;
    }

    private static int NextNonTransparent(ReadOnlySpan<char> line, int i)
    {
        for (int k = i + 1; k < line.Length; k++)
        {
            if (!ArabicForms.IsTransparent(line[k]))
                return k;
        }
        return -1;
    }

    /// <summary>Puts one shaped line into visual order in place, in a paragraph of the given direction.</summary>
    private static void Reorder(Span<char> line, byte[] classBuffer, bool rtl)
    {
        int n = line.Length;
        if (n == 0)
            return;
        var levels = classBuffer.AsSpan(0, n);
        Classify(line, levels, rtl);

        // Unicode's rule L2: from the highest level down to 1, reverse every run at that level or above.
        byte max = 0;
        foreach (byte l in levels)
            max = Math.Max(max, l);
        for (int level = max; level >= 1; level--)
        {
            int i = 0;
            while (i < n)
            {
                if (levels[i] < level)
                {
                    i++;
                    continue;
                }
                int end = i;
                while (end < n && levels[end] >= level)
                    end++;
                line[i..end].Reverse();
                levels[i..end].Reverse();
                i = end;
            }
        }
        // Runs at odd levels were reversed an odd number of times: their marks now precede their letters.
        int run = 0;
        while (run < n)
        {
            int end = run;
            while (end < n && levels[end] == levels[run])
                end++;
            if ((levels[run] & 1) == 1)
                FixReversedClusters(line[run..end]);
            run = end;
        }
    }

    /// <summary>
    /// After reversing a right-to-left run its marks precede their letter and surrogate pairs are swapped;
    /// put each letter back in front of its marks and restore the pairs.
    /// </summary>
    private static void FixReversedClusters(Span<char> s)
    {
        int i = 0;
        while (i < s.Length)
        {
            int j = i;
            while (j < s.Length && IsClusterTail(s[j]))
                j++;
            if (j < s.Length && j > i)
            {
                s[i..(j + 1)].Reverse();
                i = j + 1;
            }
            else
            {
                s[i] = Mirror(s[i]);
                i = j + 1;
            }
        }
    }

    private static bool IsClusterTail(char c)
    {
        if (char.IsLowSurrogate(c) || ArabicForms.IsTransparent(c))
            return true;
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '«' => '»', '»' => '«',
        _ => c,
    };

    /// <summary>Resolves every character to its embedding level: in a right-to-left paragraph 1 for right-to-left
    /// text and 2 for left-to-right text and numbers; in a left-to-right one 0, 1, and 2 for numbers that follow
    /// right-to-left letters.</summary>
    private static void Classify(ReadOnlySpan<char> line, Span<byte> cls, bool rtl)
    {
        int n = line.Length;
        for (int i = 0; i < n; i++)
            cls[i] = (byte)InitialClass(line, i);

        // Marks and low surrogates take the class of what they sit on (start of line: right-to-left).
        for (int i = 0; i < n; i++)
        {
            if (IsClusterTail(line[i]))
                cls[i] = i > 0 ? cls[i - 1] : (byte)BidiClass.Right;
        }

        // A '#' right before a letter or digit belongs to that word.
        for (int i = n - 2; i >= 0; i--)
        {
            if (line[i] == '#' && (BidiClass)cls[i + 1] is BidiClass.Left or BidiClass.Number && char.IsLetterOrDigit(line[i + 1]))
                cls[i] = cls[i + 1];
        }

        // One separator between two digits, then signs next to numbers, join the number.
        for (int i = 1; i < n - 1; i++)
        {
            if ((BidiClass)cls[i] is BidiClass.NumberSeparator or BidiClass.NumberSign
                && (BidiClass)cls[i - 1] == BidiClass.Number && (BidiClass)cls[i + 1] == BidiClass.Number
                && line[i] is '.' or ',' or ':' or '/' or '+' or '-' or '\u066B' or '\u066C')
                cls[i] = (byte)BidiClass.Number;
        }
        for (int i = 0; i < n; i++)
        {
            if ((BidiClass)cls[i] != BidiClass.NumberSign || line[i] is '+' or '-')
                continue;
            int end = i;
            while (end < n && (BidiClass)cls[end] == BidiClass.NumberSign && line[end] is not ('+' or '-'))
                end++;
            bool nextToNumber = (i > 0 && (BidiClass)cls[i - 1] == BidiClass.Number) || (end < n && (BidiClass)cls[end] == BidiClass.Number);
            for (int k = i; k < end; k++)
                cls[k] = (byte)(nextToNumber ? BidiClass.Number : BidiClass.Neutral);
            i = end - 1;
        }

        // Neutrals between two runs of the same direction take it; others take the paragraph's direction.
        // A number counts as left-to-right here when the last letter before it is left-to-right.
        var baseDir = rtl ? BidiClass.Right : BidiClass.Left;
        byte Level(BidiClass d) => d == BidiClass.Right ? (byte)1 : rtl ? (byte)2 : (byte)0;
        var lastStrong = baseDir;
        int neutralStart = -1;
        var before = baseDir;
        for (int i = 0; i <= n; i++)
        {
            BidiClass c = i < n ? (BidiClass)cls[i] : baseDir;
            if (c is BidiClass.NumberSeparator or BidiClass.NumberSign)
                c = BidiClass.Neutral;
            if (c == BidiClass.Neutral)
            {
                if (neutralStart < 0)
                    neutralStart = i;
                continue;
            }
            BidiClass effective = c == BidiClass.Number ? (lastStrong == BidiClass.Left ? BidiClass.Left : BidiClass.Right) : c;
            if (neutralStart >= 0)
            {
                var resolved = before == effective ? before : baseDir;
                for (int k = neutralStart; k < i; k++)
                    cls[k] = Level(resolved);
                neutralStart = -1;
            }
            if (i == n)
                break;
            if (c != BidiClass.Number)
                lastStrong = c;
            before = effective;
            // Digits read left to right, one level above right-to-left text around them.
            cls[i] = c == BidiClass.Number ? (effective == BidiClass.Left ? Level(BidiClass.Left) : (byte)2) : Level(c);
        }
    }

    private static BidiClass InitialClass(ReadOnlySpan<char> line, int i)
    {
        char c = line[i];
        if (c is >= '0' and <= '9' or (>= '\u0660' and <= '\u0669') or (>= '\u06F0' and <= '\u06F9'))
            return BidiClass.Number;
        if (c is '.' or ',' or ':' or '/' or '\u066B' or '\u066C')
            return BidiClass.NumberSeparator;
        if (c is '+' or '-' or '#' or '$' or '%' or '°' or '\u066A' or '\u00A2' or '\u00A3' or '\u00A5' or '\u20AC')
            return BidiClass.NumberSign;
        if (c is (>= '\u0590' and <= '\u08FF') or (>= '\uFB1D' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFE'))
            return BidiClass.Right;
        if (char.IsHighSurrogate(c) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
            return System.Text.Rune.IsLetter(new System.Text.Rune(c, line[i + 1])) ? BidiClass.Left : BidiClass.Neutral;
        return char.IsLetter(c) ? BidiClass.Left : BidiClass.Neutral;
    }
}
