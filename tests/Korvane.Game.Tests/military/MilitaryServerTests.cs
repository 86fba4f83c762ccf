/*
 * Checks what the embedded server stores after client calls made through PvPSystem and
 * ServerUpdates. A test sends its updates, drains them, and then reads the server's profile
 * directly or asks for the combined first call, as a starting client would. Time passes through
 * the host's clock, and the first call is where the tests see expired mercenaries removed and
 * finished healing applied.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.requests;
using Korvane.Game.battle;
using Korvane.Game.military;
using Korvane.Game.Tests.Backend;

namespace Korvane.Game.Tests.military;

/// <summary>The embedded server's side of captains, mercenaries, drills and healing.</summary>
public class MilitaryServerTests
{
    /// <summary>
    /// The answer arrives through a callback, so the host is run until the callback has filled the
    /// variable; the assertion fails if it never does.
    /// </summary>
    private static JsonObject FirstCall(ConnectedGame g)
    {
        JsonObject? data = null;
        PvPSystem.FirstApiCombineCall("ANDROID_DATA_v0_1", "English", d => data = d);
        Assert.True(g.Host.RunUntilReal(() => data != null));
        return data!;
    }

    /// <summary>
    /// Single makes this a check as well as a lookup: a missing row or a second row with the same
    /// id throws.
    /// </summary>
    private static JsonObject Row(JsonObject profile, string list, string key, string id) =>
        profile[list]!.AsArray().OfType<JsonObject>().Single(r => (string)r[key]! == id);

    [Fact]
    public void Captains_and_drills_are_kept_in_the_profile_with_the_drill_influence()
    {
        using var g = new ConnectedGame();
        // Two updates of one captain must end in one row with the later rank 2, not in two rows.
        PvPSystem.UpdateCaptain("captain_hale", 1);
        PvPSystem.UpdateCaptain("captain_hale", 2);
        // The fraction is dropped: 40.7 is stored as 40, and the influence is worked out from that
        // 40, giving 4.0.
        ServerUpdates.UpdateMilitaryDrill(eMilitaryDrillType.army, 40.7f);
        g.Drain();
        var profile = g.ServerProfile();
        var captain = Row(profile, "captains", "captainId", "captain_hale");
        Assert.Equal((true, 2), ((bool)captain["isOwn"]!, (int)captain["rank"]!));
        Assert.Single(profile["captains"]!.AsArray());
        var drill = Row(profile, "militaryDrills", "militaryDrillType", "army");
        Assert.Equal(40, (int)drill["currentEngagementPercentage"]!);
        Assert.Equal(4.0, (double)drill["currentInfluencePercentage"]!, 5);   // 10 % x 40 / 100
    }

    [Fact]
    public void An_expired_mercenary_leaves_the_profile_once_its_time_has_passed()
    {
        using var g = new ConnectedGame();
        PvPSystem.UpdateMercenary("merc_ranger", 60);
        PvPSystem.UpdateMercenary("merc_raider", 600);
        g.Drain();
        Assert.Equal(["merc_ranger", "merc_raider"], g.ServerProfile()["mercenaries"]!.AsArray().Select(m => (string)m!));
        // Sixty seconds use up the ranger's time exactly, while the raider still has about 540
        // left and stays in the list.
        g.Host.Clock.Advance(TimeSpan.FromSeconds(60));
        var data = FirstCall(g);
        Assert.Equal(["merc_raider"], data["profile"]!["mercenaries"]!.AsArray().Select(m => (string)m!));
        PvPSystem.UpdateMercenary("merc_raider", 600);   // an extension moves the end
        g.Drain();
        g.Host.Clock.Advance(TimeSpan.FromSeconds(500));   // frames move the clock on too: keep a margin
        Assert.Single(FirstCall(g)["profile"]!["mercenaries"]!.AsArray());
    }

    [Fact]
    public void A_completed_healing_run_moves_its_units_once_also_when_it_ran_out_while_the_game_was_closed()
    {
        using var g = new ConnectedGame();
        g.Server.Inspect(s =>
        {
            var profile = s.GetProfile(g.PlayerId);
            profile["units"] = new JsonArray(new JsonObject { ["unitId"] = "rifleman", ["ownedQty"] = 10, ["injuredQty"] = 5 });
            s.SetProfile(g.PlayerId, profile);
            return 0;
        });
        // Three of the five injured are healed: 10 + 3 owned and 5 - 3 injured. The second report
        // of zero time must not move them again.
        ServerUpdates.AddHealingDetails("""{"units":[{"unit_id":"rifleman","heal_qty":3}]}""", 300);
        ServerUpdates.UpdateHealingTime(0);
        ServerUpdates.UpdateHealingTime(0);
        g.Drain();
        var row = Row(g.ServerProfile(), "units", "unitId", "rifleman");
        Assert.Equal((13, 2), ((int)row["ownedQty"]!, (int)row["injuredQty"]!));

        ServerUpdates.AddHealingDetails("""{"units":[{"unit_id":"rifleman","heal_qty":2}]}""", 60);
        g.Drain();
        g.Host.Clock.Advance(TimeSpan.FromSeconds(30));   // frames move the clock on too: keep a margin
        // With about half of the 60 seconds gone, the run is still reported with its two units and
        // nothing has moved yet.
        Assert.Equal(2, (int)FirstCall(g)["healing_data"]!["units"]![0]!["heal_qty"]!);
        g.Host.Clock.Advance(TimeSpan.FromSeconds(30));
        var data = FirstCall(g);
        // No completion was reported by the client this time; the elapsed time alone ends the run,
        // and the same answer already carries the healed units, 13 + 2 = 15.
        Assert.Null(data["healing_data"]!["units"]);
        row = Row(data["profile"]!.AsObject(), "units", "unitId", "rifleman");
        Assert.Equal((15, 0), ((int)row["ownedQty"]!, (int)row["injuredQty"]!));
        // Asking again must leave 15, because the finished run was used up by the call before.
        Assert.Equal(15, (int)Row(FirstCall(g)["profile"]!.AsObject(), "units", "unitId", "rifleman")["ownedQty"]!);
    }
}
