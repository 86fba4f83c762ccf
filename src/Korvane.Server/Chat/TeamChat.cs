using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Server.Chat;

/// <summary>Team chat: only members read or write a team's chat; a sent message is pushed to its connected members.</summary>
internal sealed class TeamChat
{
    public const int HistorySize = 100;
    public const int MaxMessageLength = 1000;
    public const string NotMember = "NOT_TEAM_MEMBER";

    private readonly BackendServer m_server;

    public TeamChat(BackendServer server) => m_server = server;

    public ReplyEnvelope History(RequestContext ctx, TeamChatHistoryRequest r)
    {
        if (!Checks.IsText(r.TeamId, 100))
            return ctx.Fail(WireErrors.MalformedRequest, "teamId");
        if (!ctx.Store.IsTeamMember(r.TeamId, ctx.PlayerId))
            return ctx.Fail(NotMember);
        return new ReplyEnvelope { RequestId = ctx.RequestId, Messages = ctx.Store.LastTeamChat(r.TeamId, HistorySize) };
    }

    public ReplyEnvelope Send(RequestContext ctx, TeamChatSendRequest r)
    {
        if (!Checks.IsText(r.TeamId, 100) || !Checks.IsText(r.Message, MaxMessageLength))
            return ctx.Fail(WireErrors.MalformedRequest, "teamId and message are required");
        if (!ctx.Store.IsTeamMember(r.TeamId, ctx.PlayerId))
            return ctx.Fail(NotMember);
        var message = new TeamChatMessage
        {
            MessageId = Guid.NewGuid().ToString("N"),
            TeamId = r.TeamId,
            FromId = ctx.PlayerId,
            FromName = ctx.Store.GetAccount(ctx.PlayerId)!.DisplayName,
            Message = r.Message,
            SentUtc = ctx.UtcNow,
        };
        ctx.Store.AddTeamChat(message);
        var members = ctx.Store.TeamMembers(r.TeamId);
        ctx.AfterCommit.Add(() =>
        {
            foreach (var member in members)
                m_server.Push(member, new PushEnvelope { TeamChat = message });
        });
        return ReplyEnvelope.Success(ctx.RequestId);
    }
}
