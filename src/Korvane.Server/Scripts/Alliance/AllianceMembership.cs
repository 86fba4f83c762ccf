using System.Text.Json.Nodes;
using Korvane.Rules.Social;
using Korvane.Server.Economy;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Alliance;

/// <summary>The sender's own alliance ("result"), or no data outside one.</summary>
public sealed class GetMyAlliance : ServerScript
{
    public GetMyAlliance() : base(ShortCodes.GetMyAlliance) { }

    public override void Run(ScriptContext context)
    {
        if (Alliances.OfPlayer(context.Store, context.PlayerId) is { } record)
            context.ScriptData = new JsonObject { ["result"] = Alliances.Document(context.Store, context.Server, record) };
    }
}

/// <summary>Alliances whose name holds the filter (letter case ignored; an empty filter lists them all): those the
/// sender may join at once first, each part the strongest first, at most <see cref="MaxResults"/>.</summary>
public sealed class SearchAlliance : ServerScript
{
    public const int MaxResults = 30;

    public SearchAlliance() : base(ShortCodes.SearchAlliance, ScriptAttribute.Text("nameFilter")) { }

    public override void Run(ScriptContext context)
    {
        string filter = context.Text("nameFilter").Trim();
        if (filter.Length > AllianceRules.MaxNameLength)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": nameFilter");
        var found = new List<JsonObject>();
        foreach (var id in context.Store.RecordKeys(Alliances.Kind))
        {
            var record = context.Store.GetRecord(Alliances.Kind, id);
            string name = ScriptInput.String(record["teamName"]) ?? "";
            if (filter.Length == 0 || name.Contains(filter, StringComparison.OrdinalIgnoreCase))
                found.Add(Alliances.Document(context.Store, context.Server, record));
        }
        int level = Balances.Level(context);
        long trophies = context.Store.StandingOf(context.PlayerId).Trophies;
        bool Joinable(JsonObject d) => AllianceRules.JoinsDirectly(ScriptInput.String(d["allianceType"]) ?? "",
            (int)ScriptInput.Long(d["requiredPlayerLevel"]), (int)ScriptInput.Long(d["requiredTrophies"]), level, trophies);
        var result = new JsonArray();
        foreach (var document in found.OrderByDescending(Joinable).ThenByDescending(d => ScriptInput.Long(d["allianceTrophies"]))
                     .ThenBy(d => ScriptInput.String(d["teamId"]), StringComparer.Ordinal).Take(MaxResults))
            result.Add(document);
        context.ScriptData = new JsonObject { ["result"] = result };
    }
}

/// <summary>One alliance's document ("result"), for anyone signed in.</summary>
public sealed class GetAllianceInfo : ServerScript
{
    public GetAllianceInfo() : base(ShortCodes.GetAllianceInfo, ScriptAttribute.Text("allianceId")) { }

    public override void Run(ScriptContext context)
    {
        var record = Alliances.Find(context.Store, ScriptInput.Id(context, "allianceId"))
            ?? throw ScriptContext.Refuse(WireErrors.NotFound + ": allianceId");
        context.ScriptData = new JsonObject { ["result"] = Alliances.Document(context.Store, context.Server, record) };
    }
}

/// <summary>
/// Founds an alliance: a player of the unlock level outside any alliance, a name of the accepted characters that no
/// other alliance has. The creation cost in gold is taken here, from the balance the server keeps (paired with the
/// game's own report of the spending, so it is taken once); the founder leads it, open to all.
/// </summary>
public sealed class CreateAlliance : ServerScript
{
    public CreateAlliance() : base(ShortCodes.CreateAlliance, ScriptAttribute.Text("allianceName")) { }

    public override void Run(ScriptContext context)
    {
        string name = context.Text("allianceName").Trim();
        if (!AllianceRules.IsValidName(name))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": allianceName");
        Alliances.RequireUnlocked(context);
        if (Alliances.OfPlayer(context.Store, context.PlayerId) != null)
            throw ScriptContext.Refuse(Alliances.AlreadyInAlliance);
        if (Alliances.NameUsed(context.Store, name))
            throw ScriptContext.Refuse(Alliances.NameTaken);
        long cost = AllianceRules.Whole(context.Server.Content.TuningValue("alliance_creation_cost", 100));
        Balances.Take(context, Resource.Gold, cost, "alliance");
        var record = Alliances.Create(context.Store, "alliance-" + Guid.NewGuid().ToString("N")[..12], name, context.PlayerId,
            AllianceRules.Open, 1, 0, AllianceRules.Logos[0], "");
        context.ScriptData = new JsonObject { ["result"] = Alliances.Document(context.Store, context.Server, record) };
    }
}

/// <summary>
/// Joins an alliance or applies to it: the server decides by the alliance's type, requirements and room, never by
/// what the sender believes. A direct join answers the alliance ("result") and tells its members; an application
/// is filed with the alliance and reaches its leader in the chat (no data in the reply); a second application
/// answers the warning "ALREADYAPPLIED".
/// </summary>
public sealed class JoinAlliance : ServerScript
{
    public JoinAlliance() : base(ShortCodes.JoinAlliance, ScriptAttribute.Text("allianceId"), ScriptAttribute.Text("ownerId")) { }

