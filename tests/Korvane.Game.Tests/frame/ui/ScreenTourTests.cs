using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.config;

namespace Korvane.Game.Tests.frame.ui;

/// <summary>
/// Every screen and popup of the game scene, in English and Arabic, for a new player and for one at the top
/// levels with the widest numbers: no text may leave its box, no picture may be missing, no text id may show.
/// </summary>
public class ScreenTourTests
{
    public enum Sample { NewPlayer, TopPlayer }

    /// <summary>The game scene over the real server and the served bundle, with the sample player's record.</summary>
    private static ConnectedGame Start(string language, Sample sample)
    {
        var g = new ConnectedGame();
        bool top = sample == Sample.TopPlayer;
        // Only the selected language's texts are loaded.
        LangaugesTextManager.Instance.SelectedLanguage = language;
        LangaugesTextManager.Instance.LoadFromResources();
        ServerPlayerPref.SetInt("FTUECurrentPrimaryStep", 100);
        ServerPlayerPref.SetInt("CurrentPlayerLevel", top ? 50 : 1);
        ServerPlayerPref.SetInt("CurrentXP", top ? 67_000 : 0);
        ServerPlayerPref.SetString("LastCashFlowCollectionTick", DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
        ServerPlayerPref.SetString("LastDailyPayoutCollectionTick", DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
        PvPSystem.playerData = ServedBundle.PlayerData(g.PlayerId);
        Assert.True(ConfigManager.LoadABConfig(ServedBundle.Load(), _ => { }), ConfigManager.LastLoadError);
        var me = MyProfile.Instance;
        long cash = top ? 987_654_321_987 : 1_000, gold = top ? 9_876_543 : 50;
        me.LoadPlayerData(g.PlayerId, top ? "Commander Alexandros" : "Player", cash, gold);
        int level = top ? 10 : 1, owned = top ? 20 : 0;
        string facilities = string.Join(",", new[] { "hq", "barrack", "hospital", "bankfacility", "intelligence_center" }
            .Select(id => $$"""{ "propertyId": "{{id}}", "currentLevel": {{(id == "intelligence_center" ? Math.Min(level, 7) : level)}} }"""));
        string incomes = string.Join(",", new[] { "kiosk", "diner", "fuel_station", "warehouse", "factory" }
            .Select(id => $$"""{ "propertyId": "{{id}}", "ownedQty": {{owned}} }"""));
        me.LoadData(JsonNode.Parse($$"""
            { "_id": "{{g.PlayerId}}", "maxSupply": {{(top ? 99 : 10)}}, "maxAmmo": {{(top ? 99 : 10)}}, "trophies": {{(top ? 99_999 : 0)}},
              "base": { "facilityPropeties": [ {{facilities}} ], "incomePropeties": [ {{incomes}} ] },
              "units": [ { "unitId": "rifleman", "ownedQty": {{(top ? 9_999 : 10)}} } ] }
            """)!.AsObject());
        me.LoadAdvanceData((JsonObject)ConfigManager.propertiesData.DeepClone());
        g.Game.Load(GameApp.GameScene);
        g.Host.RunFrames(3);
        return g;
    }

    /// <summary>Runs until the screen stands still (its slides and fades over), three seconds at most.</summary>
    private static void Settle(Korvane.Engine.Hosting.HeadlessHost host)
    {
        host.Advance(0.3);
        long last = ScreenTour.Fingerprint(host.Runtime);
        for (int i = 0; i < 27; i++)
        {
            host.Advance(0.1);
            long now = ScreenTour.Fingerprint(host.Runtime);
            if (now == last)
                return;
            last = now;
        }
    }

    [Theory]
    [InlineData("English", Sample.NewPlayer)]
    [InlineData("Arabic", Sample.NewPlayer)]
    [InlineData("English", Sample.TopPlayer)]
    [InlineData("Arabic", Sample.TopPlayer)]
    public void Every_screen_and_popup_fits_its_texts_and_has_its_pictures(string language, Sample sample)
    {
        using var g = Start(language, sample);
        var host = g.Host;
        var menu = host.Get("GameRoot").GetComponent<MenuManager>()!;

        var problems = new List<string>();
        var stops = ScreenTour.Stops(menu);
        // Each stop is saved under its name: no two may share one.
        Assert.Equal(stops.Count, stops.Select(s => s.name).Distinct().Count());
        var me = MyProfile.Instance;
        var before = (me.CurrencyBalance.BalanceCash, me.CurrencyBalance.BalanceGold, PlayerLevelManager.Instance.CurrentPlayerLevel);
        foreach (var stop in stops)
        {
            stop.show();
            Settle(host);
            problems.AddRange(ScreenTour.Check(host.Runtime, stop).Problems());
            stop.leave();
            host.Advance(0.6);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
        // Looking changes nothing of the player's: no reward paid, nothing bought.
        Assert.Equal(before, (me.CurrencyBalance.BalanceCash, me.CurrencyBalance.BalanceGold, PlayerLevelManager.Instance.CurrentPlayerLevel));
    }
}
