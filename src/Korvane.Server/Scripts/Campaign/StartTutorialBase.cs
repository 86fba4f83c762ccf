/*
 * Writes the starting facilities into the player's stored profile and marks the grant in a
 * separate ledger. Both are checked before anything is changed, so a refused call reaches neither
 * save.
 */
using System.Text.Json.Nodes;
using Korvane.Rules.Campaign;
using Korvane.Server.Economy;
using Korvane.Server.Scripts.Properties;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Campaign;

/// <summary>The tutorial's opening base (<see cref="TutorialBase"/>): its facilities at level 1, free, once per account
/// and only while the headquarters is unbuilt; any other ask is refused and the game shows the headquarters the
/// server holds.</summary>
public sealed class StartTutorialBase : ServerScript
{
    public const string GivenKey = "tutorialBaseGiven";
    public const string AlreadyGiven = "TUTORIAL_BASE_GIVEN";

    public StartTutorialBase() : base(ShortCodes.StartTutorialBase) { }

    public override void Run(ScriptContext context)
    {
        var profile = context.Store.GetProfile(context.PlayerId);
        var ledger = Balances.Ledger(context);
        // Any plain value under the key blocks the grant, even false. The level test reads only
        // the first facility, so the order of TutorialBase.Facilities matters. The refusal's
        // callback reads the profile again from the store it is handed.
        if (ledger[GivenKey] is JsonValue || Sources.FacilityLevel(profile, TutorialBase.Facilities[0]) > 0)
            throw Balances.Refuse(context, AlreadyGiven, "the tutorial's base is given once, to an unbuilt base", "server_refused_limit_msg",
                store => new JsonObject
                {
                    ["facility"] = new JsonObject
                    {
                        ["propertyId"] = TutorialBase.Facilities[0],
                        ["currentLevel"] = Sources.FacilityLevel(store.GetProfile(context.PlayerId), TutorialBase.Facilities[0]),
                    },
                });
        foreach (string id in TutorialBase.Facilities)
        {
            // A facility the content does not define is skipped, and one already at the level or
            // above keeps its own.
            if (context.Server.Content.Facility(id) != null && Sources.FacilityLevel(profile, id) < TutorialBase.Level)
                BaseRows.Upsert(profile, "facilityPropeties", id, "currentLevel", JsonValue.Create(TutorialBase.Level));
        }
        context.Store.SetProfile(context.PlayerId, profile);
        // Set even if some facilities were skipped, so a later call cannot add them.
        ledger[GivenKey] = true;
        Balances.SaveLedger(context, ledger);
    }
}
