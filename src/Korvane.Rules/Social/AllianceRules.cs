using System.Globalization;

namespace Korvane.Rules.Social;

/// <summary>The kinds of an alliance chat message, told apart by the marker its text holds.</summary>
public enum eAllianceChatMessageType
{
    None = 0,
    JoinedAlliance = 1,
    LeftAlliance = 2,
    JoinRequest = 3,
    RequestCash = 4,
    DonateCash = 5,
    DonationReceived = 6,
}

/// <summary>The markers of the alliance chat's control messages: words between the character '¤'.</summary>
public static class AllianceMessageConstants
{
    public const char MarkerChar = '¤';
    public const string REQUEST_CASH_DONATION = "¤REQUEST¤CASH¤";
    public const string DONATE_CASH = "¤DONATE¤CASH¤";
    public const string JOIN_REQUEST = "¤JOIN¤REQUEST¤";
    public const string JOINED_ALLIANCE = "¤JOINED¤ALLIANCE¤";
    public const string LEFT_ALLIANCE = "¤LEFT¤ALLIANCE¤";
    public const string KICKED_ALLIANCE_MEMBER = "¤KICKED¤MEMBER¤";
    public const string DONATION_RECEIVED = "¤RECEIVED¤CASH¤DONATION¤";
}

/// <summary>
/// The alliance rules the game and the server share: who may join directly, the accepted names, the control
/// markers' texts and how they are read, the share of a part donation, the XP a donation earns and the whole
/// numbers read from tuning values.
/// </summary>
public static class AllianceRules
{
    /// <summary>Members an alliance holds at most.</summary>
    public const int MemberCount = 20;

    /// <summary>A part donation gives this fraction (1 / PartShare) of the request.</summary>
    public const int PartShare = 5;

    public const int MinNameLength = 3;
    public const int MaxNameLength = 20;
    public const int MaxTextLength = 300;

    /// <summary>The admission types, by their member names.</summary>
    public const string Open = "Open", Close = "Close";

    /// <summary>The logos an alliance may carry.</summary>
    public static readonly IReadOnlyList<string> Logos =
        ["alliance_logo1", "alliance_logo2", "alliance_logo3", "alliance_logo4", "alliance_logo5", "alliance_logo6"];

    /// <summary>A character a name may hold: a to z, A to Z, 0 to 9, '_' and the space.</summary>
    public static bool IsNameChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or ' ';

    /// <summary>A whole alliance name: trimmed, 3 to 20 characters of the accepted set.</summary>
    public static bool IsValidName(string? name) =>
        name != null && name == name.Trim() && name.Length is >= MinNameLength and <= MaxNameLength && name.All(IsNameChar);

    /// <summary>The short code shown before a name: the initials of its words, or the first three letters of a
    /// one-word name, upper case.</summary>
    public static string CodeOf(string name)
    {
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(w => new string(w.Where(char.IsAsciiLetterOrDigit).ToArray())).Where(w => w.Length > 0).ToList();
        if (words.Count == 0)
            return "";
        string code = words.Count == 1 ? words[0][..Math.Min(3, words[0].Length)] : string.Concat(words.Take(4).Select(w => w[0]));
        return code.ToUpperInvariant();
    }

    /// <summary>Whether a player of that level and trophies joins at once (else the join files an application).</summary>
    public static bool JoinsDirectly(string allianceType, int requiredLevel, int requiredTrophies, int playerLevel, long playerTrophies) =>
        allianceType == Open && playerLevel >= requiredLevel && playerTrophies >= requiredTrophies;

    /// <summary>A tuning value as a whole number: the nearest, ties to even.</summary>
    public static long Whole(float value) => (long)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>The whole seconds still to wait for the next cash request (nearest, ties to even).</summary>
    public static long RemainingWait(long waitSeconds, double elapsedSeconds) =>
        (long)Math.Round(waitSeconds - elapsedSeconds, MidpointRounding.ToEven);

    /// <summary>The part a part donation gives of a request.</summary>
    public static long PartOf(long requested) => requested / PartShare;

    /// <summary>The XP a donation earns: the requester's level's reward, a fifth of it for a part; a donation of
    /// no cash earns none.</summary>
    public static int DonationXP(int levelReward, bool part, long amount) =>
        amount <= 0 ? 0 : part ? levelReward / PartShare : levelReward;

