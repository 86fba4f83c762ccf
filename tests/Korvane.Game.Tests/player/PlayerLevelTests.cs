using Korvane.Game.frame.text;
using Korvane.Game.frame.hud;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.player;

public class PlayerLevelTests
{
    // Six levels; level 6 is the top. Each row pays level x 100 cash, level gold and one skill point.
    private static readonly int[] s_required = [100, 100, 100, 200, 300, 0];

    private static JsonObject Table() => new()
    {
        ["player_level_data"] = new JsonArray([.. s_required.Select((xp, i) => (JsonNode)Row(i + 1, xp))]),
    };

    private static JsonObject Row(int level, int xp) => new()
    {
        ["player_level"] = level, ["required_xp"] = xp, ["cash_reward"] = level * 100L, ["gold_reward"] = level,
        ["skill_points"] = 1, ["pvp_battle_ammo_required"] = 1, ["pvp_win_xp_reward"] = 10, ["pvp_lost_xp_reward"] = 2,
        ["possible_loot_percentage"] = 10, ["pvp_win_cash_reward"] = 50, ["cash_request_value"] = 20,
        ["donate_xp_reward"] = 1, ["war_cash_deal"] = 500, ["war_gold_deal"] = 5,
    };

    private static PlayerLevelManager Start(int level, int xp)
    {
        ServerPlayerPref.SetInt("CurrentPlayerLevel", level);
        ServerPlayerPref.SetInt("CurrentXP", xp);
        var levels = PlayerLevelManager.Instance;
        levels.Init();
        levels.LoadLevelData(Table());
        return levels;
    }

    [Theory]
    [InlineData(3, 80, 10, false, 3, 90, 100)]   // below the threshold: XP saved, no level
    [InlineData(3, 80, 20, true, 4, 0, 200)]     // exactly at it
    [InlineData(3, 80, 250, true, 4, 230, 200)]  // over it: one level only, the whole surplus kept
    [InlineData(5, 250, 100, true, 6, 0, 0)]     // reaching the top zeroes XP and the requirement
    [InlineData(6, 0, 500, false, 6, 0, 0)]      // at the top nothing is added
    public void AddXP_raises_at_most_one_level_and_leaves_the_server_to_raise_its_own(int level, int xp, int add, bool rose,
        int expectedLevel, int expectedXP, int expectedRequired)
    {
        using var g = new ConnectedGame();
        var levels = Start(level, xp);
        ServerPlayerPref.SyncPlayerJSONData();
        g.Drain();
        var before = g.ServerValues().ToJsonString();

        Assert.Equal(rose, levels.AddXP(add));
        Assert.Equal((expectedLevel, expectedXP, expectedRequired), (levels.CurrentPlayerLevel, levels.CurrentXP, levels.RequiredXP));
        Assert.Equal((expectedLevel, expectedXP), (ServerPlayerPref.GetInt("CurrentPlayerLevel", 0), ServerPlayerPref.GetInt("CurrentXP", -1)));
        // The server keeps level and XP and raises them from the XP it credits itself: the game uploads neither.
        ServerPlayerPref.SyncPlayerJSONData();
        Korvane.Game.backend.requests.ServerUpdates.SyncProfileJSONData();
        g.Drain();
        Assert.Empty(g.SentWith("UpdateProfileJSONData"));
        Assert.Equal(before, g.ServerValues().ToJsonString());
    }

