/*
 * Checks that each source of unit bonuses reaches the rifleman's percentages and the player's
 * power, and that the served content covers the game's enums. The first test loads a player and
 * the config into the shared MyProfile, then changes one source at a time. After each change a
 * local function runs BonusSources.Changed and records bonuses and power, so the steps build on
 * one another and their order matters. The second test reads the bundle's sections directly and
 * needs no player.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.battle;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.Tests.config;

namespace Korvane.Game.Tests.military;

public class BonusSourcesTests
{
    [Fact]
    public void Captains_mercenaries_and_drills_each_rebuild_the_bonuses_and_then_the_power()
    {
        using var f = new MilitaryFixture();
        var data = ServedBundle.PlayerData();
        // Ten owned riflemen give the bonuses something to act on, so that a changed percentage
        // can move the power.
        data["profile"]!["units"] = new JsonArray(new JsonObject { ["unitId"] = "rifleman", ["ownedQty"] = 10, ["level"] = 10 });
        PvPSystem.playerData = data;
        Assert.True(ConfigManager.LoadABConfig(ServedBundle.Load(), _ => { }), ConfigManager.LastLoadError);
        var me = MyProfile.Instance;
        var rifleman = me.UnitMgrObj!.AllUnitList["rifleman"];
        // The saved rank-2 army captain: 5 % attack for the army.
        Assert.Equal((5f, 0f, 0f), Bonuses(rifleman));
        // Four entries come from the four changes below, while powers gets a fifth because it
        // starts with the value before them.
        var steps = new List<(float, float, float)>();
        var powers = new List<long> { me.Power };

        void Changed()
        {
            BonusSources.Changed(me);
            steps.Add(Bonuses(rifleman));
            powers.Add(me.Power);
            // The power reported is the one of the rebuilt bonuses.
            Assert.Equal(me.Power, (long)f.Sent("UpdatePower").Last()["power"]!);
            // Recalculating must give the same number; a power taken before the bonuses were
            // rebuilt would differ here.
            long reported = me.Power;
            me.CalculateTotalPower();
            Assert.Equal(reported, me.Power);
        }

        me.CaptainsMgrObj!.CaptainsList.Single(c => c.CaptainID == "captain_voss").Recruit();   // army health 3 %
        Changed();
        me.MercenariesMgrObj!.MercenariesList.Single(m => m.MercenaryID == "merc_ranger").Contract();   // infantry attack 5 %
        Changed();
        var army = me.MilitaryDrillsMgrObj!.MilitaryDrillList[eMilitaryDrillType.army];
        army.IncreaseEngagementPercentage();   // 20 % of 10 %: 2 % to all three
        Changed();
        // A whole depletion period has to pass before the check takes its step from 20 % to 15 %
        // engagement.
        f.Advance(army.DepleteTime);
        Assert.True(me.MilitaryDrillsMgrObj.CheckDepletePercentage());   // 15 %: 1.5 %
        Changed();

        // Each tuple is attack, defense, health. The third step adds the drill's 2 to (10, 0, 3),
        // and the last has 1.5 in place of that 2.
        Assert.Equal([(5f, 0f, 3f), (10f, 0f, 3f), (12f, 2f, 5f), (11.5f, 1.5f, 4.5f)], steps);
        for (int i = 1; i < 4; i++)
            Assert.True(powers[i] > powers[i - 1], string.Join(",", powers));
        // Power is a whole number, so losing half a percent may leave it unchanged; only a rise is
        // wrong.
        Assert.True(powers[4] <= powers[3]);
    }

    private static (float, float, float) Bonuses(UnitInfo unit) =>
        (unit.AttackBonusPercentage, unit.DefenseBonusPercentage, unit.HealthBonusPercentage);

    [Fact]
    public void The_bundle_has_captains_for_every_command_mercenaries_for_every_unit_type_and_four_drills()
    {
        var bundle = ServedBundle.Load();
        var units = new[] { "ArmyUnits", "NavyUnits", "AirforceUnits", "MissileUnits", "DefenseUnits" }
            .SelectMany(d => ConfigManager.Read(bundle, d).First().Value!.AsArray().Select(u => u!["unit_id"]!.GetValue<string>())).ToHashSet();
        // Read as an opponent's captains straight from the config rows, with no saved state
        // applied.
        var captains = ConfigManager.Read(bundle, "captains")["captains"]!.AsArray().Select(c => new CaptainInfo(eProfileObjectType.OpponentProfile, c!.AsObject())).ToList();
        foreach (var command in new[] { eUnitCommandType.Army, eUnitCommandType.Navy, eUnitCommandType.Airforce, eUnitCommandType.Missiles })
            foreach (var acquire in Enum.GetValues<eAcquireType>())
                Assert.Contains(captains, c => c.CaptainCommandType == command && c.AcquireBy == acquire);
        Assert.All(captains.Where(c => c.AcquireBy == eAcquireType.Freemium), c =>
        {
            // A completed assignment raises the rank by one, so reaching the last of n ranks from
            // the first takes n - 1 assignments.
            Assert.Equal(c.RankInfoList.Count - 1, c.AssignmentList.Count);
            Assert.All(c.AssignmentList, a => Assert.All(a.RequiredUnitList, r => Assert.True(units.Contains(r.UnitID ?? ""), r.UnitID)));
        });
        Assert.All(captains, c => Assert.NotEqual(eUnitCommandType.Defense, c.InfluencingFactor.InfluencingCommandType));

        var mercs = new MercenariesManager(eProfileObjectType.OpponentProfile);
        mercs.LoadData(ConfigManager.Read(bundle, "mercenaries"), []);
        foreach (var type in new[] { eUnitType.Infantry, eUnitType.Tactical, eUnitType.ArmoredVehicle, eUnitType.Artillary, eUnitType.Defense })
            Assert.Contains(mercs.MercenariesList, m => m.InfluencingFactor.InfluencingUnitType == type);

        var drills = new MilitaryDrillsManager(ConfigManager.Read(bundle, "military_drill"), new Dictionary<string, MilitaryDrillData>());
        // The keys are sorted because a dictionary promises no order, while the enum's values come
        // sorted.
        Assert.Equal(Enum.GetValues<eMilitaryDrillType>(), drills.MilitaryDrillList.Keys.Order());
    }
}