    /// <summary>The kind of a message text: the first marker it holds decides.</summary>
    public static eAllianceChatMessageType Classify(string text)
    {
        if (text.Contains(AllianceMessageConstants.REQUEST_CASH_DONATION, StringComparison.Ordinal))
            return eAllianceChatMessageType.RequestCash;
        if (text.Contains(AllianceMessageConstants.DONATE_CASH, StringComparison.Ordinal))
            return eAllianceChatMessageType.DonateCash;
        if (text.Contains(AllianceMessageConstants.JOIN_REQUEST, StringComparison.Ordinal))
            return eAllianceChatMessageType.JoinRequest;
        if (text.Contains(AllianceMessageConstants.JOINED_ALLIANCE, StringComparison.Ordinal))
            return eAllianceChatMessageType.JoinedAlliance;
        if (text.Contains(AllianceMessageConstants.LEFT_ALLIANCE, StringComparison.Ordinal)
            || text.Contains(AllianceMessageConstants.KICKED_ALLIANCE_MEMBER, StringComparison.Ordinal))
            return eAllianceChatMessageType.LeftAlliance;
        if (text.Contains(AllianceMessageConstants.DONATION_RECEIVED, StringComparison.Ordinal))
            return eAllianceChatMessageType.DonationReceived;
        return eAllianceChatMessageType.None;
    }

    /// <summary>The text's last field (after its last '¤').</summary>
    public static string LastField(string text) => text[(text.LastIndexOf(AllianceMessageConstants.MarkerChar) + 1)..];

    /// <summary>The text before the last field's '¤', split at '¤' (the fields before the last).</summary>
    public static string FieldBeforeLast(string text)
    {
        int last = text.LastIndexOf(AllianceMessageConstants.MarkerChar);
        if (last <= 0)
            return "";
        int before = text.LastIndexOf(AllianceMessageConstants.MarkerChar, last - 1);
        return text[(before + 1)..last];
    }

    public static string CashRequestText(long amount) =>
        AllianceMessageConstants.REQUEST_CASH_DONATION + amount.ToString(CultureInfo.InvariantCulture);

    public static string DonationText(string requestId, long amount) =>
        AllianceMessageConstants.DONATE_CASH + requestId + "~" + amount.ToString(CultureInfo.InvariantCulture);

    public static string JoinRequestText(string playerId, string playerName) =>
        AllianceMessageConstants.JOIN_REQUEST + playerId + AllianceMessageConstants.MarkerChar + playerName;

    /// <summary>The amount of a cash request's text, or null when its last field is not a whole number.</summary>
    public static long? RequestedCash(string text) => ParseAmount(LastField(text));

    /// <summary>The request id and amount of a donation's text, or null when it cannot be read.</summary>
    public static (string RequestId, long Amount)? Donation(string text)
    {
        int marker = text.LastIndexOf(AllianceMessageConstants.MarkerChar);
        int tilde = text.LastIndexOf('~');
        if (tilde <= marker || ParseAmount(text[(tilde + 1)..]) is not { } amount)
            return null;
        return (text[(marker + 1)..tilde], amount);
    }

    /// <summary>Whether a member's text is exactly a well-formed cash request (marker and digits, nothing else).</summary>
    public static bool IsExactCashRequest(string text) =>
        text.StartsWith(AllianceMessageConstants.REQUEST_CASH_DONATION, StringComparison.Ordinal)
        && ParseAmount(text[AllianceMessageConstants.REQUEST_CASH_DONATION.Length..]) != null;

    /// <summary>Whether a member's text is exactly a well-formed donation (marker, an id without markers, '~', digits).</summary>
    public static bool IsExactDonation(string text)
    {
        if (!text.StartsWith(AllianceMessageConstants.DONATE_CASH, StringComparison.Ordinal))
            return false;
        string rest = text[AllianceMessageConstants.DONATE_CASH.Length..];
        int tilde = rest.LastIndexOf('~');
        return tilde > 0 && !rest[..tilde].Contains(AllianceMessageConstants.MarkerChar) && !rest[..tilde].Contains('~')
            && ParseAmount(rest[(tilde + 1)..]) != null;
    }

    /// <summary>Decimal digits only, as a 64-bit whole number; null for anything else.</summary>
    private static long? ParseAmount(string digits) =>
        digits.Length is > 0 and <= 18 && digits.All(char.IsAsciiDigit) ? long.Parse(digits, CultureInfo.InvariantCulture) : null;
}
