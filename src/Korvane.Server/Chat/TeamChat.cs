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
        // A computer-run alliance's chat never written in hears from one of its members first.
        World.Chatter.OpenAlliance(ctx.Store, r.TeamId, ctx.UtcNow);
        // Messages the player deleted for themselves are left out; the rest fill the list up to its size.
        var hidden = Scripts.Alliance.Alliances.Hidden(ctx.Store, ctx.PlayerId);
        var messages = ctx.Store.LastTeamChat(r.TeamId, HistorySize + hidden.Count).Where(m => !hidden.Contains(m.MessageId)).ToList();
        if (messages.Count > HistorySize)
            messages.RemoveRange(0, messages.Count - HistorySize);
        return new ReplyEnvelope { RequestId = ctx.RequestId, Messages = messages };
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
        // An alliance's control messages are checked and booked (a forged one refuses the whole send).
        Scripts.Alliance.AllianceChat.OnMemberMessage(new Scripts.ScriptContext(ctx.PlayerId, ctx.Store, ctx.UtcNow,
            new Dictionary<string, EventAttribute>(), ctx.ScriptPushes) { Server = m_server, AfterCommit = ctx.AfterCommit }, message);
        return ReplyEnvelope.Success(ctx.RequestId);
    }
}
