using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>Answers "profileUpdate": the player's cash balance and the combat figures of the stored profile (a count it
/// has never held as 0), always with the shield keys and the balances the server keeps ("balances").</summary>
public sealed class GetProfileUpdate : ServerScript
{
    private static readonly string[] s_fields =
        ["trophies", "pvpWins", "pvpLost", "unitKilled", "unitLost", "units"];

    public GetProfileUpdate() : base(ShortCodes.GetProfileUpdate) { }

    public override void Run(ScriptContext context) => context.ScriptData = new JsonObject { ["profileUpdate"] = Build(context) };

    /// <summary>The sender's "profileUpdate" as the store holds it now.</summary>
    /// <param name="booked">The sender's profile as the request just wrote it (a served battle's), else read here.</param>
    internal static JsonObject Build(ScriptContext context, JsonObject? booked = null)
    {
        var profile = booked;
        if (UnitRows.ApplyDueUpgrades(context.Store, GameContent.For(context.Server.ContentFolder), context.PlayerId, context.UtcNow) || profile == null)
            profile = context.Store.GetProfile(context.PlayerId);
        var update = new JsonObject { ["balanceCash"] = context.Store.GetAccount(context.PlayerId)!.Cash };
        foreach (var field in s_fields)
        {
            if (profile[field] is { } value)
                update[field] = value.DeepClone();
            // A count the profile has never held is 0, which a client that counted ahead of the server must adopt too.
            else if (field != "units")
                update[field] = 0L;
        }
        // The shield keys always come, so a client never keeps a shield the server has dropped.
        update["shieldType"] = profile["shieldType"]?.DeepClone() ?? "None";
        update["activeShieldTime"] = profile["activeShieldTime"]?.DeepClone() ?? 0L;
        update["shieldActivateTicks"] = profile["shieldActivateTicks"]?.DeepClone() ?? 0L;
        // The balances the server keeps (level, XP, skill points, supply and ammo with their periods), which the game adopts.
        update["balances"] = Economy.Balances.Snapshot(context.Store, context.Server.Content, context.PlayerId, profile);
        return update;
    }
}
