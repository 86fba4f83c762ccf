/*
 * Feeds hand-written JSON, or the served configuration bundle, to the battle records and reads
 * back what they made of it, with no server or screens involved. Tests that use a singleton or the
 * clock open a HeadlessHost first; the bar value and colour checks call static functions directly.
 * The singletons are loaded several times within one test, because much of what is checked is how
 * a later load merges with, trims or replaces what an earlier one left.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.battle;
using Korvane.Game.player;

namespace Korvane.Game.Tests.battle;

/// <summary>The battle-log store, the strike record, the trophy bands, the replay's bar values and the picture
/// names taken from other players' documents.</summary>
public class BattleRecordsTests
{
    /// <summary>
    /// The side follows from attackerId: equal to me gives an attack, anything else a defence. The
    /// extra text is spliced in raw after playerId, so it must bring its own leading comma. The two
    /// power losses differ, 7 and 9, so that swapped sides are noticed.
    /// </summary>
    private static JsonObject Entry(string id, string me, string attackerId, string? result = "WON", string extra = "") =>
        JsonNode.Parse($$"""
        { "_id": { "$oid": "{{id}}" }, "result": "{{result}}", "battleTimeTick": 5, "playerId": "{{me}}" {{extra}},
          "attackerPowerLost": 7, "defenderPowerLost": 9,
          "attacker": { "_id": "{{attackerId}}", "playerName": "A" }, "defender": { "_id": "d", "playerName": "D" } }
        """)!.AsObject();

    [Fact]
    public void The_battle_log_keeps_one_record_per_id_within_its_bound_and_moves_its_stamp()
    {
        using var host = new HeadlessHost(new HeadlessOptions { contentFolders = [GameApp.ContentFolder] });
        PvPSystem.playerData = Korvane.Game.Tests.config.ServedBundle.PlayerData();
        // Asserted so that a bundle that does not load stops the test here and not in a puzzling
        // later check.
        Assert.True(Korvane.Game.backend.config.ConfigManager.LoadABConfig(Korvane.Game.Tests.config.ServedBundle.Load(), _ => { }));
        var store = BattleLogManager.Instance;
        store.LoadData(new JsonObject { ["log"] = new JsonArray(Entry("l1", "me", "me", extra: ", \"trophies\": 12"), Entry("l2", "me", "x", "LOST")), ["retrieveDT"] = 3 });
        Assert.Equal(3, store.LastRetrieveDT);
        var (attack, defence) = (store.BattleLogList[0], store.BattleLogList[1]);
        // As the attacker, the player's own loss is attackerPowerLost, 7, and the opponent's is 9.
        Assert.Equal((eBattleLogType.Attacker, 7L, 9L, 12, "A"), (attack.BattleLogType, attack.PlayerPowerLost, attack.OpponentPowerLost, attack.Trophies, attack.MyProfileObj.PlayerName));
        // The same numbers turn round for a defence. The entry has no trophies, which reads as 0,
        // and the opponent is now the attacker, "A".
        Assert.Equal((eBattleLogType.Defender, 9L, 7L, 0, "A", false), (defence.BattleLogType, defence.PlayerPowerLost, defence.OpponentPowerLost, defence.Trophies, defence.OpponentProfileObj.PlayerName, defence.IsRevengeDone));

        // The same id again refreshes its record and keeps a local revenge mark; a reply without "log" moves the stamp only.
        defence.IsRevengeDone = true;
        // The second item has no id and must be passed over without failing the load, so the count
        // stays at 2.
        store.LoadData(new JsonObject { ["log"] = new JsonArray(Entry("l2", "me", "x", "LOST"), new JsonObject { ["bad"] = 1 }), ["retrieveDT"] = 4 });
        Assert.Equal(2, store.BattleLogList.Count);
        // Looked up again by id, since a refresh may put a new object in the list; the reloaded
        // JSON holds no revenge mark, so it can only come from the earlier record.
        Assert.True(store.Find("l2")!.IsRevengeDone);
        store.LoadData(new JsonObject { ["retrieveDT"] = 8 });
        Assert.Equal((2, 8L), (store.BattleLogList.Count, store.LastRetrieveDT));

        var many = new JsonArray();
        // With the two entries already held, this offers MaxEntries + 22 records. The last index
        // is MaxEntries + 19, and finding it at the end shows that the newest survive the cut.
        for (int i = 0; i < BattleLogManager.MaxEntries + 20; i++)
            many.Add(Entry("m" + i, "me", "me"));
        store.LoadData(new JsonObject { ["log"] = many, ["retrieveDT"] = 9 });
        Assert.Equal(BattleLogManager.MaxEntries, store.BattleLogList.Count);
        Assert.Equal("m" + (BattleLogManager.MaxEntries + 19), store.BattleLogList[^1].ID);
        store.Init();
        // Init also sets the stamp back to 0, not only the list.
        Assert.Equal((0, 0L), (store.BattleLogList.Count, store.LastRetrieveDT));
    }

    [Fact]
    public void A_strike_reads_its_executor_only_when_executed_and_counts_its_age()
    {
        using var host = new HeadlessHost();
        long now = host.Clock.UtcNow.Ticks;
        // Without strikeExecuted the strike is open, and its executor and result are null. A
        // missing alliance code is accepted as null too.
        var open = new StrikeInfo(JsonNode.Parse($$"""{ "_id": { "$oid": "s1" }, "opponent": { "playerId": "p", "playerName": "P", "playerLevel": 4 }, "member": { "playerId": "m", "playerName": "M" }, "orderTimeTick": {{now}} }""")!.AsObject());
        Assert.Equal((false, null, null, null, 4), (open.IsStrikeExecuted, open.ExecutorName, open.Result, open.OpponentAllinaceCode, open.OpponentPlayerLevel));
        host.Clock.Advance(TimeSpan.FromSeconds(3.5));
        // Whole seconds with the fraction dropped: 3.5 gives 3, where rounding would give 4.
        Assert.Equal(3, open.OrderTime);
        var done = new StrikeInfo(JsonNode.Parse("""{ "_id": { "$oid": "s2" }, "opponent": { "playerLevel": 1, "allianceCode": "XY" }, "orderTimeTick": 1, "strikeExecuted": { "playerName": "E", "result": "WON" } }""")!.AsObject());
        Assert.Equal((true, "E", "WON", "XY"), (done.IsStrikeExecuted, done.ExecutorName, done.Result, done.OpponentAllinaceCode));
        // The opponent's level is required: the strike above had neither a player id nor a name
        // for its opponent and still loaded, but this one has no level and is refused.
        Assert.Throws<InvalidDataException>(() => new StrikeInfo(JsonNode.Parse("""{ "_id": { "$oid": "s3" }, "opponent": { }, "orderTimeTick": 1 }""")!.AsObject()));
    }

    /// <summary>
    /// Both ends of a band belong to it: 99 falls in A and 100 in B. Bands may overlap, and list
    /// order decides: 199 fits B and D and takes B, 250 fits C and D and takes C. The -5 lies below
    /// all of them, and a band of -1 stands for no match.
    /// </summary>
    [Theory]
    [InlineData(100, 1)]
    [InlineData(99, 0)]
    [InlineData(199, 1)]
    [InlineData(250, 2)]
    [InlineData(-5, -1)]
    public void A_trophy_count_takes_the_first_band_that_holds_it(int trophies, int band)
    {
        using var host = new HeadlessHost();
        TrophiesRankBadgeList.Instance.LoadData(JsonNode.Parse("""
            { "trophies_config": [ { "min_trophies": 0, "max_trophies": 99, "rank_badge": "A" }, { "min_trophies": 100, "max_trophies": 199, "rank_badge": "B" },
                                   { "min_trophies": 200, "max_trophies": 100000, "rank_badge": "C" }, { "min_trophies": 150, "max_trophies": 300, "rank_badge": "D" } ] }
            """)!.AsObject());
        var found = TrophiesRankBadgeList.Instance.GetTrophyRankInfo(trophies);
        Assert.Equal(band < 0 ? null : new[] { "A", "B", "C" }[band], found?.RankBadge);
        // A document without trophies_config empties the list instead of leaving the old bands in
        // place.
        TrophiesRankBadgeList.Instance.LoadData(new JsonObject());
        Assert.Empty(TrophiesRankBadgeList.Instance.TrophiesRankBadgeInfoList);
    }

    [Fact]
    public void Every_served_trophy_band_is_named_in_every_shipped_language()
    {
        using var host = new HeadlessHost(new HeadlessOptions { contentFolders = [GameApp.ContentFolder] });
        PvPSystem.playerData = Korvane.Game.Tests.config.ServedBundle.PlayerData();
        Assert.True(Korvane.Game.backend.config.ConfigManager.LoadABConfig(Korvane.Game.Tests.config.ServedBundle.Load(), _ => { }));
        var lang = Korvane.Game.frame.text.LangaugesTextManager.Instance;
        lang.SelectedLanguage = "Arabic";
        lang.LoadFromResources();
        var bands = TrophiesRankBadgeList.Instance.TrophiesRankBadgeInfoList;
        // Without this an empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(bands);
        foreach (var language in new[] { "English", "Arabic" })
        {
            // GetValueOrDefault turns a missing key into null, so an absent name and a blank one
            // fail alike, with the language and band in the message.
            foreach (var band in bands)
                Assert.False(string.IsNullOrEmpty(lang.LangaugeData[language].GetValueOrDefault(TrophyRankInfo.NameTextId(band.RankBadge!))), language + " " + band.RankBadge);
        }
        // Has to be read while Arabic is still selected, because ShownName follows the current
        // language.
        string arabic = TrophyRankInfo.ShownName(bands[0].RankBadge);
        lang.SelectedLanguage = Korvane.Game.frame.text.LangaugesTextManager.English;
        Assert.Equal(bands[0].RankBadge, TrophyRankInfo.ShownName(bands[0].RankBadge));
        Assert.NotEqual(bands[0].RankBadge, arabic);
        // A badge with no text of its own is shown under its raw name.
        Assert.Equal("Unlisted", TrophyRankInfo.ShownName("Unlisted"));
    }

    /// <summary>
    /// The quotient is held to the range: 150 / 100 = 1.5 becomes 1 and -3 / 100 becomes 0. NaN
    /// needs its own case, as it compares false with both bounds and would slip through a plain
    /// clamp.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, 0.5f)]
    [InlineData(100f, 100f, 1f)]
    [InlineData(-3f, 100f, 0f)]
    [InlineData(150f, 100f, 1f)]
    [InlineData(5f, 0f, 0f)]            // a bar whose scale is 0 is empty, never infinite
    [InlineData(float.NaN, 10f, 0f)]
    public void A_replay_step_fills_its_bar_within_0_and_1(float step, float scale, float value) =>
        Assert.Equal(value, BattleScreenManager.BarValue(step, scale));

    [Fact]
    public void A_full_bar_is_green_a_half_yellow_an_empty_red()
    {
        // The colour runs in two legs through yellow: red is already full at one half, where a
        // straight blend from red to green would give only half of each.
        Assert.Equal((0f, 1f), (BattleScreenManager.BarColour(1, 1).r, BattleScreenManager.BarColour(1, 1).g));
        Assert.Equal((1f, 1f), (BattleScreenManager.BarColour(0.5f, 1).r, BattleScreenManager.BarColour(0.5f, 1).g));
        Assert.Equal((1f, 0f), (BattleScreenManager.BarColour(0, 1).r, BattleScreenManager.BarColour(0, 1).g));
    }
}
