using Korvane.Game.player;
using Korvane.Rules.Social;
using Korvane.Wire;

namespace Korvane.Game.social;

/// <summary>One alliance chat message: a team-chat message with its kind read from the marker its text holds (a
/// join request's applicant taken from the text, a cash request's amount and the donations counted for it).</summary>
public sealed class AllianceChatMessage
{
    private readonly string m_messageId = "";
    private readonly string m_playerId = "";
    private readonly string m_message = "";
    private readonly DateTime m_when;
    private readonly eAllianceChatMessageType m_messageType;
    private readonly long m_requestedCash;
    private readonly List<string>? m_cashReceievedIds;

    public AllianceChatMessage() => m_when = MyProfile.Clock.UtcNow;

    public AllianceChatMessage(TeamChatMessage message)
    {
        m_messageId = message.MessageId;
        m_playerId = message.FromId;
        PlayerName = message.FromName;
        m_message = message.Message;
        // A message without its time is timed at its arrival.
        m_when = message.SentUtc == default ? MyProfile.Clock.UtcNow : DateTime.SpecifyKind(message.SentUtc, DateTimeKind.Utc);
        m_messageType = AllianceRules.Classify(m_message);
        switch (m_messageType)
        {
            case eAllianceChatMessageType.RequestCash:
                m_requestedCash = AllianceRules.RequestedCash(m_message) ?? 0;
                m_cashReceievedIds = [];
                break;
            case eAllianceChatMessageType.JoinRequest:
                PlayerName = AllianceRules.LastField(m_message);
                m_playerId = AllianceRules.FieldBeforeLast(m_message);
                break;
        }
    }

    public string MessageID => m_messageId;
    public string PlayerId => m_playerId;
    public string PlayerName { get; set; } = "";
    public string PlayerAvatar { get; set; } = "";
    public string Message => m_message;
    public DateTime MessageAt => m_when;

    /// <summary>Whole seconds since the message was sent.</summary>
    public long TimeElapsed => (long)(MyProfile.Clock.UtcNow - m_when).TotalSeconds;

    public eAllianceChatMessageType MessageType => m_messageType;
    public long RequestedCash => m_requestedCash;
    public long CashReceieved { get; set; }

    /// <summary>The donation messages counted for a cash request; null for every other kind.</summary>
    public List<string>? CashReceievedIds => m_cashReceievedIds;
}
