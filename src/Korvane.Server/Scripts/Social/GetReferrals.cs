/*
 * Joins each entry of the caller's referral record with that player's stored profile, account name
 * and level at request time; only the id and the claim count come from the record itself.
 */
using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>The players this one referred, each with their level and the rewards claimed for them so far.</summary>
public sealed class GetReferrals : ServerScript
{
    public GetReferrals() : base(ShortCodes.GetReferrals) { }

    public override void Run(ScriptContext context)
    {
        var rows = new JsonArray();
        // Entries that are not JSON objects are skipped, and with no entries the reply holds an
        // empty array.
        foreach (var referral in Referrals.ReferralsOf(context.Store.GetRecord(Referrals.Kind, context.PlayerId)).OfType<JsonObject>())
        {
            string id = ScriptInput.String(referral["playerId"]) ?? "";
            var profile = context.Store.GetProfile(id);
            // A player without an account gets an empty name, and a profile without a text avatar
            // name gets "profile_picture".
            rows.Add(new JsonObject
            {
                ["_id"] = id,
                ["playerName"] = context.Store.GetAccount(id)?.DisplayName ?? "",
                ["avatarImageName"] = ScriptInput.String(profile["avatarImageName"]) ?? "profile_picture",
                ["playerLevel"] = Referrals.LevelOf(context, id),
                ["referralRewardClaimCount"] = ScriptInput.Long(referral["referralRewardClaimCount"]),
            });
        }
        context.ScriptData = new JsonObject { ["referralProfiles"] = rows };
    }
}
