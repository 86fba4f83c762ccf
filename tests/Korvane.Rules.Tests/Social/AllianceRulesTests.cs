/*
 * Alliance chat carries requests, donations and membership events as plain text with ¤ markers.
 * Classify finds the kind of a text, and the field readers then pull out ids, names and amounts,
 * giving null for an amount they can't accept. The IsExact checks are stricter and accept a text
 * only when the whole of it has the expected form. The last test covers the arithmetic and the
 * name and joining rules, which don't depend on the markers.
 */
using Korvane.Rules.Social;

namespace Korvane.Rules.Tests.Social;

/// <summary>The alliance rules the game and the server share: markers, names, donations, tuning numbers.</summary>
public class AllianceRulesTests
{
    /// <summary>
    /// "First" means first in the order of searching, not in the text: the second case starts with
    /// a donation yet counts as a request. Matching is case-sensitive, and being kicked and leaving
    /// give the same kind.
    /// </summary>
    [Theory]
    [InlineData("¤REQUEST¤CASH¤1000", eAllianceChatMessageType.RequestCash)]
    // Both markers: the cash request's is searched first.
    [InlineData("¤DONATE¤CASH¤r1~5 ¤REQUEST¤CASH¤10", eAllianceChatMessageType.RequestCash)]
    [InlineData("¤DONATE¤CASH¤r1~5", eAllianceChatMessageType.DonateCash)]
    [InlineData("¤JOIN¤REQUEST¤p1¤Zed", eAllianceChatMessageType.JoinRequest)]
    [InlineData("¤JOINED¤ALLIANCE¤", eAllianceChatMessageType.JoinedAlliance)]
    [InlineData("¤KICKED¤MEMBER¤", eAllianceChatMessageType.LeftAlliance)]
    [InlineData("¤LEFT¤ALLIANCE¤", eAllianceChatMessageType.LeftAlliance)]
    [InlineData("¤RECEIVED¤CASH¤DONATION¤Bravo 200", eAllianceChatMessageType.DonationReceived)]
    [InlineData("¤request¤cash¤10", eAllianceChatMessageType.None)]
    [InlineData("hello", eAllianceChatMessageType.None)]
    public void A_text_is_classified_by_its_first_marker(string text, eAllianceChatMessageType kind) =>
        Assert.Equal(kind, AllianceRules.Classify(text));

    [Fact]
    public void Marker_fields_are_read_and_only_exact_member_texts_pass()
    {
        Assert.Equal(("Zed", "p1"), (AllianceRules.LastField("¤JOIN¤REQUEST¤p1¤Zed"), AllianceRules.FieldBeforeLast("¤JOIN¤REQUEST¤p1¤Zed")));
        // The amount follows the last ~, so the id here is r~1. The exact check below is stricter
        // and refuses a second ~.
        Assert.Equal(("r~1", 250L), AllianceRules.Donation("¤DONATE¤CASH¤r~1~250"));
        Assert.Null(AllianceRules.Donation("¤DONATE¤CASH¤r1~2x"));
        Assert.Null(AllianceRules.RequestedCash("¤REQUEST¤CASH¤-5"));
        Assert.True(AllianceRules.IsExactCashRequest("¤REQUEST¤CASH¤200"));
        Assert.True(AllianceRules.IsExactDonation("¤DONATE¤CASH¤abc~200"));
        // In order: text before the marker, a trailing space, no amount, a ¤ inside the id, an
        // empty id, a second ~, and an amount too large for a long.
        foreach (var forged in new[] { "x¤REQUEST¤CASH¤200", "¤REQUEST¤CASH¤200 ", "¤REQUEST¤CASH¤", "¤DONATE¤CASH¤a¤b~1", "¤DONATE¤CASH¤~1",
                     "¤DONATE¤CASH¤a~1~2", "¤DONATE¤CASH¤a~99999999999999999999" })
            Assert.False(AllianceRules.IsExactCashRequest(forged) || AllianceRules.IsExactDonation(forged), forged);
    }

    [Fact]
    public void Part_donations_XP_names_and_whole_tuning_numbers()
    {
        // A part is a fifth with the remainder dropped, so 4 gives 0. XP shrinks the same way when
        // the flag is true, and an amount of 0 earns none.
        Assert.Equal((200L, 0L), (AllianceRules.PartOf(1000), AllianceRules.PartOf(4)));
        Assert.Equal((10, 2, 0, 0), (AllianceRules.DonationXP(10, false, 1000), AllianceRules.DonationXP(10, true, 200),
            AllianceRules.DonationXP(10, true, 0), AllianceRules.DonationXP(4, true, 1)));
        // Nearest, ties to even.
        Assert.Equal((2L, 4L, 60L, 3L), (AllianceRules.Whole(2.5f), AllianceRules.Whole(3.5f), AllianceRules.Whole(59.6f), AllianceRules.Whole(3.4f)));
        // Ties go to even here too: 14.5 s left gives 14 and 16.5 gives 16.
        Assert.Equal((15L, 14L, 16L), (AllianceRules.RemainingWait(60, 45.4), AllianceRules.RemainingWait(60, 45.5), AllianceRules.RemainingWait(60, 43.5)));
        Assert.True(AllianceRules.IsValidName("Iron Wolves_2"));
        foreach (var bad in new[] { "ab", " Iron", "Iron¤", "Iron-Wolves", new string('a', 21) })
            Assert.False(AllianceRules.IsValidName(bad), bad);
        // Several words give their initials, at most four; a single word gives its first three
        // letters, in capitals.
        Assert.Equal(("IW", "BRA", "ABCD"), (AllianceRules.CodeOf("Iron Wolves"), AllianceRules.CodeOf("Bravo"), AllianceRules.CodeOf("a b c d e")));
        // The alliance's two minimums come before the player's two numbers, and meeting them
        // exactly is enough. "Close" refuses even a player far above both.
        Assert.True(AllianceRules.JoinsDirectly("Open", 5, 100, 5, 100));
        Assert.False(AllianceRules.JoinsDirectly("Close", 1, 0, 50, 5000));
        Assert.False(AllianceRules.JoinsDirectly("Open", 6, 0, 5, 0));
    }
}
