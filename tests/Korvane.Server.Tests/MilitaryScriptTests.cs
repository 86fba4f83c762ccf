/*
 * Runs the captain, mercenary, drill and healing scripts for one prepared player and reads the
 * results back from the profile. Player() comes first in each test, since it stores the money,
 * level, units and hospital the scripts work with; small helpers then wrap one script call each.
 * Time moves only when a test advances p.Time, which lets contracts and healing runs be checked to
 * the second. FirstCall, the start-up call, is where the tests look for contracts and runs that
 * ended in the meantime.
 */
using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Tests;

/// <summary>The server's side of captains, mercenaries, drills and healing.</summary>
public sealed class MilitaryScriptTests
{
    /// <summary>
    /// Single throws when no row or more than one carries the id, so a duplicated row fails the
    /// test as well.
    /// </summary>
    private static JsonObject Row(JsonObject profile, string list, string key, string id) =>
        profile[list]!.AsArray().OfType<JsonObject>().Single(r => (string)r[key]! == id);

    /// <summary>A player at level 10 with cash and gold for what these tests buy, the riflemen of captain_hale's first
    /// assignment and a hospital of capacity 100.</summary>
    private static ScriptPlayer Player()
    {
        var p = new ScriptPlayer();
        p.Server.Inspect(s =>
        {
            s.TryAddCash(p.PlayerId, 100_000);
            s.TryAddGold(p.PlayerId, 1_000);
            s.SetProfile(p.PlayerId, JsonNode.Parse("""
                { "playerLevel": 10, "base": { "facilityPropeties": [ { "propertyId": "hospital", "currentLevel": 5 } ] },
                  "units": [ { "unitId": "rifleman", "ownedQty": 10, "level": 1 } ] }
                """)!.AsObject());
            // The level is written twice, in the profile above and in the saved values here; keep
            // the two equal when changing it.
            ServerForcesTests.SavedValues(s, p.PlayerId, ("CurrentPlayerLevel", 10), ("CurrentSupplyCount", 20), ("CurrentAmmoCount", 20));
            return 0;
        });
        return p;
    }

    /// <summary>
    /// Returns the start-up reply's data. The date argument stays the same however far the clock is
    /// moved, so what has expired can only follow from the server's time.
    /// </summary>
    private static JsonObject FirstCall(ScriptPlayer p) =>
        p.Run(ShortCodes.FirstApiCombineCall, ("bundleId", EventAttribute.Text("ANDROID_DATA_v0_1")), ("lang", EventAttribute.Text("English")),
            ("currentDate", EventAttribute.Text("27122026")))!;

    private static void Captain(ScriptPlayer p, string id, int rank) =>
        p.Run(ShortCodes.UpdateCaptain, ("captainId", EventAttribute.Text(id)), ("rank", EventAttribute.Int32(rank)));

    /// <summary>
    /// expireTime counts seconds from the moment of the call; it is not a point in time.
    /// </summary>
    private static void Mercenary(ScriptPlayer p, string id, long expireTime) =>
        p.Run(ShortCodes.UpdateMercenary, ("mercenaryId", EventAttribute.Text(id)), ("expireTime", EventAttribute.Int64(expireTime)));

    private static void Healing(ScriptPlayer p, string json, long seconds) =>
        p.Run(ShortCodes.AddUnitHealingDetails, ("data", EventAttribute.Json(json)), ("healingTime", EventAttribute.Int64(seconds)));

    private static void HealingTime(ScriptPlayer p, long seconds) =>
        p.Run(ShortCodes.UpdateUnitHealingTime, ("healingTime", EventAttribute.Int64(seconds)));

    [Fact]
    public void Captains_and_drills_are_kept_in_the_profile_with_the_drill_influence()
    {
        using var p = Player();
        Captain(p, "captain_hale", 1);
        Captain(p, "captain_hale", 2);
        // The row keeps the last percentage sent: 40, not the sum of 60.
        foreach (int engagement in new[] { 20, 40 })
            p.Run(ShortCodes.UpdateMilitaryDrill, ("militaryDrillType", EventAttribute.Text("army")), ("currentEngagementPercentage", EventAttribute.Int32(engagement)));
        var profile = p.Profile();
        var captain = Row(profile, "captains", "captainId", "captain_hale");
        Assert.Equal((true, 2), ((bool)captain["isOwn"]!, (int)captain["rank"]!));
        // Raising the rank from 1 to 2 must change the captain's row, not add another.
        Assert.Single(profile["captains"]!.AsArray());
        var drill = Row(profile, "militaryDrills", "militaryDrillType", "army");
        Assert.Equal(40, (int)drill["currentEngagementPercentage"]!);
        Assert.Equal(4.0, (double)drill["currentInfluencePercentage"]!, 5);   // 10 % x 40 / 100
    }

