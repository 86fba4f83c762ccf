using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.battle;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.battle;

/// <summary>An attack on a computer-run outpost through the screens, over the embedded server: the battleground's
/// rows, the unit selection within the captains' capacity, the battle and its replay, the settlement booked once,
/// the result screen and the battle log.</summary>
public class FightFlowTests
{
    private static bool InGame(GameHost game) =>
        game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene && GameApp.DescribeCurrentScreen() == "HomeScreenManager";

    private static void Relaunch(GameHost game)
    {
        game.RestartClient();
        game.Load(GameApp.SplashScene);
        Assert.True(game.Host.RunUntilReal(() => game.Host.Runtime.Scenes.activeSceneName == GameApp.SplashScene));
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached again");
    }

    private static MenuManager Menu => BaseUI.m_menuManager!;

    internal static void Answer(GameHost game)
    {
        // A full-ammo or full-supply question before an outpost attack: go on.
        if (Menu.CurrentPopup is InfoPopup info && info.yesNoPanel?.activeSelf == true)
        {
            info.YesBtnDelegate();
            game.Host.RunFrames(30);
        }
    }

    public static GameHost ArmedPlayer(out string me, HeadlessOptions? options = null, Action<Korvane.Server.Storage.ServerStore, JsonObject>? more = null,
        bool seesAll = false)
    {
        var game = new GameHost(options);
        game.Load(GameApp.BootstrapScene);
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached");
        string id = MyProfile.Instance.PlayerId!;
        game.Server.Inspect(s =>
        {
            var profile = s.GetProfile(id);
            profile["units"] = new JsonArray(new JsonObject { ["unitId"] = "rifleman", ["ownedQty"] = 14, ["level"] = 1 },
                new JsonObject { ["unitId"] = "commando", ["ownedQty"] = 3, ["level"] = 1 });
            profile["captains"] = new JsonArray(new JsonObject { ["captainId"] = "captain_hale", ["isOwn"] = true, ["rank"] = 1 });
            // An intelligence centre that reveals every section: the record the game fetches is the whole one the server fights.
            if (seesAll)
            {
                if (profile["base"] is not JsonObject facilities)
                    profile["base"] = facilities = [];
                if (facilities["facilityPropeties"] is not JsonArray rows)
                    facilities["facilityPropeties"] = rows = [];
                rows.Add(new JsonObject { ["propertyId"] = "intelligence_center", ["currentLevel"] = 7 });
            }
            more?.Invoke(s, profile);
            s.SetProfile(id, profile);
            return 0;
        });
        Relaunch(game);
        me = id;
        return game;
    }