    public override void Run(ScriptContext context)
    {
        var record = Alliances.Find(context.Store, ScriptInput.Id(context, "allianceId"))
            ?? throw ScriptContext.Refuse(WireErrors.NotFound + ": allianceId");
        Alliances.RequireUnlocked(context);
        if (Alliances.OfPlayer(context.Store, context.PlayerId) != null)
            throw ScriptContext.Refuse(Alliances.AlreadyInAlliance);
        var standing = context.Store.StandingOf(context.PlayerId);
        bool direct = AllianceRules.JoinsDirectly(ScriptInput.String(record["allianceType"]) ?? "",
            (int)ScriptInput.Long(record["requiredPlayerLevel"]), (int)ScriptInput.Long(record["requiredTrophies"]),
            Balances.Level(context), standing.Trophies);
        bool room = context.Store.TeamMembers(Alliances.Id(record)).Count < AllianceRules.MemberCount;
        if (direct && room)
        {
            Join(context, record, context.PlayerId);
            context.ScriptData = new JsonObject { ["result"] = Alliances.Document(context.Store, context.Server, record) };
            return;
        }
        if (Alliances.HasApplied(record, context.PlayerId))
        {
            context.ScriptData = new JsonObject { ["warning"] = Alliances.AlreadyApplied };
            return;
        }
        Alliances.Apply(context, record, context.PlayerId);
    }

    /// <summary>Takes the player in and tells the members (the new one among them).</summary>
    internal static void Join(ScriptContext context, JsonObject record, string playerId)
    {
        Alliances.AddMember(context.Store, record, playerId);
        Alliances.Save(context.Store, record);
        Alliances.Post(context, Alliances.Id(record), playerId, context.Store.GetAccount(playerId)?.DisplayName ?? "",
            AllianceMessageConstants.JOINED_ALLIANCE);
    }
}

/// <summary>The sender leaves the alliance the player record names.</summary>
public sealed class LeaveAlliance : ServerScript
{
    public LeaveAlliance() : base(ShortCodes.LeaveAlliance) { }

    public override void Run(ScriptContext context)
    {
        var record = Alliances.OfPlayer(context.Store, context.PlayerId) ?? throw ScriptContext.Refuse(Alliances.NotMember);
        Alliances.RemoveMember(context, record, context.PlayerId, kicked: false);
    }
}

/// <summary>The leader removes another member; refused for anyone else, and for the leader's own id.</summary>
public sealed class KickAllianceMember : ServerScript
{
    public KickAllianceMember() : base(ShortCodes.KickAllianceMember, ScriptAttribute.Text("allianceId"), ScriptAttribute.Text("playerID")) { }

    public override void Run(ScriptContext context)
    {
        var record = Alliances.LedBy(context);
        string member = ScriptInput.Id(context, "playerID");
        if (member == context.PlayerId || !context.Store.IsTeamMember(Alliances.Id(record), member))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": playerID");
        Alliances.RemoveMember(context, record, member, kicked: true);
        context.Push(member, new JsonObject { ["type"] = "kicked", ["allianceId"] = Alliances.Id(record) });
    }
}

/// <summary>
/// The leader takes in an applicant. The applicant is the one the server recorded with that join request, never
/// one the request names otherwise: a request naming another player is refused. An applicant who has since joined
/// another alliance, or a full alliance, answers "error" in the script data (the leader is told so); the join
/// request closes either way.
/// </summary>
public sealed class AcceptJoinAllianceRequest : ServerScript
{
    public AcceptJoinAllianceRequest() : base(ShortCodes.AcceptJoinAllianceRequest,
        ScriptAttribute.Text("allianceId"), ScriptAttribute.Text("playerID"), ScriptAttribute.Text("messageId")) { }

    public override void Run(ScriptContext context)
    {
        var record = Alliances.LedBy(context);
        string messageId = ScriptInput.Id(context, "messageId");
        var request = Alliances.JoinRequest(record, messageId) ?? throw ScriptContext.Refuse(WireErrors.NotFound + ": messageId");
        string applicant = ScriptInput.String(request["playerId"]) ?? "";
        if (applicant != ScriptInput.Id(context, "playerID"))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": playerID");
        Alliances.CloseJoinRequest(context.Store, record, messageId);
        if (Alliances.OfPlayer(context.Store, applicant) != null)
        {
            Alliances.Save(context.Store, record);
            context.ScriptData = new JsonObject { ["error"] = Alliances.AlreadyInAlliance };
            return;
        }
        if (context.Store.TeamMembers(Alliances.Id(record)).Count >= AllianceRules.MemberCount)
        {
            Alliances.Save(context.Store, record);
            context.ScriptData = new JsonObject { ["error"] = Alliances.AllianceFull };
            return;
        }
        JoinAlliance.Join(context, record, applicant);
        context.Push(applicant, new JsonObject { ["type"] = "join_request_accepted", ["allianceId"] = Alliances.Id(record) });
    }
}

/// <summary>The leader turns an application down: the request closes.</summary>
public sealed class RejectJoinAllianceRequest : ServerScript
{
    public RejectJoinAllianceRequest() : base(ShortCodes.RejectJoinAllianceRequest, ScriptAttribute.Text("allianceId"), ScriptAttribute.Text("messageId")) { }

    public override void Run(ScriptContext context)
    {
        var record = Alliances.LedBy(context);
        string messageId = ScriptInput.Id(context, "messageId");
        if (Alliances.JoinRequest(record, messageId) == null)
            throw ScriptContext.Refuse(WireErrors.NotFound + ": messageId");
        Alliances.CloseJoinRequest(context.Store, record, messageId);
        Alliances.Save(context.Store, record);
    }
}
