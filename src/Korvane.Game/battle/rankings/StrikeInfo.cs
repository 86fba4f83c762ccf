/*
 * Copies one strike's JSON document into fields in the constructor, so newer server state needs a
 * new instance. StrikeListManager builds one per document and skips those whose reading throws.
 * StrikeInfoPanel shows the values and passes ID on with the attack it starts. Only OrderTime is
 * computed on reading, from the stored ticks and the game clock.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.player;

namespace Korvane.Game.battle;

/// <summary>One alliance strike order: the target, the member who ordered it and, once carried out, who did and
/// with which result. Read-only after construction.</summary>
public sealed class StrikeInfo
{
    private readonly string m_id;
    private readonly string? m_opponentId;
    private readonly string? m_opponentName;
    private readonly string? m_opponentAllinaceCode;
    private readonly int m_opponentPlayerLevel;
    private readonly string? m_memberId;
    private readonly string? m_memberName;
    /// <summary>
    /// Compared with UtcNow.Ticks: a gap of 25,000,000 ticks gives an OrderTime of 2, and an order
    /// time ahead of the clock by a second or more gives a negative one, which the panel raises to
    /// 0.
    /// </summary>
    private readonly long m_orderTimeTick;
    private readonly bool m_isStrikeExecuted;
    private readonly string? m_executorId;
    private readonly string? m_executorName;
    /// <summary>
    /// StrikeInfoPanel counts exactly "WON" as a win; other text, or null, shows as lost.
    /// </summary>
    private readonly string? m_result;

    /// <summary>A document without "playerLevel" or "orderTimeTick" cannot be read.</summary>
    public StrikeInfo(JsonObject document)
    {
        m_id = JsonRead.RequiredString(JsonRead.RequiredObject(document, "_id"), "$oid");
        var opponent = JsonRead.RequiredObject(document, "opponent");
        m_opponentId = JsonRead.OptionalString(opponent, "playerId");
        m_opponentName = JsonRead.OptionalString(opponent, "playerName");
        m_opponentAllinaceCode = JsonRead.OptionalString(opponent, "allianceCode");
        m_opponentPlayerLevel = JsonRead.RequiredInt(opponent, "playerLevel");
        // Without a member object both member fields stay null and the strike still loads.
        if (document["member"] is JsonObject member)
        {
            m_memberId = JsonRead.OptionalString(member, "playerId");
            m_memberName = JsonRead.OptionalString(member, "playerName");
        }
        m_orderTimeTick = JsonRead.RequiredLong(document, "orderTimeTick");
        // The object's presence alone marks the strike as executed, even if its fields are
        // missing.
        if (document["strikeExecuted"] is JsonObject executed)
        {
            m_isStrikeExecuted = true;
            m_executorId = JsonRead.OptionalString(executed, "playerId");
            m_executorName = JsonRead.OptionalString(executed, "playerName");
            m_result = JsonRead.OptionalString(executed, "result");
        }
    }

    public string ID => m_id;
    public string? OpponentId => m_opponentId;
    public string? OpponentName => m_opponentName;
    public string? OpponentAllinaceCode => m_opponentAllinaceCode;
    public int OpponentPlayerLevel => m_opponentPlayerLevel;
    public string? MemberId => m_memberId;
    public string? MemberName => m_memberName;
    public bool IsStrikeExecuted => m_isStrikeExecuted;
    public string? ExecutorId => m_executorId;
    public string? ExecutorName => m_executorName;
    public string? Result => m_result;

    /// <summary>Whole seconds since the order, read afresh each time.</summary>
    public long OrderTime => (MyProfile.Clock.UtcNow.Ticks - m_orderTimeTick) / TimeSpan.TicksPerSecond;
}
