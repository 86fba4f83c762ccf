/*
 * Checks the script language without playing a script: how lines become commands, how bad lines
 * are refused, and the helpers that compare values, match paths, pick targets, clean shown text
 * and move the play clock. ParseLine reads one line under the number it is given, while Parse
 * reads a whole script and adds the rules about which commands must come first. PlayAllianceTests
 * follows the alliance command from its line to the membership kept by an embedded server.
 */
using Korvane.Desktop.Play;
using Korvane.Engine.Input;

namespace Korvane.Desktop.Tests;

public class PlayScriptTests
{
    /// <summary>
    /// Some rows settle a choice between two readings. A lone word after tap is a target even when
    /// it is the scope word in, but hand has its own verb; until without a number gets 10; segment
    /// b is stored as segment_b. In the message row the second text falls outside the columns
    /// checked.
    /// </summary>
    public static TheoryData<string, PlayVerb, string, string> Lines => new()
    {
        // line, verb, what it names (target, key, text, value or screen), and the number or comparison
        { "tap GameRoot/BottomBar/MenuTab", PlayVerb.Tap, "GameRoot/BottomBar/MenuTab", "" },
        { "tap text:\"Build now\"", PlayVerb.Tap, "text:\"Build now\"", "" },
        { "tap text:\"Say \\\"hi\\\"\"", PlayVerb.Tap, "text:\"Say \"hi\"\"", "" },
        { "  key back  ", PlayVerb.Key, "back", "" },
        { "key Escape", PlayVerb.Key, "Escape", "" },
        { "type \"commander 7\"", PlayVerb.Type, "commander 7", "" },
        { "type \"\"", PlayVerb.Type, "", "" },
        { "scroll Home/List -2.5", PlayVerb.Scroll, "Home/List", "-2.5" },
        { "wait 0.5", PlayVerb.Wait, "", "0.5" },
        { "advance 3600", PlayVerb.Advance, "", "3600" },
        { "until text:\"Done\"", PlayVerb.Until, "text:\"Done\"", "10" },
        { "until Popup/Ok 30", PlayVerb.Until, "Popup/Ok", "30" },
        { "expect text:\"المقر\"", PlayVerb.Expect, "text:\"المقر\"", "" },
        { "expect Home/Timer", PlayVerb.Expect, "Home/Timer", "" },
        { "expect cash >= 1500", PlayVerb.ExpectValue, "cash", ">= 1500" },
        { "expect bank == 0", PlayVerb.ExpectValue, "bank", "== 0" },
        { "expect gold != -1", PlayVerb.ExpectValue, "gold", "!= -1" },
        { "expect screen HomeScreenManager", PlayVerb.ExpectScreen, "HomeScreenManager", "" },
        { "shot home-ar_2", PlayVerb.Shot, "home-ar_2", "" },
        { "lang ar", PlayVerb.Lang, "ar", "" },
        { "lang English", PlayVerb.Lang, "English", "" },
        { "restart", PlayVerb.Restart, "", "" },
        { "tap text:\"Attack\" in text:\"Ruby\"", PlayVerb.Tap, "text:\"Attack\" in text:\"Ruby\"", "" },
        { "tap AttackBtn in Rows/Row2", PlayVerb.Tap, "AttackBtn in Rows/Row2", "" },
        { "until AttackBtn in text:\"Ruby\" 15", PlayVerb.Until, "AttackBtn in text:\"Ruby\"", "15" },
        { "expect text:\"Won\" in text:\"Ruby\"", PlayVerb.Expect, "text:\"Won\" in text:\"Ruby\"", "" },
        { "expect Badge in text:\"Ruby\"", PlayVerb.Expect, "Badge in text:\"Ruby\"", "" },
        { "message \"a@example.com\" \"hi there\"", PlayVerb.Message, "a@example.com", "" },
        { "tap in", PlayVerb.Tap, "in", "" },
        { "tap hand", PlayVerb.TapHand, "", "" },
        { "tap locked Card/ShopBtn", PlayVerb.TapLocked, "Card/ShopBtn", "" },
        { "skip tutorial", PlayVerb.SkipTutorial, "", "" },
        { "segment b", PlayVerb.Segment, "segment_b", "" },
        { "expect step == 12", PlayVerb.ExpectValue, "step", "== 12" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_becomes_its_command(string line, PlayVerb verb, string names, string number)
    {
        // The 7 is arbitrary and must come back unchanged. The source is the line without its
        // outer spaces, so "  key back  " gives "key back".
        var c = PlayScript.ParseLine(line, 7)!;
        Assert.Equal((7, line.Trim(), verb), (c.line, c.source, c.verb));
        // Verbs that act on something shown keep it in target, whose text form repeats the
        // script's wording with escapes undone; the rest use text.
        string named = verb switch
        {
            PlayVerb.Tap or PlayVerb.TapLocked or PlayVerb.Scroll or PlayVerb.Until or PlayVerb.Expect or PlayVerb.ExpectAbsent => c.target.ToString(),
            _ => c.text,
        };
        Assert.Equal(names, named);
        // Zero prints as nothing, so the last column is empty both for no number and for 0, except
        // in a value comparison, where == 0 must show. The invariant culture keeps -2.5 written
        // with a point on any machine.
        string n = verb == PlayVerb.ExpectValue ? $"{c.op} {c.number}" : c.number == 0 ? "" : c.number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(number, n);
    }

    /// <summary>
    /// 1e400 is beyond the range of a double and is refused like a word. The lines skip tutorial
    /// and segment a are well formed and are refused only for their place, since another command
    /// comes before them.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("tap", "expected: tap PATH")]
    [InlineData("tap a b", "expected: tap PATH")]
    [InlineData("tap \"Home\"", "an object path is written bare")]
    [InlineData("tap text:Home", "text: needs its label in double quotes")]
    [InlineData("tap text:\"\"", "names no text")]
    [InlineData("tap text:\"Home", "a quote is not closed")]
    [InlineData("tap text:\"Home\"x", "closing quote must be followed by a space")]
    [InlineData("tap Ho\"me", "a quote inside a word")]
    [InlineData("key space", "unknown key 'space'")]
    [InlineData("key 3", "unknown key '3'")]
    [InlineData("type hello", "type needs its text in double quotes")]
    [InlineData("wait -1", "must not be negative")]
    [InlineData("wait soon", "'soon' is not a number")]
    [InlineData("advance 1e400", "is not a number")]
    [InlineData("scroll List", "expected: scroll PATH DY")]
    [InlineData("until Ok -3", "must not be negative")]
    [InlineData("expect money > 3", "unknown value 'money'")]
    [InlineData("expect cash => 3", "unknown comparison '=>'")]
    [InlineData("expect cash > lots", "'lots' is not a number")]
    [InlineData("expect", "expected: expect PATH")]
    [InlineData("shot ../escape", "a shot's name is letters, digits")]
    [InlineData("shot a/b", "a shot's name is letters, digits")]
    [InlineData("lang fr", "unknown language 'fr'")]
    [InlineData("restart now", "expected: restart")]
    [InlineData("tap AttackBtn in", "in needs the target to look next to")]
    [InlineData("tap AttackBtn in \"Ruby\"", "an object path is written bare")]
    [InlineData("tap AttackBtn near Row2", "expected: tap PATH")]
    [InlineData("tap AttackBtn in Row2 Row3", "expected: tap PATH")]
    [InlineData("until AttackBtn in Row2 soon", "'soon' is not a number")]
    [InlineData("expect no AttackBtn in", "in needs the target to look next to")]
    [InlineData("skip tutorial", "skip tutorial goes first")]
    [InlineData("skip intro", "skip tutorial is the only skip")]
    [InlineData("segment a", "segment goes first")]
    [InlineData("segment c", "segment a or segment b")]
    public void A_bad_line_is_refused_with_its_number_and_why(string line, string why)
    {
        var e = Assert.Throws<PlayScriptException>(() => PlayScript.Parse($"# header\n\nwait 1\n{line}\n"));
        Assert.Equal(4, e.line);
        Assert.Contains(why, e.reason);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_lines_keep_their_numbers()
    {
        var commands = PlayScript.Parse("# start\r\n\r\n  # indented comment\r\nrestart\r\n\r\nshot a\r\n");
        Assert.Equal([(4, PlayVerb.Restart), (6, PlayVerb.Shot)], commands.Select(c => (c.line, c.verb)));
    }

    [Theory]
    [InlineData(5, "==", 5, true)]
    [InlineData(5, "==", 6, false)]
    [InlineData(5, "!=", 6, true)]
    [InlineData(5, "<", 5, false)]
    [InlineData(5, "<=", 5, true)]
    [InlineData(6, ">", 5, true)]
    [InlineData(5, ">=", 6, false)]
    public void Comparisons_hold_as_written(double actual, string op, double expected, bool holds) =>
        Assert.Equal(holds, PlayScript.Compare(actual, op, expected));

    [Fact]
    public void Keys_and_languages_are_known_by_their_names()
    {
        // Names are read in any letter case, and escape is another name for the Back key.
        Assert.True(PlayKeys.TryParse("escape", out var k) && k == Key.Back);
        Assert.True(PlayKeys.TryParse("Enter", out k) && k == Key.Enter);
        // A language code in any letter case gives the full name; an unknown one gives null, not
        // an exception.
        Assert.Equal(("Arabic", "English", (string?)null), (PlayLanguages.NameOf("AR"), PlayLanguages.NameOf("en"), PlayLanguages.NameOf("xx")));
    }

    /// <summary>
    /// Whole segments are compared from the end. me/BuildButton is the tail of the text but starts
    /// inside Home, and Home alone is not the last segment, so neither matches.
    /// </summary>
    [Theory]
    [InlineData("Root/Screens/Home/BuildButton", "Home/BuildButton", true)]
    [InlineData("Root/Screens/Home/BuildButton", "BuildButton", true)]
    [InlineData("Root/Screens/Home/BuildButton", "Root/Screens/Home/BuildButton", true)]
    [InlineData("Root/Screens/Home/BuildButton", "me/BuildButton", false)]
    [InlineData("Root/Screens/Home/BuildButton", "Home", false)]
    public void A_path_matches_in_full_or_by_its_trailing_segments(string full, string path, bool matches) =>
        Assert.Equal(matches, PlayTargets.PathMatches(full, path));

    [Fact]
    public void A_scoped_target_is_the_match_in_the_same_row_as_its_scope()
    {
        using var host = new Korvane.Engine.Hosting.HeadlessHost();
        var list = new Korvane.Engine.Scene.GameObject("List");
        // Select is lazy and its body creates objects, so ToList runs it once and keeps the
        // result; walking the query again would build new rows, and the Same checks would compare
        // different objects.
        var rows = new[] { "Amber", "Ruby", "Slate" }.Select(n =>
        {
            var row = new Korvane.Engine.Scene.GameObject("Row", list);
            return (name: new Korvane.Engine.Scene.GameObject("Name", row), attack: new Korvane.Engine.Scene.GameObject("AttackBtn", row));
        }).ToList();
        // The draw list's topmost match comes first: the last row's button.
        var attacks = rows.AsEnumerable().Reverse().Select(r => new FoundTarget(r.attack, System.Numerics.Vector2.Zero)).ToList();
        // Ruby's name and the second button share a Row, while Slate's button, first in the list,
        // shares only List with it: nearness in the tree beats draw order.
        Assert.Same(rows[1].attack, PlayTargets.Closest(attacks, [rows[1].name])?.obj);
        Assert.Same(rows[0].attack, PlayTargets.Closest(attacks, [rows[0].attack.parent!])?.obj);
        var elsewhere = new Korvane.Engine.Scene.GameObject("Other");
        // An object outside List has no ancestor in common with a button, and an empty scope list
        // has nothing to be near, so both give null rather than the topmost button.
        Assert.Null(PlayTargets.Closest(attacks, [elsewhere]));
        Assert.Null(PlayTargets.Closest(attacks, []));
        // A row without the target shown: its neighbours' buttons are not its own.
        var bare = new Korvane.Engine.Scene.GameObject("Row", list);
        var bareName = new Korvane.Engine.Scene.GameObject("Name", bare);
        Assert.Null(PlayTargets.Closest(attacks, [bareName]));
    }

    /// <summary>
    /// Runs of spaces and line breaks become one space and the ends are trimmed. A &lt; that opens
    /// no tag stays, as in 3 &lt; 4.
    /// </summary>
    [Theory]
    [InlineData("<color=#ffcc00>Build</color>", "Build")]
    [InlineData("  Build \n now ", "Build now")]
    [InlineData("a <b>bold</b> 3 < 4", "a bold 3 < 4")]
    public void Shown_text_is_compared_without_its_tags(string text, string shown) =>
        Assert.Equal(shown, PlayTargets.Normalize(text));

    [Fact]
    public void The_play_clock_moves_the_game_and_the_server_together_and_only_forward()
    {
        var clock = new PlayClock();
        var before = clock.UtcNow;
        clock.Advance(TimeSpan.FromHours(2));
        // The upper bound allows for real time passing between the two reads: 0.1 of an hour
        // leaves six minutes.
        Assert.InRange((clock.UtcNow - before).TotalHours, 2, 2.1);
        Assert.InRange((clock.GetUtcNow().UtcDateTime - clock.UtcNow).TotalSeconds, -1, 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(TimeSpan.FromSeconds(-1)));
    }
}

/// <summary>The alliance set-up command: its lines, the id and code a name gives, and the membership it writes.</summary>
public class PlayAllianceTests
{
    [Theory]
    [InlineData("alliance \"Iron Wolves\"", "Iron Wolves", "")]
    [InlineData("alliance \"Iron Wolves\" \"b@example.com\"", "Iron Wolves", "b@example.com")]
    public void An_alliance_line_names_the_alliance_and_maybe_the_player(string line, string name, string email)
    {
        var c = PlayScript.ParseLine(line, 1)!;
        // The address is carried in op, the field that holds the comparison in an expect line, and
        // is empty when the line names no player.
        Assert.Equal((PlayVerb.Alliance, name, email), (c.verb, c.text, c.op));
    }

    [Theory]
    [InlineData("alliance Wolves", "alliance needs the alliance's name")]
    [InlineData("alliance \" \"", "alliance needs the alliance's name")]
    [InlineData("alliance", "expected: alliance \"NAME\" [\"ADDRESS\"]")]
    [InlineData("alliance \"a\" \"b\" \"c\"", "expected: alliance \"NAME\" [\"ADDRESS\"]")]
    public void A_bad_alliance_line_is_refused(string line, string why) =>
        Assert.Contains(why, Assert.Throws<PlayScriptException>(() => PlayScript.ParseLine(line, 1)).reason);

    /// <summary>
    /// The id is the trimmed name in lower case, with spaces as dashes and other marks dropped, so
    /// a/../b c gives ab-c. The code takes the first character of each word, up to four (T7IG from
    /// five words); a single word gives its first three letters, or fewer if it is short, as with
    /// OX.
    /// </summary>
    [Theory]
    [InlineData("Iron Wolves", "alliance-iron-wolves", "IW")]
    [InlineData("  wolves ", "alliance-wolves", "WOL")]
    [InlineData("The 7th Iron Guard Corps", "alliance-the-7th-iron-guard-corps", "T7IG")]
    [InlineData("Ox", "alliance-ox", "OX")]
    [InlineData("a/../b c", "alliance-ab-c", "AC")]
    public void A_name_gives_the_alliance_id_and_code(string name, string id, string code) =>
        Assert.Equal((id, code), PlayAccounts.AllianceOf(name));

    [Fact]
    public void Two_players_given_one_name_are_members_of_one_alliance_their_records_name()
    {
        using var server = new Korvane.Server.BackendServer(new Korvane.Server.ServerOptions());
        PlayAccounts.Add(server, "a@example.com", "Alpha");
        PlayAccounts.Add(server, "b@example.com", "Bravo");
        string a = PlayAccounts.PlayerByEmail(server, "a@example.com"), b = PlayAccounts.PlayerByEmail(server, "b@example.com");
        // No alliance is set up beforehand. The second player reaches the same one because the id
        // comes only from the name.
        PlayAccounts.JoinAlliance(server, a, "Iron Wolves");
        PlayAccounts.JoinAlliance(server, b, "Iron Wolves");
        // Membership is kept in two places, the player's record and the team's members, and both
        // must agree.
        foreach (var player in new[] { a, b })
        {
            var profile = server.Inspect(s => s.GetProfile(player));
            Assert.Equal(("alliance-iron-wolves", "IW", "Iron Wolves"), ((string)profile["allianceId"]!, (string)profile["allianceCode"]!, (string)profile["allianceName"]!));
            Assert.True(server.Inspect(s => s.IsTeamMember("alliance-iron-wolves", player)));
        }
        // Joining another alliance takes the player out of the first one.
        PlayAccounts.JoinAlliance(server, b, "Red Hawks");
        Assert.False(server.Inspect(s => s.IsTeamMember("alliance-iron-wolves", b)));
        Assert.True(server.Inspect(s => s.IsTeamMember("alliance-red-hawks", b)));
        Assert.Throws<InvalidOperationException>(() => PlayAccounts.PlayerByEmail(server, "nobody@example.com"));
        Assert.Throws<InvalidOperationException>(() => PlayAccounts.JoinAlliance(server, "no-such-player", "Iron Wolves"));
        // The player is a real one here, so the name is the reason: without its punctuation
        // nothing is left to make an id from.
        Assert.Throws<InvalidOperationException>(() => PlayAccounts.JoinAlliance(server, a, "!!"));
    }
}