    [Fact]
    public void An_outpost_attack_is_chosen_fought_replayed_settled_once_and_logged()
    {
        using var game = ArmedPlayer(out string me, seesAll: true);
        var ground = Menu.screenList.battleGroundScr!;
        Menu.ShowScreen(ground, true);
        Assert.True(game.Host.RunUntilReal(() => ground.OpponentsPanelList.Count > 0 && !Menu.IsConnectingStatusShown), "no opponent rows");
        var row = ground.OpponentsPanelList.Values.First(r => r.OpponentProfile!.IsBot);
        Assert.Equal(BattleUi.Txt("storm_base_txt"), row.phaseInfoTxt!.text);

        game.Host.Click(row.gameObject.Find("ReadyAttackPanel")!.Find("AttackBtn")!);
        Assert.True(game.Host.RunUntilReal(() => { Answer(game); return Menu.CurrentScreen is UnitSelectionScreenManager; }), "no unit selection");
        var selection = Menu.screenList.unitSelectionScr!;
        // Rank 1 commands 10 population: the first kind claims it all, the second starts at 0 and cannot rise.
        Assert.Equal(10, selection.Capacity(Korvane.Game.military.eUnitCommandType.Army));
        Assert.Equal((10, 1), (MyProfile.Instance.SelectedUnitList["rifleman"].SelectedQty, MyProfile.Instance.SelectedUnitList.Count));
        var second = selection.UnitSelectionPanelList["commando"];
        second.PlusBtnDelegate();
        Assert.Equal(0, (int)second.selectionSlider!.value);
        var first = selection.UnitSelectionPanelList["rifleman"];
        first.MinusBtnDelegate();
        first.MinusBtnDelegate();
        second.PlusBtnDelegate();
        Assert.Equal((8, 1, 9), ((int)first.selectionSlider!.value, (int)second.selectionSlider.value, selection.SelectedArmyUnitsCount));
        Assert.Equal(2, selection.SelectedUnitPanelList.Count);

        int ammoBefore = EnergyManager.Instance.AmmoObj!.CurrentEnergyCount;
        long cashBefore = MyProfile.Instance.CurrencyBalance.BalanceCash;
        game.Host.Click("UnitSelectionAttackBtn");
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen is BattleScreenManager));
        var battle = Menu.screenList.battleScr!;
        int cost = PlayerLevelManager.Instance.PlayerLevelDataObj.PvPBattleAmmoRequired;
        Assert.Equal(ammoBefore - cost, EnergyManager.Instance.AmmoObj.CurrentEnergyCount);
        Assert.True(battle.betweenInputControlPanel!.activeSelf);
        Assert.Equal(BattleScreenManager.BattleDurableQueue, Menu.MAX_DURABLE_QUEUE);

        Assert.True(game.Host.RunUntilReal(() => battle.Result != null), "the battle was not settled");
        var r = battle.Result!;
        // A second start while the battle runs changes nothing.
        battle.InitBattle();
        Assert.Same(r, battle.Result);
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen is BattleResultScreenManager, 30), "no result screen");
        Assert.Equal(BattleScreenManager.DefaultDurableQueue, Menu.MAX_DURABLE_QUEUE);
        Assert.False(battle.betweenInputControlPanel.activeSelf);
        Assert.True(r.LateRewardsPaid);
        Assert.Equal(cashBefore + r.TotalCashReward + r.CashBonus, MyProfile.Instance.CurrencyBalance.BalanceCash);
        var result = Menu.screenList.battleResultScr!;
        Assert.Equal(BattleUi.Txt(r.ResultTextId), result.battleResultStatusTxt!.text);

        Assert.True(game.Host.RunUntilReal(() => game.Client.PendingDurableCount == 0), "durable queue not drained");
        // The server fought the same battle from the same inputs: the same steps, winner and numbers.
        var served = Assert.IsType<JsonObject>(r.ServerBooked);
        Assert.Equal(battle.Battle!.PlayerRemainingHealthSteps.Select(s => (double)s), served["attackerSteps"]!.AsArray().Select(n => (double)n!));
        Assert.Equal(battle.Battle.OpponentRemainingHealthSteps.Select(s => (double)s), served["defenderSteps"]!.AsArray().Select(n => (double)n!));
        Assert.Equal(battle.PlayerSteps.Select(s => (double)s), served["attackerSteps"]!.AsArray().Select(n => (double)n!));
        Assert.Equal(r.WinnerId, (string)served["winnerId"]!);
        Assert.Equal((r.CashLooted, r.WinCashReward, r.CashBonus, r.AttackerTrophies),
            ((long)served["cashLooted"]!, (long)served["cashReward"]!, (long)served["cashBonus"]!, (int)served["attackerTrophies"]!));
        var booked = game.Server.Inspect(s => s.GetProfile(me));
        Assert.Equal((long)Math.Max(0, r.AttackerTrophies), (long)(booked["trophies"] ?? 0));
        Assert.Equal(MyProfile.Instance.Trophies, (int)(long)(booked["trophies"] ?? 0));

        // Back to the battleground; the log tab fetches the battle once.
        game.Host.Click("ResultContinueBtn");
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen is BattleGroundScreenManager));
        Assert.Empty(MyProfile.Instance.SelectedUnitList);
        ground.battleLogToggle!.isOn = true;
        Assert.True(game.Host.RunUntilReal(() => ground.BattleLogPanelList.Count == 1 && !Menu.IsConnectingStatusShown), "the battle is not in the log");
        var entry = BattleLogManager.Instance.BattleLogList.Single();
        Assert.Equal((eBattleLogType.Attacker, r.ResultWord, r.AttackerTrophies), (entry.BattleLogType, entry.Result, entry.Trophies));
        Assert.True(BattleLogManager.Instance.LastRetrieveDT > 0);

        // What the battle paid outlives a restart.
        int xp = PlayerLevelManager.Instance.CurrentXP;
        Assert.True(xp > 0);
        Assert.True(game.Host.RunUntilReal(() => game.Client.PendingDurableCount == 0), "durable queue not drained");
        Relaunch(game);
        Assert.Equal(xp, PlayerLevelManager.Instance.CurrentXP);
    }
    [Fact]
    public void With_a_drill_engaged_a_booster_running_and_defenses_repairing_the_client_and_the_server_fight_the_same_battle()
    {
        using var game = ArmedPlayer(out _, more: (s, profile) =>
        {
            long now = s.UtcNow.Ticks;
            // The army drill at 60 %, engaged now; the attack booster running.
            profile["militaryDrills"] = new JsonArray(new JsonObject
            {
                ["militaryDrillType"] = "army", ["currentEngagementPercentage"] = 60, ["currentInfluencePercentage"] = 6.0, ["engagedTicks"] = now,
            });
            profile["IncreaseAttackActiveTime"] = 3600L;
            profile["IncreaseAttackActivatedTicks"] = now;
        }, seesAll: true);
        var ground = Menu.screenList.battleGroundScr!;
        Menu.ShowScreen(ground, true);
        Assert.True(game.Host.RunUntilReal(() => ground.OpponentsPanelList.Count > 0 && !Menu.IsConnectingStatusShown), "no opponent rows");
        var row = ground.OpponentsPanelList.Values.First(r => r.OpponentProfile!.IsBot);
        // The outpost's two bunkers at half health, damaged two minutes ago and repairing since (the attack fetches it again).
        game.Server.Inspect(s =>
        {
            string bot = row.OpponentProfile!.PlayerId!;
            var outpost = s.GetProfile(bot);
            var units = outpost["units"]!.AsArray();
            foreach (var old in units.OfType<JsonObject>().Where(u => (string)u["unitId"]! == "bunker").ToList())
                units.Remove(old);
            float full = Korvane.Rules.Content.GameContent.For(new Korvane.Server.ServerOptions().ContentFolder).Unit("bunker")!.FullHealth(1);
            units.Add(new JsonObject
            {
                ["unitId"] = "bunker", ["ownedQty"] = 2, ["level"] = 1, ["health"] = (int)(full / 2),
                ["damageTimeTicks"] = s.UtcNow.Ticks - 120 * TimeSpan.TicksPerSecond,
            });
            s.SetProfile(bot, outpost);
            return 0;
        });
        game.Host.Click(row.gameObject.Find("ReadyAttackPanel")!.Find("AttackBtn")!);
        Assert.True(game.Host.RunUntilReal(() => { Answer(game); return Menu.CurrentScreen is UnitSelectionScreenManager; }), "no unit selection");
        var me = MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"];
        Assert.True(me.AttackBonusPercentage > 6, "the drill's and the booster's bonus are the client's too");
        game.Host.Click("UnitSelectionAttackBtn");
        var battle = Menu.screenList.battleScr!;
        Assert.True(game.Host.RunUntilReal(() => battle.Result?.ServerBooked != null, 30), "the server's booking did not come");
        var served = battle.Result!.ServerBooked!;
        var bunker = battle.Battle!.OpponentUnitList.Single(u => u.Kind.Id == "bunker");
        Assert.InRange(bunker.Kind.Health, 1f, Korvane.Rules.Content.GameContent.For(new Korvane.Server.ServerOptions().ContentFolder).Unit("bunker")!.FullHealth(1) - 1);
        Assert.Equal(battle.Battle!.PlayerRemainingHealthSteps.Select(s => (double)s), served["attackerSteps"]!.AsArray().Select(n => (double)n!));
        Assert.Equal(battle.Battle.OpponentRemainingHealthSteps.Select(s => (double)s), served["defenderSteps"]!.AsArray().Select(n => (double)n!));
    }

    /// <summary>With an intelligence centre that sees every section, the game's own battle against each outpost of the
    /// world (outposts of several levels, rosters and defenses), served to the player in turn, is the server's: the same
    /// steps and winner. The rule is one; what may differ is only the record a weaker centre lets the game see, which is
    /// why the screens wait for the server's battle.</summary>
    [Fact]
    public void Against_every_outpost_of_the_world_the_games_battle_on_the_whole_record_is_the_servers()
    {
        using var game = ArmedPlayer(out string me, seesAll: true);
        var outposts = game.Server.Inspect(s => s.NearestByTrophies(0, 200, new HashSet<string>()).Where(c => !c.Human).Select(c => c.Id).ToList());
        Assert.True(outposts.Count >= 4, $"{outposts.Count} outposts");
        var rifleman = MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"];
        var levels = new HashSet<int>();
        foreach (string id in outposts)
        {
            // The attacker as it was before each battle, with its ammo full, and the outpost served to it.
            game.Server.Inspect(s =>
            {
                var profile = s.GetProfile(me);
                profile["units"]!.AsArray().OfType<JsonObject>().Single(u => (string)u["unitId"]! == "rifleman")["ownedQty"] = 14;
                s.SetProfile(me, profile);
                var values = s.GetScriptData(me);
                values.Remove("CurrentAmmoCount");
                s.SetScriptData(me, values);
                var record = s.GetRecord("pvpOpponents", me);
                if (record["status"] is not JsonObject statuses)
                    record["status"] = statuses = [];
                statuses[id] = new JsonObject { ["currentPhase"] = 1, ["maxPhase"] = 1, ["lastAttackTimeTick"] = 0L, ["cashTaken"] = 0L };
                s.SetRecord("pvpOpponents", me, record);
                return 0;
            });
            OpponentProfile? outpost = null;
            PvPSystem.GetProfile(id, p => outpost = p);
            Assert.True(game.Host.RunUntilReal(() => outpost != null, 30), "no record of " + id);
            levels.Add(outpost!.PlayerLevel);
            rifleman.SelectedQty = 10;
            var battle = GameBattle.NewBattle();
            GameBattle.Fight(battle, [rifleman], outpost.UnitMgrObj!.UnitList);
            JsonObject? served = null;
            bool answered = false;
            PvPSystem.UpdatePvPBattlePhase(id, 2, 1, me, MyProfile.Instance.UnitMgrObj.GetJSON(), """{"units":[]}""", "{}",
                booked => (served, answered) = (booked, true));
            Assert.True(game.Host.RunUntilReal(() => answered, 30), "no answer for " + id);
            Assert.NotNull(served);
            Assert.Equal(battle.PlayerRemainingHealthSteps.Select(x => (double)x), served!["attackerSteps"]!.AsArray().Select(n => (double)n!));
            Assert.Equal(battle.OpponentRemainingHealthSteps.Select(x => (double)x), served["defenderSteps"]!.AsArray().Select(n => (double)n!));
            Assert.Equal(battle.AttackerWon ? me : id, (string)served["winnerId"]!);
        }
        Assert.True(levels.Count > 1, "outposts of one level only");
    }

    /// <summary>From the battleground to the unit selection of an attack on its first outpost; the outpost's id.</summary>
    private static string ToOutpostSelection(GameHost game)
    {
        var ground = Menu.screenList.battleGroundScr!;
        Menu.ShowScreen(ground, true);
        Assert.True(game.Host.RunUntilReal(() => ground.OpponentsPanelList.Count > 0 && !Menu.IsConnectingStatusShown), "no opponent rows");
        var row = ground.OpponentsPanelList.Values.First(r => r.OpponentProfile!.IsBot);
        game.Host.Click(row.gameObject.Find("ReadyAttackPanel")!.Find("AttackBtn")!);
        Assert.True(game.Host.RunUntilReal(() => { Answer(game); return Menu.CurrentScreen is UnitSelectionScreenManager; }), "no unit selection");
        return row.OpponentProfile!.PlayerId!;
    }

    [Fact]
    public void A_client_whose_view_of_the_battle_was_not_the_servers_adopts_the_servers_result()
    {
        using var game = ArmedPlayer(out string me);
        string botId = ToOutpostSelection(game);
        game.Host.Click("UnitSelectionAttackBtn");
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen is BattleScreenManager));
        // The outpost the server holds is far stronger than the one the client fetched: the server's battle is lost.
        game.Server.Inspect(s =>
        {
            var profile = s.GetProfile(botId);
            profile["units"] = JsonNode.Parse("""[ { "unitId": "rifleman", "ownedQty": 5000, "level": 1 }, { "unitId": "bunker", "ownedQty": 20, "level": 1 } ]""");
            s.SetProfile(botId, profile);
            return 0;
        });
        var battle = Menu.screenList.battleScr!;
        Assert.True(game.Host.RunUntilReal(() => battle.Result?.ServerBooked != null, 30), "the server's booking was not adopted");
        var r = battle.Result!;
        Assert.Equal((botId, false, "LOST", 0L), (r.WinnerId, r.Won, r.ResultWord, r.TotalCashReward));
        // The replay shows the server's battle, not the one the game fought on the record it fetched.
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen is BattleResultScreenManager, 30), "no result screen");
        var served = r.ServerBooked!;
        Assert.Equal(served["attackerSteps"]!.AsArray().Select(n => (double)n!), battle.PlayerSteps.Select(s => (double)s));
        Assert.Equal(served["defenderSteps"]!.AsArray().Select(n => (double)n!), battle.OpponentSteps.Select(s => (double)s));
        Assert.NotEqual(battle.Battle!.OpponentRemainingHealthSteps.Count, battle.OpponentSteps.Count);
        // And the result screen the losses the server booked, the outpost's only as far as the player may see them.
        var bookedRiflemen = served["attackerUnits"]!.AsArray().OfType<JsonObject>().Single(u => (string)u["unitId"]! == "rifleman");
        var shown = MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"];
        Assert.Equal(((int)bookedRiflemen["injuredQty"]!, (int)bookedRiflemen["killedQty"]!), (shown.CurrentInjuredQty, shown.KillQty));
        Assert.Empty(served["defenderUnits"]!.AsArray());
        Assert.True(game.Host.RunUntilReal(() => game.Client.PendingDurableCount == 0), "durable queue not drained");
        var (cash, trophies, riflemen) = game.Server.Inspect(s => (s.GetAccount(me)!.Cash, (int)(long)(s.GetProfile(me)["trophies"] ?? 0L),
            s.GetProfile(me)["units"]!.AsArray().Single(u => (string)u!["unitId"]! == "rifleman")!.DeepClone()));
        Assert.Equal(cash, MyProfile.Instance.CurrencyBalance.BalanceCash);
        Assert.Equal(trophies, MyProfile.Instance.Trophies);
        var mine = MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"];
        Assert.Equal(((int)riflemen["ownedQty"]!, (int)(riflemen["injuredQty"] ?? 0)), (mine.OwnedQty, mine.InjuredQty));
        Assert.True(mine.OwnedQty < 14, "the server's losses are the player's");
    }
    /// <summary>The game's own battle is fought on the record it fetched, which shows only what its intelligence may
    /// see, so it may end otherwise than the server's: the banner and the result wait for the server's answer however
    /// late it comes (a phase report queued while the server is out of reach), and show what it booked. A refused report
    /// (the outpost shielded by the time it arrives) booked nothing: a loss that pays nothing, with no replay.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_banner_and_the_result_are_the_servers_however_late_its_answer_comes(bool refused)
    {
        using var game = ArmedPlayer(out string me);
        string botId = ToOutpostSelection(game);
        // The outpost the server holds: far stronger than the record the game fetched (which shows none of its units,
        // so the game's own battle is won), or shielded.
        game.Server.Inspect(s =>
        {
            var profile = s.GetProfile(botId);
            if (refused)
                (profile["shieldType"], profile["activeShieldTime"], profile["shieldActivateTicks"]) = ("Small", 86400L, s.UtcNow.Ticks);
            else
                profile["units"] = JsonNode.Parse("""[ { "unitId": "rifleman", "ownedQty": 5000, "level": 1 }, { "unitId": "bunker", "ownedQty": 20, "level": 1 } ]""");
            s.SetProfile(botId, profile);
            return 0;
        });
        game.Connection.Outage = true;
        game.Host.Click("UnitSelectionAttackBtn");
        var battle = Menu.screenList.battleScr!;
        bool sawWin = false, sawLose = false;
        bool Banners()
        {
            sawWin |= battle.winAnimation!.gameObject.activeSelf;
            sawLose |= battle.loseAnimation!.gameObject.activeSelf;
            return Menu.CurrentScreen is BattleResultScreenManager;
        }
        // Well past the game's own battle and its replay, the server still out of reach: no banner, no result.
        Assert.False(game.Host.RunUntil(Banners, 30));
        Assert.True(battle.Battle!.AttackerWon, "the game's own battle, on the record it fetched, is won");
        Assert.False(sawWin || sawLose, "a banner was shown before the server answered");
        Assert.False(battle.Result!.ServerAnswered);

        game.Connection.Outage = false;
        Assert.True(game.Host.RunUntilReal(Banners, 30), "no result screen");
        Assert.Equal((false, true), (sawWin, sawLose));
        var r = battle.Result!;
        Assert.Equal((botId, false, 0L), (r.WinnerId, r.Won, r.TotalCashReward));
        Assert.True(r.AttackerTrophies <= 0);
        Assert.Equal(BattleUi.Txt("you_lose_txt"), Menu.screenList.battleResultScr!.battleResultStatusTxt!.text);
        Assert.Equal(refused, r.ServerBooked == null);
        if (refused)
            Assert.Empty(battle.PlayerSteps);
        else
            Assert.Equal(r.ServerBooked!["defenderSteps"]!.AsArray().Select(n => (double)n!), battle.OpponentSteps.Select(s => (double)s));
        Assert.True(game.Host.RunUntilReal(() => game.Client.PendingDurableCount == 0), "durable queue not drained");
        var (cash, trophies) = game.Server.Inspect(s => (s.GetAccount(me)!.Cash, (int)(long)(s.GetProfile(me)["trophies"] ?? 0L)));
        Assert.Equal((cash, trophies), (MyProfile.Instance.CurrencyBalance.BalanceCash, MyProfile.Instance.Trophies));
    }
}

