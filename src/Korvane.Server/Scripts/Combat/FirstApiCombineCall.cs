using System.Text.Json.Nodes;
using Korvane.Server.Scripts.Military;
using Korvane.Server.Scripts.Social;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>
/// The start-up's combined call: the player's profile document (with its id and name), the healing record, the
/// day's goals, the muted and blocked players, and the lists the other areas fill (empty until they exist). "my_alliance" (the alliance document) is sent only to
/// members of an alliance.
/// </summary>
public sealed class FirstApiCombineCall : ServerScript
{
    public FirstApiCombineCall() : base(ShortCodes.FirstApiCombineCall, ScriptAttribute.Text("bundleId"), ScriptAttribute.Text("lang"), ScriptAttribute.Text("currentDate")) { }

    public override void Run(ScriptContext context)
    {
        if (!Checks.IsText(context.Text("bundleId"), 200) || !Checks.IsText(context.Text("lang"), 50) || !Checks.IsText(context.Text("currentDate"), 8))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        // A session starts: the time online counts from here.
        Economy.GoalCounters.Online(context, sessionStart: true);
        UnitRows.ApplyDueUpgrades(context.Store, GameContent.For(context.Server.ContentFolder), context.PlayerId, context.UtcNow);
        var account = context.Store.GetAccount(context.PlayerId)!;
        // What ran out while the game was closed: a healing run completes, ended contracts leave the document.
        HealingRecord.CompleteIfRunOut(context.Store, context.PlayerId, context.UtcNow);
        var profile = context.Store.GetProfile(context.PlayerId);
        if (MercenaryContracts.DropExpired(context.Store, context.PlayerId, profile, context.UtcNow))
            context.Store.SetProfile(context.PlayerId, profile);
        profile["_id"] = account.PlayerId;
        profile["playerName"] = account.DisplayName;
        // How the account signs in besides this device, so the settings show the link after every start-up.
        profile["authType"] = account.SocialId != null ? "FB" : account.Email != null ? "Email" : "";
        context.ScriptData = new JsonObject
        {
            ["profile"] = profile,
            ["healing_data"] = context.Store.GetRecord(HealingRecord.Kind, context.PlayerId),
            ["quests"] = context.Server.Quests.ForPlayer(Economy.Balances.Ledger(context)),
            ["daily_goals"] = new JsonObject { ["goals"] = Economy.DailyGoals.Today(context, context.Text("currentDate")).DeepClone() },
            ["mutedPlayers"] = PlayerIdList.Rows(context.Store, PlayerIdList.Muted, context.PlayerId),
            ["blockedPlayers"] = PlayerIdList.Rows(context.Store, PlayerIdList.Blocked, context.PlayerId),
        };
        if (Alliance.Alliances.OfPlayer(context.Store, context.PlayerId) is { } alliance)
            context.ScriptData["my_alliance"] = Alliance.Alliances.Document(context.Store, context.Server, alliance);
    }
}
