/*
 * Each test starts a LeadersGame with the money, level, captains and saved values it needs,
 * presses buttons by their scene paths, and compares the player's records, the panels, the logged
 * events and the scheduled notifications. The records hang on the static MyProfile.Instance, so
 * one game at a time is in use and it is disposed when its test ends. Clicks and screen changes
 * let game time run on, which is why many remaining times are checked as ranges. Effects that need
 * the server's answer are awaited with RunUntilReal, because they do not follow within the click
 * itself.
 */
using System.Globalization;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;
using Korvane.Game.Tests.Platform;

namespace Korvane.Game.Tests.military;

/// <summary>The leaders' screens played through the game scene over the real embedded server: recruiting captains
/// for cash and gold, hiring mercenaries, conducting a drill, and an assignment from its start to its reward.</summary>
public class LeadersScreensTests
{
    private const string Screens = "GameRoot/ScreenCanvas/";
    private const string Popups = "GameRoot/PopupCanvas/";
    /// <summary>
    /// The moment at which each game's clock starts. Tests also write its ticks into the saved
    /// values, which makes an attempt or a wait begin exactly as the game does.
    /// </summary>
    private static readonly DateTime s_start = new(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Bundles the connected game with recorders for analytics and notifications, so a test can ask
    /// what was logged or scheduled without reaching a real service. Disposing it disposes the
    /// connected game.
    /// </summary>
    private sealed class LeadersGame : IDisposable
    {
        public readonly ConnectedGame G = new();
        public readonly MemoryAnalyticsService Analytics = new();
        public readonly MemoryLocalNotifications Notifications = new();

        /// <summary>
        /// The captains text is pasted between the brackets of a JSON array, so it holds zero or
        /// more objects parted by commas. The prefs text is a list such as "a=1;b=2", and an empty
        /// one saves nothing.
        /// </summary>
        public LeadersGame(long cash, long gold = 0, int level = 6, string captains = "", int rifleman = 0, string prefs = "")
        {
            // Both recorders go into static members before the game is entered, so whatever
            // loading logs or schedules is recorded too. A later LeadersGame replaces them with
            // its own.
            CustomAnalyticsEvent.Service = Analytics;
            GamePlatform.Notifications = Notifications;
            GameFixture.Enter(G, new PlayerSetUp
            {
                Cash = cash,
                Gold = gold,
                Start = s_start,
                LoadLanguage = true,
                BeforeConfig = () =>
                {
                    // The level is a saved value and not part of the profile below. It is written
                    // ahead of the prefs, so an entry there with the same key would win.
                    ServerPlayerPref.SetInt("CurrentPlayerLevel", level);
                    foreach (var pair in prefs.Split(';', StringSplitOptions.RemoveEmptyEntries))
                    {
                        // Each entry needs its "=", because the second part is read without a
                        // check. A value of 2 parses as an int, while a tick count of 18 digits
                        // overflows it, TryParse returns false, and the value is kept as text.
                        var kv = pair.Split('=');
                        // Small numbers are saved as numbers, tick counts as texts, as the game saves them.
                        if (int.TryParse(kv[1], CultureInfo.InvariantCulture, out int number))
                            ServerPlayerPref.SetInt(kv[0], number);
                        else
                            ServerPlayerPref.SetString(kv[0], kv[1]);
                    }
                },
                Profile = $$"""
                    "maxSupply": 20, "maxAmmo": 20, "currentSupply": 20, "currentAmmo": 20,
                    "base": { "facilityPropeties": [ { "propertyId": "hq", "currentLevel": 1 }, { "propertyId": "barrack", "currentLevel": 1 } ],
                              "incomePropeties": [ { "propertyId": "kiosk", "ownedQty": 10 } ] },
                    "captains": [ {{captains}} ],
                    "units": [ { "unitId": "rifleman", "ownedQty": {{rifleman}} } ]
                    """,
            });
            Settle();
        }

        public MenuManager Menu => GameFixture.Menu(G);

        /// <summary>
        /// Lets 0.6 s of game time pass after an action before anything is checked. A test with
        /// many clicks therefore uses up several seconds of any running countdown.
        /// </summary>
        public void Settle() => G.Host.Advance(0.6);

        public void Click(string path)
        {
            G.Host.Click(path);
            Settle();
        }

        public void Show(BaseScreen screen)
        {
            Menu.ShowScreen(screen, true);
            Settle();
        }

        /// <summary>
        /// The query runs anew each time it is enumerated, so it covers the events recorded up to
        /// that moment, in the order they were logged.
        /// </summary>
        public IEnumerable<System.Text.Json.Nodes.JsonObject> Logged(string name) =>
            Analytics.Events.Where(e => e.Name == name).Select(e => e.Parameters);

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// Looks the captain up in the current profile and fails at once if the id is missing or listed
    /// twice. A result kept from an earlier game would belong to that game's records.
    /// </summary>
    private static CaptainInfo Captain(string id) => MyProfile.Instance.CaptainsMgrObj!.CaptainsList.Single(c => c.CaptainID == id);

    /// <summary>
    /// Upgrade and the drill step change the game's copy at once and ask the server afterwards. The
    /// refusal must then replace the game's values with the server's, not merely undo the last
    /// step.
    /// </summary>
    [Fact]
    public void A_captain_and_a_drill_the_server_refuses_are_taken_back_as_the_server_holds_them_and_the_player_told()
    {
        using var game = new LeadersGame(cash: 0, level: 6, captains: OwnedHale);
        var me = MyProfile.Instance;
        // The server's record has no captain (the game's copy drifted from it).
        game.G.Server.Inspect(s =>
        {
            // Removing the whole list makes the server refuse the upgrade, since it knows no such
            // captain, while the game still shows him as owned at rank 1.
            var profile = s.GetProfile(game.G.PlayerId);
            profile.Remove("captains");
            s.SetProfile(game.G.PlayerId, profile);
            return 0;
        });
        var hale = Captain("captain_hale");
        Assert.True(hale.Upgrade());
        var army = me.MilitaryDrillsMgrObj!.MilitaryDrillList[eMilitaryDrillType.army];
        // The 80 is written straight into the game's record without the drills that would earn it.
        // After the refusal the value is 0, not 80, which shows that the server's figure was taken
        // over.
        army.CurrentEngagementPercentage = 80;
        army.IncreaseEngagementPercentage();
        // The two answers need not arrive together, so the wait asks for both effects in one
        // condition before the single values are compared.
        Assert.True(game.G.Host.RunUntilReal(() => !hale.IsOwn && army.CurrentEngagementPercentage == 0), "the refusals were not adopted");
        // A captain who is not owned reads rank 1 and not 0, so ownership has to be asked through
        // IsOwn and cannot be told from the rank.
        Assert.Equal(1, hale.CurrentRank);
        Assert.Equal(0f, army.CurrentInfluencePercentage);
        game.Settle();
        Assert.Equal(LangaugesTextManager.Instance.GetTextById("server_refused_forces_msg"), InfoPopup.Instance!.infoTxt!.text);
    }

    [Fact]
    public void A_cash_captain_is_recruited_with_exactly_its_price_and_one_short_retries_after_buying_the_cash()
    {
        // The 10000 cash is exactly captain_hale's price, as the balance of 0 after the recruiting
        // shows. The 100 gold is there for buying the missing cash later.
        using var game = new LeadersGame(cash: 10000, gold: 100);
        var me = MyProfile.Instance;
        long power = me.Power;
        game.Show(game.Menu.screenList.captainsScr!);
        game.Click(Screens + "captains_title/Card/CaptainsList/Viewport/Content/captain_hale");
        Assert.IsType<CaptainPopup>(game.Menu.CurrentPopup);
        game.Click(Popups + "CaptainPopup/Box/recruitPanel/RecruitBtn");
        Assert.True(Captain("captain_hale").IsOwn);
        Assert.Equal(0, me.CurrencyBalance.BalanceCash);
        Assert.True(me.Power > power, "the captain's command and influence raise the power");
        var card = game.Menu.screenList.captainsScr!.captainsListingPanel!.CaptainPanels["captain_hale"];
        // The card in the list behind the popup must change as well: recruiting swaps its recruit
        // panel for the rank-up panel without the screen being opened again.
        Assert.True(card.rankupPanel!.activeSelf);
        Assert.False(card.recruitPanel!.activeSelf);
        Assert.Single(game.Logged("captain_recruit"));

        // One short: the shortage popup asks for 1 cash; buying it with gold recruits, logged as the direct path is.
        var maren = Captain("captain_maren");
        // The first captain took the balance to 0, so granting the price less 1 leaves the player
        // short by exactly 1.
        TestMoney.Grant(cash: maren.RecruitCost - 1);
        game.Click(Popups + "CaptainPopup/Box/CloseBtn");
        game.Click(Screens + "captains_title/Card/CaptainsList/Viewport/Content/captain_maren");
        game.Click(Popups + "CaptainPopup/Box/recruitPanel/RecruitBtn");
        var shortage = Assert.IsType<NotEnoughResourcePopup>(game.Menu.CurrentPopup);
        // The popup's quantity is the shortfall, not the captain's full price.
        Assert.Equal(1, shortage.Quantity);
        Assert.False(maren.IsOwn);
        game.Click(Popups + "NotEnoughResourcePopup/Box/BuyCashPanel/BuyBtn");
        // Buying the cash also repeats the recruiting, with no second press of RecruitBtn. The 1
        // bought completes the price and all of it is spent, so the balance is 0 again.
        Assert.True(maren.IsOwn);
        Assert.Equal(0, me.CurrencyBalance.BalanceCash);
        // Two entries in this order prove that the attempt that ran short logged nothing and the
        // retry logged once.
        Assert.Equal(["captain_hale", "captain_maren"], game.Logged("captain_recruit").Select(e => (string)e["captain_id"]!));
    }

    [Fact]
    public void A_premium_captain_is_bought_and_ranked_up_for_gold_and_its_card_follows()
    {
        using var game = new LeadersGame(cash: 0, gold: 200, level: 7);
        var me = MyProfile.Instance;
        var voss = Captain("captain_voss");
        game.Show(game.Menu.screenList.captainsScr!);
        game.Click(Screens + "captains_title/Card/CaptainsList/Viewport/Content/captain_voss");
        Assert.IsType<PremiumCaptainPopup>(game.Menu.CurrentPopup);
        game.Click(Popups + "PremiumCaptainPopup/Box/RecruitBtn");
        Assert.True(voss.IsOwn);
        Assert.Equal(200 - voss.RecruitCost, me.CurrencyBalance.BalanceGold);
        long power = me.Power;
        // Power and price are read before the click, as both describe the captain at rank 1.
        // Afterwards they could not serve to check what the rank-up cost and gained.
        long price = voss.NextRankInfo!.UpgradeCost;
        game.Click(Popups + "PremiumCaptainPopup/Box/RankUpBtn");
        Assert.Equal(2, voss.CurrentRank);
        Assert.Equal(200 - voss.RecruitCost - price, me.CurrencyBalance.BalanceGold);
        Assert.True(me.Power > power);
        // The third rank opens at level 8: the card offers only the locked rank-up.
        var card = game.Menu.screenList.captainsScr!.captainsListingPanel!.PremiumCaptainPanels["captain_voss"];
        Assert.True(card.lockRankupBtn!.activeSelf);
        Assert.False(card.rankupBtn!.activeSelf);
        // One request belongs to the recruiting and one to the rank-up, so neither was sent twice
        // or left out.
        Assert.Equal(2, game.G.SentWith(Korvane.Wire.ShortCodes.UpdateCaptain).Count());

        // Too little gold: the shortage popup, nothing spent.
        game.Click(Popups + "PremiumCaptainPopup/Box/CloseBtn");
        // Further down the list: the card's own tap, as after scrolling to it.
        game.Menu.screenList.captainsScr!.captainsListingPanel!.PremiumCaptainPanels["captain_corin"].InfoBtnDelegate();
        game.Settle();
        game.Click(Popups + "PremiumCaptainPopup/Box/RecruitBtn");
        Assert.IsType<NotEnoughResourcePopup>(game.Menu.CurrentPopup);
        Assert.False(Captain("captain_corin").IsOwn);
    }

    [Fact]
    public void A_mercenary_is_hired_and_extended_up_to_the_ceiling_and_the_retry_logs_the_hire()
    {
        // The 5000 cash pays for exactly one contract of merc_ranger, so the extension further
        // down is certain to run short.
        using var game = new LeadersGame(cash: 5000, gold: 100, level: 4);
        var me = MyProfile.Instance;
        var ranger = me.MercenariesMgrObj!.MercenariesList.Single(m => m.MercenaryID == "merc_ranger");
        game.Show(game.Menu.screenList.leadersScr!);
        game.Click(Screens + "leaders_title/Card/Tabs/MercenariesTab");
        game.Click(Screens + "leaders_title/Card/MercenariesList/Viewport/Content/merc_rangerPanel");
        var popup = Assert.IsType<MercenaryPopup>(game.Menu.CurrentPopup);
        game.Click(Popups + "MercenaryPopup/Box/hirePanel/HireBtn");
        Assert.True(ranger.IsHired);
        Assert.Equal(0, me.CurrencyBalance.BalanceCash);
        // Each hire raises the price of the next: the first contract cost 5000 and the second is
        // offered at 5500, a tenth more.
        Assert.Equal(5500, ranger.HireCost);
        // A cash hire keeps the popup open in its hired view.
        Assert.Same(popup, game.Menu.CurrentPopup);
        Assert.True(popup.view!.extendPanel!.activeSelf);
        Assert.Equal(5, me.UnitMgrObj!.AllUnitList["rifleman"].AttackBonus > 0 ? 5 : 0);
        // The id is built from the kind of notification and the mercenary's place in the list plus
        // 30. It must be computed here just as the game does, or the lookup in Scheduled fails.
        int id = CustomLocalNotification.NotificationId(eLocalNotifcationType.MercExpired, ranger.IndexOfList + 30);
        // The notice is set one second after the contract's end, so it cannot come while the
        // mercenary is still hired.
        Assert.Equal(ranger.TimeRemaining + 1, game.Notifications.Scheduled[id].DelaySeconds);
        // The warning comes the configured offset before the end, while that lies ahead.
        long offset = MercenaryView.ConfigSeconds("merc_about_to_expire_noti_offset_time");
        int warning = CustomLocalNotification.NotificationId(eLocalNotifcationType.MercAboutToExpire, ranger.IndexOfList + 30);
        // The delay counts from now, so the warning's is the time left less the offset. With 86400
        // s left and an offset of 3600, say, it would be 82800.
        Assert.Equal(ranger.TimeRemaining - offset, game.Notifications.Scheduled[warning].DelaySeconds);

        // Extending with too little cash: the shortage, then the retry after the bought cash logs as the direct hire.
        game.Click(Popups + "MercenaryPopup/Box/extendPanel/ExtendBtn");
        Assert.IsType<NotEnoughResourcePopup>(game.Menu.CurrentPopup);
        // The cash balance is 0, so the whole 5500 has to be bought. The extra gold makes sure
        // that this purchase itself does not run short.
        TestMoney.Grant(gold: 1000);
        game.Click(Popups + "NotEnoughResourcePopup/Box/BuyCashPanel/BuyBtn");
        // Extending adds a day to what is left instead of starting the day afresh, so nearly two
        // days remain. The 5 s of room cover the time the clicks have used.
        Assert.InRange(ranger.TimeRemaining, 2 * 86400 - 5, 2 * 86400);
        // The amounts are those paid, 5000 and then 5500. The press that ended in the shortage
        // popup left no entry.
        Assert.Equal([5000L, 5500L], game.Logged("mercenary_hired").Select(e => (long)e["cash_spent"]!));

        // Extended up to the ceiling of seven days: the seventh contract is the last, and the marker replaces the
        // extend button on the popup and the card.
        var card = game.Menu.screenList.leadersScr!.mercenariesListingPanel!.MercPanels["merc_ranger"];
        Assert.Equal(7 * 86400L, card.view!.maxContractTime);
        TestMoney.Grant(cash: 100_000);
        game.Click(Screens + "leaders_title/Card/MercenariesList/Viewport/Content/merc_rangerPanel");
        // The listing reuses one popup object, so the references to its view taken earlier stay
        // valid for the loop below.
        Assert.Same(popup, game.Menu.CurrentPopup);
        // Two contracts are already bought, so the loop buys the third to the seventh. The button
        // is checked before each press, because it must stay until the ceiling is reached and not
        // vanish a contract early.
        for (int contract = 3; contract <= 7; contract++)
        {
            Assert.True(popup.view.extendBtnObj!.activeSelf, $"contract {contract} is offered");
            game.Click(Popups + "MercenaryPopup/Box/extendPanel/ExtendBtn");
        }
        Assert.InRange(ranger.TimeRemaining, 7 * 86400 - 10, 7 * 86400);
        Assert.True(popup.view.maxTimeObj!.activeSelf);
        Assert.False(popup.view.extendBtnObj!.activeSelf);
        Assert.True(card.view.maxTimeObj!.activeSelf);
        Assert.False(card.view.extendBtnObj!.activeSelf);
        // The popup itself sells no contract past the ceiling: no time, no price, no hire logged.
        long cash = me.CurrencyBalance.BalanceCash, left = ranger.TimeRemaining, price = ranger.HireCost;
        // With the button hidden no click can reach these methods, so they are called directly to
        // show that the popup checks the ceiling for itself.
        popup.HireDelegate();
        popup.HireUsingCash();
        game.Settle();
        Assert.Equal((cash, price), (me.CurrencyBalance.BalanceCash, ranger.HireCost));
        Assert.InRange(ranger.TimeRemaining, left - 2, left);
        // Seven entries are the first hire, the extension after the shortage and the five of the
        // loop. The two direct calls have added none.
        Assert.Equal(7, game.Logged("mercenary_hired").Count());
    }

    [Fact]
    public void A_gold_mercenary_is_hired_for_gold_closing_the_popup_and_a_gold_shortage_offers_gold_without_a_retry()
    {
        // No cash at all is given, so a hire that succeeds can only have been paid in gold.
        using var game = new LeadersGame(cash: 0, gold: 100, level: 4);
        var me = MyProfile.Instance;
        var veteran = me.MercenariesMgrObj!.MercenariesList.Single(m => m.MercenaryID == "merc_veteran");
        Assert.Equal((eCurrencyType.Gold, 40L), (veteran.CostType, veteran.HireCost));
        float attack = me.UnitMgrObj!.AllUnitList["rifleman"].AttackBonus;
        game.Show(game.Menu.screenList.leadersScr!);
        game.Click(Screens + "leaders_title/Card/Tabs/MercenariesTab");
        var popup = game.Menu.screenList.leadersScr!.mercenariesListingPanel!.mercenaryPopup!;
        // The card's own method is called instead of a click on its path. It must only open the
        // popup, since the hire itself is pressed there.
        game.Menu.screenList.leadersScr!.mercenariesListingPanel!.MercPanels["merc_veteran"].HireDelegate();
        game.Settle();
        Assert.Same(popup, game.Menu.CurrentPopup);
        // The price text holds a tag closed by "/>" ahead of the number. Only the ending is
        // compared, so the tag's contents may change without breaking the test.
        Assert.EndsWith("/> 40", popup.view!.costTxt!.text, StringComparison.Ordinal);
        game.Click(Popups + "MercenaryPopup/Box/hirePanel/HireBtn");
        // Paid in gold, the popup closes; the price rises by its inflation, the bonus applies.
        Assert.True(veteran.IsHired);
        Assert.Null(game.Menu.CurrentPopup);
        // 100 gold less 40 leaves 60, and the price goes from 40 to 44.
        Assert.Equal((60L, 44L), (me.CurrencyBalance.BalanceGold, veteran.HireCost));
        Assert.True(me.UnitMgrObj.AllUnitList["rifleman"].AttackBonus > attack);
        Assert.Equal([40L], game.Logged("mercenary_hired").Select(e => (long)e["gold_spent"]!));
        Assert.True(game.G.Host.RunUntilReal(() => game.G.Server.Inspect(s => s.GetAccount(game.G.PlayerId)!).Gold == 60),
            "the gold spent did not reach the server");

        // 60 gold, a contract of 44 bought once more leaves 16: short of the third, the gold offer without a retry.
        game.Menu.ShowPopupInQueue(popup);
        game.Settle();
        game.Click(Popups + "MercenaryPopup/Box/extendPanel/ExtendBtn");
        Assert.Equal(16, me.CurrencyBalance.BalanceGold);
        game.Menu.ShowPopupInQueue(popup);
        game.Settle();
        game.Click(Popups + "MercenaryPopup/Box/extendPanel/ExtendBtn");
        var shortage = Assert.IsType<NotEnoughResourcePopup>(game.Menu.CurrentPopup);
        // After two contracts the price stands at 48 against 16 gold, so 32 are missing. The
        // resource type tells the popup to offer gold and not cash.
        Assert.Equal((NotEnoughResourcePopup.eResourceType.Gold, 48L - 16), (shortage.ResourceType, shortage.Quantity));
        // Only the two paid contracts are logged; running short of gold for the third adds no
        // entry.
        Assert.Equal(2, game.Logged("mercenary_hired").Count());
    }

    [Fact]
    public void A_drill_conduct_spends_supply_and_ammo_pays_xp_and_raises_the_bonus()
    {
        using var game = new LeadersGame(cash: 0, level: 3);
        var me = MyProfile.Instance;
        var army = me.MilitaryDrillsMgrObj!.MilitaryDrillList[eMilitaryDrillType.army];
        // Supply, ammo, XP and bonus are all taken before the conduct, so that each check below
        // measures the change made by one press.
        int supply = EnergyManager.Instance.SupplyObj!.CurrentEnergyCount, ammo = EnergyManager.Instance.AmmoObj!.CurrentEnergyCount;
        int xp = PlayerLevelManager.Instance.CurrentXP;
        float attack = me.UnitMgrObj!.AllUnitList["rifleman"].AttackBonus;
        game.Show(game.Menu.screenList.militaryDrillsScr!);
        game.Click(Screens + "military_drills_title/Card/DrillsList/Viewport/Content/ArmyDrill/detailPanel/ConductBtn");
        // The drill starts from 0, so after one conduct its current engagement equals a single
        // step.
        Assert.Equal(army.EngagementPercentage, army.CurrentEngagementPercentage);
        Assert.Equal(supply - army.SupplyRequired, EnergyManager.Instance.SupplyObj.CurrentEnergyCount);
        Assert.Equal(ammo - army.AmmoRequired, EnergyManager.Instance.AmmoObj.CurrentEnergyCount);
        Assert.Equal(xp + army.XPReward, PlayerLevelManager.Instance.CurrentXP);
        Assert.True(me.UnitMgrObj.AllUnitList["rifleman"].AttackBonus > attack);
        Assert.Single(game.Logged("military_drill_conducted"));
        // The navy drill opens at level 6: locked.
        Assert.True(game.Menu.screenList.militaryDrillsScr!.navyDrillPanel!.lockPanel!.activeSelf);
    }

    /// <summary>
    /// One JSON object for the captains argument of LeadersGame: captain_hale already owned at rank
    /// 1, so that tests of assignments need not recruit him first.
    /// </summary>
    private const string OwnedHale = """{ "captainId": "captain_hale", "isOwn": true, "rank": 1 }""";

    [Fact]
    public void An_assignment_runs_from_its_units_to_its_reward_paid_once_at_the_completing_attack()
    {
        // The first assignment needs 10 riflemen, so this number lets it start at once. The next
        // test gives 7 and is stopped.
        using var game = new LeadersGame(cash: 0, level: 6, captains: OwnedHale, rifleman: 10);
        var me = MyProfile.Instance;
        var hale = Captain("captain_hale");
        // The record is kept from the start, because the captain moves on to the next assignment
        // on completion and the rewards must be compared with the one that was played.
        var record = hale.CurrentAssignmentInfo!;
        var screen = game.Menu.screenList.assignmentsScrMgr!;
        game.Show(screen);
        game.Click(Screens + "assignments_title/Card/AssignmentsList/Viewport/Content/captain_hale/engagePanel/EngageBtn");
        Assert.True(hale.IsAttackActive);
        Assert.True(screen.assignmentEngagementPanel!.gameObject.activeSelf);
        Assert.False(screen.assignmentsList!.activeSelf);
        // The captain's place in the list serves as the number here, and captain_hale stands
        // first, at 0.
        int failed = CustomLocalNotification.NotificationId(eLocalNotifcationType.AssignmentFailed, 0);
        Assert.Equal(hale.TimeRemaining + 1, game.Notifications.Scheduled[failed].DelaySeconds);

        long cash = me.CurrencyBalance.BalanceCash;
        int skill = me.SkillPoints, rank = hale.CurrentRank, ammo = EnergyManager.Instance.AmmoObj!.CurrentEnergyCount;
        // A part of an attack still costs a whole one, hence the rounding up: if 100 were needed
        // at 30 an attack, 3.33 would become 4. One attack fewer would leave the assignment open,
        // and one more would press a button no longer shown.
        int attacks = (int)MathF.Ceiling(CaptainInfo.CompletionEngagement / record.EngagementPercentage);
        for (int i = 0; i < attacks; i++)
            game.Click(Screens + "assignments_title/Card/AssignmentEngagementPanel/AttackBtn");
        Assert.Equal(ammo - attacks * record.AmmoRequired, EnergyManager.Instance.AmmoObj.CurrentEnergyCount);
        // Completing the assignment raises the captain's rank as well, with no rank-up bought.
        Assert.Equal(rank + 1, hale.CurrentRank);
        Assert.Equal(cash + record.CashReward, me.CurrencyBalance.BalanceCash);
        Assert.Equal(skill + record.SkillPointsReward, me.SkillPoints);
        // Paid by the attack itself: the server has the cash before the popup is looked at.
        Assert.True(game.G.Host.RunUntilReal(() => game.G.Server.Inspect(s => s.GetAccount(game.G.PlayerId)!).Cash == cash + record.CashReward),
            "the reward's cash did not reach the server");
        var popup = Assert.IsType<AssignmentRewardPopup>(game.Menu.CurrentPopup);
        Assert.Equal(LangaugesTextManager.Instance.GetTextById("custom_assignment_completed_txt").Replace("{0}", "1"), popup.assignmentCompletedTxt!.text);
        // Completion must cancel the notice of failure, or it would still arrive after the
        // assignment was won.
        Assert.False(game.Notifications.Scheduled.ContainsKey(failed));
        Assert.Single(game.Logged("assignment_started"));
        Assert.Single(game.Logged("assignment_completed"));

        // Showing the popup again pays nothing more.
        game.Click(Popups + "AssignmentRewardPopup/Box/CloseBtn");
        game.Menu.ShowPopupInQueue(popup);
        game.Settle();
        Assert.Equal(cash + record.CashReward, me.CurrencyBalance.BalanceCash);
        Assert.Equal(skill + record.SkillPointsReward, me.SkillPoints);
        Assert.Single(game.Logged("assignment_completed"));
        // The list is back, the captain waits for its next assignment.
        Assert.True(screen.assignmentsList!.activeSelf);
        Assert.True(screen.Cards["captain_hale"].nextAssignmentTimerPanel!.activeSelf);
    }

    [Fact]
    public void An_assignment_short_of_units_offers_them_and_starts_once_they_are_bought()
    {
        // 7 riflemen are 3 short of the 10 needed, and the cash is there to buy the missing ones.
        using var game = new LeadersGame(cash: 10000, level: 6, captains: OwnedHale, rifleman: 7);
        var hale = Captain("captain_hale");
        game.Show(game.Menu.screenList.assignmentsScrMgr!);
        game.Click(Screens + "assignments_title/Card/AssignmentsList/Viewport/Content/captain_hale/engagePanel/EngageBtn");
        Assert.False(hale.IsAttackActive);
        var more = Assert.IsType<MoreUnitsPopup>(game.Menu.CurrentPopup);
        // The list holds the quantities still missing, not the assignment's full need: 10 less 7
        // gives 3.
        Assert.Equal([3], more.UnitQtyList);
        game.Click(Popups + "MoreUnitsPopup/Box/DeployBtn");
        var deploy = Assert.IsType<UnitDeployPopup>(game.Menu.CurrentPopup);
        Assert.Equal(3, deploy.UnitCount);
        game.G.Host.Click(deploy.deployBtn!.gameObject);
        game.Settle();
        // Once the missing units are bought the engage is tried again, and the attempt starts.
        Assert.Equal(10, MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"].OwnedQty);
        Assert.True(hale.IsAttackActive);
    }

    [Theory]
    // captain_hale's first assignment lasts 10,800 s; the wait after it 1,800 s.
    [InlineData("", "home_ready_to_engage_txt", 0)]
    [InlineData("captain_haleAttackStartedTimeTick=START", "custom_assignment_inprogress_txt", 10800)]
    [InlineData("captain_haleCurrentAssignmentNumber=2;captain_haleLastAssignmentCompletionTimeTick=START", "custom_next_assignment_time_txt", 1800)]
    public void The_home_assignments_line_counts_down_a_running_attempt_or_the_wait_and_is_ready_otherwise(string prefs, string textId, long seconds)
    {
        // START stands in the test data because attribute arguments must be constants and the
        // ticks are computed. The word is replaced by them here, before the game reads its saved
        // values.
        using var game = new LeadersGame(cash: 0, level: 6, captains: OwnedHale,
            prefs: prefs.Replace("START", s_start.Ticks.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        var home = game.Menu.screenList.homeScr!;
        game.Show(home);
        string line = home.assignmentStatusTxt!.timerTxt!.GetComponent<TextPic>()!.text;
        string format = LangaugesTextManager.Instance.GetTextById(textId);
        // Zero seconds marks the case without a countdown: the text is compared as it stands,
        // having no time to fill in.
        if (seconds == 0)
        {
            Assert.Equal(format, line);
            return;
        }
        long elapsed = (long)(game.G.Host.Clock.UtcNow - s_start).TotalSeconds;
        // The line was set when the home was first shown, and steps once a second since.
        Assert.Contains(line, Enumerable.Range(0, (int)elapsed + 2).Select(e => string.Format(CultureInfo.InvariantCulture, format,
            Korvane.Game.frame.util.Utility.FormatTime(seconds - e))));
        // Its end runs the lines again: the captain is then ready.
        game.G.Host.Clock.UtcNow = s_start.AddSeconds(seconds + 1);
        // The clock has to be past the end before this call, because the line is worked out again
        // from the saved ticks and would otherwise find time left. The call stands for the
        // countdown reaching its end.
        home.assignmentStatusTxt.TimeUpCall();
        game.Settle();
        Assert.Equal(LangaugesTextManager.Instance.GetTextById("home_ready_to_engage_txt"),
            home.assignmentStatusTxt.timerTxt.GetComponent<TextPic>()!.text);
    }

    [Fact]
    public void A_missile_assignment_short_of_missiles_buys_them_in_the_missile_popup()
    {
        const string flint = """{ "captainId": "captain_flint", "isOwn": true, "rank": 1 }""";
        // The profile holds no rocket_battery, so all 10 that the assignment needs are missing,
        // and the cash is given to buy them.
        using var game = new LeadersGame(cash: 40000, level: 12, captains: flint);
        var captain = Captain("captain_flint");
        var screen = game.Menu.screenList.assignmentsScrMgr!;
        game.Show(screen);
        // The card lies below the list's visible part; its button as a tap after scrolling would call it.
        screen.Cards["captain_flint"].EngageBtnDelegate();
        game.Settle();
        var more = Assert.IsType<MoreUnitsPopup>(game.Menu.CurrentPopup);
        Assert.Equal([10], more.UnitQtyList);
        game.Click(Popups + "MoreUnitsPopup/Box/DeployBtn");
        // Missiles are bought in the missile popup: no defense or loot figures, its own event.
        var deploy = Assert.IsType<MissileDeployPopup>(game.Menu.CurrentPopup);
        Assert.Equal((MyProfile.Instance.UnitMgrObj!.AllUnitList["rocket_battery"], 10), (deploy.UnitInfoObj, deploy.UnitCount));
        game.G.Host.Click(deploy.deployBtn!.gameObject);
        game.Settle();
        Assert.Equal(10, MyProfile.Instance.UnitMgrObj.AllUnitList["rocket_battery"].OwnedQty);
        Assert.Single(game.Logged("missile_deploy"));
        Assert.Empty(game.Logged("unit_deploy"));
        // Buying the missiles repeats the engage by itself, so the attempt runs without a second
        // press on the card.
        Assert.True(captain.IsAttackActive);
    }

    [Fact]
    public void The_last_assignment_pays_and_reports_itself()
    {
        var hale = """{ "captainId": "captain_hale", "isOwn": true, "rank": 4 }""";
        // The saved values put the captain on his fourth assignment with the attack already
        // started, so the test skips the first three and the engage step.
        using var game = new LeadersGame(cash: 0, level: 20, captains: hale, rifleman: 0,
            prefs: "captain_haleCurrentAssignmentNumber=4;captain_haleAttackStartedTimeTick=" + s_start.Ticks.ToString(CultureInfo.InvariantCulture));
        var captain = Captain("captain_hale");
        var last = captain.AssignmentList[^1];
        Assert.Same(last, captain.CurrentAssignmentInfo);
        Assert.True(captain.IsAttackActive);
        // The last record's units are given, as the player would have bought them: held by the server already, so the
        // game's reports of them buy nothing more.
        string player = MyProfile.Instance.PlayerId!;
        game.G.Server.Inspect(s =>
        {
            var profile = s.GetProfile(player);
            profile["units"] = new System.Text.Json.Nodes.JsonArray(last.RequiredUnitList
                .Select(r => (System.Text.Json.Nodes.JsonNode)new System.Text.Json.Nodes.JsonObject { ["unitId"] = r.UnitID, ["ownedQty"] = r.RequiredQty, ["level"] = 1 }).ToArray());
            s.SetProfile(player, profile);
            return 0;
        });
        foreach (var r in last.RequiredUnitList)
            MyProfile.Instance.UnitMgrObj!.AllUnitList[r.UnitID!].AddOwned(r.RequiredQty);
        long cash = MyProfile.Instance.CurrencyBalance.BalanceCash;
        game.Show(game.Menu.screenList.assignmentsScrMgr!);
        while (captain.CompletedAssignmentInfo == null)
        {
            // Ammo for one attack is added before each press, so the loop cannot stall on an empty
            // store, however many attacks the last record takes. It ends when the completed record
            // is set.
            EnergyManager.Instance.AmmoObj!.AddEnergy(last.AmmoRequired);
            game.Click(Screens + "assignments_title/Card/AssignmentEngagementPanel/AttackBtn");
        }
        Assert.Same(last, captain.CompletedAssignmentInfo);
        // There is no fifth assignment, so the number stays at 4 after completion instead of
        // moving on.
        Assert.Equal(4, captain.CurrentAssignmentNumber);
        Assert.Equal(cash + last.CashReward, MyProfile.Instance.CurrencyBalance.BalanceCash);
        var logged = Assert.Single(game.Logged("assignment_completed"));
        // The event must name the assignment just finished, number 4, though no later one exists
        // to tell it from.
        Assert.Equal("captain_haleAssignment4", (string)logged["assignment_id"]!);
        // With nothing left to wait for, the card shows its defeated panel where an earlier
        // assignment would bring the timer for the next one.
        Assert.True(game.Menu.screenList.assignmentsScrMgr!.Cards["captain_hale"].defeatedPanel!.activeSelf);
    }

    [Fact]
    public void The_next_assignment_names_only_owned_captains()
    {
        // The block form disposes this game before the next one is made. A plain using declaration
        // would keep it until the method's end, with both games on the same static profile.
        using (var none = new LeadersGame(cash: 0))
            Assert.Null(MyProfile.Instance.CaptainsMgrObj!.GetNextAvailableAssignmentCaptainInfo);
        using var game = new LeadersGame(cash: 0, captains: """{ "captainId": "captain_maren", "isOwn": true, "rank": 1 }""");
        // captain_hale stands earlier in the list but is not owned, so he is passed over for
        // captain_maren.
        Assert.Equal("captain_maren", MyProfile.Instance.CaptainsMgrObj!.GetNextAvailableAssignmentCaptainInfo!.CaptainID);
    }

    /// <summary>
    /// The warning's delay is the time left less the offset: 10800 less 3600 gives 7200. An offset
    /// equal to the time left gives 0 and a longer one a negative delay, and in both cases nothing
    /// may be scheduled.
    /// </summary>
    [Theory]
    [InlineData(10800, 3600, true)]
    [InlineData(10800, 10800, false)]
    [InlineData(10800, 20000, false)]
    public void The_assignment_warning_is_scheduled_only_ahead_of_the_end(long timeToComplete, long offset, bool scheduled)
    {
        using var game = new LeadersGame(cash: 0, captains: OwnedHale,
            prefs: "captain_haleAttackStartedTimeTick=" + s_start.Ticks.ToString(CultureInfo.InvariantCulture));
        var hale = Captain("captain_hale");
        Assert.Equal(timeToComplete, hale.TimeRemaining);
        // Called directly with the offset as an argument, so the limits can be tried without
        // changing the configuration.
        CaptainAssignmentPanel.ScheduleNotifications(hale, offset);
        int warning = CustomLocalNotification.NotificationId(eLocalNotifcationType.AssignmentAboutToExpire, 0);
        Assert.Equal(scheduled, game.Notifications.Scheduled.ContainsKey(warning));
        if (scheduled)
            Assert.Equal(timeToComplete - offset, game.Notifications.Scheduled[warning].DelaySeconds);
    }

    /// <summary>Ids the lint does not recognise by their shape: every configured captain's and mercenary's name and
    /// the sentences the cards fill, in every language.</summary>
    [Fact]
    public void Every_name_and_sentence_of_the_leaders_screens_is_in_every_language()
    {
        // The game is started only for its loaded configuration, from which the captains' and
        // mercenaries' ids are taken, so newly configured ones are checked without a change here.
        using var game = new LeadersGame(cash: 0);
        var me = MyProfile.Instance;
        var ids = me.CaptainsMgrObj!.CaptainsList.Select(c => c.CaptainID)
            .Concat(me.MercenariesMgrObj!.MercenariesList.Select(m => m.MercenaryID))
            .Concat(["custom_unlock_at_player_level", "custom_level_number", "custom_assignment_number"]);
        // The table is read from the content file itself, because every language has to be
        // searched and not just the one selected in the game.
        var table = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(GameApp.ContentFolder, "data/json/lang.json")))!;
        foreach (var language in table["languages"]!.AsArray())
        {
            var texts = language!["keys"]!.AsArray().Select(k => (string)k!["text_id"]!).ToHashSet();
            foreach (var id in ids)
                Assert.True(texts.Contains(id), $"\"{id}\" is missing in {language["language"]}");
        }
    }

    [Fact]
    public void Arabic_sentences_name_stats_unit_types_and_commands_in_Arabic()
    {
        using var game = new LeadersGame(cash: 0, level: 6);
        // The language is chosen before the screen is shown, so that its cards are filled with
        // Arabic sentences.
        LangaugesTextManager.Instance.SelectedLanguage = "Arabic";
        game.Show(game.Menu.screenList.leadersScr!);
        game.Click(Screens + "leaders_title/Card/Tabs/MercenariesTab");
        var merc = game.Menu.screenList.leadersScr!.mercenariesListingPanel!.MercPanels["merc_ranger"];
        var captain = game.Menu.screenList.leadersScr!.captainsListingPanel!.CaptainPanels["captain_hale"];
        // The words searched for are English names of stats, unit types and commands. One found in
        // a text means a name was put into the sentence untranslated.
        foreach (var text in new[] { merc.view!.influencingDetailTxt!.text, captain.influencingDetailTxt!.text, captain.commandCapacityTxt!.text })
            foreach (var member in new[] { "Attack", "Infantry", "Army", "Health", "Defense" })
                Assert.DoesNotContain(member, text);
    }
}