/// <summary>A signed-in defender attacked by another account on the same server: the push refreshes its record
/// (cash, units, trophies) and its battle log shows the defence with the result as it saw it.</summary>
public class DefenceFlowTests
{
    private static MenuManager Menu => BaseUI.m_menuManager!;

    [Fact]
    public void A_defender_learns_of_the_attack_the_server_fought_and_finds_the_defence_in_its_log()
    {
        using var game = FightFlowTests.ArmedPlayer(out string me);
        long cashBefore = game.Server.Inspect(s =>
        {
            var p = s.GetProfile(me);
            p["trophies"] = 90000;
            p["playerLevel"] = 5;
            s.SetProfile(me, p);
            s.TryAddCash(me, 50000);
            return s.GetAccount(me)!.Cash;
        });

        // Another account attacks: it is handed the player and reports the phase; the server fights it.
        var attacker = game.Server.Connect(_ => { });
        int n = 0;
        Korvane.Wire.ReplyEnvelope Send(Korvane.Wire.Requests.BackendRequest request) => Korvane.Wire.WireJson.DeserializeReply(attacker.Handle(
            Korvane.Wire.WireJson.Serialize(new Korvane.Wire.RequestEnvelope { Id = "a" + ++n, Durable = request is Korvane.Wire.Requests.CustomEventRequest, Request = request })));
        Korvane.Wire.ReplyEnvelope Event(string code, Dictionary<string, Korvane.Wire.EventAttribute> a) =>
            Send(new Korvane.Wire.Requests.CustomEventRequest { ShortCode = code, Attributes = a });
        string them = Send(new Korvane.Wire.Requests.DeviceSignInRequest { DeviceId = "attacker-device", DisplayName = "Raider" }).UserId!;
        game.Server.Inspect(s =>
        {
            s.SetProfile(them, JsonNode.Parse("""
                { "playerLevel": 5, "trophies": 90000, "units": [ { "unitId": "rifleman", "ownedQty": 20, "level": 1 } ],
                  "captains": [ { "captainId": "captain_hale", "rank": 1, "isOwn": true }, { "captainId": "captain_voss", "rank": 1, "isOwn": true } ] }
                """)!.AsObject());
            return 0;
        });
        var found = Event("FindOpponent", new()
        {
            ["trophies"] = Korvane.Wire.EventAttribute.Int32(90000),
            ["timeTicks"] = Korvane.Wire.EventAttribute.Int64(game.ServerTime.GetUtcNow().UtcTicks + 300 * TimeSpan.TicksPerSecond),
            ["refreshCall"] = Korvane.Wire.EventAttribute.Int32(1),
        });
        Assert.Contains(me, found.ScriptData!["opponents"]!.AsArray().Select(o => (string)o!["_id"]!));
        var phase = Event("UpdatePvPBattlePhase", new()
        {
            ["opponentId"] = Korvane.Wire.EventAttribute.Text(me), ["currentPhase"] = Korvane.Wire.EventAttribute.Int32(2),
            ["maxPhase"] = Korvane.Wire.EventAttribute.Int32(3), ["winnerId"] = Korvane.Wire.EventAttribute.Text(them),
            ["attackerUnits"] = Korvane.Wire.EventAttribute.Json("""{"units":[{"unitId":"rifleman","ownedQty":20,"killedQty":0}]}"""),
            ["defenderUnits"] = Korvane.Wire.EventAttribute.Json("""{"units":[{"unitId":"rifleman","ownedQty":14,"injuredQty":2,"killedQty":2}]}"""),
            ["extraData"] = Korvane.Wire.EventAttribute.Json("""{"attackerTrophies":16,"defenderTrophies":-16,"cashLooted":1000,"cashReward":0,"xpGained":10,"cashBonus":0,"xpBonus":0,"attackerPowerLost":0,"defenderPowerLost":30}"""),
        });
        Assert.False(phase.HasErrors, phase.Error?.ToJsonString());
        var served = phase.ScriptData!["battle"]!;
        long looted = (long)served["cashLooted"]!;
        int trophies = (int)served["defenderTrophies"]!;
        bool defended = (string)served["winnerId"]! == me;
        var row = game.Server.Inspect(s => s.GetProfile(me)["units"]!.AsArray().Single(u => (string)u!["unitId"]! == "rifleman")!.DeepClone());

        // The push reaches the signed-in defender, whose record follows the server's.
        Assert.True(game.Host.RunUntilReal(() => MyProfile.Instance.CurrencyBalance.BalanceCash == cashBefore - looted), "the defender's cash did not follow");
        Assert.True(game.Host.RunUntilReal(() => MyProfile.Instance.Trophies == 90000 + trophies));
        var rifleman = MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"];
        Assert.Equal(((int)row["ownedQty"]!, (int)(row["injuredQty"] ?? 0)), (rifleman.OwnedQty, rifleman.InjuredQty));
        var ground = Menu.screenList.battleGroundScr!;
        Assert.True(ground.LoadBattleLog);

        Menu.ShowScreen(ground, true);
        ground.battleLogToggle!.isOn = true;
        Assert.True(game.Host.RunUntilReal(() => ground.BattleLogPanelList.Count == 1 && !Menu.IsConnectingStatusShown), "the defence is not in the log");
        var entry = BattleLogManager.Instance.BattleLogList.Single();
        Assert.Equal((eBattleLogType.Defender, defended ? "WON" : "LOST", trophies, (long)served["defenderPowerLost"]!, "Raider"),
            (entry.BattleLogType, entry.Result, entry.Trophies, entry.PlayerPowerLost, entry.OpponentProfileObj.PlayerName));
        Assert.Equal(defended ? 0 : 1, MyProfile.Instance.StatsObj!.PvPBattleLost);
    }
}
