/*
 * Turns the text of a play script into the PlayCommand list that PlayRunner executes, and refuses
 * the whole script with a PlayScriptException at its first bad line, before anything is played.
 * Parse cuts the text into lines, ParseLine has Split cut a line into arguments, and the verb then
 * selects the checks: Count for how many arguments there are, Target or ScopedTarget for what is
 * looked for, Number for amounts. PlayKeys and PlayLanguages hold the names a script may use, and
 * the runner resolves them through the same methods. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Korvane.Desktop.Play;

/// <summary>
/// The verb decides which fields of a PlayCommand are filled. A new one needs a case in ParseLine,
/// or in Expect, and one in PlayRunner.Execute, whose switch has no default and would otherwise let
/// it pass after the settle frames.
/// </summary>
public enum PlayVerb
{
    Tap,
    Key,
    Type,
    Scroll,
    /// <summary>
    /// Plays ordinary frames until the time has passed, where Advance covers its time in at most
    /// twenty long frames and moves the host's clocks as well.
    /// </summary>
    Wait,
    Advance,
    Until,
    Expect,
    ExpectValue,
    ExpectScreen,
    Shot,
    Lang,
    Restart,
    ExpectAbsent,
    TypeCode,
    TypeReferral,
    Give,
    Account,
    Alliance,
    /// <summary>
    /// Must be the first command, and so must Segment; therefore a script can have one of the two
    /// but not both.
    /// </summary>
    SkipTutorial,
    TapHand,
    /// <summary>
    /// Expects the target to be shown but kept from the player, and fails if it could be tapped.
    /// </summary>
    TapLocked,
    Segment,
    Message,
}

/// <summary>What a tap, scroll, until or expect looks for: an object by path (or name), or a shown text; with a
/// scope, only the match that shares the closest holder with the scope (the one in the same row or card).</summary>
public readonly record struct PlayTarget(string value, bool isText)
{
    /// <summary>
    /// A type of its own because a struct cannot contain itself; as PlayScope has no scope, the
    /// nesting stops at one level. Null means that the target is looked for without a neighbour.
    /// </summary>
    public PlayScope? scope { get; init; }

    /// <summary>
    /// Written as in a script, for use in failure messages: text:"Buy" in Shop/Row1.
    /// </summary>
    public override string ToString() => (isText ? $"text:\"{value}\"" : value) + (scope == null ? "" : $" in {scope}");
}

/// <summary>The other target a scoped target is looked for next to: an object path or a shown text.</summary>
public sealed record PlayScope(string value, bool isText)
{
    public override string ToString() => isText ? $"text:\"{value}\"" : value;
}

/// <summary>One line of a play script, parsed.</summary>
public sealed record PlayCommand(int line, string source, PlayVerb verb)
{
    /// <summary>
    /// Left at its default, with a null value, for verbs that look for nothing, so read it only for
    /// those that do.
    /// </summary>
    public PlayTarget target { get; init; }
    /// <summary>The key name, the typed text, the value name, the screen, shot or language name.</summary>
    public string text { get; init; } = "";
    /// <summary>Seconds (wait, advance, until's time-out), the scroll amount or the compared number.</summary>
    public double number { get; init; }
    /// <summary>The comparison of a value expectation ("==", "!=", "&lt;", "&lt;=", "&gt;", "&gt;=").</summary>
    public string op { get; init; } = "";
}

/// <summary>A line the parser refused: its number and why.</summary>
public sealed class PlayScriptException(int line, string message) : Exception($"line {line}: {message}")
{
    public int line { get; } = line;
    /// <summary>
    /// The bare reason; the exception's own Message has the line number in front of it.
    /// </summary>
    public string reason { get; } = message;
}

/// <summary>
/// The play-script language: one command a line, blank lines and lines starting with '#' ignored. Arguments are
/// separated by spaces; a quoted argument ("…", with \" and \\ inside) may hold spaces.
/// </summary>
public static class PlayScript
{
    public const double DefaultUntilSeconds = 10;

    /// <summary>
    /// The names that may stand on the left of a comparison. The parser checks against this list
    /// and the runner passes the name on to PlayValues.Read, so a name added here must be readable
    /// there.
    /// </summary>
    public static readonly string[] Values = ["cash", "gold", "level", "xp", "supply", "ammo", "power", "population", "trophies", "bank",
        "skillpoints", "music", "sound", "step"];
    /// <summary>What a play may give the player before it checks a purchase: gold, skill points, cash, XP (with
    /// the levels it reaches), supply (a negative amount spends it, as the campaign's tasks will), the first unowned
    /// captains and units of a kind ("unit:ID").</summary>
    public static readonly string[] Gifts = ["gold", "skillpoints", "cash", "xp", "supply", "captains", "trophies"];
    /// <summary>
    /// Units are not in Gifts because their ID varies; the parser accepts this prefix with at least
    /// one character after it.
    /// </summary>
    public const string UnitGiftPrefix = "unit:";
    /// <summary>
    /// Must agree with the cases of Compare, which throws on an operator it does not know.
    /// </summary>
    public static readonly string[] Operators = ["==", "!=", "<", "<=", ">", ">="];

    /// <summary>
    /// An empty script, or one of comments alone, gives an empty list; playing it just checks that
    /// the game starts.
    /// </summary>
    public static IReadOnlyList<PlayCommand> Parse(string text)
    {
        var commands = new List<PlayCommand>();
        // Blank and comment lines stay in the array, so i + 1 is the line number an editor shows,
        // and the messages can be followed back to the text.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var c = ParseLine(lines[i], i + 1);
            if (c == null)
                continue;
            // The skip is a set-up of the start-up itself: nothing may come before it.
            if (c.verb == PlayVerb.SkipTutorial && commands.Count > 0)
                throw new PlayScriptException(c.line, "skip tutorial goes first, before any other command");
            // The count covers parsed commands, not lines, so comments may stand above the
            // segment. With "skip tutorial" before it the count is 1, and the segment is refused.
            if (c.verb == PlayVerb.Segment && commands.Count > 0)
                throw new PlayScriptException(c.line, "segment goes first, before any other command");
            commands.Add(c);
        }
        return commands;
    }

    /// <summary>Whether the play starts past the tutorial (its first command is "skip tutorial").</summary>
    public static bool SkipsTutorial(IReadOnlyList<PlayCommand> commands) => commands.Count > 0 && commands[0].verb == PlayVerb.SkipTutorial;

    /// <summary>The tutorial segment the play's new accounts get (its first command is "segment a" or "segment b"), or null.</summary>
    public static string? Segment(IReadOnlyList<PlayCommand> commands) =>
        commands.Count > 0 && commands[0].verb == PlayVerb.Segment ? commands[0].text : null;

    /// <summary>The command on one line, or null for a blank line or a comment.</summary>
    public static PlayCommand? ParseLine(string raw, int line)
    {
        // The trimmed line is kept in the command as its source, which the failure messages and
        // the report quote.
        string source = raw.Trim();
        if (source.Length == 0 || source[0] == '#')
            return null;
        // Holds at least one argument, because the line is not blank. The verb is compared with
        // its case, so "Tap" is an unknown command.
        var args = Split(source, line);
        string verb = args[0].text;
        var rest = args.Skip(1).ToList();
        // A base to copy from: the line and source are set once and the cases replace the verb
        // through with. Only the restart case returns it as it is.
        var c = new PlayCommand(line, source, PlayVerb.Restart);
        switch (verb)
        {
            // The two special taps stand before the plain one because cases are tried in order. A
            // bare "hand" alone therefore means the tutorial's hand, while "tap hand in Row1" has
            // three arguments and looks for an object named hand.
            case "tap" when rest.Count == 1 && !rest[0].quoted && !rest[0].textTarget && rest[0].text == "hand":
                return c with { verb = PlayVerb.TapHand };
            // Takes no scope: "tap locked Buy in Row1" has four arguments, falls through to the
            // plain tap with "locked" as its target, and is refused there for the words left over.
            case "tap" when rest.Count == 2 && !rest[0].quoted && !rest[0].textTarget && rest[0].text == "locked":
                return c with { verb = PlayVerb.TapLocked, target = Target(rest[1], line) };
            case "skip":
                // The count is checked before rest is indexed; the cases below rely on the same
                // order, as a missing argument would otherwise raise an index error instead of a
                // message about the script.
                Count(rest, 1, 1, line, "skip tutorial");
                if (rest[0].quoted || rest[0].text != "tutorial")
                    throw new PlayScriptException(line, "skip tutorial is the only skip");
                return c with { verb = PlayVerb.SkipTutorial };
            case "segment":
                Count(rest, 1, 1, line, "segment a|b");
                if (rest[0].quoted || rest[0].text is not ("a" or "b"))
                    throw new PlayScriptException(line, "segment a or segment b");
                // Stored in the form that the account holds, so the runner can compare it
                // directly.
                return c with { verb = PlayVerb.Segment, text = "segment_" + rest[0].text };
            case "tap":
            {
                const string usage = "tap PATH or tap text:\"Label\", optionally followed by in PATH|text:\"…\"";
                var (target, used) = ScopedTarget(rest, line, usage);
                // ScopedTarget took one or three arguments, and anything beyond them is refused:
                // "tap Buy in Row1 now" has four where three were used.
                Count(rest, used, used, line, usage);
                return c with { verb = PlayVerb.Tap, target = target };
            }
            case "key":
                Count(rest, 1, 1, line, "key NAME");
                // Refused while parsing, so a misspelt key does not surface halfway through a
                // play.
                if (!PlayKeys.TryParse(rest[0].text, out _))
                    throw new PlayScriptException(line, $"unknown key '{rest[0].text}' (known: {string.Join(", ", PlayKeys.Names)})");
                return c with { verb = PlayVerb.Key, text = rest[0].text };
            case "type":
                Count(rest, 1, 1, line, "type \"TEXT\"");
                // Quotes are required even for a single word, which keeps the typed text clearly
                // apart from a name.
                if (!rest[0].quoted)
                    throw new PlayScriptException(line, "type needs its text in double quotes");
                return c with { verb = PlayVerb.Type, text = rest[0].text };
            case "scroll":
                Count(rest, 2, 2, line, "scroll PATH DY");
                // The amount may be negative, to scroll the other way. The target takes no scope.
                return c with { verb = PlayVerb.Scroll, target = Target(rest[0], line), number = Number(rest[1], line, allowNegative: true) };
            case "wait":
                Count(rest, 1, 1, line, "wait SECONDS");
                return c with { verb = PlayVerb.Wait, number = Number(rest[0], line) };
            case "advance":
                Count(rest, 1, 1, line, "advance SECONDS");
                return c with { verb = PlayVerb.Advance, number = Number(rest[0], line) };
            case "until":
            {
                const string usage = "until PATH|text:\"…\" [in PATH|text:\"…\"] [SECONDS]";
                var (target, used) = ScopedTarget(rest, line, usage);
                // One argument more than the target used is allowed, the seconds. "until Shop 3"
                // uses one and reads 3 from the second; "until Buy in Row1 3" uses three and reads
                // the fourth.
                Count(rest, used, used + 1, line, usage);
                return c with { verb = PlayVerb.Until, target = target, number = rest.Count > used ? Number(rest[used], line) : DefaultUntilSeconds };
            }
            case "expect":
                return Expect(c, rest, line);
            case "shot":
                Count(rest, 1, 1, line, "shot NAME");
                // The name becomes the picture's file name in the output folder, hence the narrow
                // set of characters.
                if (!IsFileName(rest[0].text))
                    throw new PlayScriptException(line, $"a shot's name is letters, digits, '-' and '_' only, not '{rest[0].text}'");
                return c with { verb = PlayVerb.Shot, text = rest[0].text };
            case "lang":
                Count(rest, 1, 1, line, "lang CODE");
                if (PlayLanguages.NameOf(rest[0].text) == null)
                    throw new PlayScriptException(line, $"unknown language '{rest[0].text}' (known: {string.Join(", ", PlayLanguages.Codes)})");
                // Kept as typed, code or name; the runner asks NameOf again for the table's name.
                return c with { verb = PlayVerb.Lang, text = rest[0].text };
            case "restart":
                Count(rest, 0, 0, line, "restart");
                return c;
            case "typecode":
                Count(rest, 1, 1, line, "typecode \"ADDRESS\"");
                if (!rest[0].quoted)
                    throw new PlayScriptException(line, "typecode needs the e-mail address in double quotes");
                return c with { verb = PlayVerb.TypeCode, text = rest[0].text };
            case "typereferral":
                Count(rest, 1, 1, line, "typereferral \"ADDRESS\"");
                if (!rest[0].quoted)
                    throw new PlayScriptException(line, "typereferral needs the e-mail address in double quotes");
                return c with { verb = PlayVerb.TypeReferral, text = rest[0].text };
            case "account":
                Count(rest, 2, 2, line, "account \"ADDRESS\" \"NAME\"");
                if (!rest[0].quoted || !rest[1].quoted)
                    throw new PlayScriptException(line, "account needs the e-mail address and the name in double quotes");
                // With no comparison to hold, op carries the second argument, here the name;
                // message puts its text there and alliance its optional address.
                return c with { verb = PlayVerb.Account, text = rest[0].text, op = rest[1].text };
            case "message":
                Count(rest, 2, 2, line, "message \"ADDRESS\" \"TEXT\"");
                if (!rest[0].quoted || !rest[1].quoted)
                    throw new PlayScriptException(line, "message needs the e-mail address and the text in double quotes");
                return c with { verb = PlayVerb.Message, text = rest[0].text, op = rest[1].text };
            case "alliance":
                Count(rest, 1, 2, line, "alliance \"NAME\" [\"ADDRESS\"]");
                // Any does for one argument or two. The name must hold more than spaces, but it is
                // passed on untrimmed.
                if (rest.Any(a => !a.quoted) || rest[0].text.Trim().Length == 0)
                    throw new PlayScriptException(line, "alliance needs the alliance's name (and an e-mail address) in double quotes");
                return c with { verb = PlayVerb.Alliance, text = rest[0].text, op = rest.Count > 1 ? rest[1].text : "" };
            case "give":
                Count(rest, 2, 2, line, "give gold|skillpoints|cash|xp|supply|captains|trophies|unit:ID AMOUNT");
                // The length test refuses a bare "unit:", which names no unit.
                if (!Gifts.Contains(rest[0].text) && !(rest[0].text.StartsWith(UnitGiftPrefix, StringComparison.Ordinal) && rest[0].text.Length > UnitGiftPrefix.Length))
                    throw new PlayScriptException(line, $"unknown gift '{rest[0].text}' (known: {string.Join(", ", Gifts)})");
                return c with { verb = PlayVerb.Give, text = rest[0].text, number = Number(rest[1], line, allowNegative: rest[0].text == "supply") };
            default:
                throw new PlayScriptException(line, $"unknown command '{verb}'");
        }
    }

    /// <summary>
    /// Tells four forms apart by the number of arguments and by fixed words, the most particular
    /// first; what fits none of them is read as a target that should be shown.
    /// </summary>
    private static PlayCommand Expect(PlayCommand c, List<Arg> rest, int line)
    {
        const string usage = "expect PATH|text:\"…\", expect no PATH|text:\"…\", expect VALUE OP NUMBER or expect screen NAME";
        // With a second word it names a screen; "expect screen" alone looks for an object of that
        // name.
        if (rest.Count == 2 && !rest[0].quoted && rest[0].text == "screen")
            return c with { verb = PlayVerb.ExpectScreen, text = rest[1].text };
        // Three arguments count as this form only when the last is "in", so that "expect no Shop
        // in" is told that its scope is missing. "expect no in Row1" goes past it and looks for an
        // object named no beside Row1.
        if (rest.Count is 2 or 3 or 4 && !rest[0].quoted && !rest[0].textTarget && rest[0].text == "no" && (rest.Count != 3 || rest[2].text == "in"))
        {
            var (absent, usedAbsent) = ScopedTarget(rest.Skip(1).ToList(), line, usage);
            // The count used starts after the word "no", hence the added one: for "no Buy in Row1"
            // it is 3, and four arguments must be there.
            Count(rest, usedAbsent + 1, usedAbsent + 1, line, usage);
            return c with { verb = PlayVerb.ExpectAbsent, target = absent };
        }
        // "expect PATH in …" has three words too: a value's comparison never has "in" for its operator.
        if (rest.Count == 3 && !rest[0].quoted && !(rest[1].text == "in" && !rest[1].quoted))
        {
            // Three words without "in" are taken for a comparison, so an unknown first word is
            // reported as an unknown value, not as a missing object.
            if (!Values.Contains(rest[0].text))
                throw new PlayScriptException(line, $"unknown value '{rest[0].text}' (known: {string.Join(", ", Values)})");
            if (!Operators.Contains(rest[1].text))
                throw new PlayScriptException(line, $"unknown comparison '{rest[1].text}' (known: {string.Join(" ", Operators)})");
            return c with { verb = PlayVerb.ExpectValue, text = rest[0].text, op = rest[1].text, number = Number(rest[2], line, allowNegative: true) };
        }
        var (target, used) = ScopedTarget(rest, line, usage);
        Count(rest, used, used, line, usage);
        return c with { verb = PlayVerb.Expect, target = target };
    }

    /// <summary>Whether the comparison holds.</summary>
    public static bool Compare(double actual, string op, double expected) => op switch
    {
        "==" => actual == expected,
        "!=" => actual != expected,
        "<" => actual < expected,
        "<=" => actual <= expected,
        ">" => actual > expected,
        ">=" => actual >= expected,
        _ => throw new ArgumentException($"unknown comparison '{op}'", nameof(op)),
    };

    /// <summary>
    /// A text: argument has both flags set, since its label is in quotes; code that tells a plain
    /// quoted argument from a label must therefore test textTarget first, as Target does.
    /// </summary>
    private readonly record struct Arg(string text, bool quoted, bool textTarget);

    /// <summary>
    /// Walks the line once with i, one argument per round. A quoted argument may be empty; a bare
    /// word cannot be.
    /// </summary>
    private static List<Arg> Split(string s, int line)
    {
        var args = new List<Arg>();
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == ' ' || s[i] == '\t')
            {
                i++;
                continue;
            }
            bool textTarget = false;
            // Looked for just where an argument begins, so "text:" within a longer word has no
            // special meaning.
            if (string.CompareOrdinal(s, i, "text:", 0, 5) == 0)
            {
                // The length is tested first, so a line that ends in "text:" gets this message
                // instead of an index error.
                if (i + 5 >= s.Length || s[i + 5] != '"')
                    throw new PlayScriptException(line, "text: needs its label in double quotes, as text:\"Label\"");
                textTarget = true;
                i += 5;
            }
            if (s[i] == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < s.Length)
                {
                    char ch = s[i++];
                    // A backslash escapes a quote or another backslash and is otherwise an
                    // ordinary character: \" gives a quote, while \n stays two characters. The
                    // second i++ skips the escaped character, so it cannot close the argument.
                    if (ch == '\\' && i < s.Length && (s[i] == '"' || s[i] == '\\'))
                        sb.Append(s[i++]);
                    else if (ch == '"')
                    {
                        closed = true;
                        break;
                    }
                    else
                        sb.Append(ch);
                }
                if (!closed)
                    throw new PlayScriptException(line, "a quote is not closed");
                // Keeps "a"b from being read as two arguments.
                if (i < s.Length && s[i] != ' ' && s[i] != '\t')
                    throw new PlayScriptException(line, "a closing quote must be followed by a space");
                args.Add(new Arg(sb.ToString(), true, textTarget));
                continue;
            }
            int start = i;
            while (i < s.Length && s[i] != ' ' && s[i] != '\t')
            {
                if (s[i] == '"')
                    throw new PlayScriptException(line, "a quote inside a word; quote the whole argument");
                i++;
            }
            args.Add(new Arg(s[start..i], false, false));
        }
        return args;
    }

    /// <summary>
    /// Both bounds are inclusive; the usage text is what the script's writer gets to see.
    /// </summary>
    private static void Count(List<Arg> rest, int min, int max, int line, string usage)
    {
        if (rest.Count < min || rest.Count > max)
            throw new PlayScriptException(line, $"expected: {usage}");
    }

    /// <summary>A target and, after a bare "in", the scope it is looked for next to; how many arguments it took.</summary>
    private static (PlayTarget target, int used) ScopedTarget(List<Arg> rest, int line, string usage)
    {
        if (rest.Count == 0)
            throw new PlayScriptException(line, $"expected: {usage}");
        var target = Target(rest[0], line);
        // A quoted "in" does not start a scope. The second argument is then left to the caller,
        // which refuses it or, for until, reads it as the seconds.
        if (rest.Count < 2 || rest[1].quoted || rest[1].text != "in")
            return (target, 1);
        if (rest.Count < 3)
            throw new PlayScriptException(line, "in needs the target to look next to: in PATH or in text:\"Label\"");
        var scope = Target(rest[2], line);
        // Three arguments were used: the target, "in" and the scope.
        return (target with { scope = new PlayScope(scope.value, scope.isText) }, 3);
    }

    private static PlayTarget Target(Arg a, int line)
    {
        // A label of spaces is refused, yet a label that passes keeps the spaces around it.
        if (a.textTarget)
        {
            if (a.text.Trim().Length == 0)
                throw new PlayScriptException(line, "text:\"\" names no text");
            return new PlayTarget(a.text, true);
        }
        if (a.quoted)
            throw new PlayScriptException(line, "an object path is written bare; a shown text is written text:\"Label\"");
        return new PlayTarget(a.text, false);
    }

    private static double Number(Arg a, int line, bool allowNegative = false)
    {
        // The invariant culture makes 1.5 mean the same on every machine. Exponents and thousands
        // separators are not allowed, so 1e3 and 1,000 are refused, and IsFinite refuses NaN,
        // which TryParse would accept.
        if (a.quoted || !double.TryParse(a.text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw new PlayScriptException(line, $"'{a.text}' is not a number");
        if (!allowNegative && v < 0)
            throw new PlayScriptException(line, $"'{a.text}' must not be negative");
        return v;
    }

    /// <summary>
    /// One to 64 ASCII letters, digits, '-' or '_'. With no dot, slash or space, the name cannot
    /// lead out of the folder it is combined with.
    /// </summary>
    private static bool IsFileName(string s) => s.Length is > 0 and <= 64 && s.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '-' || ch == '_');
}

/// <summary>The key names a script may press.</summary>
public static class PlayKeys
{
    /// <summary>
    /// Lower-case spellings for the message about an unknown key; TryParse itself ignores case.
    /// </summary>
    public static readonly string[] Names = [.. Enum.GetNames<Korvane.Engine.Input.Key>().Select(n => n.ToLowerInvariant()), "escape"];

    public static bool TryParse(string name, out Korvane.Engine.Input.Key key)
    {
        // An extra name beside the enum's own: escape presses Back.
        if (string.Equals(name, "escape", StringComparison.OrdinalIgnoreCase))
        {
            key = Korvane.Engine.Input.Key.Back;
            return true;
        }
        // Enum.TryParse would also take a number such as "5" or names joined by commas. The number
        // test refuses the first, and IsDefined refuses a combination that is no key of its own.
        // On false, key may hold a leftover value and must not be used.
        return Enum.TryParse(name, true, out key) && Enum.IsDefined(key) && !int.TryParse(name, out _);
    }
}

/// <summary>The languages a script may switch to, by code or by the language table's name.</summary>
public static class PlayLanguages
{
    /// <summary>
    /// The name is what the runner compares with the table's SelectedLanguage and assigns to it, so
    /// it must match the table's spelling.
    /// </summary>
    private static readonly (string code, string name)[] s_known = [("en", "English"), ("ar", "Arabic")];

    public static IEnumerable<string> Codes => s_known.Select(k => k.code);

    /// <summary>
    /// Returns the table's name for a code or a name in any case, so "AR" and "arabic" both give
    /// "Arabic"; null means unknown.
    /// </summary>
    public static string? NameOf(string codeOrName)
    {
        foreach (var (code, name) in s_known)
        {
            if (string.Equals(code, codeOrName, StringComparison.OrdinalIgnoreCase) || string.Equals(name, codeOrName, StringComparison.OrdinalIgnoreCase))
                return name;
        }
        return null;
    }
}
