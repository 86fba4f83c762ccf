using System.Text.Json.Nodes;
using Korvane.Rules.Content;
using Korvane.Server.Economy;

namespace Korvane.Server.Scripts.Military;

/// <summary>What the scripts of captains, mercenaries, drills and healing read of the player and take from them.</summary>
internal static class Forces
{
    public static GameContent Content(ScriptContext context) => context.Server.Content;

    /// <summary>The player's level as the server holds it.</summary>
    public static int PlayerLevel(ScriptContext context) => Balances.Level(context);

    /// <summary>A refusal of the rules: its code (the part of <paramref name="refusal"/> before ": "), the reason,
    /// the player's message and the server's values for the game to adopt.</summary>
    public static ScriptFailure Refuse(ScriptContext context, string refusal, Func<Storage.ServerStore, JsonObject>? adopt = null)
    {
        int colon = refusal.IndexOf(": ", StringComparison.Ordinal);
        string code = colon < 0 ? refusal : refusal[..colon];
        return Balances.Refuse(context, code, colon < 0 ? code : refusal[(colon + 2)..], MessageId, adopt);
    }

    /// <summary>The row of a list of the player's profile document whose key is the id, as the server holds it
    /// once the refused request is undone; null when there is none.</summary>
    public static JsonObject? HeldRow(Storage.ServerStore store, string playerId, string list, string key, string id) =>
        (store.GetProfile(playerId)[list] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(r => ScriptInput.String(r[key]) == id);

    /// <summary>The text the player reads when a change of their forces is refused.</summary>
    public const string MessageId = "server_refused_forces_msg";

    /// <summary>The level of a facility in the document's base rows; 0 without one.</summary>
    public static int FacilityLevel(JsonObject profile, string propertyId) =>
        (profile["base"]?["facilityPropeties"] as JsonArray ?? []).OfType<JsonObject>()
            .Where(r => ScriptInput.String(r["propertyId"]) == propertyId)
            .Select(r => (int)Math.Clamp(ScriptInput.Long(r["currentLevel"]), 0, int.MaxValue)).FirstOrDefault();

    /// <summary>Takes a price from the player's cash or gold on the server (the game's own report of the spending
    /// pays it first); refused, nothing taken, when short.</summary>
    public static void Pay(ScriptContext context, bool gold, long amount, string reason) =>
        Balances.Take(context, gold ? Resource.Gold : Resource.Cash, amount, reason);

    /// <summary>XP the player earns by a drill or an assignment: raised by a running XP booster (as the game raises
    /// it), credited with its level up.</summary>
    public static void GainXP(ScriptContext context, int xp, string reason)
    {
        float? boost = World.RosterBonuses.Booster(context.Store.GetProfile(context.PlayerId), Korvane.Rules.Store.eBoosterType.IncreaseXP, context.UtcNow.Ticks);
        Balances.Credit(context, Resource.XP, boost is { } percent ? Korvane.Rules.Battle.Settlement.Boost(xp, percent) : xp, reason, clientReports: false);
    }

    /// <summary>Whole seconds from a stored time to now (0 for a time not in the past).</summary>
    public static long SecondsSince(long ticks, DateTime utcNow) => Math.Max(0, (utcNow.Ticks - ticks) / TimeSpan.TicksPerSecond);
}
