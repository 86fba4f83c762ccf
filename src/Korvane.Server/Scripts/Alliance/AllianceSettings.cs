using System.Text.Json.Nodes;
using Korvane.Rules.Social;
using Korvane.Server.Economy;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Alliance;

/// <summary>The leader sets the admission type ("Open" or "Close") and the required level and trophies.</summary>
public sealed class UpdateAllianceRequirements : ServerScript
{
    public UpdateAllianceRequirements() : base(ShortCodes.UpdateAllianceRequirements, ScriptAttribute.Text("allianceId"),
        ScriptAttribute.Text("allianceType"), ScriptAttribute.Int32("requiredPlayerLevel"), ScriptAttribute.Int32("requiredTrophies")) { }

    public override void Run(ScriptContext context)
    {
        var record = Alliances.LedBy(context);
        string type = context.Text("allianceType");
        int level = context.Int32("requiredPlayerLevel");
        int trophies = context.Int32("requiredTrophies");
        if (type is not (AllianceRules.Open or AllianceRules.Close) || level < 1 || level > context.Server.Content.TopLevel || trophies < 0)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        record["allianceType"] = type;
        record["requiredPlayerLevel"] = level;
        record["requiredTrophies"] = trophies;
        Alliances.Save(context.Store, record);
    }
}

/// <summary>The leader renames the alliance: a name of the accepted characters no other alliance has, for the
/// renaming price in gold (paired with the game's own report of the spending, so it is taken once).</summary>
public sealed class ChangeAllianceName : ServerScript
{
    public ChangeAllianceName() : base(ShortCodes.ChangeAllianceName, ScriptAttribute.Text("allianceId"), ScriptAttribute.Text("allianceName")) { }

    public override void Run(ScriptContext context)
    {
        var record = Alliances.LedBy(context);
        string name = context.Text("allianceName").Trim();
        if (!AllianceRules.IsValidName(name))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": allianceName");
        if (Alliances.NameUsed(context.Store, name, Alliances.Id(record)))
            throw ScriptContext.Refuse(Alliances.NameTaken);
        Balances.Take(context, Resource.Gold, AllianceSettingsRules.RenamePrice, "alliance name");
        record["teamName"] = name;
        Alliances.Save(context.Store, record);
        Alliances.RefreshMembers(context.Store, record);
        Social.AllianceFeed.Updated(context, Alliances.Id(record), "AllianceName");
    }
}

/// <summary>The leader sets the description ("allianceInfo") or the note to members ("allianceNote").</summary>
public sealed class UpdateAllianceStringKey : ServerScript
{
    public UpdateAllianceStringKey() : base(ShortCodes.UpdateAllianceStringKey, ScriptAttribute.Text("allianceId"),
        ScriptAttribute.Text("dataKey"), ScriptAttribute.Text("dataValue")) { }

    public override void Run(ScriptContext context)
    {
        var record = Alliances.LedBy(context);
        string key = context.Text("dataKey");
        string value = context.Text("dataValue");
        if (key is not ("allianceInfo" or "allianceNote") || value.Length > AllianceRules.MaxTextLength)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": dataKey");
        record[key] = value;
        Alliances.Save(context.Store, record);
        if (key == "allianceNote")
            Social.AllianceFeed.Updated(context, Alliances.Id(record), "AllianceNote");
    }
}

/// <summary>The leader picks one of the alliance logos other than the current one, for the logo price in gold.</summary>
public sealed class ChangeAllianceLogo : ServerScript
{
    public ChangeAllianceLogo() : base(ShortCodes.ChangeAllianceLogo, ScriptAttribute.Text("allianceId"), ScriptAttribute.Text("allianceLogo")) { }

    public override void Run(ScriptContext context)
    {
        var record = Alliances.LedBy(context);
        string logo = context.Text("allianceLogo");
        if (!AllianceRules.Logos.Contains(logo) || ScriptInput.String(record["allianceLogo"]) == logo)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": allianceLogo");
        Balances.Take(context, Resource.Gold, AllianceRules.Whole(context.Server.Content.TuningValue("change_alliance_logo_cost", AllianceSettingsRules.LogoPriceDefault)),
            "alliance logo");
        record["allianceLogo"] = logo;
        Alliances.Save(context.Store, record);
        Alliances.RefreshMembers(context.Store, record);
        Social.AllianceFeed.Updated(context, Alliances.Id(record), "AllianceLogo");
    }
}

/// <summary>Whether no alliance has the name yet ("result"); a name of other characters is never available.</summary>
public sealed class AllianceNameAvailable : ServerScript
{
    public AllianceNameAvailable() : base(ShortCodes.AllianceNameAvailable, ScriptAttribute.Text("allianceName")) { }

    public override void Run(ScriptContext context)
    {
        string name = context.Text("allianceName").Trim();
        context.ScriptData = new JsonObject { ["result"] = AllianceRules.IsValidName(name) && !Alliances.NameUsed(context.Store, name) };
    }
}