    [Fact]
    public void A_surplus_above_the_next_requirement_raises_the_level_at_the_next_call_even_of_zero()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        ServerPlayerPref.LoadLocal([]);
        var levels = Start(3, 80);
        Assert.True(levels.AddXP(250));
        Assert.Equal((4, 230), (levels.CurrentPlayerLevel, levels.CurrentXP));
        Assert.True(levels.AddXP(0));
        Assert.Equal((5, 30), (levels.CurrentPlayerLevel, levels.CurrentXP));
        Assert.False(levels.AddXP(0));
    }

    [Fact]
    public void Without_a_table_no_XP_is_added()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        ServerPlayerPref.LoadLocal([]);
        var levels = PlayerLevelManager.Instance;
        levels.Init();
        Assert.False(levels.AddXP(50));
        Assert.Equal((1, 0), (levels.CurrentPlayerLevel, levels.CurrentXP));
    }

    /// <summary>The game scene over the real server with the served bundle loaded, the tutorial finished, and a
    /// player at level 3 with half supply and no ammo.</summary>
    private sealed class LevelGame : IDisposable
    {
        public readonly ConnectedGame G = new();
        public readonly MemoryAnalyticsService Analytics = new();

        public LevelGame()
        {
            CustomAnalyticsEvent.Service = Analytics;
            GameFixture.Enter(G, new PlayerSetUp
            {
                LoadLanguage = true,
                BeforeConfig = () =>
                {
                    ServerPlayerPref.SetInt("CurrentPlayerLevel", 3);
                    ServerPlayerPref.SetInt("CurrentSupplyCount", 5);
                    ServerPlayerPref.SetInt("CurrentAmmoCount", 0);
                    // Periods running since now, so the supply widget's catch-up on showing adds nothing.
                    string now = MyProfile.Clock.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    ServerPlayerPref.SetString("LastSupplyRegenrateTimeTicks", now);
                    ServerPlayerPref.SetString("LastAmmoRegenrateTimeTicks", now);
                },
            });
        }

        public MenuManager Menu => G.Host.Get("GameRoot").GetComponent<MenuManager>()!;

        public LevelUpPopup Popup => LevelUpPopup.Instance!;

        public IEnumerable<JsonObject> LevelUps => Analytics.Events.Where(e => e.Name == "level_up").Select(e => e.Parameters);

        /// <summary>XP the server credits (as it does a battle's, a quest's, …) and the game adds by the same rule.</summary>
        public bool Gain(int xp)
        {
            Korvane.Server.Economy.Balances.Grant(G.Server, G.PlayerId, Korvane.Server.Economy.Resource.XP, xp);
            return PlayerLevelManager.Instance.AddXP(xp);
        }

        /// <summary>What every caller of AddXP does when it returns true.</summary>
        public void LevelUp()
        {
            var levels = PlayerLevelManager.Instance;
            Assert.True(Gain(levels.RequiredXP - levels.CurrentXP));
            Popup.PlayerLevelDataObj = levels.PlayerLevelDataObj;
            Menu.ShowPopupInQueue(Popup);
        }

        public void Settle() => G.Host.Advance(0.5);

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void The_popup_pays_the_new_levels_rewards_once_when_shown()
    {
        using var f = new LevelGame();
        var row = PlayerLevelManager.Instance.PlayerLevelDataList[4];
        var me = MyProfile.Instance;
        int skillPoints = me.SkillPoints;
        f.LevelUp();
        f.Settle();

        Assert.Same(f.Popup, f.Menu.CurrentPopup);
        Assert.Equal(["3", "4", row.GoldReward.ToString(), "1"], [f.Popup.prevLevelNumberTxt!.text, f.Popup.currentLevelNumberTxt!.text, f.Popup.reward2Txt!.text, f.Popup.reward3Txt!.text]);
        Assert.Equal((row.CashReward, (long)row.GoldReward, skillPoints + row.SkillPoints), (me.CurrencyBalance.BalanceCash, me.CurrencyBalance.BalanceGold, me.SkillPoints));
        Assert.Equal(4, me.PlayerLevel);
        // Level 4 unlocks two unit kinds (in roster order), a captain and two mercenaries: named in that order.
        Assert.Equal("Unlocked: Patrol Boat, Machine Gun Nest, Captain Voss, Ranger, Veteran",
            f.Popup.unlocksTxt!.GetComponent<TextPic>()!.text);
        var energy = EnergyManager.Instance;
        // The bars follow the rewards without a hand refresh.
        var bar = TopPanelManager.Instance!;
        Assert.Equal((row.CashReward, (long)row.GoldReward), (bar.cashTxt!.targetNumber, bar.goldTxt!.targetNumber));
        Assert.Equal($"#X#P 0/{PlayerLevelManager.Instance.RequiredXP}", bar.playerXPTxt!.GetComponent<TextPic>()!.BaseText);
        Assert.Equal((energy.MaxSupply, energy.MaxAmmo), (EnergyPanelManager.Instance!.supplyCounter!.targetNumber, EnergyPanelManager.Instance.ammoCounter!.targetNumber));
        Assert.True(energy.SupplyObj!.IsFull && energy.AmmoObj!.IsFull);
        Assert.False(ServerPlayerPref.HasKey("LastAmmoRegenrateTimeTicks"));
        var logged = Assert.Single(f.LevelUps);
        Assert.Equal([4L, row.GoldReward, row.CashReward, row.SkillPoints, energy.MaxSupply - 5L, energy.MaxAmmo],
            new[] { "level", "gold_reward", "cash_reward", "skill_points_reward", "supplies_earned", "ammo_earned" }.Select(k => (long)logged[k]!));
        Assert.Equal(1, ServerPlayerPref.GetLong("ReachAtPlayerLevelCurrentValue", 0));

        // Closed and queued again without a new level-up: shown, but nothing is paid twice.
        f.G.Host.Click(LevelUpPopupBuilder.BoxPath + "/" + Kit.CloseBtn);
        f.Settle();
        Assert.Null(f.Menu.CurrentPopup);
        f.Menu.ShowPopupInQueue(f.Popup);
        f.Settle();
        Assert.Equal(row.CashReward, me.CurrencyBalance.BalanceCash);
        Assert.Single(f.LevelUps);

        f.G.Drain();
        var account = f.G.Server.Inspect(s => s.GetAccount(f.G.PlayerId)!);
        Assert.Equal((row.CashReward, (long)row.GoldReward), (account.Cash, account.Gold));
    }

    [Fact]
    public void Two_level_ups_while_the_popup_waits_show_it_once_with_the_later_levels_rewards()
    {
        using var f = new LevelGame();
        ConfirmPopup.Instance!.Show("Busy", "", "", ConfirmPopup.eConfirmPopupType.CONFIRM, null);
        f.Settle();
        f.LevelUp();
        f.LevelUp();
        ConfirmPopup.Instance.CloseDelegate();
        f.Settle();

        Assert.Same(f.Popup, f.Menu.CurrentPopup);
        var row = PlayerLevelManager.Instance.PlayerLevelDataList[5];
        Assert.Equal(row.CashReward, MyProfile.Instance.CurrencyBalance.BalanceCash);
        Assert.Equal(5L, (long)Assert.Single(f.LevelUps)["level"]!);
        f.Popup.CloseDelegate();
        f.Settle();
        Assert.Null(f.Menu.CurrentPopup);
    }

    [Theory]
    [InlineData(4, "", 1, 0)]            // below the first trigger level
    [InlineData(5, "0.9", 1, 1)]         // first trigger level, request not yet shown at this version
    [InlineData(5, "APP", 5, 0)]         // shown at this version at level 5...
    [InlineData(7, "APP", 5, 0)]
    [InlineData(8, "APP", 5, 1)]         // ...armed again only the gap later
    public void The_continue_button_arms_the_rate_us_request_from_the_first_level_and_then_every_gap(int reached,
        string shownAtVersion, int shownAtLevel, int armed)
    {
        using var f = new LevelGame();
        GameConfigDataManager.Instance.ConfigDataList["rateus_first_trigger_player_level"] = 5;
        GameConfigDataManager.Instance.ConfigDataList["rateus_trigger_gap_player_level"] = 3;
        // The popup reads the tuning when created; a fresh scene picks up the values above.
        f.G.Game.Load(GameApp.GameScene);
        f.G.Host.RunFrames(2);
        ServerPlayerPref.SetString("ShowRateUsAtVersion", shownAtVersion == "APP" ? Application.version : shownAtVersion);
        ServerPlayerPref.SetInt("LastRateUsPopupShownPlayerLevel", shownAtLevel);
        var levels = PlayerLevelManager.Instance;
        while (levels.CurrentPlayerLevel < reached - 1)
            f.Gain(levels.RequiredXP);
        f.LevelUp();
        f.Settle();
        // Every level's reports answered first: the click then meets the popup, whatever the server's pace.
        f.G.Drain();
        f.Settle();

        f.G.Host.Click(LevelUpPopupBuilder.BoxPath + "/" + LevelUpPopupBuilder.ContinueBtn);
        f.Settle();
        Assert.Null(f.Menu.CurrentPopup);
        Assert.Equal(armed, ServerPlayerPref.GetInt("ShowRateUs", 0));
    }
}
