/*
 * Checks a hospital's healing run from the choice of injured units to their return as owned ones,
 * with a reload in the middle. Start replaces the static player data and loads the configuration
 * again, so a second call within a test plays a restart; only the saved values in ServerPlayerPref
 * carry the run's time across it. Each test makes its MilitaryFixture first, whose Advance moves
 * the time and whose Sent returns the requests made. Rifleman is looked up at each use, so it
 * follows the records of the latest Start.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.Tests.config;

namespace Korvane.Game.Tests.military;

public class HospitalTests
{
    /// <summary>Starts the game's records as the start-up does, with riflemen of which some are injured.</summary>
    private static HospitalInfo Start(int hospitalLevel, JsonArray? healing)
    {
        var data = ServedBundle.PlayerData();
        var profile = data["profile"]!.AsObject();
        // The hospital is found by its place, second in the served facility list, so reordering
        // that list would set another building's level.
        profile["base"]!["facilityPropeties"]!.AsArray()[1]!["currentLevel"] = hospitalLevel;
        profile["units"] = new JsonArray(new JsonObject { ["unitId"] = "rifleman", ["ownedQty"] = 10, ["injuredQty"] = 4 });
        data["healing_data"] = healing == null ? new JsonObject() : new JsonObject { ["units"] = healing };
        // The data must be in place before the load, since the hospital is read from MyProfile
        // directly after it with no step between.
        PvPSystem.playerData = data;
        Assert.True(ConfigManager.LoadABConfig(ServedBundle.Load(), _ => { }), ConfigManager.LastLoadError);
        return MyProfile.Instance.PropertiesMgrObj!.HospitalObj!;
    }

    private static UnitInfo Rifleman => MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"];

    [Fact]
    public void A_healing_run_survives_a_restart_and_completes_once()
    {
        using var f = new MilitaryFixture();
        var hospital = Start(1, null);
        Assert.Equal(20, hospital.Capacity);
        Assert.True(hospital.SetHealingQty(Rifleman, 3));
        Assert.True(hospital.StartHealing(300));
        Assert.Equal("""{"units":[{"unit_id":"rifleman","heal_qty":3}]}""", f.Sent("AddUnitHealingDetails").Single()["data"]!.ToJsonString());
        f.Advance(100);
        hospital.SkipHealingTime(60);
        // 300 s less 100 elapsed and 60 skipped leaves 140, and the server is sent that remainder,
        // not the 60 skipped.
        Assert.Equal(140, (long)f.Sent("UpdateUnitHealingTime").Single()["healingTime"]!);
        Assert.Equal(140, hospital.TimeRemaining);

        // A restart: the server serves the run's units back.
        hospital = Start(1, [new JsonObject { ["unit_id"] = "rifleman", ["heal_qty"] = 3 }]);
        Assert.True(hospital.IsHealingActive);
        Assert.Equal(3, hospital.SelectedUnitList["rifleman"].HealingQty);
        Assert.Equal(140, hospital.TimeRemaining);

        f.Advance(140);
        Assert.Equal(0, hospital.TimeRemaining);
        Assert.False(ServerPlayerPref.HasKey(HospitalInfo.HealingStartTimeTickKey));
        // Used up but not yet completed: nothing may change what it heals.
        Assert.True(hospital.IsHealingActive);
        Assert.False(hospital.SetHealingQty(Rifleman, 1));
        Assert.False(hospital.StartHealing(50));
        Assert.Equal(3, Rifleman.HealingQty);

        Assert.Equal(3, hospital.HealCompleted());
        // The 3 healed move across: 10 owned and 4 injured become 13 and 1. The second
        // HealCompleted returns 0 and moves nobody, so a repeated call cannot add units twice.
        Assert.Equal((13, 1, 0), (Rifleman.OwnedQty, Rifleman.InjuredQty, Rifleman.HealingQty));
        Assert.Equal(0, hospital.HealCompleted());
        Assert.Equal(13, Rifleman.OwnedQty);
        Assert.False(hospital.IsHealingActive);
    }

    [Fact]
    public void A_run_that_ran_out_while_the_game_was_closed_is_idle_after_the_load()
    {
        using var f = new MilitaryFixture();
        var hospital = Start(1, null);
        hospital.SetHealingQty(Rifleman, 2);
        hospital.StartHealing(60);
        f.Advance(61);
        // Null healing data gives an object without units, as from a server that holds no run,
        // while the 60 s have already passed by one.
        hospital = Start(1, null);
        Assert.False(hospital.IsHealingActive);
        Assert.Equal("0", ServerPlayerPref.GetString(HospitalInfo.HealingTimeKey, null));
        Assert.Equal(4, Rifleman.InjuredQty);   // the client moves nothing; the server's documents tell
    }

    [Theory]
    [InlineData(0, 1, false)]    // not built yet: capacity 0
    [InlineData(1, 4, true)]     // 4 x size 1 within 20
    [InlineData(1, 5, false)]    // more than are injured
    public void The_choice_stays_within_the_injured_units_and_the_capacity(int level, int qty, bool accepted)
    {
        using var f = new MilitaryFixture();
        var hospital = Start(level, null);
        Assert.Equal(level == 0 ? 0 : 20, hospital.Capacity);
        Assert.Equal(accepted, hospital.SetHealingQty(Rifleman, qty));
        Assert.Equal(accepted ? qty : 0, Rifleman.HealingQty);
    }

    [Fact]
    public void Healing_data_without_units_empties_the_choice_and_none_at_all_leaves_it()
    {
        using var f = new MilitaryFixture();
        // The id "nobody" matches no configured unit and is dropped on loading, so one unknown
        // entry does not spoil the rest of the list.
        var hospital = Start(1, [new JsonObject { ["unit_id"] = "rifleman", ["heal_qty"] = 2 }, new JsonObject { ["unit_id"] = "nobody", ["heal_qty"] = 1 }]);
        Assert.Equal(["rifleman"], hospital.SelectedUnitList.Keys);
        hospital.LoadData(null);
        Assert.Single(hospital.SelectedUnitList);
        // An empty list must clear the unit's own HealingQty as well as the selection, as the
        // choice is held in both places.
        hospital.LoadData([]);
        Assert.Empty(hospital.SelectedUnitList);
        Assert.Equal(0, Rifleman.HealingQty);
    }
}