/// <summary>Whether no alliance has the short code yet ("result").</summary>
public sealed class AllianceCodeAvailable : ServerScript
{
    public AllianceCodeAvailable() : base(ShortCodes.AllianceCodeAvailable, ScriptAttribute.Text("allianceCode")) { }

    public override void Run(ScriptContext context)
    {
        string code = context.Text("allianceCode").Trim();
        bool plain = code.Length is > 0 and <= 5 && code.All(char.IsAsciiLetterOrDigit);
        context.ScriptData = new JsonObject { ["result"] = plain && !Alliances.CodeUsed(context.Store, code) };
    }
}

/// <summary>The leader gives the alliance a new short code: 3 to 5 letters or digits that no other alliance has (as
/// "AllianceCodeAvailable" answers), for the renaming price in gold. The members' profiles take the code.</summary>
public sealed class ChangeAllianceCode : ServerScript
{
    public ChangeAllianceCode() : base(ShortCodes.ChangeAllianceCode, ScriptAttribute.Text("allianceId"), ScriptAttribute.Text("allianceCode")) { }

    public override void Run(ScriptContext context)
    {
        var record = Alliances.LedBy(context);
        string code = context.Text("allianceCode").Trim();
        if (!AllianceSettingsRules.IsValidCode(code))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": allianceCode");
        if (Alliances.CodeUsed(context.Store, code))
            throw ScriptContext.Refuse(Alliances.NameTaken);
        Balances.Take(context, Resource.Gold, AllianceSettingsRules.RenamePrice, "alliance code");
        record["allianceCode"] = code;
        Alliances.Save(context.Store, record);
        Alliances.RefreshMembers(context.Store, record);
        context.ScriptData = new JsonObject { ["allianceCode"] = code };
    }
}

/// <summary>The alliance's donation ledger ("result"), for its members: one row per member who gave or received.</summary>
public sealed class GetDonations : ServerScript
{
    public GetDonations() : base(ShortCodes.GetDonations, ScriptAttribute.Text("allianceId")) { }

    public override void Run(ScriptContext context)
    {
        var record = Alliances.MemberOf(context);
        var rows = new JsonArray();
        if (record["donations"] is JsonObject ledger)
        {
            foreach (var (playerId, row) in ledger)
            {
                rows.Add(new JsonObject
                {
                    ["_id"] = playerId,
                    ["playerName"] = context.Store.GetAccount(playerId)?.DisplayName ?? "",
                    ["playerLevel"] = context.Store.StandingOf(playerId).Level,
                    ["cashReceived"] = ScriptInput.Long(row?["cashReceived"]),
                    ["cashDonated"] = ScriptInput.Long(row?["cashDonated"]),
                });
            }
        }
        context.ScriptData = new JsonObject { ["result"] = rows };
    }
}

/// <summary>
/// Deletes alliance chat messages. For the sender only ("selfDeleteOnly" 1, "playerID" the sender): they are hidden
/// from the sender's chat list. For everyone: each message must be the sender's own or the sender must lead the
/// alliance; an open cash request so deleted closes, a join request closes only by its answer. Ids no longer in the
/// chat (closed by the server already) are passed over.
/// </summary>
public sealed class DeleteAllianceMessagesEx : ServerScript
{
    public const int MaxIds = 100;

    public DeleteAllianceMessagesEx() : base(ShortCodes.DeleteAllianceMessagesEx, ScriptAttribute.Text("allianceId"),
        ScriptAttribute.TextList("messageIds"), ScriptAttribute.Int32("selfDeleteOnly"), ScriptAttribute.Text("playerID")) { }

    public override void Run(ScriptContext context)
    {
        var record = Alliances.MemberOf(context);
        var ids = context.TextList("messageIds");
        if (ids.Count is 0 or > MaxIds || ids.Any(id => !Checks.IsText(id, ScriptInput.MaxIdLength)))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": messageIds");
        if (context.Int32("selfDeleteOnly") != 0)
        {
            if (context.Text("playerID") != context.PlayerId)
                throw ScriptContext.Refuse(WireErrors.NotOwnPlayer + ": playerID");
            Alliances.Hide(context.Store, context.PlayerId, ids);
            return;
        }
        string allianceId = Alliances.Id(record);
        bool leader = Alliances.OwnerId(record) == context.PlayerId;
        var open = Alliances.CashRequests(record);
        var present = new List<string>();
        foreach (var id in ids)
        {
            if (context.Store.FindTeamChat(allianceId, id) is not { } message)
                continue;
            if (!leader && message.FromId != context.PlayerId)
                throw ScriptContext.Refuse(Alliances.NotLeader + ": " + id);
            if (Alliances.JoinRequest(record, id) != null)
                throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": " + id);
            if (open.ContainsKey(id))
                Alliances.CloseCashRequest(context.Store, record, id);
            present.Add(id);
        }
        context.Store.DeleteTeamChat(allianceId, present);
        Alliances.Save(context.Store, record);
    }
}