    [Fact]
    public void An_expired_mercenary_leaves_the_profile_once_its_time_has_passed()
    {
        using var p = Player();
        Mercenary(p, "merc_ranger", 86400);
        p.Time.Advance(TimeSpan.FromSeconds(3600));
        Mercenary(p, "merc_raider", 86400);
        Assert.Equal(["merc_ranger", "merc_raider"], p.Profile()["mercenaries"]!.AsArray().Select(m => (string)m!));
        // The contracts the server sold count for the quests of hiring, as the server counts them.
        var content = GameContent.For(new ServerOptions().ContentFolder);
        var ledger = p.Server.Inspect(s => s.GetRecord(Economy.Balances.LedgerKind, p.PlayerId));
        // The quest counter adds up contract time, not the number of hires, so two contracts count
        // as the sum of their lengths.
        Assert.Equal(content.Mercenary("merc_ranger")!.ContractTime + content.Mercenary("merc_raider")!.ContractTime,
            Economy.GoalCounters.Quest(ledger, eQuestType.HireMercenary));
        // Brings the clock to 86400 seconds after the start: the first contract ends at exactly
        // this second, while the second, bought 3600 seconds later, has 3600 left.
        p.Time.Advance(TimeSpan.FromSeconds(86400 - 3600));
        Assert.Equal(["merc_raider"], FirstCall(p)["profile"]!["mercenaries"]!.AsArray().Select(m => (string)m!));
        // The 3600 seconds left plus a new contract of 86400 make 90000 from now. One second short
        // of that the mercenary is still listed, and at 90000 it is gone.
        Mercenary(p, "merc_raider", 86400 + 3600);   // an extension moves the end by one contract
        p.Time.Advance(TimeSpan.FromSeconds(86400 + 3600 - 1));
        Assert.Single(FirstCall(p)["profile"]!["mercenaries"]!.AsArray());
        p.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.Empty(FirstCall(p)["profile"]!["mercenaries"]!.AsArray());
    }

    [Fact]
    public void A_completed_healing_run_moves_its_units_once_also_when_it_ran_out_while_the_game_was_closed()
    {
        using var p = Player();
        p.Server.Inspect(s =>
        {
            var profile = s.GetProfile(p.PlayerId);
            profile["units"] = new JsonArray(new JsonObject { ["unitId"] = "rifleman", ["ownedQty"] = 10, ["injuredQty"] = 5, ["level"] = 1 });
            s.SetProfile(p.PlayerId, profile);
            return 0;
        });
        Healing(p, """{"units":[{"unit_id":"rifleman","heal_qty":3}]}""", 300);
        // Setting the remaining time to 0 completes the run: 3 riflemen move from injured to
        // owned, 10 + 3 = 13 and 5 - 3 = 2. The repeated call finds no run left and must move
        // nobody.
        HealingTime(p, 0);
        HealingTime(p, 0);
        var row = Row(p.Profile(), "units", "unitId", "rifleman");
        Assert.Equal((13, 2), ((int)row["ownedQty"]!, (int)row["injuredQty"]!));

        Healing(p, """{"units":[{"unit_id":"rifleman","heal_qty":2}]}""", 60);
        p.Time.Advance(TimeSpan.FromSeconds(30));
        // Halfway through the 60 seconds the run is still reported and its units have not moved.
        Assert.Equal(2, (int)FirstCall(p)["healing_data"]!["units"]![0]!["heal_qty"]!);
        p.Time.Advance(TimeSpan.FromSeconds(30));
        var data = FirstCall(p);
        // With the run over, healing_data is still sent but holds no units.
        Assert.Null(data["healing_data"]!["units"]);
        row = Row(data["profile"]!.AsObject(), "units", "unitId", "rifleman");
        Assert.Equal((15, 0), ((int)row["ownedQty"]!, (int)row["injuredQty"]!));
        // Another start-up call must not settle the same run again: 13 + 2 stays 15.
        Assert.Equal(15, (int)Row(FirstCall(p)["profile"]!.AsObject(), "units", "unitId", "rifleman")["ownedQty"]!);
    }
}
